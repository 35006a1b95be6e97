/*
 * Checks the ToolMgr helpers for hex colours, shortened gold figures and random picks, and the
 * component lookup by path in Util. Each test calls a static helper on literal input and compares
 * the result, so no frames are run. Where an error is expected, the test opens a Log.Capture first
 * and counts the entries it collected. Constructor and Dispose bracket each test case with a
 * headless host and a silenced log echo.
 */
namespace Kinet.Game.Tests.Content;

public sealed class ToolMgrTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless();

    public ToolMgrTests() => Log.Echo = false;

    /// <summary>
    /// Log.Echo is static and outlives this instance, so it is switched back on for whichever test
    /// runs next.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Log.Echo = true;
    }

    /// <summary>
    /// Channels are compared as n / 255 to six decimals, so 89 must read as about 0.349020. The
    /// lower-case row shows that reading ignores case while writing gives capitals, hence the
    /// ToUpperInvariant.
    /// </summary>
    [Theory]
    [InlineData("FF5900FF", 255, 89, 0, 255)]
    [InlineData("8D45F8FF", 141, 69, 248, 255)]
    [InlineData("BCBCBCFF", 188, 188, 188, 255)]
    [InlineData("00000000", 0, 0, 0, 0)]
    [InlineData("12ab34cd", 0x12, 0xAB, 0x34, 0xCD)]
    public void HexToColor_ReadsRedGreenBlueAlpha_AndColorToHexWritesItBack(string hex, int r, int g, int b, int a)
    {
        var c = ToolMgr.HexToColor(hex);
        Assert.Equal(r / 255f, c.R, 6);
        Assert.Equal(g / 255f, c.G, 6);
        Assert.Equal(b / 255f, c.B, 6);
        Assert.Equal(a / 255f, c.A, 6);
        Assert.Equal(hex.ToUpperInvariant(), ToolMgr.ColorToHex(c));
    }

    /// <summary>
    /// A channel is scaled by 255 and rounded to nearest: 0.5 gives 127.5 and so 128 (80), and
    /// 0.498 gives 126.99 and so 127 (7F), where cutting off would give 7E. Values outside 0 to 1
    /// are clamped, so the text keeps two digits per channel.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "80")]
    [InlineData(0.501f, "80")]
    [InlineData(0.498f, "7F")]
    [InlineData(1.5f, "FF")]
    [InlineData(-0.2f, "00")]
    public void ColorToHex_RoundsEachChannel_AndHoldsItToTwoDigits(float channel, string expected) =>
        Assert.Equal(expected + expected + expected + "FF", ToolMgr.ColorToHex(new Color(channel, channel, channel, 1f)));

    [Theory]
    [InlineData("FF5900")]
    [InlineData("FF5900FFAA")]
    [InlineData("GG5900FF")]
    [InlineData("")]
    public void HexToColor_OfAnythingButEightDigits_LogsAnError(string hex)
    {
        using var log = Log.Capture();
        Assert.Equal(Color.Clear, ToolMgr.HexToColor(hex));
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The unit follows from the raw amount before rounding, so 999,999 stays in thousands and
    /// prints as 1000.0k. The step to "t" comes 4,096 below a full trillion, and the two
    /// neighbouring rows pin it. Negative amounts are printed unshortened.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1.0k")]
    [InlineData(1050L, "1.1k")]
    [InlineData(999_999L, "1000.0k")]
    [InlineData(2_500_000L, "2.5m")]
    [InlineData(1_000_000_000L, "1.0b")]
    [InlineData(999_999_995_903L, "1000.0b")]
    [InlineData(999_999_995_904L, "1.0t")]
    [InlineData(3_400_000_000_000L, "3.4t")]
    [InlineData(-5000L, "-5000")]
    public void AcCoin_ShortensBySteps(long gold, string expected) => Assert.Equal(expected, ToolMgr.AcCoin(gold));

    [Fact]
    public void RandomRange_EmptyLogs_OneGivesIt_TwoGiveBothEndsIncluded()
    {
        using var log = Log.Capture();
        Assert.Equal(0, ToolMgr.RandomRange(new List<int>()));
        Assert.Equal(0, ToolMgr.RandomRange(null));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "getrandom list is null"));
        Assert.Equal(7, ToolMgr.RandomRange(new List<int> { 7 }));
        var seen = new HashSet<int>();
        // With three entries the first two still act as the ends, so 100 must not turn up. Given
        // even draws, 400 rounds over four values make a missing one practically impossible.
        for (var i = 0; i < 400; i++)
        {
            seen.Add(ToolMgr.RandomRange(new List<int> { 3, 6, 100 }));
        }

        Assert.Equal(new[] { 3, 4, 5, 6 }, seen.Order());
    }

    /// <summary>
    /// The path starts below the object passed in, so "Win" itself is not part of it. Null comes
    /// back both when the path leads nowhere and when the object found lacks the component.
    /// </summary>
    [Fact]
    public void GetChildControl_FindsTheComponentAtTheSlashPath()
    {
        var root = new GameObject("Win");
        var mid = new GameObject("Root");
        mid.Transform.SetParent(root.Transform, false);
        var leaf = new GameObject("txtLevel");
        leaf.Transform.SetParent(mid.Transform, false);
        var cam = leaf.AddComponent<Camera>();
        Assert.Same(cam, Util.GetChildControl<Camera>(root, "Root/txtLevel"));
        Assert.Same(leaf.Transform, Util.GetChildControl<Transform>(root, "Root/txtLevel"));
        Assert.Null(Util.GetChildControl<Camera>(root, "Root/txtGold"));
        Assert.Null(Util.GetChildControl<Light>(root, "Root/txtLevel"));
    }
}
