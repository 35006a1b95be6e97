namespace Kinet.Game.UI;

/// <summary>Moves a UI element to another spot of its parent while the window is wider than tall: a
/// landscape window shows less of the arena above and below the hero than the portrait layout is made
/// for, so the main screen's title and START go to the corners, clear of the fighters in the middle.</summary>
public sealed class LandscapePlace : Behaviour
{
    public Vector2 anchor;
    public Vector2 pivot;
    public Vector2 position;
    public float scale = 1f;

    private Vector2 portraitAnchor;
    private Vector2 portraitPivot;
    private Vector2 portraitPosition;
    private bool? landscape;

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            portraitAnchor = rect.AnchorMin;
            portraitPivot = rect.Pivot;
            portraitPosition = rect.AnchoredPosition;
        }

        Apply();
    }

    protected internal override void LateUpdate() => Apply();

    private void Apply()
    {
        var wide = Screen.Width > Screen.Height;
        if (wide == landscape || GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        landscape = wide;
        rect.AnchorMin = rect.AnchorMax = wide ? anchor : portraitAnchor;
        rect.Pivot = wide ? pivot : portraitPivot;
        rect.AnchoredPosition = wide ? position : portraitPosition;
        Transform.LocalScale = new Vector3(wide ? scale : 1f, wide ? scale : 1f, 1f);
    }
}
