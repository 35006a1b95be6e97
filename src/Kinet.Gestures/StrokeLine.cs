using System.Numerics;

namespace Kinet.Gestures;

/// <summary>One continuous line of a stroke: its 2-D points in the order they were drawn.</summary>
public sealed class StrokeLine
{
    public StrokeLine()
    {
    }

    public StrokeLine(IEnumerable<Vector2> points)
    {
        Points.AddRange(points);
    }

    public List<Vector2> Points { get; } = [];
}
