/*
 * Pins down the arithmetic, comparison and saving of BigNumber, which holds an amount as Number
 * times 1000 to the power Units. Growing results are balanced: Number is divided by 1000 and Units
 * raised while Number is above a million. Shrinking results are fixed the other way, multiplying
 * by 1000 and lowering Units while Number is small and Units is above zero. A number built with a
 * name also writes both parts to the preferences when it is set, and the last tests cover that
 * round trip.
 */
using Kinet.Engine;

namespace Kinet.Game.Tests;

[Collection("Engine")]
public sealed class BigNumberTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees preferences left by
    /// another.
    /// </summary>
    private readonly TempPrefs prefs = new();

    public void Dispose() => prefs.Dispose();

    /// <summary>
    /// Sets the two parts directly, to reach pairs the constructor would not produce, such as 2
    /// with Units 1; a plain 2000 stays 2000 with Units 0.
    /// </summary>
    private static BigNumber Make(double number, int units)
    {
        var n = new BigNumber(0);
        n.Number = number;
        n.Units = units;
        return n;
    }

    /// <summary>
    /// The limit is exclusive: exactly 1,000,000 stays, while 1,000,001 becomes 1000.001 with Units
    /// 1. 5e12 is divided three times, giving 5000 and 3. Negative amounts are not balanced.
    /// </summary>
    [Theory]
    [InlineData(2_500_000, 2500, 1)]
    [InlineData(1_000_000, 1_000_000, 0)]
    [InlineData(1_000_001, 1000.001, 1)]
    [InlineData(5e12, 5000, 3)]
    [InlineData(0.5, 0.5, 0)]
    [InlineData(-3e9, -3e9, 0)]
    public void ResetBigNum_BalancesToAtMostAMillion(double value, double number, int units)
    {
        var n = new BigNumber(value);

        Assert.Equal(number, n.Number, 9);
        Assert.Equal(units, n.Units);
    }

    [Fact]
    public void AddPlainNumber_IsScaledToTheExponent()
    {
        var gold = new BigNumber(2_500_000);

        // At Units 1 a plain 1 counts as 1/1000, so 2500 becomes 2500.001.
        gold.Add(1);

        Assert.Equal(2500.001, gold.Number, 9);
        Assert.Equal(1, gold.Units);

        var small = new BigNumber(10);
        small.Add(5);
        Assert.Equal((15.0, 0), (small.Number, small.Units));
    }

    /// <summary>
    /// The side with the smaller exponent is scaled down, whichever side it is on. 999,000 twice at
    /// Units 1 makes 1,998,000, which is over the limit and becomes 1998 at Units 2.
    /// </summary>
    [Theory]
    [InlineData(2500, 1, 7, 0, 2500.007, 1)]
    [InlineData(7, 0, 2500, 1, 2500.007, 1)]
    [InlineData(999_000, 1, 999_000, 1, 1998, 2)]
    [InlineData(3, 2, 4, 2, 7, 2)]
    public void AddBigNumber_KeepsTheLargerExponentAndBalances(double a, int au, double b, int bu, double number, int units)
    {
        var n = Make(a, au);

        n.Add(Make(b, bu));

        Assert.Equal(number, n.Number, 9);
        Assert.Equal(units, n.Units);
    }

    /// <summary>
    /// 2 at Units 1 minus 500 is 1.5 at Units 1, which is fixed to 1500 at Units 0. Taking 5 from 3
    /// stops at zero.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 5, 0, 0, 0)]
    [InlineData(10, 0, 4, 0, 6, 0)]
    [InlineData(2, 1, 500, 0, 1500, 0)]
    [InlineData(1500, 1, 1500, 1, 0, 0)]
    [InlineData(5, 6, 1000, 0, 5000, 5)]
    [InlineData(2, 5, 1_000_000, 0, 1999.999999, 4)]
    public void Minus_SubtractsScaled_NeverBelowZero_AndFixes(double a, int au, double b, int bu, double number, int units)
    {
        var n = Make(a, au);

        n.Minus(Make(b, bu));

        Assert.Equal(number, n.Number, 9);
        Assert.Equal(units, n.Units);
    }

    /// <summary>
    /// The exponent alone decides here: an operand with higher Units is refused with an error, and
    /// the receiver keeps its value.
    /// </summary>
    [Fact]
    public void Minus_OfALargerExponent_LogsAndSubtractsNothing()
    {
        var n = Make(2000, 1);
        using var log = Log.Capture();

        n.Minus(Make(1, 2));

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "BigNumber Minus Error!!!!!!");
        Assert.Equal((2000.0, 1), (n.Number, n.Units));
    }

    /// <summary>
    /// 900,000 times 3000 is 2.7e9, which needs two divisions and ends as 2700 at Units 2. 2000 at
    /// Units 1 times 0.1 is 200, fixed to 200,000 at Units 0.
    /// </summary>
    [Theory]
    [InlineData(2000, 1, 0.1, 200_000, 0)]
    [InlineData(2000, 2, 0.25, 500_000, 1)]
    [InlineData(900_000, 0, 3000, 2700, 2)]
    [InlineData(5, 0, 1, 5, 0)]
    public void Times_BalancesWhenGrowing_FixesWhenShrinking(double a, int au, double factor, double number, int units)
    {
        var n = Make(a, au);

        n.Times(factor);

        Assert.Equal(number, n.Number, 9);
        Assert.Equal(units, n.Units);
    }

    /// <summary>
    /// Fixing first makes different spellings of one amount equal: 1 at Units 1 becomes 1000 at
    /// Units 0, so it is at least 1000 but not greater.
    /// </summary>
    [Theory]
    [InlineData(1500, 1, 999_999, 0, true, true)]
    [InlineData(999_999, 0, 1500, 1, false, false)]
    [InlineData(5, 1, 999_999, 0, false, false)]
    [InlineData(1500, 1, 1500, 1, true, false)]
    [InlineData(1, 1, 1000, 0, true, false)]
    [InlineData(1, 1, 1001, 0, false, false)]
    [InlineData(0, 0, 0, 0, true, false)]
    public void Comparisons_FixBothThenCompareExponentThenNumber(double a, int au, double b, int bu, bool atLeast, bool greater)
    {
        Assert.Equal(atLeast, Make(a, au).IsBiggerThan(Make(b, bu)));
        Assert.Equal(atLeast, Make(a, au) >= Make(b, bu));
        Assert.Equal(greater, Make(a, au).IsBiggerAndNotEquals(Make(b, bu)));
    }

    [Fact]
    public void PlusOperator_GivesANewUnsavedNumber_AndLeavesTheOriginalAlone()
    {
        var saved = new BigNumber("P", 999_999);

        var sum = saved + 2;

        // The sum carries no save name, so working out a price or preview cannot overwrite the
        // stored amount.
        Assert.Null(sum.str);
        Assert.Equal((1000.001, 1), (Math.Round(sum.Number, 9), sum.Units));
        Assert.Equal((999_999.0, 0), (saved.Number, saved.Units));
        Assert.False(Prefs.HasKey("NUMBER_KEYP"));
    }

    [Fact]
    public void DivideOperator_IgnoresTheExponents()
    {
        Assert.Equal(2.0, Make(2000, 1) / Make(1000, 0));
        Assert.Equal(0.5, Make(1, 1) / Make(2000, 0));
    }

    /// <summary>
    /// Infinity divided by 1000 is still infinity, so a plain loop that divides until the value is
    /// small enough would not end.
    /// </summary>
    [Fact]
    public void InfiniteAmount_DoesNotHangBalancing()
    {
        var n = new BigNumber(double.PositiveInfinity);

        Assert.True(double.IsPositiveInfinity(n.Number));
    }

    [Fact]
    public void SavedNumber_StartsFromTheDefault_WritingNothing()
    {
        var n = new BigNumber("G", 7);

        Assert.Equal((7.0, 0), (n.Number, n.Units));
        Assert.False(Prefs.HasKey("NUMBER_KEYG"));
        Assert.False(Prefs.HasKey("UNITS_KEYG"));
        Assert.False(File.Exists(Path.Combine(prefs.Dir, PrefsStore.FileName)));
    }

    [Fact]
    public void SavedNumber_WritesBothKeysWhenSet_AndReadsThemBackAfterARestart()
    {
        // Under a culture with a decimal comma, the text must still be saved with a point, or it
        // could not be read back on another machine.
        using (new CommaCulture())
        {
            var n = new BigNumber("G", 0);
            n.Add(2_500_000);
            n.Add(1);
        }

        Assert.Equal("2500.001", Prefs.GetString("NUMBER_KEYG"));
        Assert.Equal(1, Prefs.GetInt("UNITS_KEYG"));

        prefs.Restart();
        var again = new BigNumber("G", 0);

        Assert.Equal((2500.001, 1), (again.Number, again.Units));
    }

    /// <summary>
    /// Unreadable text gives 0 and not the default of 5, which is for a missing key. The text stays
    /// in the store until the next change, here 0 plus 3, replaces it.
    /// </summary>
    [Theory]
    [InlineData("lots")]
    [InlineData("12,5")]
    [InlineData("")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void StoredTextThatIsNotANumber_ReadsAsZeroWithAWarning_AndStaysUntilNextSet(string text)
    {
        Prefs.SetString("NUMBER_KEYG", text);
        using var log = Log.Capture();

        var n = new BigNumber("G", 5);

        Assert.Equal(0.0, n.Number);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("NUMBER_KEYG", StringComparison.Ordinal));
        Assert.Equal(text, Prefs.GetString("NUMBER_KEYG"));

        n.Add(3);
        Assert.Equal("3", Prefs.GetString("NUMBER_KEYG"));
    }
}
