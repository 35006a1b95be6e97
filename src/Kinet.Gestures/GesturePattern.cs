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
    /// One closed loop drawn round a centre (a circle, squashed or not): the stroke is stretched to equal spread
    /// before it is compared with the templates, and its score is held down by how far it strays from one
    /// evenly bending loop (<see cref="Recognizer"/>).
    /// </summary>
    public bool SingleLoop { get; }

    internal IReadOnlyList<PatternTemplate> Templates { get; }

    /// <summary>Number of templates, reversed copies included.</summary>
    public int TemplateCount => Templates.Count;

    public override string ToString() => Id;
}
