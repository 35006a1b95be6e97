using Kinet.Engine;

namespace Kinet.Game.Tests;

/// <summary>Text from a damaged file that goes into an error line comes out escaped: a terminal that shows
/// the log is not cleared, recoloured or retitled by it, and the line cannot be split into a forged one.</summary>
[Collection("Engine")]
public sealed class EscapedTextTests
{
    [Theory]
    [InlineData("template-type", "{\"name\": \"x\", \"components\": [{\"type\": \"Evil\\u001b[2J\"}]}")]
    [InlineData("template-key", "{\"name\": \"x\", \"\\u001b]0;owned\\u0007\\n[info] fake\": 1}")]
    [InlineData("template-layer", "{\"name\": \"x\", \"layer\": \"\\u001b[31mred\\r\"}")]
    [InlineData("table-number", "1\u001b[2J")]
    [InlineData("table-enum", "Gold\u001b[31m\r")]
    public void ControlCharactersFromADamagedFile_AreEscapedInTheError(string reader, string text)
    {
        using var log = Log.Capture();
        if (reader.StartsWith("template", StringComparison.Ordinal))
        {
            Assert.Null(TemplateReader.Parse(text, "Prefab/Env/Test"));
        }
        else
        {
            // A shop table whose first row has the damaged text in the column read as a number or a kind.
            var shop = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Resources", "refdata", "shop.txt"));
            var fields = shop[1].Split('\t');
            var row = shop[2].Split('\t');
            row[Array.IndexOf(fields, reader == "table-number" ? "Param" : "UnLockType")] = text;
            shop[2] = string.Join('\t', row);
            D2TableMgr.LoadByTable(new Dictionary<int, RefShop>(), D2TableMgr.LoadTableByText("shop", string.Join('\n', shop), 2, 3));
        }

        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.DoesNotContain(e.Message, c => char.IsControl(c)));
        Assert.Contains(errors, e => e.Message.Contains("\\x1B", StringComparison.Ordinal));
    }
}
