/*
 * Shows the level number during a fight and turns touches into messages. InitMsg hooks the touch
 * surface and the GameWin message while the window is open, and ClearMsg removes exactly the same
 * four handlers. Pointer events go out unchanged as CtrlDown, CtrlDrag and CtrlUp, so this class
 * holds no input state.
 */
using System.Globalization;
using Kinet.Game.App;
using Kinet.Game.Battle;

namespace Kinet.Game.UI;

/// <summary>The battle screen: the level caption, the full-screen touch surface that forwards the
/// pointer to the player manager, and the victory effect.</summary>
public sealed class BattleWindow : BaseWindowWrapper<BattleWindow>
{
    public Text? txtLevel;
    public EventTrigger? imgCtrl;
    public GameObject? EffetWin;

    public override void InitCtrl()
    {
        txtLevel = Util.GetChildControl<Text>(GameObject, "Root/txtLevel");
        imgCtrl = Util.GetChildControl<EventTrigger>(GameObject, "Root/imgCtrl");
        // Fetched through its Transform, which an object has whatever else it carries; the effect
        // is inactive in the template.
        EffetWin = Util.GetChildControl<Transform>(GameObject, "Root/Effect_Win")?.GameObject;
    }

    public override void OnPreOpen()
    {
        // The window is reused, so an effect left on by the previous win has to be hidden before
        // the next fight.
        EffetWin?.SetActive(false);
        if (txtLevel is not null)
        {
            txtLevel.Value = "Level " + LevelMgr.Instance.LogLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Each registration needs its counterpart in ClearMsg, or reopening the window would leave
    /// handlers doubled.
    /// </summary>
    public override void InitMsg()
    {
        Util.AddListener(imgCtrl, EventTriggerType.Drag, OnDrag);
        Util.AddListener(imgCtrl, EventTriggerType.PointerUp, OnPointUp);
        Util.AddListener(imgCtrl, EventTriggerType.PointerDown, OnPointDown);
        Send.RegisterMsg(SendType.GameWin, OnGameWin);
    }

    public override void ClearMsg()
    {
        Util.RemoveListener(imgCtrl, EventTriggerType.Drag, OnDrag);
        Util.RemoveListener(imgCtrl, EventTriggerType.PointerUp, OnPointUp);
        Util.RemoveListener(imgCtrl, EventTriggerType.PointerDown, OnPointDown);
        Send.UnregisterMsg(SendType.GameWin, OnGameWin);
    }

    public void OnPointDown(PointerEventData arg0) => Send.SendMsg(SendType.CtrlDown, arg0);

    public void OnPointUp(PointerEventData arg0) => Send.SendMsg(SendType.CtrlUp, arg0);

    public void OnDrag(PointerEventData arg0) => Send.SendMsg(SendType.CtrlDrag, arg0);

    public void OnGameWin(object[] _objs) => EffetWin?.SetActive(true);

    public override void OnClose()
    {
        // HideLine is sent before the window is deactivated by the base call.
        Send.SendMsg(SendType.HideLine);
        base.OnClose();
    }
}
