/*
 * Checks which strokes the recogniser takes for a circle with the default patterns. Strokes come
 * from StrokeFactory as exact or jittered arcs, or from Flick as the sparse points of a quick
 * movement, and go through Recognizer.Match. A stroke counts as accepted only when the best
 * pattern is "Circle" and its score also reaches AcceptScore, so the tests look at both. The rows
 * fix the tolerance from either side: some must pass, and near misses must not.
 */
using System.Numerics;

namespace Kinet.Gestures.Tests;

public class CircleRecognitionTests
{
    private static readonly Recognizer Recognizer = new(PatternLibrary.Default);

    /// <summary>
    /// A sweep short of 360 leaves a gap and one beyond it overlaps: 330 stays 30 degrees open, 390
    /// runs 30 over. The radii go from 0.6 to 5000 with steps and jitter to match, so the result
    /// must not depend on the stroke's size.
    /// </summary>
    public static TheoryData<string, double, double, double, double, double, double, double> Circles => new()
    {
        // label, radius x, radius y, start (deg), sweep (deg; negative is clockwise), tilt (deg), step, jitter
        { "round counter-clockwise", 150, 150, 0, 360, 0, 18, 0 },
        { "round clockwise", 150, 150, 0, -360, 0, 18, 0 },
        { "clockwise from the top", 150, 150, 90, -360, 0, 18, 0 },
        { "counter-clockwise from the lower left", 150, 150, 225, 360, 0, 18, 0 },
        { "clockwise from odd start", 150, 150, 313, -360, 0, 18, 0 },
        { "jittered", 150, 150, 40, 360, 0, 18, 8 },
        { "heavily jittered clockwise", 150, 150, 170, -360, 0, 18, 15 },
        { "wide oval", 150, 100, 0, 360, 0, 18, 0 },
        { "tall tilted oval clockwise", 90, 150, 60, -360, 35, 18, 0 },
        { "long oval", 160, 80, 100, -360, 0, 18, 0 },
        { "slightly open", 150, 150, 10, 330, 0, 18, 0 },
        { "open clockwise", 150, 150, 200, -310, 0, 18, 0 },
        { "overlapping ends", 150, 150, 0, 390, 0, 18, 0 },
        { "overrun clockwise", 150, 150, 80, -410, 0, 18, 0 },
        { "hurried: oval, open, jittered", 150, 105, 123, -335, 20, 30, 10 },
        { "hurried overrun oval", 150, 100, 300, 395, -15, 25, 10 },
        { "coarse steps", 150, 150, 0, 360, 0, 70, 0 },
        { "very coarse steps", 150, 150, 0, -360, 0, 110, 0 },
        { "fine steps", 150, 150, 0, 360, 0, 4, 1 },
        { "small, in metres", 0.6, 0.6, 45, -360, 0, 0.07, 0.02 },
        { "huge", 5000, 4000, 0, 360, 0, 400, 80 },
    };

    [Theory]
    [MemberData(nameof(Circles))]
    public void Match_ReportsCircleAtOrAboveAcceptScore(string label, double rx, double ry, double start, double sweep, double tilt, double step, double jitter)
    {
        // A row must pass with all five seeds, so one lucky run of jitter cannot carry it.
        for (var seed = 1; seed <= 5; seed++)
        {
            var result = Recognizer.Match(StrokeFactory.Arc(rx, ry, start, sweep, tilt, step, jitter, seed), true);

            // Pattern may be null when nothing matches, hence the fallback text in the message.
            Assert.True(result.Pattern?.Id == "Circle", $"{label} (seed {seed}) matched {result.Pattern?.Id ?? "nothing"} {result.Score:0.000}");
            Assert.True(result.Score >= Recognizer.AcceptScore, $"{label} (seed {seed}) scored {result.Score:0.000}");
            Assert.InRange(result.Score, 0f, 1f);
        }
    }

    [Fact]
    public void Match_CleanCircleScoresNearOne_EitherWay()
    {
        Assert.True(Recognizer.Match(StrokeFactory.Arc(150, 150, 0, 360), true).Score > 0.98f);
        Assert.True(Recognizer.Match(StrokeFactory.Arc(150, 150, 0, -360), true).Score > 0.98f);
    }

    [Fact]
    public void Match_ScoresEveryStartPointAlike()
    {
        // 36 starts in two directions give 72 strokes. The offset of 3 puts the starts at 3, 13
        // and so on up to 353 degrees, away from the axes where a pattern might happen to begin.
        var scores = Enumerable.Range(0, 36)
            .SelectMany(i => new[] { 360.0, -360.0 }.Select(sweep => Recognizer.Match(StrokeFactory.Arc(150, 150, i * 10 + 3, sweep), true)))
            .ToArray();

        Assert.All(scores, r => Assert.Equal("Circle", r.Pattern?.Id));
        Assert.True(scores.Max(r => r.Score) - scores.Min(r => r.Score) < 0.02f);
    }

    [Fact]
    public void Match_ReadsEveryLineOfAStrokeInOrder()
    {
        var whole = StrokeFactory.Arc(150, 150, 30, 360).Lines[0].Points;
        // The two lines hold the same points in the same order as the whole, so reading only the
        // first, or reading them in another order, would change the score that is compared below
        // to three decimals.
        var split = new StrokeData([new StrokeLine(whole.Take(200)), new StrokeLine(whole.Skip(200))]);

        var result = Recognizer.Match(split, true);

        Assert.Equal("Circle", result.Pattern?.Id);
        Assert.Equal(Recognizer.Match(StrokeFactory.Points([.. whole]), true).Score, result.Score, 3);
    }

    [Fact]
    public void Match_SkipsPointsThatAreNotFinite()
    {
        var stroke = StrokeFactory.Arc(150, 150, 0, 360);
        stroke.Lines[0].Points.Insert(100, new Vector2(float.NaN, 3));
        // Insert throws when the index is past the end, so the default arc must have at least 199
        // points for both bad ones to go in.
        stroke.Lines[0].Points.Insert(200, new Vector2(float.PositiveInfinity, float.NegativeInfinity));

        var result = Recognizer.Match(stroke, true);

        Assert.Equal("Circle", result.Pattern?.Id);
        Assert.True(result.Score >= Recognizer.AcceptScore);
    }
}

/// <summary>Circles as a quick flick reports them: a few dozen events joined by straight runs.</summary>
public class HurriedCircleTests
{
    private static readonly Recognizer Recognizer = new(PatternLibrary.Default);

    // A loop of the given number of events over the given sweep, radius bent by a lump of three a turn, the
    // last events flicked off the path when asked.
    private static StrokeData Flick(int events, double sweepDeg, double lump = 0, double squash = 1, bool hooks = false, double startDeg = 30)
    {
        var points = new List<Vector2>();
        for (var i = 0; i < events; i++)
        {
            // Dividing by one less than the count puts the last event exactly at the end of the
            // sweep: 30 events over 360 degrees are 29 gaps of about 12.4 each. It needs at least
            // two events.
            var a = (startDeg + sweepDeg * i / (events - 1)) * Math.PI / 180;
            // The cosine of three times the angle swells and shrinks the radius three times a
            // turn; a lump of 0.04 moves it between 144 and 156.
            var r = 150 * (1 + lump * Math.Cos(3 * a));
            points.Add(new Vector2((float)(r * Math.Cos(a)), (float)(r * squash * Math.Sin(a))));
        }

        if (hooks)
        {
            // Each hook is a single stray point about 15 units off its end of the path, a tenth of
            // the radius.
            points.Insert(0, points[0] + new Vector2(12, 9));
            points.Add(points[^1] + new Vector2(-10, 12));
        }

        return StrokeFactory.Points([.. points]);
    }

    /// <summary>
    /// The accepted sweeps run from 272 degrees to 540, and the rejected ones below stop at 225 and
    /// take up again at 720. A change of tolerance has to keep its limits inside those two gaps.
    /// </summary>
    public static TheoryData<string, StrokeData> Circles => new()
    {
        { "30 events, once round", Flick(30, 360) },
        { "30 events, clockwise", Flick(30, -360) },
        { "30 events, a quarter short", Flick(30, 272) },
        { "45 events, half a turn over", Flick(45, -540) },
        { "40 events, lumpy", Flick(40, 380, lump: 0.04) },
        { "35 events, an oval two to one", Flick(35, -370, squash: 0.5) },
        { "50 events, a flick at either end", Flick(50, 360, hooks: true) },
        { "20 events, a tenth over", Flick(20, 396) },
    };

    [Theory]
    [MemberData(nameof(Circles))]
    public void Match_AcceptsIt(string label, StrokeData stroke)
    {
        var result = Recognizer.Match(stroke, true);

        Assert.True(result.Pattern?.Id == "Circle" && result.Score >= Recognizer.AcceptScore, $"{label} matched {result.Pattern?.Id} {result.Score:0.000}");
    }

    public static TheoryData<string, StrokeData> NotCircles => new()
    {
        { "half a loop", Flick(30, 180) },
        { "a loop stopped half way round the last quarter", Flick(30, 225) },
        { "two turns", Flick(60, 720) },
        { "a rounded square in 24 events", StrokeFactory.Points([.. Enumerable.Range(0, 25).Select(i => Squircle(i / 24.0 * Math.Tau))]) },
    };

    [Theory]
    [MemberData(nameof(NotCircles))]
    public void Match_RejectsIt(string label, StrokeData stroke)
    {
        var result = Recognizer.Match(stroke, true);

        // Another pattern may win, or the circle may win with too low a score; either counts as a
        // rejection.
        Assert.False(result.Pattern?.Id == "Circle" && result.Score >= Recognizer.AcceptScore, $"{label} accepted as a circle ({result.Score:0.000})");
    }

    // A square with corners rounded over a fifth of each side: the superellipse |x|⁶ + |y|⁶ = 1.
    private static Vector2 Squircle(double a)
    {
        // SinCos returns the sine first. Raising the cube roots to the sixth power gives cos² +
        // sin², which is 1, so the point lies on the curve. The root is taken of the absolute
        // value because Math.Pow gives NaN for a negative base with a fractional exponent, and
        // Sign then restores the side. At 45 degrees both coordinates are about 134, where a
        // circle of radius 150 has 106.
        var (s, c) = Math.SinCos(a);
        return new Vector2((float)(150 * Math.Sign(c) * Math.Pow(Math.Abs(c), 1 / 3.0)), (float)(150 * Math.Sign(s) * Math.Pow(Math.Abs(s), 1 / 3.0)));
    }
}
