using Kinet.Game.App;
using Kinet.Game.Battle;

namespace Kinet.Game.UI;

/// <summary>The main screen: its start button enters the battle.</summary>
public sealed class MainWindow : BaseWindowWrapper<MainWindow>
{
    public Button? btnStart;
    public Text? txtHint;

    public override void InitCtrl()
    {
        btnStart = Util.GetChildControl<Button>(GameObject, "Root/btnStart");
        txtHint = Util.GetChildControl<Text>(GameObject, "Root/txtHint");
    }

    public override void InitMsg() => btnStart?.OnClick.AddListener(OnBtnStartClick);

    public override void ClearMsg() => btnStart?.OnClick.RemoveListener(OnBtnStartClick);

    public void OnBtnStartClick()
    {
        // A level that cannot be played is not entered: the player stays here, told so, with the reason in the log.
        if (LevelMgr.Instance.CannotStart() is { } why)
        {
            Log.Error("START: the battle cannot begin: " + why);
            if (txtHint is not null)
            {
                txtHint.Value = "The game's files are damaged:\nno battle can begin (see the log)";
            }

            return;
        }

        AttributionMgr.Instance.Log_Event("Level_Start", LevelMgr.Instance.LogLevel, "Level_Start");
        GameStateMgr.Instance.SwitchState(GameState.Battle);
    }
}
