/*
 * Feeds generated arcs to one shared Recognizer and checks that they come back as the Circle
 * pattern with a score of at least AcceptScore. The table varies proportion, direction, start
 * angle, gap or overlap, sampling and jitter. The separate tests pin down near-perfect scores,
 * independence of the start point, strokes split over several lines, and points that are not
 * finite. Match gets true as its second argument throughout, so size plays no part in the
 * comparison.
 */
using System.Numerics;

namespace Kinet.Gestures.Tests;

public class CircleRecognitionTests
{
    private static readonly Recognizer Recognizer = new(PatternLibrary.Default);

    /// <summary>
    /// Sweep decides whether the ends meet: 330 leaves a gap of 30 degrees, while -410 runs
    /// clockwise and retraces 410 - 360 = 50 degrees. A row with a small radius needs a step and
    /// jitter to match, as the one in metres has.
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
        // The seed goes into the failure messages, so a failing stroke can be generated again on
        // its own.
        for (var seed = 1; seed <= 5; seed++)
        {
            var result = Recognizer.Match(StrokeFactory.Arc(rx, ry, start, sweep, tilt, step, jitter, seed), true);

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
        // Starts run 3, 13, ... 353 degrees in both directions, which makes 72 results.
        var scores = Enumerable.Range(0, 36)
            .SelectMany(i => new[] { 360.0, -360.0 }.Select(sweep => Recognizer.Match(StrokeFactory.Arc(150, 150, i * 10 + 3, sweep), true)))
            .ToArray();

        // The pattern is checked first, because the spread of scores below means little if some of
        // them belong to another pattern.
        Assert.All(scores, r => Assert.Equal("Circle", r.Pattern?.Id));
        Assert.True(scores.Max(r => r.Score) - scores.Min(r => r.Score) < 0.02f);
    }

    [Fact]
    public void Match_ReadsEveryLineOfAStrokeInOrder()
    {
        var whole = StrokeFactory.Arc(150, 150, 30, 360).Lines[0].Points;
        // The arc must have more than 200 points, or the second line would be empty and the split
        // would prove nothing.
        var split = new StrokeData([new StrokeLine(whole.Take(200)), new StrokeLine(whole.Skip(200))]);

        var result = Recognizer.Match(split, true);

        Assert.Equal("Circle", result.Pattern?.Id);
        // The same points in a single line must score the same to three decimals, so a line break
        // may not cost anything.
        Assert.Equal(Recognizer.Match(StrokeFactory.Points([.. whole]), true).Score, result.Score, 3);
    }

    [Fact]
    public void Match_SkipsPointsThatAreNotFinite()
    {
        var stroke = StrokeFactory.Arc(150, 150, 0, 360);
        // The bad points go into the middle of the stroke, so they have good neighbours on both
        // sides. The arc needs at least 199 points for the second insert to be in range.
        stroke.Lines[0].Points.Insert(100, new Vector2(float.NaN, 3));
        stroke.Lines[0].Points.Insert(200, new Vector2(float.PositiveInfinity, float.NegativeInfinity));

        var result = Recognizer.Match(stroke, true);

        Assert.Equal("Circle", result.Pattern?.Id);
        Assert.True(result.Score >= Recognizer.AcceptScore);
    }
}
