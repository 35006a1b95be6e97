/*
 * Checks the other side of circle recognition: shapes with corners must be named as themselves,
 * and arcs far from one full turn must not pass as circles. Corner lists from Shapes are turned
 * into strokes by StrokeFactory.Polyline, some of them after Rotate, and matched with one shared
 * Recognizer. AssertNotAcceptedAsCircle holds the common rule that a result fails when it names
 * Circle with a score of at least AcceptScore.
 */
using System.Numerics;

namespace Kinet.Gestures.Tests;

public class DistractorTests
{
    private static readonly Recognizer Recognizer = new(PatternLibrary.Default);

    /// <summary>
    /// Pairs the name of a corner list with the pattern expected for it; a square is reported as
    /// Rectangle. This property hides the Shapes class, which is why the tests write Tests.Shapes.
    /// </summary>
    public static TheoryData<string, string> Shapes => new()
    {
        { "Line", "Line" },
        { "V", "V" },
        { "Caret", "Caret" },
        { "Triangle", "Triangle" },
        { "Square", "Rectangle" },
        { "Rectangle", "Rectangle" },
        { "ZigZag", "ZigZag" },
        { "Check", "Check" },
        { "Star", "Star" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Match_NamesTheShape_NotACircle(string shape, string expected)
    {
        var corners = Tests.Shapes.ByName(shape);
        // Reversing and rotating build new arrays, so the corner lists shared with other tests
        // stay as they are.
        var variants = new (string Label, StrokeData Stroke)[]
        {
            ("clean", StrokeFactory.Polyline(corners)),
            ("jittered", StrokeFactory.Polyline(corners, jitter: 10, seed: 7)),
            ("drawn backwards", StrokeFactory.Polyline(corners.Reverse().ToArray(), jitter: 5, seed: 3)),
            ("turned 20 degrees", StrokeFactory.Polyline(Rotate(corners, 20), jitter: 5, seed: 4)),
            ("small, coarse", StrokeFactory.Polyline(corners, size: 0.8, step: 0.15, jitter: 0.03, seed: 5)),
        };

        foreach (var (label, stroke) in variants)
        {
            var result = Recognizer.Match(stroke, true);

            Assert.True(result.Pattern?.Id == expected, $"{shape} {label} matched {result.Pattern?.Id} {result.Score:0.000}");
            AssertNotAcceptedAsCircle(result, $"{shape} {label}");
        }
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(1.2)]
    [InlineData(1.5)]
    [InlineData(2.0)]
    [InlineData(2.5)]
    [InlineData(3.5)]
    public void Match_RectanglesOfAnyProportionAreRectangles(double aspect)
    {
        // The width stays 2 and the height is 2h: an aspect of 2.5 gives h = 0.4, a box of 2 by
        // 0.8.
        var h = (float)(1 / aspect);
        Vector2[] corners = [new(-1, -h), new(1, -h), new(1, h), new(-1, h), new(-1, -h)];
        for (var seed = 1; seed <= 4; seed++)
        {
            // The seed also sets the tilt, giving 25, 50, 75 and 100 degrees.
            var result = Recognizer.Match(StrokeFactory.Polyline(Rotate(corners, seed * 25), jitter: 8, seed: seed), true);

            Assert.Equal("Rectangle", result.Pattern?.Id);
        }
    }

    [Theory]
    [InlineData("half circle", 180)]
    [InlineData("C shape", 260)]
    [InlineData("double loop", 720)]
    public void Match_DoesNotAcceptArcsFarFromOneTurn(string label, double sweep)
    {
        // Eight starts in both directions give 16 strokes per row. Another pattern, or Circle
        // below the accept score, is a valid answer here.
        for (var start = 0; start < 360; start += 45)
        {
            AssertNotAcceptedAsCircle(Recognizer.Match(StrokeFactory.Arc(150, 150, start, sweep), true), $"{label} from {start}");
            AssertNotAcceptedAsCircle(Recognizer.Match(StrokeFactory.Arc(150, 150, start, -sweep), true), $"{label} from {start} clockwise");
        }
    }

    /// <summary>
    /// Caret is V with y negated, so only orientation tells them apart. Allowing half a turn of
    /// rotation in matching would break this.
    /// </summary>
    [Fact]
    public void Match_TellsVFromCaret()
    {
        Assert.Equal("V", Recognizer.Match(StrokeFactory.Polyline(Tests.Shapes.V), true).Pattern?.Id);
        Assert.Equal("Caret", Recognizer.Match(StrokeFactory.Polyline(Tests.Shapes.Caret), true).Pattern?.Id);
    }

    private static void AssertNotAcceptedAsCircle(RecognitionResult result, string label) =>
        Assert.False(result.Pattern?.Id == "Circle" && result.Score >= Recognizer.AcceptScore, $"{label} was accepted as a circle ({result.Score:0.000})");

    private static Vector2[] Rotate(Vector2[] corners, double degrees)
    {
        // CreateRotation takes radians; with y up, a positive angle turns counter-clockwise.
        var rotation = Matrix3x2.CreateRotation((float)(degrees * Math.PI / 180));
        return corners.Select(c => Vector2.Transform(c, rotation)).ToArray();
    }
}
