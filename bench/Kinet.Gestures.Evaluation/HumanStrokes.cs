using System.Numerics;
using static Kinet.Gestures.Evaluation.StrokeNoise;

namespace Kinet.Gestures.Evaluation;

/// <summary>One generated stroke: the shape it was drawn as, whether it is a circle (and which way round, as
/// seen on the screen), and its points in screen pixels with y down, as a touch screen reports them.</summary>
public sealed record LabelledStroke(string Shape, bool IsCircle, bool Clockwise, Vector2[] Points);

/// <summary>
/// A seeded generator of strokes drawn the way a hand draws them on a phone: the finger follows an intended
/// path with a speed that rises and falls (and drops at corners), sampled at a touch rate of 60 to 120 Hz, with
/// slow drift and fast tremor, a hook where the finger lands or lifts, and the shape itself imperfect:
/// circles squashed into ovals and turned, lopsided, spiralling in or out so the ends miss each other, stopped
/// short or carried past the start; polygons with corners from sharp to well rounded. Every start point and
/// both directions occur. The same seed gives the same strokes.
/// </summary>
public static class HumanStrokes
{
    /// <summary>The shapes that must not pass for a circle.</summary>
    public static readonly string[] Distractors =
    [
        "Triangle", "Square", "Rectangle", "Pentagon", "Hexagon", "Spiral", "FigureEight", "DoubleLoop", "Scribble",
        "QuestionMark", "Line", "V", "Caret", "ZigZag", "Check", "Star", "Arc", "CShape", "SShape", "UShape",
        "Heart", "Diamond", "Pigtail", "Arrow", "LeftBracket", "RightBrace", "Delete", "Alpha",
    ];

    /// <summary><paramref name="circles"/> circles (half of them each way) and <paramref name="perDistractor"/> of each other shape.</summary>
    public static List<LabelledStroke> Generate(int seed, int circles, int perDistractor) =>
        StrokeNoise.Generate(seed, circles, perDistractor, Distractors, Circle, Distractor);

    public static Vector2[] Distractor(Random random, string shape, bool clockwise) => shape switch
    {
        "Triangle" => Polygon(random, TriangleCorners(random), clockwise, 0.3),
        "Square" => Polygon(random, RectangleCorners(random, 1, 1.15), clockwise, 0.28),
        "Rectangle" => Polygon(random, RectangleCorners(random, 1.3, 3), clockwise, 0.25),
        "Pentagon" => Polygon(random, RegularCorners(random, 5), clockwise, 0.2),
        "Hexagon" => Polygon(random, RegularCorners(random, 6), clockwise, 0.15),
        "Diamond" => Polygon(random, DiamondCorners(random), clockwise, 0.25),
        "Star" => Polygon(random, StarCorners(), clockwise, 0.08),
        "Spiral" => Spiral(random, clockwise),
        "FigureEight" => FigureEight(random, clockwise),
        "DoubleLoop" => Loops(random, clockwise, Range(random, 640, 800)),
        "Arc" => Loops(random, clockwise, Range(random, 120, 220)),
        "CShape" => Loops(random, clockwise, Range(random, 200, 250)),
        "Scribble" => Scribble(random),
        "QuestionMark" => QuestionMark(random),
        "Line" => Open(random, [new(-1, 0), new(1, 0)], 0),
        "V" => Open(random, [new(-0.6f, -1), new(0, 1), new(0.6f, -1)], 0.1),
        "Caret" => Open(random, [new(-0.6f, 1), new(0, -1), new(0.6f, 1)], 0.1),
        "ZigZag" => Open(random, [new(-1, 0.5f), new(-0.5f, -0.5f), new(0, 0.5f), new(0.5f, -0.5f), new(1, 0.5f)], 0.1),
        "Check" => Open(random, [new(-0.5f, -0.1f), new(-0.1f, 0.4f), new(0.8f, -0.8f)], 0.1),
        "SShape" => SShape(random),
        "UShape" => UShape(random),
        "Heart" => Heart(random, clockwise),
        "Pigtail" => Pigtail(random, clockwise),
        "Alpha" => Alpha(random, clockwise),
        "Arrow" => Open(random, [new(-1, 0), new(1, 0), new(0.6f, 0.35f), new(1, 0), new(0.6f, -0.35f)], 0.08),
        "LeftBracket" => Open(random, [new(0.4f, 1), new(-0.4f, 1), new(-0.4f, -1), new(0.4f, -1)], 0.08),
        "RightBrace" => RightBrace(random),
        "Delete" => Open(random, [new(-0.8f, 0.8f), new(0.8f, -0.8f), new(0.8f, 0.8f), new(-0.8f, -0.8f)], 0.08),
        _ => throw new ArgumentException("unknown shape " + shape),
    };

    /// <summary>A circle as people draw one: an oval up to nearly two to one, lopsided by a few per cent,
    /// started anywhere, ending up to 45° short of its start or up to 70° past it, drifting in or out.</summary>
    public static Vector2[] Circle(Random random, bool clockwise)
    {
        var radius = Range(random, 40, 260);
        var aspect = random.NextDouble() < 0.7 ? Range(random, 0.75, 1) : Range(random, 0.55, 0.75);
        var tilt = Range(random, 0, Math.PI);
        var start = Range(random, 0, 2 * Math.PI);
        var sweep = 2 * Math.PI + Deg(random.NextDouble() < 0.5 ? Range(random, -45, 10) : Range(random, 0, 70));
        var drift = Range(random, -0.16, 0.16);
        var harmonics = Harmonics(random, 0.05);
        var dir = clockwise ? 1 : -1;
        Vector2 At(double s)
        {
            var a = start + dir * sweep * s;
            var r = (1 + drift * s) * (1 + Wobble(harmonics, a));
            return Turn(new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r * aspect)), tilt) * (float)radius;
        }

        return Hand(random, At, radius, corners: null);
    }

    private static Vector2[] Loops(Random random, bool clockwise, double sweepDeg)
    {
        var radius = Range(random, 40, 240);
        var aspect = Range(random, 0.7, 1);
        var tilt = Range(random, 0, Math.PI);
        var start = Range(random, 0, 2 * Math.PI);
        var drift = Range(random, -0.15, 0.15);
        var harmonics = Harmonics(random, 0.04);
        var dir = clockwise ? 1 : -1;
        Vector2 At(double s)
        {
            var a = start + dir * Deg(sweepDeg) * s;
            var r = (1 + drift * s) * (1 + Wobble(harmonics, a));
            return Turn(new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r * aspect)), tilt) * (float)radius;
        }

        return Hand(random, At, radius, corners: null);
    }

    private static Vector2[] Spiral(Random random, bool clockwise)
    {
        var radius = Range(random, 60, 240);
        var turns = Range(random, 1.4, 3.2);
        var inner = Range(random, 0.05, 0.5);
        var outward = random.NextDouble() < 0.5;
        var start = Range(random, 0, 2 * Math.PI);
        var dir = clockwise ? 1 : -1;
        Vector2 At(double s)
        {
            var a = start + dir * turns * 2 * Math.PI * s;
            var k = outward ? s : 1 - s;
            var r = inner + (1 - inner) * k;
            return new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r)) * (float)radius;
        }

        return Hand(random, At, radius, corners: null);
    }

    private static Vector2[] FigureEight(Random random, bool clockwise)
    {
        var size = Range(random, 60, 220);
        var tilt = Range(random, 0, Math.PI);
        var narrow = Range(random, 0.6, 1.1);
        var start = Range(random, 0, 2 * Math.PI);
        var dir = clockwise ? 1 : -1;
        var sweep = 2 * Math.PI + Deg(Range(random, -25, 25));
        Vector2 At(double s)
        {
            var t = start + dir * sweep * s;
            return Turn(new Vector2((float)Math.Sin(t), (float)(Math.Sin(2 * t) * 0.5 * narrow)), tilt) * (float)size;
        }

        return Hand(random, At, size, corners: null);
    }

    private static Vector2[] Heart(Random random, bool clockwise)
    {
        var size = Range(random, 60, 200);
        var dir = clockwise ? 1 : -1;
        var tilt = Deg(Range(random, -25, 25));
        var start = Range(random, -0.1, 0.1);
        Vector2 At(double s)
        {
            var t = Math.PI * 2 * (start + dir * s);
            var x = 16 * Math.Pow(Math.Sin(t), 3) / 16;
            var y = (13 * Math.Cos(t) - 5 * Math.Cos(2 * t) - 2 * Math.Cos(3 * t) - Math.Cos(4 * t)) / 16;
            return Turn(new Vector2((float)x, (float)y), tilt) * (float)size;
        }

        return Hand(random, At, size, corners: [0]);
    }

    // A lead-in, one small loop, a lead-out: the loop is a third to a half of the stroke.
    private static Vector2[] Pigtail(Random random, bool clockwise)
    {
        var size = Range(random, 50, 200);
        var loop = Range(random, 0.35, 0.6);
        var tilt = Range(random, 0, 2 * Math.PI);
        var tail = Range(random, 0.8, 1.6);
        var dir = clockwise ? -1 : 1;
        Vector2 At(double s)
        {
            var total = 2 * tail + 2 * Math.PI * loop;
            var d = s * total;
            Vector2 p;
            if (d < tail)
            {
                p = new Vector2((float)(d - tail), 0);
            }
            else if (d < tail + 2 * Math.PI * loop)
            {
                var a = (d - tail) / loop;
                p = new Vector2((float)(Math.Sin(a) * loop), (float)(dir * (1 - Math.Cos(a)) * loop));
            }
            else
            {
                p = new Vector2((float)(d - tail - 2 * Math.PI * loop), 0);
            }

            return Turn(p, tilt) * (float)size;
        }

        return Hand(random, At, size, corners: null);
    }

    // The letter alpha: a loop whose ends cross and run on as two short tails (x = t² − 1, y = t (t² − 1)).
    private static Vector2[] Alpha(Random random, bool clockwise)
    {
        var size = Range(random, 50, 200);
        var tilt = Range(random, 0, 2 * Math.PI);
        var reach = Range(random, 1.15, 1.45);
        var fat = Range(random, 0.8, 1.4);
        var dir = clockwise ? -1 : 1;
        Vector2 At(double s)
        {
            var t = -reach + s * 2 * reach;
            return Turn(new Vector2((float)(t * t - 1), (float)(dir * fat * t * (t * t - 1))), tilt) * (float)(size * 0.7);
        }

        return Hand(random, At, size, corners: null);
    }

    private static Vector2[] RightBrace(Random random) =>
        Open(random, [new(-0.35f, 1), new(0, 0.85f), new(0, 0.15f), new(0.35f, 0), new(0, -0.15f), new(0, -0.85f), new(-0.35f, -1)], 0.05);

    private static Vector2[] QuestionMark(Random random)
    {
        var size = Range(random, 50, 200);
        var hook = Deg(Range(random, 200, 290));
        var tail = Range(random, 0.4, 1.0);
        var tilt = Deg(Range(random, -20, 20));
        var arcLength = hook;
        var total = arcLength + tail;
        // The hook drawn from its left over the top (clockwise as seen), then the stem straight down.
        Vector2 At(double s)
        {
            var p = HookThenStem(s * total, arcLength);
            return Turn(p, tilt) * (float)size;
        }

        return Hand(random, At, size, corners: null);
    }

    private static Vector2[] SShape(Random random)
    {
        var size = Range(random, 50, 200);
        var tilt = Deg(Range(random, -30, 30));
        var flip = random.NextDouble() < 0.5 ? -1f : 1f;
        Vector2 At(double s)
        {
            // Two half circles of opposite turn, one above the other.
            Vector2 p;
            if (s < 0.5)
            {
                var a = Math.PI * 0.1 + (s / 0.5) * Math.PI * 1.4;
                p = new Vector2((float)Math.Cos(a), (float)(-Math.Sin(a) - 1));
            }
            else
            {
                var a = Math.PI * 0.5 - ((s - 0.5) / 0.5) * Math.PI * 1.4;
                p = new Vector2((float)Math.Cos(a), (float)(-Math.Sin(a) + 1));
            }

            return Turn(new Vector2(p.X * flip, p.Y), tilt) * (float)(size * 0.5);
        }

        return Hand(random, At, size, corners: null);
    }

    private static Vector2[] UShape(Random random)
    {
        var size = Range(random, 50, 200);
        var tilt = Deg(Range(random, -180, 180));
        var depth = Range(random, 0.3, 1.2);
        Vector2 At(double s)
        {
            var l = depth;
            var total = 2 * l + Math.PI;
            var d = s * total;
            Vector2 p;
            if (d < l)
            {
                p = new Vector2(-1, (float)(d - l));
            }
            else if (d < l + Math.PI)
            {
                var a = Math.PI + (d - l);
                p = new Vector2((float)Math.Cos(a), (float)(-Math.Sin(a)));
            }
            else
            {
                p = new Vector2(1, (float)-(d - l - Math.PI));
            }

            return Turn(p, tilt) * (float)size;
        }

        return Hand(random, At, size, corners: null);
    }

    private static Vector2[] Scribble(Random random)
    {
        var size = Range(random, 60, 220);
        var terms = Enumerable.Range(0, 4).Select(_ => (Range(random, 0.3, 1.0), Range(random, 1, 5), Range(random, 0, 2 * Math.PI), Range(random, 1, 5), Range(random, 0, 2 * Math.PI))).ToArray();
        Vector2 At(double s)
        {
            double x = 0, y = 0;
            foreach (var (amp, fx, px, fy, py) in terms)
            {
                x += amp * Math.Sin(fx * 2 * Math.PI * s + px);
                y += amp * Math.Cos(fy * 2 * Math.PI * s + py);
            }

            return new Vector2((float)x, (float)y) * (float)(size / 2);
        }

        return Hand(random, At, size, corners: null);
    }

    private static Vector2[] Open(Random random, Vector2[] corners, double jitter)
    {
        var size = Range(random, 50, 220);
        var tilt = Deg(Range(random, -35, 35));
        var pts = corners.Select(c => Turn(c + new Vector2((float)Range(random, -jitter, jitter), (float)Range(random, -jitter, jitter)), tilt) * (float)size).ToArray();
        if (random.NextDouble() < 0.5)
        {
            Array.Reverse(pts);
        }

        return PolyPath(random, pts, closed: false, rounding: Range(random, 0, 0.12), size);
    }

    /// <summary>A closed polygon drawn from a random corner or from the middle of a side, ending short of or past its start, corners rounded up to <paramref name="maxRounding"/> of a side.</summary>
    private static Vector2[] Polygon(Random random, Vector2[] corners, bool clockwise, double maxRounding)
    {
        var size = Range(random, 50, 230);
        var tilt = Range(random, 0, 2 * Math.PI);
        var pts = corners.Select(c => Turn(c, tilt) * (float)size).ToList();
        if (clockwise == SignedArea(pts) < 0)
        {
            pts.Reverse();
        }

        var loop = AroundOutline(random, pts, 0.35, 0.25);
        return PolyPath(random, loop.ToArray(), closed: false, rounding: Range(random, 0, maxRounding), size);
    }

    // Corners joined by straight sides with each inner corner cut by a quadratic curve of the given share of
    // its shorter side, then drawn by the hand with a slow-down at each corner.
    private static Vector2[] PolyPath(Random random, Vector2[] corners, bool closed, double rounding, double size)
    {
        var path = new List<Vector2> { corners[0] };
        var cornerAt = new List<int>();
        for (var i = 1; i < corners.Length - 1; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            var c = corners[i + 1];
            var cut = (float)(rounding * Math.Min(Vector2.Distance(a, b), Vector2.Distance(b, c)));
            var p0 = b + Vector2.Normalize(a - b) * cut;
            var p1 = b + Vector2.Normalize(c - b) * cut;
            path.Add(p0);
            cornerAt.Add(path.Count);
            for (var k = 1; k < 8; k++)
            {
                var t = k / 8f;
                path.Add((1 - t) * (1 - t) * p0 + 2 * t * (1 - t) * b + t * t * p1);
            }

            path.Add(p1);
        }

        path.Add(corners[^1]);
        var lengths = new double[path.Count];
        for (var i = 1; i < path.Count; i++)
        {
            lengths[i] = lengths[i - 1] + Vector2.Distance(path[i - 1], path[i]);
        }

        var total = lengths[^1];
        Vector2 At(double s)
        {
            var at = s * total;
            var i = Array.BinarySearch(lengths, at);
            if (i >= 0)
            {
                return path[i];
            }

            i = ~i;
            if (i >= path.Count)
            {
                return path[^1];
            }

            var u = (float)((at - lengths[i - 1]) / Math.Max(1e-9, lengths[i] - lengths[i - 1]));
            return Vector2.Lerp(path[i - 1], path[i], u);
        }

        var cornerShares = cornerAt.Select(i => lengths[Math.Min(i, lengths.Length - 1)] / total).ToArray();
        return Hand(random, At, size, cornerShares);
    }

    /// <summary>
    /// The finger drawing <paramref name="path"/> (s from 0 to 1 by arc length, roughly): a duration, a touch
    /// rate, a speed that eases in and out and drops near corners, slow drift and tremor, and a short hook
    /// at either end now and then. The result is flipped to y down and placed on a phone-sized screen.
    /// </summary>
    private static Vector2[] Hand(Random random, Func<double, Vector2> path, double size, double[]? corners)
    {
        var fast = random.NextDouble() < 0.5;
        var duration = fast ? Range(random, 0.25, 0.6) : Range(random, 0.6, 2.0);
        var rate = Range(random, 60, 120);
        var count = Math.Max(8, (int)(duration * rate));

        // Speed over the path: eased at the ends, slower near corners; integrate to a time → s map.
        const int table = 512;
        var speed = new double[table + 1];
        for (var i = 0; i <= table; i++)
        {
            var s = i / (double)table;
            var v = 0.35 + Math.Sin(Math.PI * Math.Clamp(s, 0.02, 0.98));
            if (corners is not null)
            {
                foreach (var c in corners)
                {
                    var d = Math.Abs(s - c);
                    v *= 1 - 0.7 * Math.Exp(-d * d / (2 * 0.02 * 0.02));
                }
            }

            speed[i] = v;
        }

        var time = new double[table + 1];
        for (var i = 1; i <= table; i++)
        {
            time[i] = time[i - 1] + 2 / (speed[i - 1] + speed[i]);
        }

        double SAtTime(double t)
        {
            var target = t * time[table];
            var i = Array.BinarySearch(time, target);
            if (i >= 0)
            {
                return i / (double)table;
            }

            i = ~i;
            if (i > table)
            {
                return 1;
            }

            var u = (target - time[i - 1]) / (time[i] - time[i - 1]);
            return (i - 1 + u) / table;
        }

        var driftAmp = size * Range(random, 0.005, 0.03);
        var drift = Enumerable.Range(0, 3).Select(_ => (Range(random, 0.5, 3), Range(random, 0, 2 * Math.PI), Range(random, 0, 2 * Math.PI))).ToArray();
        var tremor = Range(random, 0.2, 1.6);
        var points = new List<Vector2>(count + 8);
        for (var i = 0; i < count; i++)
        {
            var s = SAtTime(i / (double)(count - 1));
            var p = path(s);
            double dx = 0, dy = 0;
            foreach (var (f, px, py) in drift)
            {
                dx += Math.Sin(f * 2 * Math.PI * s + px);
                dy += Math.Sin(f * 2 * Math.PI * s + py);
            }

            p += new Vector2((float)(dx * driftAmp / 3 + Gauss(random) * tremor), (float)(dy * driftAmp / 3 + Gauss(random) * tremor));
            points.Add(p);
        }

        Hook(random, points, atStart: true, 0.3, size, 0.02, 0.1, 2, 5);
        Hook(random, points, atStart: false, 0.3, size, 0.02, 0.1, 2, 5);

        // Screen pixels, y down, somewhere on a 1080 × 1920 screen.
        var centre = new Vector2((float)Range(random, 300, 780), (float)Range(random, 500, 1400));
        return points.Select(p => new Vector2(centre.X + p.X, centre.Y - p.Y)).ToArray();
    }

    private static (double Amp, int K, double Phase)[] Harmonics(Random random, double max) =>
        Enumerable.Range(2, 3).Select(k => (Range(random, 0, max) * 2 / k, k, Range(random, 0, 2 * Math.PI))).ToArray();

    private static double Wobble((double Amp, int K, double Phase)[] harmonics, double a)
    {
        double w = 0;
        foreach (var (amp, k, phase) in harmonics)
        {
            w += amp * Math.Cos(k * a + phase);
        }

        return w;
    }

    private static Vector2[] TriangleCorners(Random random)
    {
        // Equilateral, isosceles or right-angled, slightly off.
        Vector2[] basis = random.Next(3) switch
        {
            0 => [new(0, 1), new(-0.866f, -0.5f), new(0.866f, -0.5f)],
            1 => [new(0, 1.2f), new(-0.6f, -0.6f), new(0.6f, -0.6f)],
            _ => [new(-0.8f, 0.8f), new(-0.8f, -0.8f), new(0.8f, -0.8f)],
        };
        return basis.Select(c => c + new Vector2((float)Range(random, -0.08, 0.08), (float)Range(random, -0.08, 0.08))).ToArray();
    }

    private static Vector2[] RectangleCorners(Random random, double minAspect, double maxAspect)
    {
        var w = 1f;
        var h = (float)(1 / Range(random, minAspect, maxAspect));
        Vector2[] c = [new(-w, -h), new(w, -h), new(w, h), new(-w, h)];
        return c.Select(p => p + new Vector2((float)Range(random, -0.06, 0.06), (float)Range(random, -0.06, 0.06))).ToArray();
    }

    private static Vector2[] DiamondCorners(Random random)
    {
        var h = (float)Range(random, 1.0, 1.6);
        Vector2[] c = [new(0, h), new(-0.8f, 0), new(0, -h), new(0.8f, 0)];
        return c.Select(p => p + new Vector2((float)Range(random, -0.06, 0.06), (float)Range(random, -0.06, 0.06))).ToArray();
    }

    private static Vector2[] RegularCorners(Random random, int sides) =>
        Enumerable.Range(0, sides).Select(k =>
        {
            var a = 2 * Math.PI * k / sides;
            var r = 1 + Range(random, -0.05, 0.05);
            return new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
        }).ToArray();

    private static Vector2[] StarCorners() =>
        Enumerable.Range(0, 5).Select(k =>
        {
            var a = (90 + 144 * k) * Math.PI / 180;
            return new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
        }).ToArray();
}
