using System.Numerics;

namespace Kinet.Gestures;

/// <summary>
/// How much a resampled stroke looks like one loop round a centre. The ellipse that fits the stroke best is
/// found first and the stroke is mapped so that ellipse becomes a circle: an oval reads like a round loop,
/// while the corners of a polygon stay corners. The fit sees only where the points lie, not how often the
/// stroke passes there, so a loop carried on past its start or stopped short of it is mapped just as well as
/// a closed one. On the mapped stroke: how far its heading turns, how evenly it turns, and how far its points
/// stray from one circle.
/// <para>
/// The heading is the measure that holds when a stroke is drawn in a hurry: a quick flick reports few points,
/// joined by straight runs with a corner at every point, so any measure of bending point by point (curvature)
/// sees a polygon. The heading over the length of the stroke, smoothed over a few samples, climbs in a
/// straight line for a loop whatever its sampling, and climbs in steps for a polygon, however round its
/// corners: the steps are a quarter turn for a rectangle, a third for a triangle. A question mark or a pigtail
/// climbs only along part of its length. <see cref="TurnDeviation"/> is how far the heading strays from the
/// straight line that fits it.
/// </para>
/// </summary>
internal readonly struct LoopShape
{
    /// <summary>Samples at each end left out of the heading: where a finger lands or lifts it flicks.</summary>
    private const int EndSamples = 2;

    /// <summary>Width, in samples, of the smoothing of the heading: it evens out the corners between the
    /// points of a hurried stroke, a few samples apart, and leaves the turn of a polygon's corner a step.</summary>
    private const double SmoothWidth = 1.6;

    private const int SmoothReach = 4;

    /// <summary>Minor over major axis of the fitted ellipse, from 0 (a line) to 1 (round).</summary>
    public double Aspect { get; init; }

    /// <summary>Degrees the heading turns from end to end (ends left out as above, made up for), taken positive either way.</summary>
    public double Winding { get; init; }

    /// <summary>Standard deviation of the mapped points' distances from the centre over their mean.</summary>
    public double RadialSpread { get; init; }

    /// <summary>Root mean square, in degrees, of the smoothed heading's departure from the straight line fitted to it over the stroke's length.</summary>
    public double TurnDeviation { get; init; }

    /// <summary>Amplitude, in degrees, of the strongest beat of three to six a turn in the heading's departures: the corners of a triangle, a rectangle, a pentagon or a hexagon.</summary>
    public double Corners { get; init; }

    /// <summary>Nothing like a loop: a stroke without spread in two directions.</summary>
    public static LoopShape Flat => new() { Aspect = 0, Winding = 0, RadialSpread = double.PositiveInfinity, TurnDeviation = double.PositiveInfinity, Corners = double.PositiveInfinity };

    /// <summary>Measures a centred, evenly resampled stroke, less the flicks at its ends (<see cref="Unhooked"/>).</summary>
    public static LoopShape Measure(ReadOnlySpan<double> x, ReadOnlySpan<double> y)
    {
        var (start, end) = Unhooked(x, y);
        x = x[start..end];
        y = y[start..end];
        var n = x.Length;
        Span<double> u = stackalloc double[n];
        Span<double> v = stackalloc double[n];
        var aspect = Round(x, y, u, v);
        return aspect <= 0 ? Flat : MeasureRound(u, v, aspect);
    }

    /// <summary>Samples at either end searched for a hook.</summary>
    private const int HookSamples = 2;

    /// <summary>
    /// The range of samples left once a hook at either end is cut off: where a pointer lands or lifts it often
    /// flicks off the path, a sharp turn over a few pixels. The cut is at the sharpest turn near the end that
    /// turns more than 70° over two steps; a loop sampled by few events turns less than half that at any event.
    /// </summary>
    public static (int Start, int End) Unhooked(ReadOnlySpan<double> x, ReadOnlySpan<double> y)
    {
        var n = x.Length;
        if (n < 4 * HookSamples)
        {
            return (0, n);
        }

        int start = 0, end = n;
        var sharpest = HookTurn;
        for (var i = 1; i <= HookSamples; i++)
        {
            var turn = TurnAt(x, y, i);
            if (turn > sharpest)
            {
                sharpest = turn;
                start = i;
            }
        }

        sharpest = HookTurn;
        for (var i = n - 2 - HookSamples; i <= n - 3; i++)
        {
            var turn = TurnAt(x, y, i);
            if (turn > sharpest)
            {
                sharpest = turn;
                end = i + 2;
            }
        }

        return (start, end);
    }

    private const double HookTurn = 70 * Math.PI / 180;

    // How far the heading turns from the step before sample i to the step after the next.
    private static double TurnAt(ReadOnlySpan<double> x, ReadOnlySpan<double> y, int i) =>
        Math.Abs(Wrap(Math.Atan2(y[i + 2] - y[i + 1], x[i + 2] - x[i + 1]) - Math.Atan2(y[i] - y[i - 1], x[i] - x[i - 1])));

    /// <summary>Measures a stroke already mapped by <see cref="Round"/>, which gave <paramref name="aspect"/>.</summary>
    public static LoopShape MeasureRound(ReadOnlySpan<double> u, ReadOnlySpan<double> v, double aspect)
    {
        var n = u.Length;
        double sumR = 0, sumR2 = 0;
        for (var i = 0; i < n; i++)
        {
            var r = Math.Sqrt(u[i] * u[i] + v[i] * v[i]);
            sumR += r;
            sumR2 += r * r;
        }

        var meanR = sumR / n;
        var radialSpread = meanR > 0 ? Math.Sqrt(Math.Max(0, sumR2 / n - meanR * meanR)) / meanR : double.PositiveInfinity;

        // The heading of each step, unwrapped, then smoothed.
        var steps = n - 1;
        Span<double> heading = stackalloc double[steps];
        Span<double> smooth = stackalloc double[steps];
        for (var i = 0; i < steps; i++)
        {
            var a = Math.Atan2(v[i + 1] - v[i], u[i + 1] - u[i]);
            heading[i] = i == 0 ? a : heading[i - 1] + Wrap(a - heading[i - 1]);
        }

        Smooth(heading, smooth);

        // The straight line through the smoothed heading over the inner steps, and the departures from it.
        int first = EndSamples, last = steps - 1 - EndSamples;
        if (last - first < 4)
        {
            return Flat;
        }

        double sx = 0, sy = 0, sxx = 0, sxy = 0;
        var m = last - first + 1;
        for (var i = first; i <= last; i++)
        {
            sx += i;
            sy += smooth[i];
            sxx += (double)i * i;
            sxy += i * smooth[i];
        }

        var slope = (m * sxy - sx * sy) / (m * sxx - sx * sx);
        var offset = (sy - slope * sx) / m;
        double squares = 0;
        for (var i = first; i <= last; i++)
        {
            var d = smooth[i] - (offset + slope * i);
            squares += d * d;
        }

        // The departures' strongest regular beat of three to six per turn of the heading: a polygon's corners.
        double corners = 0;
        for (var k = 3; k <= 6; k++)
        {
            double re = 0, im = 0;
            for (var i = first; i <= last; i++)
            {
                var d = smooth[i] - (offset + slope * i);
                var (sin, cos) = Math.SinCos(k * (offset + slope * i));
                re += d * cos;
                im += d * sin;
            }

            corners = Math.Max(corners, 2 * Math.Sqrt(re * re + im * im) / m);
        }

        return new LoopShape
        {
            Aspect = aspect,
            Winding = Math.Abs(slope) * steps * 180 / Math.PI,
            RadialSpread = radialSpread,
            TurnDeviation = Math.Sqrt(squares / m) * 180 / Math.PI,
            Corners = corners * 180 / Math.PI,
        };
    }

    /// <summary>
    /// Writes the centred stroke mapped so the ellipse fitted to it becomes a circle of the same area,
    /// resampled evenly along its new length, with the ellipse's centre at the origin; returns the minor over the major
    /// axis of that ellipse, or 0, with nothing written, when no ellipse fits (a line, a stroke of too few
    /// points). Where the points fit no ellipse but spread both ways, the stroke's spread stands in for one.
    /// </summary>
    public static double Round(ReadOnlySpan<double> x, ReadOnlySpan<double> y, Span<double> u, Span<double> v)
    {
        var n = x.Length;
        double scale = 0;
        for (var i = 0; i < n; i++)
        {
            scale += x[i] * x[i] + y[i] * y[i];
        }

        scale = Math.Sqrt(scale / n);
        if (!(scale > 0) || !double.IsFinite(scale))
        {
            return 0;
        }

        if (!FitEllipse(x, y, 1 / scale, out var a, out var b, out var c, out var x0, out var y0))
        {
            // The spread of the points about their centre, as an ellipse.
            double sxx = 0, syy = 0, sxy = 0;
            for (var i = 0; i < n; i++)
            {
                sxx += x[i] * x[i];
                syy += y[i] * y[i];
                sxy += x[i] * y[i];
            }

            var det = sxx * syy - sxy * sxy;
            if (!(det > 1e-9 * (sxx + syy) * (sxx + syy)))
            {
                return 0;
            }

            // The inverse of the spread matrix: its level sets are the ellipse.
            a = syy / det;
            b = -sxy / det;
            c = sxx / det;
            x0 = y0 = 0;
        }

        // Principal axes of the quadratic form [a b; b c]: mapping by its square root makes the ellipse round.
        var mean = (a + c) / 2;
        var diff = Math.Sqrt((a - c) * (a - c) / 4 + b * b);
        var big = mean + diff;
        var small = mean - diff;
        if (!(small > big * 1e-4))
        {
            return 0;
        }

        var (sin, cos) = Math.SinCos(0.5 * Math.Atan2(2 * b, a - c));
        var common = Math.Sqrt(Math.Sqrt(big * small));
        var kBig = Math.Sqrt(big) / common;
        var kSmall = Math.Sqrt(small) / common;
        Span<Vector2> mapped = stackalloc Vector2[n];
        Span<Vector2> even = stackalloc Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var dx = x[i] - x0;
            var dy = y[i] - y0;
            var along = (dx * cos + dy * sin) * kBig;
            var across = (-dx * sin + dy * cos) * kSmall;
            mapped[i] = new Vector2((float)(along * cos - across * sin), (float)(along * sin + across * cos));
        }

        if (!StrokePath.Resample(mapped, even, false))
        {
            return 0;
        }

        for (var i = 0; i < n; i++)
        {
            u[i] = even[i].X;
            v[i] = even[i].Y;
        }

        return Math.Sqrt(small / big);
    }

    /// <summary>
    /// The conic a x² + 2b xy + c y² + d x + e y + f = 0 nearest the points in least squares with a + c = 1,
    /// as its quadratic part and centre; false unless it is an ellipse. The points are scaled by
    /// <paramref name="k"/> for the fit, so the result is in the scaled frame's shape and the points' centre.
    /// </summary>
    private static bool FitEllipse(ReadOnlySpan<double> x, ReadOnlySpan<double> y, double k, out double a, out double b, out double c, out double x0, out double y0)
    {
        a = b = c = x0 = y0 = 0;

        // Unknowns (a, 2b, d, e, f) with c = 1 − a: a (x² − y²) + 2b xy + d x + e y + f = −y².
        Span<double> m = stackalloc double[5 * 6];
        Span<double> row = stackalloc double[6];
        for (var i = 0; i < x.Length; i++)
        {
            var px = x[i] * k;
            var py = y[i] * k;
            row[0] = px * px - py * py;
            row[1] = px * py;
            row[2] = px;
            row[3] = py;
            row[4] = 1;
            row[5] = -py * py;
            for (var r = 0; r < 5; r++)
            {
                for (var col = 0; col < 6; col++)
                {
                    m[r * 6 + col] += row[r] * row[col];
                }
            }
        }

        // Gaussian elimination with partial pivoting.
        for (var p = 0; p < 5; p++)
        {
            var pivot = p;
            for (var r = p + 1; r < 5; r++)
            {
                if (Math.Abs(m[r * 6 + p]) > Math.Abs(m[pivot * 6 + p]))
                {
                    pivot = r;
                }
            }

            if (!(Math.Abs(m[pivot * 6 + p]) > 1e-10))
            {
                return false;
            }

            if (pivot != p)
            {
                for (var col = 0; col < 6; col++)
                {
                    (m[p * 6 + col], m[pivot * 6 + col]) = (m[pivot * 6 + col], m[p * 6 + col]);
                }
            }

            for (var r = 0; r < 5; r++)
            {
                if (r == p)
                {
                    continue;
                }

                var f = m[r * 6 + p] / m[p * 6 + p];
                for (var col = p; col < 6; col++)
                {
                    m[r * 6 + col] -= f * m[p * 6 + col];
                }
            }
        }

        a = m[0 * 6 + 5] / m[0];
        b = m[1 * 6 + 5] / m[1 * 6 + 1] / 2;
        var d = m[2 * 6 + 5] / m[2 * 6 + 2];
        var e = m[3 * 6 + 5] / m[3 * 6 + 3];
        c = 1 - a;
        var det = a * c - b * b;
        if (!(det > 1e-6) || !double.IsFinite(det))
        {
            return false;
        }

        // The centre, where the gradient 2[a b; b c] p + (d, e) vanishes, back in the points' own scale.
        x0 = (-d * c + e * b) / (2 * det) / k;
        y0 = (-e * a + d * b) / (2 * det) / k;
        return double.IsFinite(x0) && double.IsFinite(y0);
    }

    private static void Smooth(ReadOnlySpan<double> input, Span<double> output)
    {
        Span<double> weights = stackalloc double[2 * SmoothReach + 1];
        for (var k = -SmoothReach; k <= SmoothReach; k++)
        {
            weights[k + SmoothReach] = Math.Exp(-k * k / (2 * SmoothWidth * SmoothWidth));
        }

        for (var i = 0; i < input.Length; i++)
        {
            double sum = 0, weight = 0;
            for (var k = -SmoothReach; k <= SmoothReach; k++)
            {
                var j = i + k;
                if (j >= 0 && j < input.Length)
                {
                    sum += weights[k + SmoothReach] * input[j];
                    weight += weights[k + SmoothReach];
                }
            }

            output[i] = sum / weight;
        }
    }

    private static double Wrap(double a) => a - 2 * Math.PI * Math.Round(a / (2 * Math.PI));
}
