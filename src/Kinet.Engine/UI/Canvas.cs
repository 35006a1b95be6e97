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

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFactorFor(ReferenceResolution);

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => new(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);

    internal UiFrame RootFrame => ScreenFrame(ReferenceResolution);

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
