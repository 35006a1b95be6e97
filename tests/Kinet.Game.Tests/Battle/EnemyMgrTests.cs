/*
 * Checks the finish that follows the last enemy's death: EnemyMgr counts EnemyDeath messages,
 * slows time down to a tenth, then restores it and sends GameWin. The other tests interrupt that
 * sequence, with a restart or with the hero's loss, and neither may let the win through. Durations
 * are measured with Time.UnscaledTime because the time scale changes while they run.
 */
namespace Kinet.Game.Tests.Battle;

[Collection("Engine")]
public sealed class EnemyMgrTests
{
    [Fact]
    public void LastDeath_PlaysTheSlowMotionFinish_ThenAnnouncesTheWinOnce_AtFullSpeed()
    {
        using var game = new GameSession(level: 3);
        var em = EnemyMgr.Instance;
        Assert.Equal(3, em.CreateCount);
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        var wins = new List<float>();
        Send.RegisterMsg(SendType.GameWin, _ => wins.Add(Time.UnscaledTime));

        Send.SendMsg(SendType.EnemyDeath);
        Send.SendMsg(SendType.EnemyDeath);
        // Two of three deaths must leave the speed alone, even after half a second.
        game.Frames(30);
        Assert.False(em.isShowBulletTime);
        Assert.Equal(1f, Time.TimeScale);

        Send.SendMsg(SendType.EnemyDeath);
        var start = Time.UnscaledTime;
        var lowest = 1f;
        // The condition doubles as a sampler that records the lowest time scale of each frame. It
        // stops after 3 unscaled seconds, which game.Seconds could not do because it counts slowed
        // time.
        game.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, Time.TimeScale);
            return Time.UnscaledTime - start > 3f;
        }, 400);

        Assert.Equal(0.1f, lowest, 3);
        var win = Assert.Single(wins);
        Assert.InRange(win - start, 1.95f, 2.1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(BattleState.GameOver, BattleMgr.Instance.state);
    }

    [Fact]
    public void RestartDuringTheSlowMotion_CancelsTheWin_AndClearsDroppedWeapons()
    {
        using var game = new GameSession();
        var em = EnemyMgr.Instance;
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        var dropped = new GameObject("DroppedBat");
        dropped.Transform.SetParent(em.WeaponRoot, false);
        var wins = 0;
        Send.RegisterMsg(SendType.GameWin, _ => wins++);
        Send.SendMsg(SendType.EnemyDeath);
        // A fresh save starts on level 1 with two enemies, so the second death starts the slow
        // motion.
        Send.SendMsg(SendType.EnemyDeath);
        game.Frames(20);
        Assert.True(Time.TimeScale < 0.5f);

        Send.SendMsg(SendType.RestartGame);
        // Speed and death count are reset inside the message; the dropped weapon is gone a frame
        // later.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, em.DeathCount);
        game.Frames(1);
        Assert.True(dropped.IsDestroyed);
        Assert.Equal(0, em.WeaponRoot!.ChildCount);
        game.Seconds(3f);

        Assert.Equal(0, wins);
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
    }

    [Fact]
    public void HeroDyingDuringTheSlowMotion_LosesTheBattle_InSlowedTime_UntilTheRestart()
    {
        using var game = new GameSession();
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        var wins = 0;
        Send.RegisterMsg(SendType.GameWin, _ => wins++);
        Send.SendMsg(SendType.EnemyDeath);
        Send.SendMsg(SendType.EnemyDeath);
        game.Frames(30);
        var slowed = Time.TimeScale;
        Assert.Equal(0.1f, slowed, 3);

        Send.SendMsg(SendType.GameLoss);
        var from = Time.UnscaledTime;
        Assert.True(game.RunUntil(() => GameStateMgr.Instance.curState == GameState.GameOver, 1200));

        // The loss screen waits one scaled second, which at a tenth of the speed is about 10 s
        // unscaled.
        Assert.InRange(Time.UnscaledTime - from, 9.9f, 10.2f);
        Assert.Equal(slowed, Time.TimeScale);
        Assert.Equal(0, wins);
        Assert.Equal(new[] { "Level_Failed=1" }, game.Events);

        Send.SendMsg(SendType.RestartGame);
        Assert.Equal(1f, Time.TimeScale);
    }
}
