using System.Numerics;

namespace Kinet.Gestures;

/// <summary>
/// Matches a drawn stroke against a pattern library with the $1 unistroke method scored the Protractor way:
/// the stroke is resampled to 64 evenly spaced points and centred, and each template is rotated by the
/// closed-form angle that best aligns it (within the template's rotation limit) before the two point sequences
/// are compared. This family was chosen over the point-cloud ones ($P, $Q) because it compares points in
/// drawing order, so how a shape was drawn counts as well as where its points lie; its closed-form rotation makes
/// a match cost microseconds; and its cosine measure puts circles, hurried or not, well above the acceptance
/// score. Corner shapes also lie close to a circle by that measure (a square closer than a long oval), so
/// they are kept out by the distractor templates of the library, which fit them better than any circle does.
/// Two additions for loops: a closed template is tried from every one of its points as the start, so a
/// circle or an oval drawn from anywhere fits; and a template may be stored reversible, giving the library
/// both drawing directions.
/// </summary>
/// <remarks>
/// The score maps the angle θ between the normalised stroke and template vectors linearly:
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

        var best = RecognitionResult.None;
        var patterns = Library.Patterns;
        for (var i = 0; i < patterns.Count; i++)
        {
            var pattern = patterns[i];
            var score = Score(pattern, x, y, sumSquares, normalizeScale);
            if (best.Pattern is null || score > best.Score)
            {
                best = new RecognitionResult(pattern, score);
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

        return Library.Patterns
            .Select(p => new RecognitionResult(p, Score(p, x, y, sumSquares, normalizeScale)))
            .OrderByDescending(r => r.Score)
            .ToArray();
    }

    private static bool Prepare(StrokeData stroke, Span<double> x, Span<double> y, out double sumSquares)
    {
        sumSquares = 0;
        Span<Vector2> samples = stackalloc Vector2[StrokePath.SampleCount];
        if (!StrokePath.Resample(stroke, samples))
        {
            return false;
        }

        double cx = 0, cy = 0;
        foreach (var p in samples)
        {
            cx += p.X;
            cy += p.Y;
        }

        cx /= samples.Length;
        cy /= samples.Length;
        for (var i = 0; i < samples.Length; i++)
        {
            x[i] = samples[i].X - cx;
            y[i] = samples[i].Y - cy;
            sumSquares += x[i] * x[i] + y[i] * y[i];
        }

        return sumSquares > 0 && double.IsFinite(sumSquares);
    }

    private static float Score(GesturePattern pattern, ReadOnlySpan<double> x, ReadOnlySpan<double> y, double sumSquares, bool normalizeScale)
    {
        var bestAngle = Math.PI;
        var templates = pattern.Templates;
        for (var i = 0; i < templates.Count; i++)
        {
            bestAngle = Math.Min(bestAngle, Angle(templates[i], x, y, sumSquares, normalizeScale));
        }

        return (float)Math.Clamp(1 - bestAngle / (4 * AcceptAngle), 0, 1);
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
