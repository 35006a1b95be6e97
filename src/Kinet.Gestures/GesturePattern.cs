namespace Kinet.Gestures;

/// <summary>
/// A named shape the recognizer can report, with one or more templates (ways of drawing it). Immutable.
/// </summary>
public sealed class GesturePattern
{
    internal GesturePattern(string id, IReadOnlyList<PatternTemplate> templates)
    {
        Id = id;
        Templates = templates;
    }

    public string Id { get; }

    internal IReadOnlyList<PatternTemplate> Templates { get; }

    /// <summary>Number of templates, reversed copies included.</summary>
    public int TemplateCount => Templates.Count;

    public override string ToString() => Id;
}
