/*
 * Compares text from the checkout with GameOptions.Usage: the README's option block line by line,
 * then each option found in the parser's source by pattern. Both need the source tree, which
 * FindRoot locates by climbing from the test output folder.
 */
using System.Text.RegularExpressions;

namespace Kinet.Game.Tests.App;

/// <summary>The README's Options section and --help are one text, and it names every option the parser
/// takes: a change to one of them that leaves the others behind shows here.</summary>
public sealed class ReadmeOptionsTests
{
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KinetBrawl.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the tests run inside the checkout");
    }

    [Fact]
    public void TheReadmesOptions_AreTheHelpText_WordForWord()
    {
        var lines = File.ReadAllText(Path.Combine(Root, "README.md")).ReplaceLineEndings("\n").Split('\n');
        var start = Array.IndexOf(lines, "## Options");
        Assert.True(start >= 0, "the README has an Options section");
        // The block ends at the first line not indented by four spaces, so a blank line inside it
        // would cut it short.
        var block = lines.Skip(start + 1).SkipWhile(l => l.Length == 0).TakeWhile(l => l.StartsWith("    ", StringComparison.Ordinal)).ToList();

        // The first usage line is dropped and two spaces are added to reach the README's indent.
        var help = GameOptions.Usage.ReplaceLineEndings("\n").Split('\n').Skip(1).Select(l => "  " + l).ToList();
        Assert.Equal(help, block);
    }

    [Fact]
    public void EveryOptionTheParserTakes_IsInTheHelpText()
    {
        var parser = File.ReadAllText(Path.Combine(Root, "src", "Kinet.Game", "play", "GameOptions.cs"));
        var taken = Regex.Matches(parser, "case \"(--[a-z-]+)\"").Select(m => m.Groups[1].Value).ToList();
        // Without this, a pattern that matched nothing would let the loop pass.
        Assert.Contains("--headless", taken);
        foreach (var option in taken)
        {
            // The trailing space stops --levels from standing in for --level.
            Assert.Matches(new Regex("(?m)^  " + Regex.Escape(option) + " "), GameOptions.Usage);
        }
    }
}
