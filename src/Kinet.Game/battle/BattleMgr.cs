using System.Collections;
using Kinet.Game.App;
using Kinet.Game.Enemy;
using Kinet.Game.Player;

namespace Kinet.Game.Battle;

/// <summary>Holds the battle state the main loop is gated by; on a win or a loss it stops the frame step
/// at once and shows the result screen after a short delay, letting the physics play on meanwhile.</summary>
public sealed class BattleMgr : Singleton<BattleMgr>
{
    public BattleState state = BattleState.Wait;

    /// <summary>Shows the result screen, won or lost. The screens sit above the battle and register it
    /// (GameStateMgr.Init).</summary>
    public Action<bool>? ShowResult { get; set; }

    public void Init()
    {
        InitMsg();
        var arena = new BattleArena();
        EnemyMgr.Instance.Arena = arena;
        PlayerMgr.Instance.Arena = arena;
    }

    public void InitMsg()
    {
        Send.RegisterMsg(SendType.GameWin, OnGameWin);
        Send.RegisterMsg(SendType.GameLoss, OnGameLoss);
        Send.RegisterMsg(SendType.RestartGame, OnRestartGame);
    }

    public void Clear()
    {
        ClearMsg();
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.GameWin, OnGameWin);
        Send.UnregisterMsg(SendType.GameLoss, OnGameLoss);
        Send.UnregisterMsg(SendType.RestartGame, OnRestartGame);
    }

    public void StartBattle()
    {
        PlayerMgr.Instance.StartBattle();
        EnemyMgr.Instance.StartBattle();
        state = BattleState.Game;
    }

    public void OnGameWin(object[] _objs)
    {
        if (state == BattleState.GameOver)
        {
            return;
        }

        state = BattleState.GameOver;
        Send.SendMsg(SendType.AddLevel);
        CoDelegator.RunRoutine(CoDelayWin(2.0f));
    }

    public void OnGameLoss(object[] _objs)
    {
        if (state == BattleState.GameOver)
        {
            return;
        }

        state = BattleState.GameOver;
        CoDelegator.RunRoutine(CoDelayLoss(1.0f));
    }

    // The state stays GameOver through the restart and the main screen until the next StartBattle. A restart
    // while the battle still runs (during the slow-motion finish, before its win is sent) ends it undecided:
    // left in Game, the main loop would step the rebuilt level's fighters on the main screen.
    public void OnRestartGame(object[] _objs)
    {
        if (state == BattleState.Game)
        {
            state = BattleState.GameOver;
        }
    }

    private IEnumerator CoDelayWin(float time)
    {
        yield return new WaitForSeconds(time);
        ShowResult?.Invoke(true);
    }

    private IEnumerator CoDelayLoss(float time)
    {
        AttributionMgr.Instance.Log_Event("Level_Failed", LevelMgr.Instance.LogLevel, "Level_Failed");
        yield return new WaitForSeconds(time);
        ShowResult?.Invoke(false);
    }
}
