/*
 * Checks the built-in pattern library and the JSON parser for patterns. The default library must
 * hold Circle templates drawn in both directions, the distractor patterns and unique ids, with
 * Circle the sole pattern marked as a single loop. The parser tests cover reversed templates, the
 * conversion of degrees to radians, and malformed data. SignedArea supplies the drawing direction
 * for the first test.
 */
namespace Kinet.Gestures.Tests;

public class PatternLibraryTests
{
    [Fact]
    public void Default_HoldsTheCircleSetDrawnBothWaysAndTheDistractors()
    {
        var library = PatternLibrary.Default;
        var circle = library.Find("Circle");

        Assert.NotNull(circle);
        // The sign of the area tells the direction, so one positive and one negative value prove
        // that both are present.
        var areas = circle.Templates.Select(SignedArea).ToArray();
        Assert.Contains(areas, a => a > 0);
        Assert.Contains(areas, a => a < 0);
        foreach (var id in new[] { "Line", "V", "Caret", "Triangle", "Rectangle", "ZigZag", "Check", "Star" })
        {
            Assert.NotNull(library.Find(id));
        }

        Assert.Equal(library.Patterns.Count, library.Patterns.Select(p => p.Id).Distinct().Count());
        Assert.Equal(["Circle"], library.Patterns.Where(p => p.SingleLoop).Select(p => p.Id));
    }

    [Fact]
    public void ParsePattern_ReversibleAddsTheReversedTemplate()
    {
        var pattern = PatternLibrary.ParsePattern("""
            { "id": "Hook", "templates": [
                { "name": "a", "points": [[0, 0], [1, 0], [1, 1]] },
                { "name": "b", "reversible": true, "maxRotation": 30, "points": [[0, 0], [0, 1], [1, 1]] } ] }
            """);

        Assert.Equal("Hook", pattern.Id);
        Assert.False(pattern.SingleLoop);
        Assert.True(PatternLibrary.ParsePattern("""{ "id": "O", "singleLoop": true, "templates": [ { "closed": true, "points": [[0, 0], [1, 0], [0, 1]] } ] }""").SingleLoop);
        // The reversed copy comes directly after its source, and "a", which does not ask for one,
        // gets none.
        Assert.Equal(["a", "b", "b reversed"], pattern.Templates.Select(t => t.Name));
        // The JSON gives degrees and the template holds radians: 30 degrees is pi / 6.
        Assert.Equal(Math.PI / 6, pattern.Templates[1].MaxRotation, 5);
        Assert.All(pattern.Templates[1].X.Reverse().Zip(pattern.Templates[2].X), p => Assert.Equal(p.First, p.Second, 5));
    }

    /// <summary>
    /// In order, the rows have broken JSON, no id, no templates, an empty template list, a single
    /// point, a point with one coordinate, points that coincide, and a coordinate that is text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "templates": [ { "points": [[0, 0], [1, 1]] } ] }""")]
    [InlineData("""{ "id": "X" }""")]
    [InlineData("""{ "id": "X", "templates": [] }""")]
    [InlineData("""{ "id": "X", "templates": [ { "points": [[0, 0]] } ] }""")]
    [InlineData("""{ "id": "X", "templates": [ { "points": [[0, 0], [1]] } ] }""")]
    [InlineData("""{ "id": "X", "templates": [ { "points": [[2, 2], [2, 2]] } ] }""")]
    [InlineData("""{ "id": "X", "templates": [ { "points": [[0, 0], [1, "a"]] } ] }""")]
    public void ParsePattern_RejectsMalformedData(string json)
    {
        // Throws accepts exactly FormatException, so a JSON error escaping under its own type
        // would fail the test.
        Assert.Throws<FormatException>(() => PatternLibrary.ParsePattern(json));
    }

    /// <summary>
    /// Shoelace sum over the first StartCount points, positive for counter-clockwise with y up. The
    /// points (0,0), (1,0), (0,1) give 0.5, and the reverse order gives -0.5.
    /// </summary>
    private static double SignedArea(PatternTemplate t)
    {
        double area = 0;
        for (var i = 0; i < t.StartCount; i++)
        {
            // The modulo joins the last point to the first, which closes the ring.
            var j = (i + 1) % t.StartCount;
            area += t.X[i] * t.Y[j] - t.X[j] * t.Y[i];
        }

        return area / 2;
    }
}
