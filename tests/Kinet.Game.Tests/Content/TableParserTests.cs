using Kinet.Engine;

namespace Kinet.Game.Tests;

[Collection("Engine")]
public sealed class TableParserTests
{
    private static OrderedDictionary<string, Dictionary<string, string>> Parse(string text, string name = "t") =>
        D2TableMgr.LoadTableByText(name, text, 2, 3);

    /// <summary>
    /// Sorts the fields inside a row but leaves the rows in table order, so two dumps are equal
    /// when rows, order and values agree.
    /// </summary>
    private static string[][] Dump(OrderedDictionary<string, Dictionary<string, string>> table) =>
        table.Select(p => new[] { p.Key }.Concat(p.Value.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value)).ToArray()).ToArray();

    [Fact]
    public void CarriageReturns_ParseLikeLineFeeds()
    {
        const string lf = "about\nDay\tRewardType\tRewardNum\n1\tCoin\t100\n2\tItem\t3\n";
        var crlf = lf.Replace("\n", "\r\n");

        var table = Parse(crlf);

        Assert.Equal(Dump(Parse(lf)), Dump(table));
        Assert.Equal(["1", "2"], table.Keys);
        Assert.Equal("100", table["1"]["RewardNum"]);
    }

    [Fact]
    public void CarriageReturn_StaysOnTheKeyOfASingleColumnTable()
    {
        // With one column the carriage return ends up in the row key, which is not trimmed, while
        // the field value is. In wider tables it falls on the last value and is trimmed away
        // there.
        var table = Parse("about\r\nName\r\nK\r\n");

        Assert.Equal(["K\r"], table.Keys);
        Assert.Equal("K", table["K\r"]["Name"]);
    }

    [Fact]
    public void DoubleLineFeeds_AreNotLines_ButBlankLinesKeepTheirNumber()
    {
        var table = Parse("\n\nabout\n\nA\tB\n\n\n1\tx\n");
        Assert.Equal("x", table["1"]["B"]);

        // "   " is line 3 and is skipped, so the duplicate below sits on line 5.
        using var log = Log.Capture();
        var numbered = Parse("about\nA\tB\n   \n1\tfirst\n1\tsecond\n", "numbered");
        Assert.Equal("first", numbered["1"]["B"]);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("table:numbered", StringComparison.Ordinal));
        Assert.EndsWith("key:1 line:5", error.Message);
    }

    [Fact]
    public void ShortLines_FillMissingFieldsWithEmptyText_AndExtraValuesAreIgnored()
    {
        // Row 1 lacks C and gets empty text for it; row 3 has five values for three fields, so "r"
        // and "s" are dropped.
        var table = Parse("about\nA\tB\tC\n1\tx\n2\t\t\n3\tp\tq\tr\ts\n");

        Assert.Equal(new Dictionary<string, string> { ["A"] = "1", ["B"] = "x", ["C"] = "" }, table["1"]);
        Assert.Equal(new Dictionary<string, string> { ["A"] = "2", ["B"] = "", ["C"] = "" }, table["2"]);
        Assert.Equal(new Dictionary<string, string> { ["A"] = "3", ["B"] = "p", ["C"] = "q" }, table["3"]);
    }

    [Fact]
    public void LineWithOneValue_IsAnEmptyLineInAWideTable_ButARowInASingleColumnTable()
    {
        using var log = Log.Capture();

        // "7" has one value where two fields are expected, so it is reported as an empty line and
        // skipped; with a single field the same line is a full row.
        var wide = Parse("about\nA\tB\n7\n8\ty\n", "wide");
        var narrow = Parse("about\nA\n7\n", "narrow");

        Assert.Equal(["8"], wide.Keys);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "这是一个空行,表:wide , 行:3");
        Assert.Equal(["7"], narrow.Keys);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("narrow", StringComparison.Ordinal));
    }

    [Fact]
    public void ValuesAndFieldNamesAreTrimmed_ButTheRowKeyIsNot()
    {
        // The first value serves twice: untrimmed as the row key " 5 " and trimmed as field A. A
        // lookup by "5" would miss this row.
        var table = Parse("about\n A \t B \n 5 \t  v  \n");

        var row = Assert.Single(table);
        Assert.Equal(" 5 ", row.Key);
        Assert.Equal(new Dictionary<string, string> { ["A"] = "5", ["B"] = "v" }, row.Value);
    }

    [Fact]
    public void DuplicateKey_KeepsTheFirstRow_AndLogsTheFailureTableKeyAndLine()
    {
        using var log = Log.Capture();

        var table = Parse("about\nA\tB\n1\tfirst\n2\tother\n1\tsecond\n", "dups");

        Assert.Equal(["1", "2"], table.Keys);
        Assert.Equal("first", table["1"]["B"]);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("table:dups", StringComparison.Ordinal));
        Assert.StartsWith("An item with the same key has already been added", error.Message);
        Assert.EndsWith("table:dups key:1 line:5", error.Message);
    }

    [Fact]
    public void ContentBeforeAnyFieldLine_LogsAndStopsParsing()
    {
        using var log = Log.Capture();

        var noFields = Parse("about\n \t \n1\tx\n", "nofields");
        // Here the field line is 3 but rows start at 2, so a row is reached first and parsing
        // stops before the names are read.
        var lateFields = D2TableMgr.LoadTableByText("late", "about\n1\tx\nA\tB\n", 3, 2);

        Assert.Empty(noFields);
        Assert.Empty(lateFields);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "ParseTable fieldCnt null(fieldLine: 2), name: nofields");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "ParseTable fieldCnt null(fieldLine: 3), name: late");
    }

    [Fact]
    public void EmptyText_GivesAnEmptyTable()
    {
        Assert.Empty(Parse(""));
        Assert.Empty(Parse("\n\n\n"));
    }

    [Fact]
    public void LoadTable_OfNoResourceIsEmpty_AndOfAResourceUsesItsName()
    {
        using var log = Log.Capture();

        Assert.Empty(D2TableMgr.LoadTable(null, 2, 3));
        var table = D2TableMgr.LoadTable(new TextAsset("shop", "about\nA\tB\n1\tx\n1\ty\n"), 2, 3);

        Assert.Equal("x", table["1"]["B"]);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.EndsWith("table:shop key:1 line:4", StringComparison.Ordinal));
    }
}
