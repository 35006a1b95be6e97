/*
 * Covers strokes with too little in them to compare, and a library with nothing to compare
 * against. Input without two distinct finite points must give RecognitionResult.None and an empty
 * ranking, not an exception. A stroke of two distinct points is the smallest that still matches,
 * as a Line.
 */
using System.Numerics;

namespace Kinet.Gestures.Tests;

public class DegenerateStrokeTests
{
    private static readonly Recognizer Recognizer = new(PatternLibrary.Default);

    /// <summary>
    /// The repeated tap and the point over two lines hold several points but have no length, so
    /// counting points is not enough to catch them.
    /// </summary>
    public static TheoryData<string, StrokeData> NothingToMatch => new()
    {
        { "no lines", new StrokeData() },
        { "one empty line", new StrokeData([new StrokeLine()]) },
        { "a tap", StrokeFactory.Points(new Vector2(3, 4)) },
        { "a tap repeated", StrokeFactory.Points(new Vector2(3, 4), new Vector2(3, 4), new Vector2(3, 4)) },
        { "one point over two lines", new StrokeData([new StrokeLine([new Vector2(1, 1)]), new StrokeLine([new Vector2(1, 1)])]) },
        { "only non-finite points", StrokeFactory.Points(new Vector2(float.NaN, 0), new Vector2(0, float.PositiveInfinity)) },
    };

    [Theory]
    [MemberData(nameof(NothingToMatch))]
    public void Match_ReturnsNoPatternAndZero(string label, StrokeData stroke)
    {
        // Both modes are tried, since a stroke of no size must be turned away whether or not it
        // would be scaled.
        Assert.True(Recognizer.Match(stroke, true) == RecognitionResult.None, label);
        Assert.True(Recognizer.Match(stroke, false) == RecognitionResult.None, label);
        Assert.Empty(Recognizer.Rank(stroke, true));
    }

    [Fact]
    public void Match_TwoPointStrokeIsALine()
    {
        // The stroke is only about 0.0011 long and slopes by some 27 degrees, so neither tiny size
        // nor a slant may stop it from being a line.
        var result = Recognizer.Match(StrokeFactory.Points(new Vector2(0, 0), new Vector2(0.001f, 0.0005f)), true);

        Assert.Equal("Line", result.Pattern?.Id);
        Assert.InRange(result.Score, 0.9f, 1f);
    }

    [Fact]
    public void Match_LibraryWithoutPatternsMatchesNothing()
    {
        var empty = new Recognizer(new PatternLibrary([]));

        Assert.Equal(RecognitionResult.None, empty.Match(StrokeFactory.Arc(150, 150, 0, 360), true));
    }
}
