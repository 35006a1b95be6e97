namespace Kinet.Engine;

/// <summary>A clickable element: tints its target graphic while the pointer hovers or presses it, shrinks
/// a little while pressed, and raises <see cref="OnClick"/> when a press is released over it.</summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    private const float FadeTime = 0.08f;
    private bool hover;
    private bool pressed;
    private Vector3 restScale = Vector3.One;
    private Color tint = Color.White;

    /// <summary>The graphic that shows the feedback; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(1.12f, 1.12f, 1.12f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 0.7f);

    /// <summary>Scale of the button while held down, relative to its scale at the press.</summary>
    public float PressedScale { get; set; } = 0.94f;

    public UiEvent OnClick { get; } = new();

    public bool IsPressed => pressed;

    public bool IsHovered => hover;

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable)
        {
            return false;
        }

        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { } g)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>The tint the target graphic is fading toward.</summary>
    public Color TargetTint => !IsInteractable() ? DisabledColor : pressed ? PressedColor : hover ? HighlightedColor : NormalColor;

    public void OnPointerEnter(PointerEventData eventData) => hover = true;

    public void OnPointerExit(PointerEventData eventData) => hover = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable() || pressed)
        {
            return;
        }

        pressed = true;
        restScale = Transform.LocalScale;
        Transform.LocalScale = restScale * PressedScale;
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    protected internal override void OnDisable()
    {
        Release();
        hover = false;
        tint = TargetTint;
        ApplyTint();
    }

    protected internal override void Update()
    {
        var target = TargetTint;
        var step = Time.UnscaledDeltaTime / FadeTime;
        tint = new Color(
            Mathf.MoveTowards(tint.R, target.R, step),
            Mathf.MoveTowards(tint.G, target.G, step),
            Mathf.MoveTowards(tint.B, target.B, step),
            Mathf.MoveTowards(tint.A, target.A, step));
        ApplyTint();
    }

    private void Release()
    {
        if (!pressed)
        {
            return;
        }

        pressed = false;
        Transform.LocalScale = restScale;
    }

    private void ApplyTint()
    {
        var g = TargetGraphic ?? GetComponent<Graphic>();
        if (g is not null)
        {
            g.StateTint = tint;
        }
    }
}
