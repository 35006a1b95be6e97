namespace Kinet.Gestures;

/// <summary>
/// A drawn stroke: its lines in drawing order. The recognizer only reads it, so one instance may be
/// matched on another thread once the drawing side has stopped writing to it.
/// </summary>
public sealed class StrokeData
{
    public StrokeData()
    {
    }

    /// <summary>A new stroke whose line list is a new list holding the given line objects (the lines are shared).</summary>
    public StrokeData(IEnumerable<StrokeLine> lines)
    {
        Lines.AddRange(lines);
    }

    public List<StrokeLine> Lines { get; } = [];

    /// <summary>The line being drawn, or null when the stroke has no lines.</summary>
    public StrokeLine? LastLine => Lines.Count > 0 ? Lines[^1] : null;
}
