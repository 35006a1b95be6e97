/*
 * Plays the main loop as a player would: boot to the main screen, start a level, win or lose, and
 * go on. Clicks travel through the simulated pointer to the real buttons, while the battle's
 * outcome is sent as a message. After each step the tests compare the game state, the open
 * windows, the texts shown and the analytics events, so a manager that falls out of step with the
 * others shows up.
 */
namespace Kinet.Game.Tests.Battle;

[Collection("Engine")]
public sealed class GameFlowTests
{
    [Fact]
    public void Boot_EndsOnTheMainScreen_WithOnlyTheMainWindowOpen()
    {
        using var game = new GameSession();

        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.preState);
        Assert.Equal(new[] { nameof(MainWindow) }, WindowMgr.Instance.openList);
        Assert.Equal(BattleState.Wait, BattleMgr.Instance.state);
        Assert.Empty(game.Events);
    }

    [Fact]
    public void TapOnStart_WhosePressAndReleaseArriveBetweenTwoFrames_StartsTheLevel()
    {
        using var game = new GameSession();
        var at = MainWindow.Instance!.btnStart!.GetComponent<RectTransform>()!.GetScreenRect().Center;
        var window = new PointerEventQueue();
        Input.Source = s => window.ApplyTo(s, at);
        game.Frames(1);

        // Press and release are both queued before the next frame, so reading the button's state
        // once a frame would miss the tap. The queue has to hand both on for the click to
        // register.
        window.Add(0, true, at);
        window.Add(0, false, at);
        game.Frames(2);

        Assert.Equal(GameState.Battle, GameStateMgr.Instance.curState);
        Assert.Equal(new[] { "Level_Start=1" }, game.Events);
    }

    [Fact]
    public void StartWinRestart_ThroughThePointer_GoesToTheNextLevelAndBackToMain()
    {
        using var game = new GameSession();

        game.Click(MainWindow.Instance!.btnStart!.Transform);
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.curState);
        Assert.Equal(BattleState.Game, BattleMgr.Instance.state);
        Assert.Equal(new[] { nameof(BattleWindow) }, WindowMgr.Instance.openList);
        Assert.Equal("Level 1", BattleWindow.Instance!.txtLevel!.Value);
        Assert.Equal(new[] { "Level_Start=1" }, game.Events);

        game.Seconds(0.5f);
        Send.SendMsg(SendType.GameWin);
        Assert.Equal(BattleState.GameOver, BattleMgr.Instance.state);
        // Level_Complete carries 2 because the win advances the level before the event is logged;
        // the text of this battle was still Level 1.
        Assert.Equal(new[] { "Level_Start=1", "Level_Complete=2" }, game.Events);
        game.Seconds(1.9f);
        Assert.DoesNotContain(nameof(GameOverWindow), WindowMgr.Instance.openList);
        // 1.9 s plus 0.15 s crosses the two-second delay between the win and its window.
        game.Seconds(0.15f);
        Assert.Equal(GameState.GameOver, GameStateMgr.Instance.curState);
        Assert.Equal(new[] { nameof(GameOverWindow) }, WindowMgr.Instance.openList);
        Assert.Equal("YOU WIN!", GameOverWindow.Instance!.txtDes!.Value);

        game.Seconds(0.5f);
        game.Click(GameOverWindow.Instance.btnNext!.Transform);
        // The restart first spends a tenth of a second clearing, so Main is awaited rather than
        // expected right after the click.
        Assert.True(game.RunUntil(() => GameStateMgr.Instance.curState == GameState.Main, 30));
        // The bracket ends the number, so Level_2 cannot be mistaken for Level_20.
        Assert.StartsWith("Level_2(", LevelMgr.Instance.LevelGO!.Name);
        Assert.Equal(new[] { nameof(MainWindow) }, WindowMgr.Instance.openList);
        Assert.Equal(2, Prefs.GetInt("LEVEL"));

        game.Seconds(0.5f);
        game.Click(MainWindow.Instance.btnStart.Transform);
        Assert.Equal("Level 2", BattleWindow.Instance.txtLevel.Value);
        Assert.Equal("Level_Start=2", game.Events[^1]);
    }

    [Fact]
    public void LosingTwice_ShowsTheFailure_AndPlaysTheSameLevelAgain()
    {
        using var game = new GameSession();
        // The second round shows that a lost battle leaves nothing behind that blocks the next
        // start or loss.
        for (var round = 0; round < 2; round++)
        {
            game.Click(MainWindow.Instance!.btnStart!.Transform);
            Assert.Equal("Level 1", BattleWindow.Instance!.txtLevel!.Value);
            Send.SendMsg(SendType.GameLoss);
            game.Seconds(1.05f);
            Assert.Equal("YOU FAILED!", GameOverWindow.Instance!.txtDes!.Value);
            game.Seconds(0.5f);
            game.Click(GameOverWindow.Instance.btnNext!.Transform);
            Assert.True(game.RunUntil(() => GameStateMgr.Instance.curState == GameState.Main, 30));
            Assert.StartsWith("Level_1(", LevelMgr.Instance.LevelGO!.Name);
            game.Seconds(0.5f);
        }

        Assert.Equal(new[] { "Level_Start=1", "Level_Failed=1", "Level_Start=1", "Level_Failed=1" }, game.Events);
        // Losses do not write the LEVEL key, so on a fresh save it is still missing.
        Assert.False(Prefs.HasKey("LEVEL"));
    }
}
