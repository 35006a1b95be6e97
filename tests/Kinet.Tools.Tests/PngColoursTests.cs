/*
 * Draws a canvas, saves it as a PNG in a temporary folder and runs the colour check on the file,
 * reading its exit code and text output. The exit code is 0 for a picture with more than one
 * colour, 1 for a one-colour picture and 2 for a file that is missing or unreadable.
 */
using Kinet.Tools.Sprites;

namespace Kinet.Tools.Tests;

/// <summary>The blank-screenshot check tells a drawn picture from a one-colour one and refuses what is not an image.</summary>
public class PngColoursTests
{
    /// <summary>
    /// The middle value is a lower bound for the drawn case only; a blank picture must count
    /// exactly 1.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 2, 0)]
    public void Run_CountsColoursAndFailsOnlyForABlankPicture(bool drawSomething, int minColours, int wantExit)
    {
        using var tmp = new TempFolder();
        var big = new Canvas(256, 256);
        big.FillRectangle(0, 0, 256, 256, new Rgba(20, 30, 40));
        if (drawSomething)
        {
            // A small mark is still found by the sampled check.
            big.FillEllipse(100, 100, 140, 140, new Rgba(250, 200, 10));
        }

        var path = SpriteSet.Save(big, Path.Combine(tmp.Path, "shot.png"));
        var output = new StringWriter();
        var rc = PngColours.Run(path, output, TextWriter.Null);

        Assert.Equal(wantExit, rc);
        // The parse also proves that standard output holds the bare number and nothing else.
        var n = int.Parse(output.ToString().Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(drawSomething ? n >= minColours : n == 1, $"{n} colours");
    }

    [Theory]
    [InlineData("not an image at all")]
    [InlineData("")]
    public void Run_RefusesAFileThatIsNoImage(string content)
    {
        using var tmp = new TempFolder();
        var path = Path.Combine(tmp.Path, "shot.png");
        File.WriteAllText(path, content);
        var error = new StringWriter();

        Assert.Equal(2, PngColours.Run(path, TextWriter.Null, error));
        Assert.Contains("not a readable image", error.ToString());
        Assert.Equal(2, PngColours.Run(Path.Combine(tmp.Path, "missing.png"), TextWriter.Null, TextWriter.Null));
    }
}
