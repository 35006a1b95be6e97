namespace Kinet.Engine;

/// <summary>Opacity and pointer behaviour for a whole subtree: its alpha multiplies into everything
/// drawn below it; with <see cref="BlocksRaycasts"/> off the subtree takes no pointer hits, with
/// <see cref="Interactable"/> off its buttons ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    [SerializeField]
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignores the groups above it.</summary>
    public bool IgnoreParentGroups { get; set; }
}
