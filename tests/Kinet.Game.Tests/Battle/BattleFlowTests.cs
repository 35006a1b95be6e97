/*
 * Checks how a battle is decided, shown and restarted. A GameWin or GameLoss message ends the
 * battle and logs its event inside the send, while the switch to the GameOver state follows after
 * a delay in scaled time. RestartGame then clears, rebuilds the level and returns to Main. Each
 * test boots its own GameSession and drives the game through messages and frames.
 */
namespace Kinet.Game.Tests.Battle;

[Collection("Engine")]
public sealed class BattleFlowTests
{
    [Fact]
    public void Win_StopsTheFrameStepAtOnce_AndShowsTheResultTwoScaledSecondsLater()
    {
        using var game = new GameSession();
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        Assert.Equal(BattleState.Game, BattleMgr.Instance.state);
        game.Frames(3);

        Send.SendMsg(SendType.GameWin);
        Assert.Equal(BattleState.GameOver, BattleMgr.Instance.state);
        // The event carries 2 on a fresh save because the win has already moved the number on when
        // it is logged.
        Assert.Equal(new[] { "Level_Complete=2" }, game.Events);

        // Scaled time: at half speed the two seconds take four.
        Time.TimeScale = 0.5f;
        var from = Time.UnscaledTime;
        // Seconds counts scaled time, so 1.9 s stays below the two-second delay and the further
        // 0.15 s passes it. Together that is 2.05 s scaled, or about 4.1 s unscaled at half speed.
        game.Seconds(1.9f);
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.curState);
        game.Seconds(0.15f);
        Assert.Equal(GameState.GameOver, GameStateMgr.Instance.curState);
        Assert.InRange(Time.UnscaledTime - from, 3.9f, 4.2f);
    }

    [Fact]
    public void Loss_LogsTheFailureAtOnce_AndShowsTheResultOneSecondLater()
    {
        // The logged number comes from the LogLevel preference, so seeding it with 4 before boot
        // yields Level_Failed=4.
        using var game = new GameSession(beforeBoot: () => Prefs.SetInt("LogLevel", 4));
        GameStateMgr.Instance.SwitchState(GameState.Battle);

        Send.SendMsg(SendType.GameLoss);
        Assert.Equal(BattleState.GameOver, BattleMgr.Instance.state);
        Assert.Equal(new[] { "Level_Failed=4" }, game.Events);
        game.Seconds(0.9f);
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.curState);
        game.Seconds(0.15f);
        Assert.Equal(GameState.GameOver, GameStateMgr.Instance.curState);
    }

    [Theory]
    [InlineData(SendType.GameWin, SendType.GameLoss)]
    [InlineData(SendType.GameLoss, SendType.GameWin)]
    [InlineData(SendType.GameWin, SendType.GameWin)]
    public void OnlyTheFirstDecisionOfABattleCounts(SendType first, SendType second)
    {
        using var game = new GameSession();
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        var switches = 0;
        Send.SendMsg(first);
        Send.SendMsg(second);
        game.Frames(2);
        // The second decision is sent again two frames later, so both a repeat in the same frame
        // and a late one must be ignored.
        Send.SendMsg(second);
        var seen = GameStateMgr.Instance.curState;
        // The condition returns false on purpose: RunUntil serves as a per-frame observer that
        // counts state changes over all 200 frames, about 3.3 s, which outlasts the longer
        // two-second delay.
        game.RunUntil(() =>
        {
            if (GameStateMgr.Instance.curState != seen)
            {
                seen = GameStateMgr.Instance.curState;
                switches++;
            }

            return false;
        }, 200);

        Assert.Equal(1, switches);
        Assert.Equal(GameState.GameOver, GameStateMgr.Instance.curState);
        Assert.Single(game.Events);
        Assert.Equal(first == SendType.GameWin ? 2 : 1, LevelMgr.Instance.Level);
    }

    [Fact]
    public void Restart_ClearsForATenthOfASecond_ThenRebuildsAndReturnsToMain_KeepingTheBattleDecided()
    {
        using var game = new GameSession();
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        Send.SendMsg(SendType.GameLoss);
        // Passes the one-second loss delay, so the restart is sent from the GameOver state.
        game.Seconds(1.05f);
        var levelBefore = LevelMgr.Instance.LevelGO;
        var order = new List<string>();
        var clearedAt = 0f;
        Send.RegisterMsg(SendType.ClearComplete, _ =>
        {
            order.Add("clear");
            clearedAt = Time.Now;
        });
        Send.RegisterMsg(SendType.LevelCreateComplete, o => order.Add($"level {o[0]} {o[1]}"));
        var restartAt = Time.Now;

        Send.SendMsg(SendType.RestartGame);
        Assert.Equal(GameState.GameOver, GameStateMgr.Instance.curState);
        game.Seconds(0.08f);
        Assert.Empty(order);
        game.Seconds(0.05f);

        // The level manager registered first: it rebuilds (and announces the level) inside the same message.
        Assert.Equal(new[] { "level 1 1", "clear" }, order);
        // The lower bound allows for float rounding; the upper one allows a frame, since the clear
        // can only happen on a frame boundary.
        Assert.InRange(clearedAt - restartAt, 0.1f - 1e-3f, 0.1f + 1f / 60f);
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        Assert.Equal(GameState.GameOver, GameStateMgr.Instance.preState);
        // Returning to Main does not reset the battle state; the next switch to Battle does.
        Assert.Equal(BattleState.GameOver, BattleMgr.Instance.state);
        Assert.True(levelBefore!.IsDestroyed);

        GameStateMgr.Instance.SwitchState(GameState.Battle);
        Assert.Equal(BattleState.Game, BattleMgr.Instance.state);
    }
}
