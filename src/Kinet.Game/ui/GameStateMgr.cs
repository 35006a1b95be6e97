using Kinet.Game.App;
using Kinet.Game.Battle;

namespace Kinet.Game.UI;

/// <summary>Which screen the player is on; switching closes the old screen's windows and opens the new one.</summary>
public sealed class GameStateMgr : Singleton<GameStateMgr>
{
    public GameState curState = GameState.None;
    public GameState preState = GameState.None;

    /// <summary>Hands the battle the screen switches it triggers: the result screen when a battle ends, the
    /// main screen when the level is rebuilt.</summary>
    public void Init()
    {
        BattleMgr.Instance.ShowResult = ShowResult;
        LevelMgr.Instance.Rebuilt = () => SwitchState(GameState.Main);
    }

    private void ShowResult(bool won)
    {
        SwitchState(GameState.GameOver);
        GameOverWindow.Instance?.SetData(won);
    }

    public void Clear()
    {
    }

    public void SwitchState(GameState state)
    {
        if (state == curState)
        {
            Log.Error("The Same State, Please Check Code");
        }

        preState = curState;
        curState = state;
        var groups = Enum.GetNames<GameState>().Length;
        for (var group = 0; group < groups; group++)
        {
            WindowMgr.Instance.CloseGroupWindow(group);
        }

        switch (curState)
        {
            case GameState.None:
                break;
            case GameState.Loading:
                WindowMgr.Instance.OpenWindow<LoadingWindow>();
                break;
            case GameState.Main:
                WindowMgr.Instance.OpenWindow<MainWindow>();
                break;
            case GameState.Battle:
                WindowMgr.Instance.OpenWindow<BattleWindow>();
                BattleMgr.Instance.StartBattle();
                break;
            case GameState.GameOver:
                WindowMgr.Instance.OpenWindow<GameOverWindow>();
                break;
            default:
                Log.Error("Undefined:" + (Enum.IsDefined(curState) ? curState.ToString() : ((int)curState).ToString(System.Globalization.CultureInfo.InvariantCulture)));
                break;
        }
    }
}
