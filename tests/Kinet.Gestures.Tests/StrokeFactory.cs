using System.Numerics;

namespace Kinet.Gestures.Tests;

/// <summary>
/// Synthetic strokes recorded the way the game records a drag: a point each time the finger has moved more
/// than a step, each step stored as ten evenly spaced samples starting with a repeat of the point before.
/// Finger jitter is added to the step points.
/// </summary>
internal static class StrokeFactory
{
    public static StrokeData Record(Func<double, Vector2> path, double step, double jitter = 0, int seed = 1)
    {
        var random = new Random(seed);
        var dense = new List<Vector2>();
        for (var i = 0; i <= 4000; i++)
        {
            dense.Add(path(i / 4000.0));
        }

        var steps = new List<Vector2> { dense[0] };
        var last = dense[0];
        foreach (var p in dense)
        {
            if (Vector2.Distance(p, last) > step)
            {
                steps.Add(p);
                last = p;
            }
        }

        if (Vector2.Distance(dense[^1], last) > step / 3)
        {
            steps.Add(dense[^1]);
        }

        for (var i = 0; i < steps.Count; i++)
        {
            var angle = random.NextDouble() * Math.PI * 2;
            var r = jitter * random.NextDouble();
            steps[i] += new Vector2((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));
        }

        var line = new StrokeLine();
        line.Points.Add(steps[0]);
        for (var i = 1; i < steps.Count; i++)
        {
            for (var k = 0; k < 10; k++)
            {
                line.Points.Add(k == 9 ? steps[i] : Vector2.Lerp(steps[i - 1], steps[i], k / 10f));
            }
        }

        var stroke = new StrokeData();
        stroke.Lines.Add(line);
        return stroke;
    }

    /// <summary>An ellipse arc: radii, where it starts (degrees), how far it goes (degrees, the sign giving the direction), the tilt of its axes.</summary>
    public static StrokeData Arc(double rx, double ry, double startDeg, double sweepDeg, double tiltDeg = 0,
        double step = 18, double jitter = 0, int seed = 1, Vector2 centre = default)
    {
        var start = startDeg * Math.PI / 180;
        var sweep = sweepDeg * Math.PI / 180;
        var tilt = tiltDeg * Math.PI / 180;
        return Record(t =>
        {
            var a = start + sweep * t;
            var x = rx * Math.Cos(a);
            var y = ry * Math.Sin(a);
            return centre + new Vector2((float)(x * Math.Cos(tilt) - y * Math.Sin(tilt)), (float)(x * Math.Sin(tilt) + y * Math.Cos(tilt)));
        }, step, jitter, seed);
    }

    /// <summary>A polyline through the given corners, scaled by <paramref name="size"/>.</summary>
    public static StrokeData Polyline(IReadOnlyList<Vector2> corners, double size = 150, double step = 18, double jitter = 0, int seed = 1)
    {
        var lengths = new double[corners.Count];
        for (var i = 1; i < corners.Count; i++)
        {
            lengths[i] = lengths[i - 1] + Vector2.Distance(corners[i - 1], corners[i]);
        }

        var total = lengths[^1];
        return Record(t =>
        {
            var at = t * total;
            var i = 1;
            while (i < corners.Count - 1 && lengths[i] < at)
            {
                i++;
            }

            var u = (float)((at - lengths[i - 1]) / Math.Max(1e-9, lengths[i] - lengths[i - 1]));
            return Vector2.Lerp(corners[i - 1], corners[i], u) * (float)size;
        }, step, jitter, seed);
    }

    public static StrokeData Points(params Vector2[] points)
    {
        var stroke = new StrokeData();
        stroke.Lines.Add(new StrokeLine(points));
        return stroke;
    }
}
