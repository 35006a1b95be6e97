namespace Kinet.Engine;

/// <summary>Where a canvas is shown.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole screen, on top of the 3D view.</summary>
    ScreenSpaceOverlay,

    /// <summary>At the canvas object's place in the world (bars above characters): its rectangle, from its
    /// <see cref="RectTransform"/>, measures one unit per metre times the object's scale, and it always
    /// faces the screen. World canvases draw below the screen canvases, farthest first, and take no
    /// pointer hits.</summary>
    WorldSpace,
}
