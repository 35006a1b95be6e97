namespace Kinet.Engine;

/// <summary>Plain text in the built-in font, for the overlays of test scenes and tools (call it from
/// <see cref="IOverlayDrawer.DrawOverlay"/>); the game's screens use the canvases.</summary>
public static class OverlayText
{
    /// <summary>Draws <paramref name="text"/> with its top-left corner <paramref name="x"/>, <paramref name="y"/>
    /// pixels from the window's top-left.</summary>
    public static void Draw(string text, int x, int y, int size, Color color) =>
        Raylib_cs.Raylib.DrawText(text, x, y, size, SceneRenderer.ToRl(color));
}
