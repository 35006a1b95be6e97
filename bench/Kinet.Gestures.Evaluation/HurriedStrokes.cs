using System.Numerics;
using static Kinet.Gestures.Evaluation.StrokeNoise;

namespace Kinet.Gestures.Evaluation;

/// <summary>
/// A seeded generator of strokes drawn in a hurry, the way a quick flick of a mouse or a finger reports them:
/// 30 to 100 events for a circle, far apart where the hand is fast, so the stroke is a polyline of long straight
/// runs with a corner at every event. The hand speeds up along flat stretches and slows in tight bends (the
/// two-thirds power law of drawing), its event clock wobbles and now and then drops an event. Circles are ovals
/// at any tilt, lumpy (a few slow bulges and the odd flattened side), growing or shrinking and wandering as the
/// loop goes round, started anywhere, either way, stopped up to a quarter turn short or carried on up to half a
/// turn past the start. The other shapes are drawn with the same hurry: corners rounded, ends overrun. The same
/// seed gives the same strokes.
/// </summary>
public static class HurriedStrokes
{
    /// <summary>The shapes that must not pass for a circle.</summary>
    public static readonly string[] Distractors =
    [
        "Rectangle", "Triangle", "Pigtail", "QuestionMark", "LeftBracket", "RightBracket", "LeftBrace", "RightBrace",
        "Check", "Caret", "V", "Star", "X", "Arrow", "Delete", "ZigZag",
    ];

    /// <summary><paramref name="circles"/> circles (half of them each way) and <paramref name="perDistractor"/> of each other shape.</summary>
    public static List<LabelledStroke> Generate(int seed, int circles, int perDistractor) =>
        StrokeNoise.Generate(seed, circles, perDistractor, Distractors, Circle, Distractor);

    /// <summary>How far past a full turn a hurried circle goes, in degrees: mostly near the start, now and then a quarter short or half a turn over.</summary>
    private static double Overrun(Random random) => random.NextDouble() switch
    {
        < 0.55 => Range(random, -30, 50),
        < 0.85 => Range(random, -60, 110),
        _ => Range(random, -90, 180),
    };

    public static Vector2[] Circle(Random random, bool clockwise)
    {
        var sweep = Deg(360 + Overrun(random));
        var count = Count(random, 30, 100);

        // The size follows from the events and how far apart the hand puts them.
        double radius;
        do
        {
            radius = count * Range(random, 12, 45) / sweep;
        }
        while (radius is < 45 or > 330);

        var aspect = random.NextDouble() < 0.6 ? Range(random, 0.8, 1) : Range(random, 0.5, 0.8);
        var tilt = Range(random, 0, Math.PI);
        var start = Range(random, 0, 2 * Math.PI);
        var grow = Range(random, -0.22, 0.22);
        var wander = new Vector2((float)Range(random, -0.15, 0.15), (float)Range(random, -0.15, 0.15));
        var lumpiness = random.NextDouble() < 0.75 ? 0.1 : 0.16;
        var lumps = Enumerable.Range(2, 4).Select(k => (Amp: Range(random, 0, lumpiness) / k, K: k, Phase: Range(random, 0, 2 * Math.PI))).ToArray();

        // A flattened side or two: the hand cuts across part of the loop on a chord.
        var flats = Enumerable.Range(0, random.NextDouble() < 0.4 ? random.Next(1, 3) : 0)
            .Select(_ => (At: Range(random, 0, 2 * Math.PI), Depth: Range(random, 0.9, 0.985))).ToArray();
        var dir = clockwise ? 1 : -1;
        Vector2 At(double s)
        {
            var a = start + dir * sweep * s;
            var r = 1.0;
            foreach (var (amp, k, phase) in lumps)
            {
                r += amp * Math.Cos(k * a + phase);
            }

            foreach (var (at, depth) in flats)
            {
                var c = Math.Cos(a - at);
                if (c > depth)
                {
                    r = Math.Min(r, depth / c);
                }
            }

            r *= 1 + grow * s;
            var p = new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r * aspect)) + wander * (float)s;
            return Turn(p, tilt) * (float)radius;
        }

        return Hand(random, Dense(At), count);
    }

    public static Vector2[] Distractor(Random random, string shape, bool clockwise)
    {
        var size = Range(random, 60, 300);
        var dir = clockwise ? 1f : -1f;
        var tilt = Deg(Range(random, -20, 20));
        switch (shape)
        {
            case "Rectangle":
            {
                var h = (float)(1 / Range(random, 1, 2.2));
                Vector2[] corners = [new(-1, h), new(1, h), new(1, -h), new(-1, -h)];
                return Loop(random, corners, clockwise, size, tilt, Range(random, 0.05, 0.3));
            }

            case "Triangle":
            {
                Vector2[] corners = random.Next(3) switch
                {
                    0 => [new(0, 1), new(0.866f, -0.5f), new(-0.866f, -0.5f)],
                    1 => [new(0, 1.2f), new(0.6f, -0.6f), new(-0.6f, -0.6f)],
                    _ => [new(-0.8f, 0.8f), new(0.8f, -0.8f), new(-0.8f, -0.8f)],
                };
                return Loop(random, corners, clockwise, size, tilt, Range(random, 0.05, 0.3));
            }

            case "Star":
            {
                var corners = Enumerable.Range(0, 5).Select(k =>
                {
                    var a = Deg(90 - 144 * k);
                    return new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
                }).ToArray();
                return Loop(random, corners, clockwise, size, tilt, Range(random, 0.02, 0.12), closeFirst: true);
            }

            case "Pigtail":
                return Pigtail(random, dir, size, tilt);
            case "QuestionMark":
                return QuestionMark(random, size, tilt);
            case "LeftBracket":
                return Open(random, [new(0.5f, 1), new(-0.5f, 1), new(-0.5f, -1), new(0.5f, -1)], size, tilt, 0.2);
            case "RightBracket":
                return Open(random, [new(-0.5f, 1), new(0.5f, 1), new(0.5f, -1), new(-0.5f, -1)], size, tilt, 0.2);
            case "LeftBrace":
                return Open(random, Brace(-1), size, tilt, 0.35);
            case "RightBrace":
                return Open(random, Brace(1), size, tilt, 0.35);
            case "Check":
                return Open(random, [new(-0.5f, 0.1f), new(-0.1f, -0.4f), new(0.8f, 0.8f)], size, tilt, 0.2);
            case "Caret":
                return Open(random, [new(-0.6f, -1), new(0, 1), new(0.6f, -1)], size, tilt, 0.2);
            case "V":
                return Open(random, [new(-0.6f, 1), new(0, -1), new(0.6f, 1)], size, tilt, 0.2);
            case "X":
                return Open(random, [new(-1, 1), new(1, -1), new(1, 1), new(-1, -1)], size, tilt, 0.25);
            case "Delete":
                return Open(random, [new(-1, 1), new(1, -1), new(-1, -1), new(1, 1)], size, tilt, 0.25);
            case "Arrow":
                // The shaft, then the head as a caret over the tip; any way it points.
                return Open(random, [new(-1, 0), new(1, 0), new(0.55f, 0.4f), new(1, 0), new(0.55f, -0.4f)], size, Range(random, 0, 2 * Math.PI), 0.15);
            case "ZigZag":
            {
                var peaks = random.Next(4, 7);
                var corners = Enumerable.Range(0, peaks).Select(i => new Vector2(-1 + 2f * i / (peaks - 1), i % 2 == 0 ? 0.5f : -0.5f)).ToArray();
                return Open(random, corners, size, tilt, 0.2);
            }

            default:
                throw new ArgumentException("unknown shape " + shape);
        }
    }

    private static Vector2[] Brace(int side) =>
        [new(-0.35f * side, 1), new(0, 0.8f), new(0, 0.2f), new(0.35f * side, 0), new(0, -0.2f), new(0, -0.8f), new(-0.35f * side, -1)];

    // A lead-in, one loop, a lead-out: a prolate cycloid, x = t − b sin t, y = b cos t, over one loop and its tails.
    private static Vector2[] Pigtail(Random random, float dir, double size, double tilt)
    {
        var b = Range(random, 1.5, 2.8);

        // The ends cross where t = b sin t; the tails run on from there.
        var cross = 1.0;
        for (var k = 0; k < 30; k++)
        {
            cross = b * Math.Sin(cross) > cross ? cross + 0.1 : cross;
        }

        var reach = Math.Min(Math.PI + 0.3, cross + Range(random, 0.5, 1.6));
        var tall = Range(random, 0.7, 1.3);
        var turn = tilt + (random.NextDouble() < 0.7 ? 0 : Range(random, 0, 2 * Math.PI));
        Vector2 At(double s)
        {
            var t = -reach + 2 * reach * s;
            var p = new Vector2(dir * (float)(t - b * Math.Sin(t)), (float)(tall * b * Math.Cos(t)));
            return Turn(p, turn) * (float)(size / (2 * reach));
        }

        return Hand(random, Dense(At), 0);
    }

    // The hook from its left over the top, then the stem down, sometimes curling into it.
    private static Vector2[] QuestionMark(Random random, double size, double tilt)
    {
        var hook = Deg(Range(random, 200, 300));
        var stem = Range(random, 0.4, 1.1);
        var mirror = random.NextDouble() < 0.2 ? -1f : 1f;
        var total = hook + stem;
        Vector2 At(double s)
        {
            var p = HookThenStem(s * total, hook);
            return Turn(new Vector2(p.X * mirror, p.Y), tilt) * (float)(size / 2);
        }

        return Hand(random, Dense(At), 0);
    }

    /// <summary>A closed polygon started at a corner or mid-side, ending short of or past its start.</summary>
    private static Vector2[] Loop(Random random, Vector2[] corners, bool clockwise, double size, double tilt, double rounding, bool closeFirst = false)
    {
        var pts = corners.Select(c => Turn(c + Jitter(random, 0.06), tilt) * (float)(size / 2)).ToList();
        if (!closeFirst && clockwise == SignedArea(pts) < 0)
        {
            pts.Reverse();
        }
        else if (closeFirst && clockwise)
        {
            pts.Reverse();
        }

        var loop = AroundOutline(random, pts, 0.3, 0.35);
        return Hand(random, Rounded(loop, rounding), 0);
    }

    private static Vector2[] Open(Random random, Vector2[] corners, double size, double tilt, double maxRounding)
    {
        var pts = corners.Select(c => Turn(c + Jitter(random, 0.08), tilt) * (float)(size / 2)).ToList();
        if (random.NextDouble() < 0.3)
        {
            pts.Reverse();
        }

        return Hand(random, Rounded(pts, Range(random, 0.02, maxRounding)), 0);
    }

    // The corners joined by straight sides, each inner corner cut by a quadratic curve over the given share of its shorter side.
    private static List<Vector2> Rounded(List<Vector2> corners, double rounding)
    {
        var path = new List<Vector2> { corners[0] };
        for (var i = 1; i < corners.Count - 1; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            var c = corners[i + 1];
            var cut = (float)(rounding * Math.Min(Vector2.Distance(a, b), Vector2.Distance(b, c)));
            var p0 = b + Vector2.Normalize(a - b) * cut;
            var p1 = b + Vector2.Normalize(c - b) * cut;
            for (var k = 0; k <= 16; k++)
            {
                var t = k / 16f;
                path.Add((1 - t) * (1 - t) * p0 + 2 * t * (1 - t) * b + t * t * p1);
            }
        }

        path.Add(corners[^1]);
        return Densify(path);
    }

    private static List<Vector2> Dense(Func<double, Vector2> at) => Enumerable.Range(0, 2001).Select(i => at(i / 2000.0)).ToList();

    // Straight runs split so no piece is longer than a pixel or so, for the speed model.
    private static List<Vector2> Densify(List<Vector2> path)
    {
        var dense = new List<Vector2> { path[0] };
        for (var i = 1; i < path.Count; i++)
        {
            var pieces = Math.Max(1, (int)(Vector2.Distance(path[i - 1], path[i]) / 1.5f));
            for (var k = 1; k <= pieces; k++)
            {
                dense.Add(Vector2.Lerp(path[i - 1], path[i], k / (float)pieces));
            }
        }

        return dense;
    }

    /// <summary>
    /// The hand drawing the dense path: fast on flat stretches and slow in tight bends, its pace swelling and
    /// easing, sampled at a steady event clock with a little wobble and the odd dropped event, into
    /// <paramref name="count"/> events (0: as many as the hurry gives, 15 to 45 pixels apart on average). Then a
    /// little tremor, now and then a flick where the pointer lands or lifts, and onto a phone-sized screen, y down.
    /// </summary>
    private static Vector2[] Hand(Random random, List<Vector2> path, int count)
    {
        var n = path.Count;
        var along = new double[n];
        for (var i = 1; i < n; i++)
        {
            along[i] = along[i - 1] + Vector2.Distance(path[i - 1], path[i]);
        }

        var length = along[^1];
        if (count == 0)
        {
            count = Math.Clamp((int)Math.Round(length / Range(random, 15, 45)), 6, 120);
        }

        // Curvature from the turn over a few pixels either side, then the speed it allows.
        var speed = new double[n];
        var reach = Math.Max(1, (int)(n * 6 / length));
        var pace = Range(random, 0, 0.35);
        var paceWaves = Range(random, 0.5, 2.5);
        var pacePhase = Range(random, 0, 2 * Math.PI);
        var easeIn = Range(random, 0.3, 1);
        var easeOut = Range(random, 0.3, 1);
        for (var i = 0; i < n; i++)
        {
            var a = Math.Max(0, i - reach);
            var b = Math.Min(n - 1, i + reach);
            double turn = 0;
            if (a > 0 && b < n - 1 && b > a)
            {
                var d0 = path[i] - path[a];
                var d1 = path[b] - path[i];
                turn = Math.Abs(Math.Atan2(d0.X * d1.Y - d0.Y * d1.X, Vector2.Dot(d0, d1)));
            }

            var curvature = turn / Math.Max(1e-6, along[b] - along[a]);
            var s = along[i] / length;
            var v = Math.Pow(curvature * length / (2 * Math.PI) + 0.25, -1.0 / 3);
            v *= 1 + pace * Math.Sin(2 * Math.PI * paceWaves * s + pacePhase);
            v *= easeIn + (1 - easeIn) * Math.Min(1, s / 0.08);
            v *= easeOut + (1 - easeOut) * Math.Min(1, (1 - s) / 0.08);
            speed[i] = v;
        }

        var time = new double[n];
        for (var i = 1; i < n; i++)
        {
            time[i] = time[i - 1] + (along[i] - along[i - 1]) * 2 / (speed[i - 1] + speed[i]);
        }

        // The clock runs a little faster than the events kept, so as many as asked for are left after the drops.
        var total = time[^1];
        var wobble = Range(random, 0, 0.25);
        var drop = Range(random, 0, 0.08);
        var kept = count;
        count = (int)Math.Round(count / (1 - drop));
        var spare = count - kept;
        var tremor = Range(random, 0.2, 1.2);
        var points = new List<Vector2>(count + 8);
        for (var k = 0; k < count; k++)
        {
            if (k > 0 && k < count - 1 && random.NextDouble() < drop && spare > 0)
            {
                spare--;
                continue;
            }

            var t = k == 0 ? 0 : k == count - 1 ? total : Math.Clamp((k + Range(random, -wobble, wobble)) / (count - 1), 0, 1) * total;
            var i = Array.BinarySearch(time, t);
            Vector2 p;
            if (i >= 0)
            {
                p = path[i];
            }
            else
            {
                i = ~i;
                p = i >= n ? path[^1] : Vector2.Lerp(path[i - 1], path[i], (float)((t - time[i - 1]) / Math.Max(1e-12, time[i] - time[i - 1])));
            }

            points.Add(p + new Vector2((float)(Gauss(random) * tremor), (float)(Gauss(random) * tremor)));
        }

        Hook(random, points, atStart: true, 0.25, length, 0.005, 0.03, 1, 3);
        Hook(random, points, atStart: false, 0.25, length, 0.005, 0.03, 1, 3);
        var centre = new Vector2((float)Range(random, 300, 780), (float)Range(random, 500, 1400));
        return points.Select(p => new Vector2(centre.X + p.X, centre.Y - p.Y)).ToArray();
    }

    // Events per stroke: from min to max, the fewer the likelier (about 50 in the middle for circles).
    private static int Count(Random random, int min, int max) =>
        (int)Math.Round(min * Math.Pow((double)max / min, Math.Pow(random.NextDouble(), 1.25)));

    private static Vector2 Jitter(Random random, double amount) =>
        new((float)Range(random, -amount, amount), (float)Range(random, -amount, amount));
}
