namespace Kinet.Gestures;

/// <summary>
/// A named shape the recognizer can report, with one or more templates (ways of drawing it). Immutable.
/// </summary>
public sealed class GesturePattern
{
    internal GesturePattern(string id, IReadOnlyList<PatternTemplate> templates, bool singleLoop = false)
    {
        Id = id;
        Templates = templates;
        SingleLoop = singleLoop;
    }

    public string Id { get; }

    /// <summary>
    /// One loop drawn round a centre (a circle, squashed or not): scored by how the stroke keeps to one loop
    /// rather than by its templates, which give only its size when the scale is not normalised
    /// (<see cref="Recognizer"/>).
    /// </summary>
    public bool SingleLoop { get; }

    internal IReadOnlyList<PatternTemplate> Templates { get; }

    /// <summary>Number of templates, reversed copies included.</summary>
    public int TemplateCount => Templates.Count;

    public override string ToString() => Id;
}
