using System.Numerics;
using Kinet.Gestures;

namespace Kinet.Gestures.Evaluation;

/// <summary>Screen strokes turned into the recognizer's stroke data.</summary>
public static class StrokeForms
{
    /// <summary>Every point as given, y turned up (the game's world y on the input area points up the screen).</summary>
    public static StrokeData Raw(IReadOnlyList<Vector2> screen)
    {
        var line = new StrokeLine();
        foreach (var p in screen)
        {
            line.Points.Add(new Vector2(p.X, -p.Y));
        }

        return new StrokeData([line]);
    }

    /// <summary>
    /// The stroke as the game records the same finger path: a point each time the finger is more than
    /// <paramref name="step"/> pixels from the last one kept, each step stored as ten evenly spaced samples
    /// starting with a repeat of the point before; the stretch after the last step is not recorded.
    /// </summary>
    public static StrokeData AsRecorded(IReadOnlyList<Vector2> screen, float step = 15f)
    {
        var line = new StrokeLine();
        if (screen.Count == 0)
        {
            return new StrokeData([line]);
        }

        var last = new Vector2(screen[0].X, -screen[0].Y);
        line.Points.Add(last);
        var lastScreen = screen[0];
        for (var i = 1; i < screen.Count; i++)
        {
            if (Vector2.Distance(screen[i], lastScreen) <= step)
            {
                continue;
            }

            var next = new Vector2(screen[i].X, -screen[i].Y);
            for (var k = 0; k < 10; k++)
            {
                line.Points.Add(k == 9 ? next : Vector2.Lerp(last, next, k / 10f));
            }

            last = next;
            lastScreen = screen[i];
        }

        return new StrokeData([line]);
    }
}
