namespace Kinet.Engine;

/// <summary>Named colour properties of a renderer ("_Color" is the main one). A template's material is
/// shared by every copy made of it; a renderer that needs its own values asks for its own copy.</summary>
public sealed class Material
{
    public const string MainColor = "_Color";

    private readonly Dictionary<string, Color> colors;

    public Material(Color color)
    {
        colors = new Dictionary<string, Color>(StringComparer.Ordinal) { [MainColor] = color };
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        colors = new Dictionary<string, Color>(source.colors, StringComparer.Ordinal);
    }

    public Color Color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    public bool HasProperty(string name) => colors.ContainsKey(name);

    /// <summary>The colour under <paramref name="name"/>; white when the material has no such property.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color color) => colors[name] = color;
}
