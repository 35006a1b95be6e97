/*
 * Checks the loop measurements on synthetic strokes, then the recognizer's verdict on shapes close
 * to a circle. Strokes come from StrokeFactory or the builders at the end of the class and go
 * either through Measure, for winding, evenness of turn, corners and aspect, or straight to Match,
 * where pattern and score are judged together. LoopShape.Round is fed bare coordinates instead.
 * Jitter is seeded, so a failure repeats with the same numbers.
 */
using System.Numerics;

namespace Kinet.Gestures.Tests;

public class LoopShapeTests
{
    private static readonly Recognizer Recognizer = new(PatternLibrary.Default);

    private static LoopShape Measure(StrokeData stroke) => Recognizer.MeasureLoop(stroke) ?? throw new InvalidOperationException("nothing to measure");

    [Theory]
    [InlineData(360, 360)]
    [InlineData(-300, 300)]
    [InlineData(540, 540)]
    [InlineData(270, 270)]
    public void Winding_IsTheHeadingsTurn_AndTheFitMakesAnOvalRound_ClosedOrNot(double sweep, double expected)
    {
        var shape = Measure(StrokeFactory.Arc(200, 90, 40, sweep, tiltDeg: 30, step: 6));

        // Winding comes out positive whichever way the loop runs: a sweep of -300 is expected as
        // 300.
        Assert.InRange(shape.Winding, expected - 15, expected + 15);
        Assert.True(shape.RadialSpread < 0.02, $"an oval mapped by its ellipse is round: {shape.RadialSpread:0.000}");
        Assert.True(shape.TurnDeviation < 2, $"and its heading turns evenly: {shape.TurnDeviation:0.00}");
        // The short radius over the long one, 90 / 200 = 0.45, even from an arc of only 270
        // degrees.
        Assert.InRange(shape.Aspect, 0.42, 0.48);
    }

    [Fact]
    public void TurnDeviation_TellsAHurriedLoopFromAPolygonWithRoundedCorners()
    {
        // A circle reported by 30 events, joined by straight runs, a corner of 12 degrees at every event.
        var hurried = Measure(StrokeFactory.Points(Enumerable.Range(0, 31).Select(i => new Vector2(150 * MathF.Cos(i * MathF.Tau / 30), 150 * MathF.Sin(i * MathF.Tau / 30))).ToArray()));
        var circle = Measure(StrokeFactory.Arc(150, 150, 0, 360, step: 8, jitter: 2));
        var square = Measure(Rounded(Shapes.Square, 0.3));
        var triangle = Measure(Rounded(Shapes.Triangle, 0.3));

        Assert.True(hurried.TurnDeviation < 3, $"hurried circle {hurried.TurnDeviation:0.0}");
        Assert.True(circle.TurnDeviation < 3, $"circle {circle.TurnDeviation:0.0}");
        Assert.True(square.TurnDeviation > 11, $"square {square.TurnDeviation:0.0}");
        // A triangle's heading turns 120 degrees at a corner against a square's 90, so it strays
        // further from an even turn.
        Assert.True(triangle.TurnDeviation > square.TurnDeviation, $"triangle {triangle.TurnDeviation:0.0}");
        Assert.True(hurried.Corners < 2 && circle.Corners < 2, $"circles beat at {hurried.Corners:0.0} and {circle.Corners:0.0}");
        Assert.True(square.Corners > 15 && triangle.Corners > 15, $"polygons beat at {square.Corners:0.0} and {triangle.Corners:0.0}");
    }

    [Fact]
    public void Round_MakesAnOvalRound_KeepingItsArea()
    {
        var x = new double[64];
        var y = new double[64];
        for (var i = 0; i < 64; i++)
        {
            // An oval 3 by 1, tilted, off centre, three quarters of it.
            var (s, c) = Math.SinCos(i * 1.5 * Math.PI / 63);
            var (ts, tc) = Math.SinCos(0.6);
            x[i] = 3 * c * tc - s * ts + 0.4;
            y[i] = 3 * c * ts + s * tc - 0.2;
        }

        var u = new double[64];
        var v = new double[64];

        var aspect = LoopShape.Round(x, y, u, v);

        // Radii are taken from the origin, so they agree only if Round has also removed the offset
        // of (0.4, -0.2).
        var radii = u.Zip(v, (a, b) => Math.Sqrt(a * a + b * b)).ToArray();
        Assert.InRange(aspect, 0.32, 0.35);
        Assert.True(radii.Max() / radii.Min() < 1.01, $"radius from {radii.Min():0.000} to {radii.Max():0.000}");
        // Semi-axes 3 and 1 enclose the area of a circle of radius sqrt(3 * 1), about 1.73.
        Assert.Equal(Math.Sqrt(3), radii.Average(), 0.02);
        // These five points lie on one line, y = 2x, so there is no oval to fit and the aspect is
        // 0.
        Assert.Equal(0, LoopShape.Round([1, -1, 3, 0, 2], [2, -2, 6, 0, 4], new double[5], new double[5]));
    }

    public static TheoryData<string, StrokeData> NotCircles => new()
    {
        { "rounded triangle", Rounded(Shapes.Triangle, 0.3) },
        { "rounded square", Rounded(Shapes.Square, 0.3) },
        { "diamond", StrokeFactory.Polyline([new(0, 1.3f), new(-0.8f, 0), new(0, -1.3f), new(0.8f, 0), new(0, 1.3f)], jitter: 3) },
        { "spiral of one and a half turns", Spiral(1.5) },
        { "pigtail", Pigtail() },
        { "question mark", QuestionMark() },
    };

    [Theory]
    [MemberData(nameof(NotCircles))]
    public void Match_DoesNotAcceptShapesCloseToAnOval(string label, StrokeData stroke)
    {
        var r = Recognizer.Match(stroke, true);

        // Circle may still be the best match, as long as its score stays below AcceptScore.
        Assert.False(r.Pattern?.Id == "Circle" && r.Score >= Recognizer.AcceptScore, $"{label} accepted as a circle ({r.Score:0.000})");
    }

    [Theory]
    [InlineData("long oval, open", 200, 110, 320)]
    [InlineData("long oval carried a fifth past its start", 200, 110, -430)]
    [InlineData("lopsided", 150, 150, 360)]
    public void Match_AcceptsOvalsOvershootsAndLopsidedLoops(string label, double rx, double ry, double sweep)
    {
        // Each seed moves the start on by 50 degrees and changes the jitter, so acceptance can't
        // hinge on one starting point.
        for (var seed = 1; seed <= 6; seed++)
        {
            var random = new Random(seed);
            var phase = random.NextDouble() * Math.PI * 2;
            var lopsided = label == "lopsided" ? 0.06 : 0;
            var stroke = StrokeFactory.Record(t =>
            {
                var a = seed * 50 * Math.PI / 180 + sweep * Math.PI / 180 * t;
                // The lopsided radius stays within 0.09 of 1 (0.06 + 0.03); in the other cases r
                // is exactly 1, a plain ellipse.
                var r = 1 + lopsided * Math.Cos(2 * a + phase) + lopsided / 2 * Math.Cos(3 * a);
                return new Vector2((float)(rx * r * Math.Cos(a)), (float)(ry * r * Math.Sin(a)));
            }, 15, jitter: 2, seed: seed);

            var result = Recognizer.Match(stroke, true);

            Assert.True(result.Pattern?.Id == "Circle" && result.Score >= Recognizer.AcceptScore, $"{label} (seed {seed}) matched {result.Pattern?.Id} {result.Score:0.000}");
        }
    }

    /// <summary>
    /// The corners must form a closed list, the last repeating the first, which is why n is one
    /// less than its length. The share is the part of each side given up to rounding, half at
    /// either end: 0.3 leaves the middle 70 percent straight.
    /// </summary>
    private static StrokeData Rounded(Vector2[] corners, double share)
    {
        var path = new List<Vector2>();
        var n = corners.Length - 1;
        for (var i = 0; i < n; i++)
        {
            var a = corners[(i + n - 1) % n];
            var b = corners[i];
            var c = corners[(i + 1) % n];
            var p0 = Vector2.Lerp(b, a, (float)share / 2);
            var p1 = Vector2.Lerp(b, c, (float)share / 2);
            for (var k = 0; k <= 8; k++)
            {
                var t = k / 8f;
                // A quadratic curve from p0 to p1, pulled towards corner b without reaching it.
                // The straight sides need no points of their own: Polyline joins each p1 to the
                // next p0.
                path.Add((1 - t) * (1 - t) * p0 + 2 * t * (1 - t) * b + t * t * p1);
            }
        }

        path.Add(path[0]);
        return StrokeFactory.Polyline(path, jitter: 2);
    }

    private static StrokeData Spiral(double turns) => StrokeFactory.Record(t =>
    {
        var a = turns * 2 * Math.PI * t;
        var r = 150 * (0.3 + 0.7 * t);
        return new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)));
    }, 15, jitter: 2);

    // A lead-in, one loop, and a lead-out.
    private static StrokeData Pigtail() => StrokeFactory.Record(t =>
    {
        var s = t * 3;
        if (s < 1)
        {
            return new Vector2((float)(-200 + 200 * s), 0);
        }

        if (s < 2)
        {
            // The loop starts and ends at its lowest point, (0, 0), heading along +x like the
            // lead-in and lead-out, so the three parts join without a jump or a kink.
            var a = -Math.PI / 2 + (s - 1) * 2 * Math.PI;
            return new Vector2((float)(80 * Math.Cos(a)), (float)(80 + 80 * Math.Sin(a)));
        }

        return new Vector2((float)(200 * (s - 2)), 0);
    }, 15, jitter: 2);

    private static StrokeData QuestionMark() => StrokeFactory.Record(t =>
    {
        var hook = 1.45 * Math.PI;
        // Distance in radii, which keeps one pace throughout: an arc of 1.45 pi radians (261
        // degrees), then a stem one radius, 100 units, long.
        var d = t * (hook + 1.0);
        if (d <= hook)
        {
            var a = Math.PI - d;
            return new Vector2((float)(100 * Math.Cos(a)), (float)(100 * Math.Sin(a)));
        }

        var end = Math.PI - hook;
        return new Vector2((float)(100 * Math.Cos(end)), (float)(100 * Math.Sin(end) - 100 * (d - hook)));
    }, 15, jitter: 2);
}
