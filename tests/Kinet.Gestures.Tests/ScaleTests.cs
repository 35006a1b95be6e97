/*
 * Checks what the second argument of Match does to size. With true, circles from a thousandth of a
 * unit to 100,000 units must score like one of radius 1. With false, the stroke is compared at the
 * size it was drawn, so a radius near 1 is accepted while 2.0 and 0.3 are not.
 */
namespace Kinet.Gestures.Tests;

public class ScaleTests
{
    private static readonly Recognizer Recognizer = new(PatternLibrary.Default);

    [Theory]
    [InlineData(0.001)]
    [InlineData(0.5)]
    [InlineData(150)]
    [InlineData(1e5)]
    public void Match_WithNormalisation_IgnoresSize(double radius)
    {
        var reference = Recognizer.Match(StrokeFactory.Arc(1, 1, 30, -360, step: 0.12), true);

        // The step grows with the radius, so both strokes are sampled alike and size is the one
        // difference left.
        var scaled = Recognizer.Match(StrokeFactory.Arc(radius, radius, 30, -360, step: 0.12 * radius), true);

        Assert.Equal("Circle", scaled.Pattern?.Id);
        Assert.Equal(reference.Score, scaled.Score, 3);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(1.05, true)]
    [InlineData(2.0, false)]
    [InlineData(0.3, false)]
    public void Match_WithoutNormalisation_ComparesAtTheTemplatesSize(double radius, bool accepted)
    {
        var result = Recognizer.Match(StrokeFactory.Arc(radius, radius, 30, 360, step: 0.12 * radius), false);

        Assert.Equal(accepted, result.Pattern?.Id == "Circle" && result.Score >= Recognizer.AcceptScore);
        // The range must hold for rejected sizes too, where a large mismatch could push a score
        // below zero.
        Assert.InRange(result.Score, 0f, 1f);
    }
}
