/*
 * Checks what the asset manager returns and logs when it loads assets by name. Each loader puts
 * its own folder before the name, and a missing asset gives null and one error line with that
 * loader's exact text. Reference tables are the exception in form: they arrive through a callback
 * and not as a return value.
 */
namespace Kinet.Game.Tests.Content;

public sealed class LocalAssetMgrTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless();

    public LocalAssetMgrTests() => Log.Echo = false;

    public void Dispose()
    {
        host.Dispose();
        Log.Echo = true;
    }

    /// <summary>
    /// Pairs the operation chosen in the test's switch with the full error text, which shows the
    /// path that loader builds.
    /// </summary>
    public static TheoryData<string, string> MissingCases() => new()
    {
        { "Prefab", "Failed Load_UIPrefab from Prefab/none" },
        { "UI", "Failed UIPrb_Local from ui/Win_none" },
        { "UIPrefab", "Failed Load_UIPrefab from ui/Prefab/none" },
        { "Sprite", "Load_UISprite: sprite = Atlas/Main/none, failed!" },
        { "Music", "Failed Load_Music from Sound/none" },
        { "RefData", "Failed Load_RefData from refdata/none" },
        { "Avatar", "Failed Load_UIPrefab from Atlas/Avatar/none" },
        { "Anim", "Failed Load_Anim from Atlas/Anim/none" },
    };

    [Theory]
    [MemberData(nameof(MissingCases))]
    public void Missing_LogsItsExactError_AndGivesNothing(string op, string error)
    {
        var m = LocalAssetMgr.Instance;
        using var log = Log.Capture();
        object? got = op switch
        {
            "Prefab" => m.Load_Prefab("none"),
            "UI" => m.Load_UI("none"),
            "UIPrefab" => m.Load_UIPrefab("none"),
            "Sprite" => m.Load_UISprite("Main", "none"),
            "Music" => m.Load_Music("none"),
            "Avatar" => m.Load_Avatar("none"),
            "Anim" => m.Load_Anim("none"),
            _ => null,
        };
        // RefData has no return value to check, so got stays null through the default branch. The
        // callback must still run exactly once, with null, or a waiting caller would never hear of
        // the failure.
        if (op == "RefData")
        {
            var calls = 0;
            m.Load_RefData("none", text =>
            {
                calls++;
                Assert.Null(text);
            });
            Assert.Equal(1, calls);
        }

        Assert.Null(got);
        var line = Assert.Single(log.Entries);
        Assert.Equal((LogLevel.Error, error), (line.Level, line.Message));
    }

    [Fact]
    public void Present_AssetsComeBackOfTheirKind_AnotherKindCountsAsMissing()
    {
        var m = LocalAssetMgr.Instance;
        Resources.Register("ui/Win_Test", () => Template.Root("Win_Test"));
        Resources.Register("Atlas/Main/btn", () => new Sprite("btn", null, Color.Red, 64, 32));
        Assert.Equal("Win_Test", m.Load_UI("Test")!.Name);
        Assert.Equal(64, m.Load_UISprite("Main", "btn")!.Width);
        using var log = Log.Capture();
        Assert.Null(m.Load_Prefab("../ui/Win_Test"));
        // The resource exists but is a sprite, so asking for it as music counts as missing. The
        // error shows the joined path as given, with the ".." still in it.
        Assert.Null(m.Load_Music("../Atlas/Main/btn"));
        Assert.Contains(log.Entries, e => e.Message == "Failed Load_Music from Sound/../Atlas/Main/btn");
    }

    [Fact]
    public void RefData_HandsTheShippedTableTextToTheCallback()
    {
        string? got = null;
        string? name = null;
        // A callback with two parameters also receives the table name, so one handler can serve
        // several tables.
        LocalAssetMgr.Instance.Load_RefData("sign", (n, text) =>
        {
            name = n;
            got = text;
        });
        Assert.Equal("sign", name);
        Assert.False(string.IsNullOrEmpty(got));
    }
}
