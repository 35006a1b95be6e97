/*
 * Covers the step from parsed text rows to typed row objects, together with the getters and
 * converters it relies on. Load parses a text and passes the table to D2TableMgr.LoadByTable,
 * which builds one object per row and stores it under its key. A row object reads its fields
 * through getters that work on the row given to LoadByLine, held in the static RefBase.lineValue
 * until it is cleared. Getters are lenient: a bad value is logged and replaced by a default,
 * whereas ParseValue returns null. Rows that throw are logged and skipped.
 */
using Kinet.Engine;

namespace Kinet.Game.Tests;

/// <summary>A row class that fails to build on the value "bad", to reach the per-row error path.</summary>
public sealed class RefBroken : RefBase
{
    public string Id = "";

    public override string GetFirstKeyName() => "Id";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        // Must come first: it sets the current row and line number that GetString reads from.
        base.LoadByLine(_value, _line);
        Id = GetString("Id");
        if (Id == "bad")
        {
            throw new InvalidOperationException("cannot build row " + Id);
        }
    }
}

/// <summary>A row class whose only purpose is to give the typed getters a row to read.</summary>
public sealed class RefProbe : RefBase
{
}

/// <summary>
/// Shares a collection with the other engine tests so that xUnit does not run them in parallel; the
/// current row and the cached maps are static.
/// </summary>
[Collection("Engine")]
public sealed class TableRowTests
{
    private static Dictionary<TKey, TValue> Load<TKey, TValue>(string text)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        var map = new Dictionary<TKey, TValue>();
        Assert.True(D2TableMgr.LoadByTable(map, D2TableMgr.LoadTableByText("test", text, 2, 3)));
        return map;
    }

    private static bool Logged(LogCapture log, LogLevel level, string message) =>
        log.Entries.Any(e => e.Level == level && e.Message == message);

    [Fact]
    public void ShippedTables_LoadEveryRowWithoutAComplaint()
    {
        // Reads the tables as plain files from the build output, so no engine host is needed.
        var dir = Path.Combine(AppContext.BaseDirectory, "Resources", "refdata");
        using var log = Log.Capture();

        var shop = Load<int, RefShop>(File.ReadAllText(Path.Combine(dir, "shop.txt")));
        var sign = Load<int, RefSign>(File.ReadAllText(Path.Combine(dir, "sign.txt")));
        var task = Load<int, RefTask>(File.ReadAllText(Path.Combine(dir, "task.txt")));
        var units = Load<int, RefUnits>(File.ReadAllText(Path.Combine(dir, "units.txt")));

        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        // The shop ids must run from 1 without a gap; a duplicate or a non-numeric id would break
        // this or the check for log entries above.
        Assert.Equal(Enumerable.Range(1, shop.Count), shop.Keys.Order());
        Assert.Equal(Enumerable.Range(1, 7), sign.Keys.Order());
        Assert.All(sign.Values, s => Assert.True(s.RewardNum > 0));
        Assert.Contains(shop.Values, s => s.UnLockType == UnLockType.Gold && s.Param > 0 && s.Desc.Length > 0);
        // For an item unlocked by a task, Param is the key of a row in the task table, so the two
        // files have to be edited together.
        Assert.All(shop.Values.Where(s => s.UnLockType == UnLockType.Task), s => Assert.True(task.ContainsKey(s.Param)));
        Assert.All(task.Values, t => Assert.NotEqual(TaskType.Nothing, t.TaskType));
        Assert.Equal("K", units[0].Part);
        Assert.Equal("M", units[1].Part);
        Assert.True(Logged(log, LogLevel.Info, $"LoadTable:<shop> end !!! cnt:{shop.Count}"));
    }

    [Fact]
    public void Rows_BecomeObjects_WithTypedFieldsAndTheirLineNumber()
    {
        var shop = Load<int, RefShop>("about\nItemId\tUnLockType\tParam\tDesc\n10\tgold\t250\tRed gloves\n11\tTASK\t3\tBelt\n");

        Assert.Equal([10, 11], shop.Keys);
        var first = shop[10];
        Assert.Equal((10, UnLockType.Gold, 250, "Red gloves", 3), (first.ItemId, first.UnLockType, first.Param, first.Desc, first.line));
        Assert.Equal(UnLockType.Task, shop[11].UnLockType);
        Assert.Equal(4, shop[11].line);
        // The current row is static and must be let go after a load, or a later getter call could
        // read a row of this table.
        Assert.Null(RefBase.lineValue);
    }

    [Fact]
    public void NonNumericIntKey_IsStoredUnderZero_ReplacingAnEarlierRowThere()
    {
        // "abc" converts to key 0, which the first row already holds, so the later row takes its
        // place and two entries remain out of three lines.
        var sign = Load<int, RefSign>("about\nDay\tRewardType\tRewardNum\n0\tCoin\t1\nabc\tItem\t2\n1\tCoin\t3\n");

        Assert.Equal([0, 1], sign.Keys.Order());
        Assert.Equal(RewardType.Item, sign[0].RewardType);
        Assert.Equal(2, sign[0].RewardNum);
    }

    [Fact]
    public void ShortLine_GivesZeroFalseEmptyAndTheEnumerationsZero()
    {
        using var log = Log.Capture();

        // "5" alone is one value among four fields and counts as an empty line. "6\t" has two
        // values, enough to make a row, and its missing fields become empty text, which converts
        // to defaults without an error.
        var shop = Load<int, RefShop>("about\nItemId\tUnLockType\tParam\tDesc\n5\n6\t\n");

        var row = shop[6];
        Assert.Equal((UnLockType.None, 0, ""), (row.UnLockType, row.Param, row.Desc));
        Assert.False(shop.ContainsKey(5));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void UnknownEnumName_LogsAndGivesTheZeroValue_MissingColumn_LogsTheTableMessage()
    {
        using var log = Log.Capture();

        // Two different faults in one row: Diamond is not a name in the enumeration, and the table
        // has no Desc column at all. Both give a default, and the row is still stored with its
        // valid Param of 7.
        var shop = Load<int, RefShop>("about\nItemId\tUnLockType\tParam\n3\tDiamond\t7\n");

        var row = shop[3];
        Assert.Equal((UnLockType.None, 7, ""), (row.UnLockType, row.Param, row.Desc));
        Assert.True(Logged(log, LogLevel.Error, "字段名UnLockType:填写错误 UnLockType枚举不存在Diamond这个值, 将返回一个默认值"));
        Assert.True(Logged(log, LogLevel.Error, "表\"RefShop\"：第3行第Desc列数据填写错误: "));
    }

    [Fact]
    public void RowThatCannotBeBuilt_IsSkipped_WithRowNumbersCountedFromThreeOverParsedRows()
    {
        using var log = Log.Capture();

        // Parsed rows: "a" (line 3), "bad" (line 6, after a blank line and a dropped duplicate), "c".
        var map = Load<string, RefBroken>("about\nId\na\n  \na\nbad\nc\n");

        Assert.Equal(["a", "c"], map.Keys);
        Assert.True(Logged(log, LogLevel.Error, "broken表第4行解析错误 字段填写错误或是枚举不存在或是存在空行"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot build row bad", StringComparison.Ordinal));
        Assert.True(Logged(log, LogLevel.Info, "LoadTable:<broken> end !!! cnt:2"));
        // The current row is cleared even though building one of the rows threw.
        Assert.Null(RefBase.lineValue);
    }

    [Fact]
    public void LoadingAgain_AddsNewKeysAndReplacesExistingOnes()
    {
        var map = new Dictionary<int, RefTask>();
        D2TableMgr.LoadByTable(map, D2TableMgr.LoadTableByText("task", "about\nTaskId\tTaskType\tCondition\n1\tGameTimes\t5\n2\tBestScore\t9\n", 2, 3));
        // Kept to show below that key 2 gets a new object; code that holds on to a row from before
        // a reload keeps the old values.
        var old = map[2];

        D2TableMgr.LoadByTable(map, D2TableMgr.LoadTableByText("task", "about\nTaskId\tTaskType\tCondition\n2\tGradeNum\t4\n3\tReliveTimes\t1\n", 2, 3));

        // A second load merges into the map: key 1 stays although the new text lacks it, 2 is
        // replaced and 3 is added.
        Assert.Equal([1, 2, 3], map.Keys.Order());
        Assert.NotSame(old, map[2]);
        Assert.Equal((TaskType.GradeNum, 4), (map[2].TaskType, map[2].Condition));
    }

    /// <summary>
    /// Empty text gives the default without the table message, while an absent field gives the
    /// default with it. Numbers outside the type's range fail like text: 1e39 is above the largest
    /// float, about 3.4e38, and the twenty nines do not fit an int. NaN is turned down too, and a
    /// bool accepts words but not "1".
    /// </summary>
    public static TheoryData<string, string?, object, bool> Getters => new()
    {
        // getter, field text (null: no such field), result, whether the table message is logged
        { "int", "42", 42, false },
        { "int", " -7 ", -7, false },
        { "int", "4.5", 0, true },
        { "int", "abc", 0, true },
        { "int", "99999999999999999999", 0, true },
        { "int", "", 0, false },
        { "int", null, 0, true },
        { "float", "2.5", 2.5f, false },
        { "float", "1e3", 1000f, false },
        { "float", "abc", 0f, true },
        { "float", "1e39", 0f, true },
        { "float", "NaN", 0f, true },
        { "float", null, 0f, true },
        { "bool", "TRUE", true, false },
        { "bool", "false", false, false },
        { "bool", "1", false, true },
        { "bool", "", false, false },
        { "bool", null, false, true },
        { "string", "x y", "x y", false },
        { "string", null, "", true },
        { "enum", "item", RewardType.Item, false },
        { "enum", "", RewardType.Coin, false },
    };

    [Theory]
    [MemberData(nameof(Getters))]
    public void TypedGetters_ConvertLeniently(string getter, string? text, object expected, bool logged)
    {
        var row = new Dictionary<string, string>();
        // A null case leaves the field out of the row altogether, which the getters treat
        // differently from a field that is present but empty.
        if (text != null)
        {
            row["F"] = text;
        }

        var probe = new RefProbe();
        using var log = Log.Capture();
        // The 9 is the line number that the expected message below must show.
        probe.LoadByLine(row, 9);

        object actual = getter switch
        {
            "int" => probe.GetInt("F"),
            "float" => probe.GetFloat("F"),
            "bool" => probe.GetBool("F"),
            "string" => probe.GetString("F"),
            _ => probe.GetEnum<RewardType>("F"),
        };
        probe.ClearData();

        Assert.Equal(expected, actual);
        // Compares in both directions, so a case marked false fails if the message does appear. A
        // null text is interpolated as nothing, which matches the message for a missing field.
        Assert.Equal(logged, Logged(log, LogLevel.Error, $"表\"RefProbe\"：第9行第F列数据填写错误: {text}"));
    }

    [Fact]
    public void MissingEnumField_LogsTheTableMessageThenTheUnknownName()
    {
        var probe = new RefProbe();
        using var log = Log.Capture();
        probe.LoadByLine(new Dictionary<string, string>(), 4);

        // The absent field is reported first, and the empty text that stands in for it is then
        // looked up as a name and reported again. An empty field that does exist logs no error, as
        // the short-line test shows.
        Assert.Equal(TaskType.Nothing, probe.GetEnum<TaskType>("Kind"));
        probe.ClearData();

        var messages = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Equal(["表\"RefProbe\"：第4行第Kind列数据填写错误: ", "字段名Kind:填写错误 TaskType枚举不存在这个值, 将返回一个默认值"], messages);
    }

    [Fact]
    public void NumbersInTables_ReadTheSameUnderAnyCulture()
    {
        // Table files use a dot as the decimal separator, so the parse must not follow the current
        // culture; the list shows that this holds for its pieces as well.
        using var culture = new CommaCulture();
        var probe = new RefProbe();
        probe.LoadByLine(new Dictionary<string, string> { ["F"] = "1.5", ["L"] = "0.25;2" }, 3);

        Assert.Equal(1.5f, probe.GetFloat("F"));
        Assert.Equal(new List<float> { 0.25f, 2f }, probe.GetList("L", typeof(float)));
        probe.ClearData();
    }

    /// <summary>
    /// Empty text converts to the type's zero value and surrounding blanks are dropped, for strings
    /// too. The long case is a number that does not fit an int, which the next theory expects to
    /// fail for that type.
    /// </summary>
    [Theory]
    [InlineData("", typeof(int), 0)]
    [InlineData("", typeof(string), "")]
    [InlineData("", typeof(bool), false)]
    [InlineData(" 12 ", typeof(int), 12)]
    [InlineData("0", typeof(float), 0f)]
    [InlineData("-3.25", typeof(float), -3.25f)]
    [InlineData("True", typeof(bool), true)]
    [InlineData("9000000000", typeof(long), 9000000000L)]
    [InlineData("gold", typeof(UnLockType), UnLockType.Gold)]
    [InlineData(" a b ", typeof(string), "a b")]
    public void ParseValue_Converts(string text, Type type, object expected)
    {
        Assert.Equal(expected, RefBase.ParseValue(text, type));
    }

    /// <summary>
    /// Null tells the caller that conversion failed, where the getters would give a default. An
    /// enumeration accepts names but not numbers: "1" is refused here, although .NET's own
    /// Enum.Parse takes numeric text.
    /// </summary>
    [Theory]
    [InlineData("x", typeof(int))]
    [InlineData("9000000000", typeof(int))]
    [InlineData("yes", typeof(bool))]
    [InlineData("1", typeof(UnLockType))]
    [InlineData("Diamond", typeof(UnLockType))]
    public void ParseValue_LogsAndGivesNothing_WhenTheTextDoesNotConvert(string text, Type type)
    {
        using var log = Log.Capture();

        Assert.Null(RefBase.ParseValue(text, type));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith($"ParseValue type:{type}, value:{text}, failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void ParseValue_OfAnUnsupportedType_GivesNothingSilently()
    {
        using var log = Log.Capture();

        // An unsupported type gives null like a failed conversion but logs nothing, so a row class
        // with such a field gets no hint from the log.
        Assert.Null(RefBase.ParseValue("1.5", typeof(double)));
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("ParseValue", StringComparison.Ordinal));
    }

    [Fact]
    public void Lists_SplitAndConvertEachPiece_LeavingOutPiecesThatFail()
    {
        var probe = new RefProbe();
        using var log = Log.Capture();
        probe.LoadByLine(new Dictionary<string, string> { ["L"] = "1;2;x;4", ["E"] = "" }, 6);

        // The piece "x" fails and is left out, so later values move up: 4 is found at index 2
        // rather than 3. The whole field is reported once more with its line number.
        Assert.Equal(new List<int> { 1, 2, 4 }, probe.GetList("L", typeof(int)));
        Assert.Empty(probe.GetList("E", typeof(int)));
        Assert.Empty(probe.GetList("Missing", typeof(int)));
        // With a separator argument the first argument is the text itself, not a field name, so no
        // row is read and the messages carry no line number.
        Assert.Equal(new List<string> { "a", "b", "c" }, probe.GetList("a,b ,c", typeof(string), ','));
        Assert.Equal(new List<TaskType> { TaskType.GameTimes }, probe.GetList("GameTimes|Nope", typeof(TaskType), '|'));
        Assert.Empty(probe.GetList("", typeof(int), ','));
        probe.ClearData();

        Assert.True(Logged(log, LogLevel.Error, "表\"RefProbe\"：第6行第L列数据填写错误: 1;2;x;4"));
        Assert.True(Logged(log, LogLevel.Error, "表\"RefProbe\"：第6行第Missing列数据填写错误: "));
        Assert.True(Logged(log, LogLevel.Error, "字符串转换失败,原字符串为GameTimes|Nope"));
        Assert.True(Logged(log, LogLevel.Error, "原字符串：为空"));
    }

    [Fact]
    public void GetRef_GivesTheRow_OrLogsTheMissingKey()
    {
        // Goes into the shared static map under a key far above the ids used in these tests, and
        // is removed again below so that no other test meets it.
        RefShop.cacheMap[9001] = new RefShop { ItemId = 9001 };
        using var log = Log.Capture();

        Assert.Equal(9001, RefShop.GetRef(9001)?.ItemId);
        // Each table is asked for a different negative key, so each error message can be matched
        // to the class that logged it.
        Assert.Null(RefShop.GetRef(-5));
        Assert.Null(RefSign.GetRef(-6));
        Assert.Null(RefTask.GetRef(-7));
        Assert.Null(RefUnits.GetRef(-8));
        RefShop.cacheMap.Remove(9001);

        Assert.True(Logged(log, LogLevel.Error, "error RefShop key:-5"));
        Assert.True(Logged(log, LogLevel.Error, "error RefSign key:-6"));
        Assert.True(Logged(log, LogLevel.Error, "error RefTask key:-7"));
        Assert.True(Logged(log, LogLevel.Error, "error RefUnits key:-8"));
    }
}
