namespace Kinet.Engine;

/// <summary>Something drawn inside a camera's 3D pass (particles, lines, trails).</summary>
public interface IWorldDrawer
{
    /// <summary>Layer of the drawn thing, tested against the camera's culling mask.</summary>
    int Layer { get; }

    void DrawWorld(Camera camera, IWorldCanvas canvas);
}

/// <summary>Something drawn on top of the 3D view (UI canvases), in ascending order.</summary>
public interface IOverlayDrawer
{
    int Order { get; }

    void DrawOverlay();
}

/// <summary>Immediate 3D drawing inside a camera pass.</summary>
public interface IWorldCanvas
{
    /// <summary>A quad facing the camera.</summary>
    void Billboard(Vector3 center, float size, Color color, float rotationDegrees = 0f);

    void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color);

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color);

    void Line(Vector3 a, Vector3 b, Color color);
}

/// <summary>Registries the renderer draws from; systems add themselves while they have something to draw.</summary>
public static class RenderHooks
{
    public static List<IWorldDrawer> World { get; } = new();

    public static List<IOverlayDrawer> Overlay { get; } = new();

    /// <summary>Called once per frame after the frame's scripts and before drawing.</summary>
    public static List<Action> PreRender { get; } = new();

    static RenderHooks() => StaticReset.Register(() =>
    {
        World.Clear();
        Overlay.Clear();
    });
}
