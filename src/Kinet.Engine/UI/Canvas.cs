namespace Kinet.Engine;

/// <summary>A screen-space canvas drawn over the 3D view. Its units scale with the window so that the
/// reference resolution (750 units wide, 1333⅓ high) always fits: on a portrait 9:16 window the canvas is
/// exactly 750 units wide, on a wider or taller window it gains units in the free direction. Canvases
/// stack in ascending <see cref="SortingOrder"/>, the earlier-enabled one below on ties; the topmost
/// takes pointer hits first.</summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReference = new(750f, 750f * 16f / 9f);

    private static readonly List<Canvas> active = new();
    private static int nextSequence;
    private int sequence = -1;

    static Canvas()
    {
        FrameHooks.AddAfterLateUpdate(EventSystem.Process);
        StaticReset.Register(() =>
        {
            active.Clear();
            nextSequence = 0;
        });
    }

    public Vector2 ReferenceResolution { get; set; } = DefaultReference;

    public int SortingOrder { get; set; }

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a world canvas is seen through; the main camera when not set.</summary>
    public Camera? WorldCamera { get; set; }

    public bool IsWorldSpace => RenderMode == CanvasRenderMode.WorldSpace;

    /// <summary>Screen pixels per canvas unit (1 for a world canvas, whose frame is laid out in pixels).</summary>
    public float ScaleFactor => IsWorldSpace ? 1f : ScaleFactorFor(ReferenceResolution);

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => IsWorldSpace
        ? GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero
        : new Vector2(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);

    internal UiFrame RootFrame => IsWorldSpace ? WorldFrame(out _) : ScreenFrame(ReferenceResolution);

    /// <summary>Distance of a world canvas in front of its camera (negative when behind or unseen).</summary>
    internal float WorldDepth
    {
        get
        {
            WorldFrame(out var depth);
            return depth;
        }
    }

    /// <summary>A world canvas's frame in screen pixels: its pivot projected by the camera, one unit as many
    /// pixels as the object's scale in metres spans at that distance.</summary>
    private UiFrame WorldFrame(out float depth)
    {
        var rt = GetComponent<RectTransform>();
        var size = rt?.SizeDelta ?? new Vector2(100f, 100f);
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        var local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var cam = WorldCamera is { IsDestroyed: false } c ? c : Camera.Main;
        depth = -1f;
        if (cam is null)
        {
            return UiFrame.Unrotated(Vector2.Zero, Vector2.Zero, local);
        }

        var p = cam.WorldToScreenPoint(Transform.Position);
        if (!cam.Orthographic && p.Z <= cam.NearClipPlane)
        {
            return UiFrame.Unrotated(Vector2.Zero, Vector2.Zero, local);
        }

        depth = p.Z;
        var halfHeight = cam.Orthographic ? cam.OrthographicSize : p.Z * MathF.Tan(cam.FieldOfView * 0.5f * Quat.Deg2Rad);
        var pixelsPerMetre = Screen.Height / (2f * halfHeight);
        var scale = Transform.LossyScale;
        return UiFrame.Unrotated(new Vector2(p.X, p.Y), new Vector2(scale.X, scale.Y) * pixelsPerMetre, local);
    }

    /// <summary>Enabled canvases from bottom to top.</summary>
    internal static IReadOnlyList<Canvas> Active => active;

    public static float ScaleFactorFor(Vector2 reference)
    {
        var k = MathF.Min(Screen.Width / reference.X, Screen.Height / reference.Y);
        return k > 1e-6f ? k : 1e-6f;
    }

    internal static UiFrame ScreenFrame(Vector2 reference)
    {
        var k = ScaleFactorFor(reference);
        return UiFrame.Unrotated(Vector2.Zero, Vector2.One, new Rect(0, 0, Screen.Width / k, Screen.Height / k));
    }

    protected internal override void OnEnable()
    {
        if (sequence < 0)
        {
            sequence = nextSequence++;
        }

        if (!active.Contains(this))
        {
            active.Add(this);
        }

        active.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.sequence.CompareTo(b.sequence));
        UiRenderer.EnsureRegistered();
    }

    protected internal override void OnDisable() => active.Remove(this);
}
