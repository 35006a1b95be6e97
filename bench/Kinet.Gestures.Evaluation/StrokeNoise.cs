using System.Numerics;

namespace Kinet.Gestures.Evaluation;

/// <summary>The random draws and small pen slips both stroke generators build their strokes from.</summary>
public static class StrokeNoise
{
    /// <summary>
    /// <paramref name="circles"/> circles (half of them each way) and <paramref name="perDistractor"/> of
    /// each other shape, drawn from one seeded source in that order.
    /// </summary>
    public static List<LabelledStroke> Generate(
        int seed, int circles, int perDistractor, IEnumerable<string> distractors,
        Func<Random, bool, Vector2[]> circle, Func<Random, string, bool, Vector2[]> distractor)
    {
        var random = new Random(seed);
        var strokes = new List<LabelledStroke>();
        for (var i = 0; i < circles; i++)
        {
            var clockwise = i % 2 == 1;
            strokes.Add(new LabelledStroke("Circle", true, clockwise, circle(random, clockwise)));
        }

        foreach (var shape in distractors)
        {
            for (var i = 0; i < perDistractor; i++)
            {
                var clockwise = random.NextDouble() < 0.5;
                strokes.Add(new LabelledStroke(shape, false, clockwise, distractor(random, shape, clockwise)));
            }
        }

        return strokes;
    }

    /// <summary>
    /// The corners of a closed outline in drawing order from a random corner, or (with the given chance)
    /// from the middle of a side, stopped up to 0.15 of a side short or carried on up to maxOverrun past the
    /// start, as a hand closes a shape.
    /// </summary>
    public static List<Vector2> AroundOutline(Random random, List<Vector2> pts, double startMidChance, double maxOverrun)
    {
        var first = random.Next(pts.Count);
        var loop = Enumerable.Range(0, pts.Count + 1).Select(i => pts[(first + i) % pts.Count]).ToList();
        if (random.NextDouble() < startMidChance)
        {
            // Started in the middle of a side: mid, the corners after it, the corner before it, mid again.
            var mid = Vector2.Lerp(loop[0], loop[1], (float)Range(random, 0.2, 0.8));
            loop[0] = mid;
            loop[^1] = pts[first];
            loop.Add(mid);
        }

        var endShift = Range(random, -0.15, maxOverrun);
        if (endShift > 0)
        {
            loop.Add(Vector2.Lerp(loop[^1], loop[1], (float)endShift));
        }
        else
        {
            loop[^1] = Vector2.Lerp(loop[^1], loop[^2], (float)-endShift);
        }

        return loop;
    }

    /// <summary>A question mark's path at distance d along it: a unit hook of the given turn drawn from its
    /// left over the top, then the stem straight down from the hook's end.</summary>
    public static Vector2 HookThenStem(double d, double hook)
    {
        if (d <= hook)
        {
            var a = Math.PI - d;
            return new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
        }

        var end = Math.PI - hook;
        return new Vector2((float)Math.Cos(end), (float)Math.Sin(end)) - new Vector2(0, (float)(d - hook));
    }

    /// <summary>The outline's signed area (the shoelace sum): positive going counter-clockwise, y up.</summary>
    public static double SignedArea(IReadOnlyList<Vector2> p)
    {
        double area = 0;
        for (var i = 0; i < p.Count; i++)
        {
            var j = (i + 1) % p.Count;
            area += p[i].X * p[j].Y - p[j].X * p[i].Y;
        }

        return area / 2;
    }

    public static double Range(Random random, double min, double max) => min + (max - min) * random.NextDouble();

    public static double Deg(double degrees) => degrees * Math.PI / 180;

    public static double Gauss(Random random)
    {
        var u = 1 - random.NextDouble();
        var v = random.NextDouble();
        return Math.Sqrt(-2 * Math.Log(u)) * Math.Cos(2 * Math.PI * v);
    }

    public static Vector2 Turn(Vector2 p, double angle)
    {
        var (s, c) = Math.SinCos(angle);
        return new Vector2((float)(p.X * c - p.Y * s), (float)(p.X * s + p.Y * c));
    }

    /// <summary>
    /// Where the pointer lands or lifts it often flicks off the path: with the given chance, a straight
    /// run of minSteps to maxSteps - 1 events, scale × a fraction in [minFraction, maxFraction) long.
    /// </summary>
    public static void Hook(Random random, List<Vector2> points, bool atStart, double chance, double scale, double minFraction, double maxFraction, int minSteps, int maxSteps)
    {
        if (random.NextDouble() > chance || points.Count < 3)
        {
            return;
        }

        var reach = (float)(scale * Range(random, minFraction, maxFraction));
        var angle = Range(random, 0, 2 * Math.PI);
        var dir = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
        var steps = random.Next(minSteps, maxSteps);
        var end = atStart ? points[0] : points[^1];
        for (var k = 1; k <= steps; k++)
        {
            var p = end + dir * (reach * k / steps);
            if (atStart)
            {
                points.Insert(0, p);
            }
            else
            {
                points.Add(p);
            }
        }
    }
}
