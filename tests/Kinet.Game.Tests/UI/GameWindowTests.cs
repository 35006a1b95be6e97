/*
 * Tests the game's own windows through simulated input and the message bus. A WindowFixture
 * supplies the host, the templates and the UI root; the tests open windows through WindowMgr,
 * press on them, and check the messages that Record gathers, the texts and sprites shown, or the
 * fade. Record's list is live, so it is cleared between phases to see what one action caused. One
 * test uses a GameSession instead, because it needs a stored preference to exist before the game
 * boots.
 */
namespace Kinet.Game.Tests.UI;

[Collection("Engine")]
public class GameWindowTests
{
    /// <summary>
    /// The centre is in screen coordinates, which is what Click expects as the pointer position.
    /// </summary>
    private static Vector2 CenterOf(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().Center;

    /// <summary>
    /// Returns a list that goes on growing with each later message, in order of arrival across the
    /// given types. Other types are not recorded.
    /// </summary>
    private static List<(SendType Type, object[] Payload)> Record(params SendType[] types)
    {
        var got = new List<(SendType, object[])>();
        foreach (var t in types)
        {
            // The loop variable is new in each round, so each handler keeps its own type.
            Send.RegisterMsg(t, objs => got.Add((t, objs)));
        }

        return got;
    }

    [Fact]
    public void BattleSurface_SendsDownDragUp_WithThePointerEvent_OnlyWhileOpen()
    {
        using var f = new WindowFixture();
        var got = Record(SendType.CtrlDown, SendType.CtrlDrag, SendType.CtrlUp, SendType.HideLine);
        var positions = new List<Vector2>();
        // A second set of handlers reads the position at the moment of each message, so a later
        // change to the event object could not alter what is compared.
        foreach (var t in new[] { SendType.CtrlDown, SendType.CtrlDrag, SendType.CtrlUp })
        {
            Send.RegisterMsg(t, objs => positions.Add(((PointerEventData)objs[0]).Position));
        }

        WindowMgr.Instance.OpenWindow<BattleWindow>();
        var start = new Vector2(100, 300);
        var end = new Vector2(220, 360);

        // Press, move while held, release, with one frame each so the event system sees each
        // change. Down arrives at the start point, drag and up at the end point, which gives
        // start, end, end.
        Input.Simulated.MousePosition = start;
        Input.Simulated.MouseButtons[0] = true;
        f.Host.Frame();
        Input.Simulated.MousePosition = end;
        f.Host.Frame();
        Input.Simulated.MouseButtons[0] = false;
        f.Host.Frame();

        Assert.Equal(new[] { SendType.CtrlDown, SendType.CtrlDrag, SendType.CtrlUp }, got.Select(g => g.Type));
        Assert.All(got, g => Assert.IsType<PointerEventData>(Assert.Single(g.Payload)));
        Assert.Equal(new[] { start, end, end }, positions);

        // Cleared so that closing is judged alone: it has to send HideLine once, without
        // arguments.
        got.Clear();
        WindowMgr.Instance.CloseWindow<BattleWindow>();
        Assert.Equal(new[] { SendType.HideLine }, got.Select(g => g.Type));
        Assert.Empty(got[0].Payload);

        got.Clear();
        // The same spot worked while the window was open. The listener counts then show that the
        // handlers were removed and not just hidden along with the window.
        f.Click(start);
        Assert.Empty(got);
        Assert.All(BattleWindow.Instance!.imgCtrl!.Triggers, e => Assert.Equal(0, e.Callback.ListenerCount));
    }

    [Fact]
    public void VictoryEffect_ShowsOnWin_AndIsHiddenAgainAtTheNextOpen()
    {
        using var f = new WindowFixture();
        WindowMgr.Instance.OpenWindow<BattleWindow>();
        var w = BattleWindow.Instance!;
        Assert.NotNull(w.EffetWin);
        Assert.False(w.EffetWin!.ActiveSelf);
        Assert.StartsWith("Level ", w.txtLevel!.Value);

        Send.SendMsg(SendType.GameWin);
        Assert.True(w.EffetWin.ActiveInHierarchy);

        WindowMgr.Instance.CloseWindow<BattleWindow>();
        // Sent while the window is closed and after the effect was already showing; neither may
        // leave it visible at the next opening.
        Send.SendMsg(SendType.GameWin);
        WindowMgr.Instance.OpenWindow<BattleWindow>();
        Assert.False(w.EffetWin.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "YOU WIN!", "Success")]
    [InlineData(false, "YOU FAILED!", "Lose")]
    public void ResultScreen_ShowsTextAndFace_AndRestartsOncePerPress(bool win, string caption, string face)
    {
        using var f = new WindowFixture();
        var got = Record(SendType.RestartGame);
        WindowMgr.Instance.OpenWindow<GameOverWindow>();
        var w = GameOverWindow.Instance!;
        w.SetData(win);
        // Outlasts the fade-in of about half a second, so the button is pressed on a fully open
        // screen.
        f.RunUnscaled(0.6f);

        Assert.Equal(caption, w.txtDes!.Value);
        Assert.Equal(face, w.imgFace!.Sprite!.Name);
        Assert.True(File.Exists(w.imgFace.Sprite.FilePath));

        // Two presses on the button and one in the corner have to give two messages: one for each
        // press, none for a click elsewhere.
        f.Click(CenterOf(w.btnNext!));
        f.Click(CenterOf(w.btnNext!));
        f.Click(new Vector2(5, 5));
        Assert.Equal(2, got.Count);
        Assert.All(got, g => Assert.Empty(g.Payload));
    }

    [Fact]
    public void MainWindow_StartButtonSitsInTheLowerHalf_AndEveryScreenWindowHasAStateGroup()
    {
        using var f = new WindowFixture();
        var main = MainWindow.Instance!;
        Assert.NotNull(main.btnStart);
        WindowMgr.Instance.OpenWindow<MainWindow>();
        var rect = main.btnStart!.GetComponent<RectTransform>()!.GetScreenRect();
        // Screen y grows upwards, so a centre below half the height is in the lower half.
        Assert.True(rect.Center.Y < Screen.Height * 0.5f);
        Assert.True(rect.Width > Screen.Width * 0.5f);
        // A raycast at the centre has to return the button itself, otherwise something in front
        // would take the click.
        Assert.Same(main.btnStart.GameObject, EventSystem.RaycastTopmost(rect.Center));

        // Opening a window closes another one of the same group, so these numbers have to stay
        // distinct.
        var groups = new[] { LoadingWindow.Instance!.windowInfo.group, main.windowInfo.group, BattleWindow.Instance!.windowInfo.group, GameOverWindow.Instance!.windowInfo.group };
        Assert.Equal(new[] { 1, 2, 3, 4 }, groups);
    }

    [Fact]
    public void SetSprite_ClearsTheImageAndLogs_WhenTheSpriteIsMissing_AndCanTakeTheNaturalSize()
    {
        using var f = new WindowFixture();
        var go = new GameObject("img");
        var rt = go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        // The last argument asks for the sprite's natural size, so the rectangle has to take its
        // width and height.
        ToolMgr.SetSprite(image, "Success", "UI", true);
        Assert.Equal("Success", image.Sprite!.Name);
        Assert.Equal(new Vector2(image.Sprite.Width, image.Sprite.Height), rt.Rect.Size);

        using var log = Log.Capture();
        // The image still holds the sprite set above, so null here shows that a failed lookup
        // clears it instead of keeping the old picture.
        ToolMgr.SetSprite(image, "Nope", "UI", false);
        Assert.Null(image.Sprite);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "setsprite is nullUI/Nope");
        // A null image has to be tolerated: the call passes if it does not throw.
        ToolMgr.SetSprite(null, "Success", "UI", false);
    }

    [Fact]
    public void BattleCaption_ShowsTheStoredLevelNumber()
    {
        // Stored before boot so the session starts with it. Despite its name, the key LogLevel
        // holds the level number shown in the caption.
        using var game = new Battle.GameSession(beforeBoot: () => Prefs.SetInt("LogLevel", 3));
        game.Click(MainWindow.Instance!.btnStart!.Transform);
        Assert.Equal("Level 3", BattleWindow.Instance!.txtLevel!.Value);
    }

    [Fact]
    public void ResultScreen_FadesInEvenTheFirstTime_AndFadesOutBeforeHiding()
    {
        using var f = new WindowFixture();
        WindowMgr.Instance.OpenWindow<GameOverWindow>();
        var group = GameOverWindow.Instance!.GetComponent<CanvasGroup>()!;
        // At 0.25 s the fade must be under way, and at 0.55 s complete. A window that appeared at
        // full alpha at its first opening would fail the range.
        f.RunUnscaled(0.25f);
        Assert.InRange(group.Alpha, 0.2f, 0.9f);
        f.RunUnscaled(0.3f);
        Assert.Equal(1f, group.Alpha, 4);

        WindowMgr.Instance.CloseWindow<GameOverWindow>();
        f.RunUnscaled(0.25f);
        // The object has to stay active while it fades out, since hiding it at once would cut the
        // animation off.
        Assert.True(GameOverWindow.Instance.GameObject.ActiveSelf);
        f.RunUnscaled(0.3f);
        Assert.False(GameOverWindow.Instance.GameObject.ActiveSelf);
    }

    [Fact]
    public void InterfaceFontsAndFaces_ShipBesideTheGame()
    {
        // Just the first candidate of each list is required to exist; the path is repeated as the
        // message so a failure names the missing file.
        Assert.True(File.Exists(UiDraw.RegularFontCandidates[0]), UiDraw.RegularFontCandidates[0]);
        Assert.True(File.Exists(UiDraw.BoldFontCandidates[0]), UiDraw.BoldFontCandidates[0]);
        foreach (var face in new[] { "Success", "Lose", "Arrow" })
        {
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Resources", "Atlas", "UI", face + ".png")), face);
        }
    }
}
