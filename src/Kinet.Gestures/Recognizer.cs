using System.Numerics;

namespace Kinet.Gestures;

/// <summary>
/// Matches a drawn stroke against a pattern library with the $1 unistroke method scored the Protractor way:
/// the stroke is resampled to 64 evenly spaced points and centred, and each template is rotated by the
/// closed-form angle that best aligns it (within the template's rotation limit) before the two point sequences
/// are compared. This family was chosen over the point-cloud ones ($P, $Q) because it compares points in
/// drawing order, so how a shape was drawn counts as well as where its points lie; its closed-form rotation makes
/// a match cost microseconds; and its cosine measure puts circles, hurried or not, well above the acceptance
/// score. Two additions for loops: a closed template is tried from every one of its points as the start, so a
/// circle drawn from anywhere fits; and a template may be stored reversible, giving the library both drawing
/// directions.
/// <para>
/// Template matching cannot keep hand-drawn corner shapes apart from circles, nor take the circles people draw
/// in a hurry: a rounded rectangle lies as close to the circle template as a lumpy oval does, and a circle
/// carried half a turn past its start lies far from it. A single-loop pattern (the "Circle" set) is therefore
/// judged by the geometry of the loop alone (<see cref="LoopShape"/>, scored by <see cref="LoopScore"/>): the
/// ellipse that fits the stroke is mapped round, and the stroke must turn about once, from a quarter short to
/// half a turn over, with a heading that climbs evenly along its length instead of in steps at corners. Its
/// templates give only the size a stroke is held to when the scale is not normalised. A single-loop pattern
/// the stroke passes for outranks the template-only patterns.
/// </para>
/// </summary>
/// <remarks>
/// A template pattern's score maps the angle θ between the normalised stroke and template vectors linearly:
/// score = 1 − θ / (4·<see cref="AcceptAngle"/>), clamped to [0, 1], so θ = <see cref="AcceptAngle"/> gives
/// exactly <see cref="AcceptScore"/>. Instances are immutable and <see cref="Match"/> keeps its working data
/// on the stack, so one recognizer may be called from any number of threads at once.
/// </remarks>
public sealed class Recognizer
{
    /// <summary>The score at and above which the game takes a match.</summary>
    public const float AcceptScore = 0.75f;

    /// <summary>
    /// The vector angle, in radians, that scores <see cref="AcceptScore"/>: wide enough for hurried, noisy,
    /// oval, slightly open or overrun circles, narrow enough to leave half circles, C shapes and double loops out.
    /// </summary>
    public const double AcceptAngle = 0.30;

    public Recognizer(PatternLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        Library = library;
    }

    public PatternLibrary Library { get; }

    /// <summary>
    /// The best pattern for <paramref name="stroke"/> and its score. With <paramref name="normalizeScale"/> the
    /// stroke's size does not matter; without it the stroke is compared at its own size with the templates at
    /// the size their data gives. A stroke without two distinct finite points matches nothing.
    /// </summary>
    public RecognitionResult Match(StrokeData stroke, bool normalizeScale)
    {
        ArgumentNullException.ThrowIfNull(stroke);
        Span<double> x = stackalloc double[StrokePath.SampleCount];
        Span<double> y = stackalloc double[StrokePath.SampleCount];
        if (!Prepare(stroke, x, y, out var sumSquares))
        {
            return RecognitionResult.None;
        }

        var loop = new LoopView(x, y);
        var best = RecognitionResult.None;
        var patterns = Library.Patterns;
        for (var i = 0; i < patterns.Count; i++)
        {
            var pattern = patterns[i];
            var candidate = new RecognitionResult(pattern, Score(pattern, x, y, sumSquares, normalizeScale, ref loop));
            if (best.Pattern is null || Outranks(candidate, best))
            {
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>Every pattern with its best score for <paramref name="stroke"/>, best first; empty when nothing can match.</summary>
    public IReadOnlyList<RecognitionResult> Rank(StrokeData stroke, bool normalizeScale)
    {
        ArgumentNullException.ThrowIfNull(stroke);
        var x = new double[StrokePath.SampleCount];
        var y = new double[StrokePath.SampleCount];
        if (!Prepare(stroke, x, y, out var sumSquares))
        {
            return [];
        }

        var loop = new LoopView(x, y);
        var results = new RecognitionResult[Library.Patterns.Count];
        for (var i = 0; i < results.Length; i++)
        {
            var pattern = Library.Patterns[i];
            results[i] = new RecognitionResult(pattern, Score(pattern, x, y, sumSquares, normalizeScale, ref loop));
        }

        Array.Sort(results, (a, b) => Outranks(a, b) ? -1 : Outranks(b, a) ? 1 : 0);
        return results;
    }

    /// <summary>The loop measures of a stroke, or null when it has nothing to measure.</summary>
    internal static LoopShape? MeasureLoop(StrokeData stroke)
    {
        Span<double> x = stackalloc double[StrokePath.SampleCount];
        Span<double> y = stackalloc double[StrokePath.SampleCount];
        return Prepare(stroke, x, y, out _) ? LoopShape.Measure(x, y) : null;
    }

    private static bool Prepare(StrokeData stroke, Span<double> x, Span<double> y, out double sumSquares)
    {
        sumSquares = 0;
        Span<Vector2> samples = stackalloc Vector2[StrokePath.SampleCount];
        if (!StrokePath.Resample(stroke, samples))
        {
            return false;
        }

        StrokePath.Centre(samples, x, y);
        for (var i = 0; i < samples.Length; i++)
        {
            sumSquares += x[i] * x[i] + y[i] * y[i];
        }

        return sumSquares > 0 && double.IsFinite(sumSquares);
    }

    /// <summary>
    /// Higher score first, except that a single-loop pattern the stroke passes for outranks any pattern that is
    /// not one: its loop measures are a positive test for the shape, while a template fits an even loop only by
    /// the way (a rounded rectangle fits a lopsided circle about as well as the circle template does).
    /// </summary>
    private static bool Outranks(RecognitionResult a, RecognitionResult b)
    {
        var aLoop = a.Pattern!.SingleLoop && a.Score >= AcceptScore;
        var bLoop = b.Pattern!.SingleLoop && b.Score >= AcceptScore;
        return aLoop != bLoop ? aLoop : a.Score > b.Score;
    }

    private static float Score(GesturePattern pattern, ReadOnlySpan<double> x, ReadOnlySpan<double> y, double sumSquares, bool normalizeScale, ref LoopView loop)
    {
        if (pattern.SingleLoop)
        {
            if (!loop.Measured)
            {
                loop.Measure();
            }

            var score = LoopScore(loop.Shape);
            if (!normalizeScale)
            {
                // At its own size the loop must also be about as large as the pattern's first template.
                var t = pattern.Templates[0];
                var size = Math.Abs(Math.Log(Math.Sqrt(sumSquares / x.Length / (t.SumSquares / (t.Closed ? t.StartCount : t.X.Length)))));
                score = Math.Min(score, Upto(size, 0.1, 0.25));
            }

            return (float)score;
        }

        var bestAngle = Math.PI;
        var templates = pattern.Templates;
        for (var i = 0; i < templates.Count; i++)
        {
            bestAngle = Math.Min(bestAngle, Angle(templates[i], x, y, sumSquares, normalizeScale));
        }

        return (float)Math.Clamp(1 - bestAngle / (4 * AcceptAngle), 0, 1);
    }

    /// <summary>
    /// How well a stroke keeps to one loop, on the same scale as the match score: 1 while every measure lies
    /// where drawn circles put it, <see cref="AcceptScore"/> at the edge of what a hurried circle still does,
    /// and lower beyond; the worst measure decides. The heading tells circles from the other shapes: hurried
    /// circles, lumpy, drifting and sampled a few dozen times, keep its departures under about 8° (root mean
    /// square) and their beat of three to six a turn under 6°, while a rectangle with well rounded corners beats
    /// at 11° or more, a triangle at 15° or more, and anything with a tail, a hook or a crossing departs far
    /// more. The turn takes a circle stopped a quarter turn short or carried on half a turn past its start, and
    /// leaves a five-pointed star (two turns) out. The edges were set on the bench's generated strokes
    /// (gesture-eval) on other seeds than the ones it reports, with room for lumpier circles than it draws.
    /// </summary>
    internal static double LoopScore(in LoopShape shape) => Math.Min(
        Math.Min(Math.Min(Band(shape.Winding, 320, 420, 262, 570), Upto(shape.Aspect, 0.6, 0.42)), Upto(shape.RadialSpread, 0.08, 0.16)),
        Math.Min(Upto(shape.TurnDeviation, 7, 11.5), Upto(shape.Corners, 6, 10)));

    // 1 from nothing up to ideal, falling linearly to AcceptScore at limit and on (the ideal may lie above the limit).
    private static double Upto(double value, double ideal, double limit)
    {
        var over = (value - ideal) / (limit - ideal);
        return double.IsNaN(over) ? 0 : Math.Clamp(1 - (1 - AcceptScore) * Math.Max(0, over), 0, 1);
    }

    private static double Band(double value, double low, double high, double lowLimit, double highLimit) =>
        value < low ? Upto(value, low, lowLimit) : Upto(value, high, highLimit);

    /// <summary>The stroke's loop measures, worked out only when a pattern asks.</summary>
    private ref struct LoopView
    {
        private readonly ReadOnlySpan<double> x;
        private readonly ReadOnlySpan<double> y;

        public LoopView(ReadOnlySpan<double> x, ReadOnlySpan<double> y)
        {
            this.x = x;
            this.y = y;
        }

        public LoopShape Shape { get; private set; }

        public bool Measured { get; private set; }

        public void Measure()
        {
            Measured = true;
            Shape = LoopShape.Measure(x, y);
        }
    }

    /// <summary>The smallest vector angle between the stroke and the template over its allowed rotations and start points.</summary>
    private static double Angle(PatternTemplate template, ReadOnlySpan<double> x, ReadOnlySpan<double> y, double strokeSquares, bool normalizeScale)
    {
        var tx = template.X;
        var ty = template.Y;
        var n = x.Length;
        var starts = template.StartCount;
        var anyRotation = template.MaxRotation >= Math.PI;
        var bestDot = 0.0;
        var bestSquares = template.SumSquares;
        var bestCost = double.PositiveInfinity;
        for (var s = 0; s < starts; s++)
        {
            double a = 0, b = 0;
            var sx = tx.AsSpan(s, n);
            var sy = ty.AsSpan(s, n);
            for (var k = 0; k < n; k++)
            {
                a += x[k] * sx[k] + y[k] * sy[k];
                b += x[k] * sy[k] - y[k] * sx[k];
            }

            // A closed template's sequence repeats its start point at the end, which moves its centre a little.
            var templateSquares = template.SumSquares;
            if (template.Closed)
            {
                var e = tx[s] * tx[s] + ty[s] * ty[s];
                templateSquares += e - e / n;
            }

            double dot;
            if (anyRotation)
            {
                dot = Math.Sqrt(a * a + b * b);
            }
            else
            {
                var rotation = Math.Clamp(Math.Atan2(b, a), -template.MaxRotation, template.MaxRotation);
                dot = a * Math.Cos(rotation) + b * Math.Sin(rotation);
            }

            // Ordered like the angle each start gives, without its inverse cosine.
            var cost = normalizeScale ? -dot / Math.Sqrt(templateSquares) : (strokeSquares + templateSquares - 2 * dot) / templateSquares;
            if (cost < bestCost)
            {
                bestCost = cost;
                bestDot = dot;
                bestSquares = templateSquares;
            }
        }

        if (normalizeScale)
        {
            return Math.Acos(Math.Clamp(bestDot / Math.Sqrt(strokeSquares * bestSquares), -1, 1));
        }

        var relative = Math.Sqrt(Math.Max(0, bestCost));
        return 2 * Math.Asin(Math.Min(1, relative / 2));
    }
}
