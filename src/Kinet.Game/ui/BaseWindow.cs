/*
 * Runs the life cycle shared by the windows. Awake adds the optional backdrops and lets the
 * subclass find its controls; after that DoOpen and DoClose drive the hooks, with hasOpen making
 * repeated calls harmless. Opening runs OnPreOpen, InitMsg, activation, OnOpen and InitBtn;
 * closing runs ClearMsg, OnPreClose and OnClose, which hides the object. WindowInfo chooses the
 * animation, and the tween fields hold what is running so that a new animation can cancel it.
 */
using Kinet.Game.App;
using Kinet.Game.Content;

namespace Kinet.Game.UI;

/// <summary>Base of every window: made once from its template, then opened and closed through
/// <see cref="WindowMgr"/>. Subclasses find their controls in <see cref="InitCtrl"/> and (un)subscribe in
/// <see cref="InitMsg"/> / <see cref="ClearMsg"/>.</summary>
public abstract class BaseWindow : Behaviour
{
    public const float ANIMATION_TIME = 0.5f;

    public GameObject? emptyClose;
    public GameObject? mask;
    public bool hasOpen;

    private WindowInfo? m_windowInfo;
    private Tween? moveTween;
    private Tween? scaleTween;
    private Tween? alphaTween;

    /// <summary>
    /// Looked up once and then cached. A window without a WindowInfo gets one added, with that
    /// component's default settings.
    /// </summary>
    public WindowInfo windowInfo => m_windowInfo ??= Util.AddMissingComponent<WindowInfo>(GameObject);

    /// <summary>
    /// The order decides the layering: both backdrops move to the first sibling position, so the
    /// mask, added second, ends up behind the close area, and both lie behind the window's content.
    /// </summary>
    protected internal override void Awake()
    {
        AddClose();
        AddMask();
        InitCtrl();
    }

    public void AddClose()
    {
        if (!windowInfo.closeOnEmpty || emptyClose is not null)
        {
            return;
        }

        emptyClose = AddBackdrop("WindowClose", "EmptyClose");
        if (emptyClose?.GetComponent<Button>() is { } button)
        {
            // Clearing first leaves CloseWindow as the button's only runtime listener, so one
            // click asks for one close.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(CloseWindow);
        }
    }

    public void AddMask()
    {
        if (!windowInfo.mask || mask is not null)
        {
            return;
        }

        mask = AddBackdrop("WindowMask", "Mask");
    }

    private GameObject? AddBackdrop(string template, string name)
    {
        var prefab = LocalAssetMgr.Instance.Load_UIPrefab(template);
        // A missing template leaves the window without that backdrop, and since the field stays
        // null, a later AddClose or AddMask tries again.
        if (prefab is null)
        {
            return null;
        }

        var go = Instantiate(prefab, Transform);
        go.Layer = GameObject.Layer;
        go.Name = name;
        go.Transform.SetAsFirstSibling();
        return go;
    }

    public void DoOpen()
    {
        if (hasOpen)
        {
            return;
        }

        // Set before the hooks run, so a nested DoOpen returns at once and InitMsg cannot
        // subscribe the listeners twice.
        hasOpen = true;
        OnPreOpen();
        InitMsg();
        GameObject.SetActive(true);
        PlayOpenAnim();
    }

    public void DoClose(bool needPlay)
    {
        if (!hasOpen)
        {
            return;
        }

        // The window counts as closed and loses its listeners before the animation starts, so it
        // may still be visible for a while, and DoOpen can already reopen it in that time.
        hasOpen = false;
        ClearMsg();
        OnPreClose();
        if (needPlay)
        {
            PlayCloseAnim();
        }
        else
        {
            OnClose();
        }
    }

    public void PlayOpenAnim()
    {
        // A close animation still running would hide the window at its end: cancel it with the rest.
        StopAnimations();
        // OnOpen runs as the animation starts. InitBtn comes later for scale and alpha, once the
        // tween completes, but at once for None and Position.
        OnOpen();
        var info = windowInfo;
        switch (info.animType)
        {
            case OpenAnimType.None:
                InitBtn();
                break;
            case OpenAnimType.Position:
                Transform.LocalPosition = info.defaultPos;
                moveTween = Transform.TweenLocalMove(info.openPos, info.animTime);
                InitBtn();
                break;
            case OpenAnimType.Scale:
                // No start value is set, so the tween continues from the current scale; after an
                // interrupted close it grows from wherever that stopped.
                scaleTween = ScaleTo(1f).OnComplete(InitBtn);
                break;
            case OpenAnimType.Alpha:
                alphaTween = AlphaTo(1f).OnComplete(InitBtn);
                break;
            case OpenAnimType.ScaleAndAlpha:
                scaleTween = ScaleTo(1f).OnComplete(InitBtn);
                // Only the scale tween carries the callback. Both last equally long, and a second
                // callback would run InitBtn twice.
                alphaTween = AlphaTo(1f);
                break;
            default:
                Log.Error("未实现");
                InitBtn();
                break;
        }
    }

    public void PlayCloseAnim()
    {
        StopAnimations();
        var info = windowInfo;
        switch (info.animType)
        {
            case OpenAnimType.None:
                OnClose();
                break;
            case OpenAnimType.Position:
                Transform.LocalPosition = info.openPos;
                moveTween = Transform.TweenLocalMove(info.defaultPos, info.animTime).OnComplete(OnClose);
                break;
            case OpenAnimType.Scale:
                scaleTween = ScaleTo(0f).OnComplete(OnClose);
                break;
            case OpenAnimType.Alpha:
                alphaTween = AlphaTo(0f).OnComplete(OnClose);
                break;
            case OpenAnimType.ScaleAndAlpha:
                scaleTween = ScaleTo(0f).OnComplete(OnClose);
                alphaTween = AlphaTo(0f);
                break;
            default:
                OnClose();
                Log.Error("未实现");
                break;
        }
    }

    /// <summary>
    /// Unscaled, so the animation still plays when game time is slowed or stopped. Its length is
    /// ANIMATION_TIME; WindowInfo.animTime applies to the Position moves only.
    /// </summary>
    private Tween ScaleTo(float end) => Transform.TweenScale(end, ANIMATION_TIME).SetUnscaled();

    private Tween AlphaTo(float end) => Util.AddMissingComponent<CanvasGroup>(GameObject).TweenAlpha(end, ANIMATION_TIME).SetUnscaled();

    private void StopAnimations()
    {
        moveTween?.Kill();
        scaleTween?.Kill();
        alphaTween?.Kill();
        moveTween = scaleTween = alphaTween = null;
    }

    public virtual void InitCtrl()
    {
    }

    public virtual void DestroyUI()
    {
    }

    public virtual void OnPreOpen()
    {
    }

    public virtual void OnOpen()
    {
    }

    public virtual void OnPreClose()
    {
    }

    /// <summary>
    /// This is the step that hides the window, so an override must call the base, as BattleWindow
    /// does.
    /// </summary>
    public virtual void OnClose() => GameObject.SetActive(false);

    public virtual void InitMsg()
    {
    }

    public virtual void ClearMsg()
    {
    }

    public virtual void InitBtn()
    {
    }

    public virtual void CloseWindow() => WindowMgr.Instance.CloseWindow(GetType().Name);
}
