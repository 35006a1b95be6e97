/*
 * Simulates and draws falling paper strips in coordinates relative to the element, where Y runs
 * from 0 at the bottom to 1 at the top. OnEnable refills the list, Update moves the pieces, and
 * Draw converts them to screen pixels, so the motion does not depend on the element's size.
 */
namespace Kinet.Game.UI;

/// <summary>Paper confetti raining over its rectangle, restarted each time the element is shown. It runs
/// on unscaled time so a slowed game does not freeze the celebration.</summary>
public sealed class ConfettiBurst : Graphic
{
    private static readonly Color[] Palette =
    {
        new(1f, 0.83f, 0.2f), new(0.98f, 0.36f, 0.35f), new(0.3f, 0.78f, 1f),
        new(0.45f, 0.9f, 0.45f), new(0.85f, 0.5f, 1f), new(1f, 1f, 1f),
    };

    private readonly List<Piece> pieces = new();
    /// <summary>
    /// The fixed seed repeats the same sequence for each new instance, while a second showing of
    /// one instance continues it and looks different.
    /// </summary>
    private readonly System.Random random = new(7);

    public ConfettiBurst() => RaycastTarget = false;

    public int Count { get; set; } = 120;

    /// <summary>Fall speed in element heights per second.</summary>
    public float FallSpeed { get; set; } = 0.28f;

    protected internal override void OnEnable()
    {
        pieces.Clear();
        for (var i = 0; i < Count; i++)
        {
            // Pieces start between 1 and 1.9 heights, above the rectangle, so they drift in one
            // after another. At the default FallSpeed of 0.28 they fall at about 0.2 to 0.36
            // heights per second.
            pieces.Add(new Piece
            {
                X = (float)random.NextDouble(),
                Y = 1f + (float)random.NextDouble() * 0.9f,
                Speed = FallSpeed * (0.7f + (float)random.NextDouble() * 0.6f),
                Sway = 0.02f + (float)random.NextDouble() * 0.03f,
                Phase = (float)random.NextDouble() * MathF.Tau,
                Spin = 180f + (float)random.NextDouble() * 360f,
                Angle = (float)random.NextDouble() * 360f,
                Size = 0.7f + (float)random.NextDouble() * 0.6f,
                Color = Palette[i % Palette.Length],
            });
        }
    }

    protected internal override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        foreach (var p in pieces)
        {
            p.Y -= p.Speed * dt;
            p.Phase += dt * 3f;
            p.Angle += p.Spin * dt;
            if (p.Y < -0.05f)
            {
                // Adding 1.1 rather than resetting keeps the overshoot and the spacing: a piece at
                // -0.06 returns at 1.04, just above the top edge and below Draw's limit of 1.05.
                p.Y += 1.1f;
            }
        }
    }

    internal override void Draw(in UiDrawArgs args)
    {
        var r = args.ScreenRect;
        var unit = 24f * args.PixelsPerUnit;
        foreach (var p in pieces)
        {
            if (p.Y > 1.05f)
            {
                continue;
            }

            var x = r.X + (p.X + MathF.Sin(p.Phase) * p.Sway) * r.Width;
            var y = r.Y + p.Y * r.Height;
            // The flip of a turning paper strip: its width follows the cosine of its spin.
            var w = unit * p.Size * (0.25f + 0.75f * MathF.Abs(MathF.Cos(p.Angle * MathF.PI / 180f)));
            UiDraw.RotatedRect(new Vector2(x, y), new Vector2(w, unit * p.Size * 0.55f), p.Angle * 0.35f, FinalColor(Color * p.Color, args.Alpha));
        }
    }

    /// <summary>
    /// A class, not a struct, because Update changes the pieces through the foreach variable, which
    /// would be impossible with value copies.
    /// </summary>
    private sealed class Piece
    {
        public float X;
        public float Y;
        public float Speed;
        public float Sway;
        public float Phase;
        public float Spin;
        public float Angle;
        public float Size;
        public Color Color;
    }
}
