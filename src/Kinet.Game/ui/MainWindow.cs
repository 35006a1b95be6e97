namespace Kinet.Game;

/// <summary>The main screen: its start button enters the battle.</summary>
public sealed class MainWindow : BaseWindowWrapper<MainWindow>
{
    public Button? btnStart;

    public override void InitCtrl() => btnStart = Util.GetChildControl<Button>(GameObject, "Root/btnStart");

    public override void InitMsg() => btnStart?.OnClick.AddListener(OnBtnStartClick);

    public override void ClearMsg() => btnStart?.OnClick.RemoveListener(OnBtnStartClick);

    public void OnBtnStartClick()
    {
        // A level that cannot be played is not entered: the player stays here with the reason in the log.
        if (LevelMgr.Instance.CannotStart() is { } why)
        {
            Log.Error("START: the battle cannot begin: " + why);
            return;
        }

        AttributionMgr.Instance.Log_Event("Level_Start", LevelMgr.Instance.LogLevel, "Level_Start");
        GameStateMgr.Instance.SwitchState(GameState.Battle);
    }
}
