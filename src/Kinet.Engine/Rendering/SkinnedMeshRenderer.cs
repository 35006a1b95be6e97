namespace Kinet.Engine;

/// <summary>A body's skin: one material colour shared by the shapes that ride on the body's bones.
/// Setting <see cref="Color"/> recolours every shape in <see cref="Bones"/> at once, so a whole body
/// can be tinted (or faded) through one value the way a single skinned mesh would be.</summary>
public sealed class SkinnedMeshRenderer : Behaviour
{
    /// <summary>The shapes drawn with this skin's material.</summary>
    public List<MeshRenderer> Bones = new();

    [SerializeField]
    private Color color = Color.White;

    /// <summary>The material colour; written through to every bone shape.</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Apply();
        }
    }

    protected internal override void Awake() => Apply();

    private void Apply()
    {
        foreach (var r in Bones)
        {
            if (r is { IsDestroyed: false })
            {
                r.Color = color;
            }
        }
    }
}
