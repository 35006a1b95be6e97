/*
 * Shows the result of a battle and sends RestartGame when its button is clicked. GameStateMgr
 * first opens the window and then calls SetData, which replaces the caption and picture left from
 * the template or an earlier result.
 */
using Kinet.Game.App;
using Kinet.Game.Content;

namespace Kinet.Game.UI;

/// <summary>The result screen: "YOU WIN!" or "YOU FAILED!" with its face picture, and the button that
/// restarts the cycle.</summary>
public sealed class GameOverWindow : BaseWindowWrapper<GameOverWindow>
{
    public Text? txtDes;
    public Button? btnNext;
    public Image? imgFace;

    public override void InitCtrl()
    {
        txtDes = Util.GetChildControl<Text>(GameObject, "Root/title/txtDes");
        btnNext = Util.GetChildControl<Button>(GameObject, "Root/btnNext");
        imgFace = Util.GetChildControl<Image>(GameObject, "Root/imgFace");
    }

    public override void InitMsg() => btnNext?.OnClick.AddListener(OnBtnReStartClick);

    public override void ClearMsg() => btnNext?.OnClick.RemoveListener(OnBtnReStartClick);

    /// <summary>
    /// Needs InitCtrl to have run, since a null caption is skipped silently and the old text would
    /// stay.
    /// </summary>
    public void SetData(bool isSuccess)
    {
        if (txtDes is not null)
        {
            txtDes.Value = isSuccess ? "YOU WIN!" : "YOU FAILED!";
        }

        ToolMgr.SetSprite(imgFace, isSuccess ? "Success" : "Lose", "UI", false);
    }

    public void OnBtnReStartClick() => Send.SendMsg(SendType.RestartGame);
}
