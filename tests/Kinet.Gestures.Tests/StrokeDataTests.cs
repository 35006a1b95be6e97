/*
 * Checks that a stroke built from another stroke's Lines keeps them after that list is cleared,
 * and that LastLine is null without lines.
 */
using System.Numerics;

namespace Kinet.Gestures.Tests;

public class StrokeDataTests
{
    [Fact]
    public void CopyConstructor_SharesTheLinesButNotTheList()
    {
        var original = new StrokeData([new StrokeLine([Vector2.One])]);

        var copy = new StrokeData(original.Lines);
        original.Lines.Clear();

        Assert.Single(copy.Lines);
        Assert.Same(copy.Lines[0], copy.LastLine);
        Assert.Null(original.LastLine);
    }
}
