namespace Kinet.Gestures;

/// <summary>
/// How much a resampled stroke looks like one loop round a centre. The stroke is first stretched along its
/// principal axes to equal spread, so an oval reads like a round loop while the corners of a polygon stay
/// corners; then: how far it winds round the centre of the circle that fits it best, how far its points stray
/// from that circle, and how evenly it bends. A hand-drawn loop bends all along its length; a polygon, however
/// round its corners, runs straight along its sides and bends at the corners, so its bending varies far more
/// than the wobble of a loop makes it vary.
/// </summary>
internal readonly struct LoopShape
{
    /// <summary>Samples at each end left out of the bending: where a finger lands or lifts it flicks.</summary>
    private const int EndSamples = 3;

    /// <summary>Half the stretch, in samples, over which one bend is measured.</summary>
    private const int BendHalfWidth = 2;

    /// <summary>Width, in samples, of the smoothing applied before the bends are measured: it takes out the
    /// finger's tremor and the small kinks between drag steps, and leaves a corner a corner.</summary>
    private const double SmoothWidth = 2.2;

    private const int SmoothReach = 6;

    /// <summary>Minor over major spread of the stroke, from 0 (a line) to 1 (no direction stands out).</summary>
    public double Aspect { get; init; }

    /// <summary>Degrees wound round the fitted centre, taken positive either way.</summary>
    public double Winding { get; init; }

    /// <summary>Standard deviation of the points' distances from the fitted centre over the fitted radius.</summary>
    public double RadialSpread { get; init; }

    /// <summary>Standard deviation of the bending along the stroke over its mean.</summary>
    public double BendSpread { get; init; }

    /// <summary>Nothing like a loop: a stroke without spread in two directions.</summary>
    public static LoopShape Flat => new() { Aspect = 0, Winding = 0, RadialSpread = double.PositiveInfinity, BendSpread = double.PositiveInfinity };

    /// <summary>Measures a centred, evenly resampled stroke.</summary>
    public static LoopShape Measure(ReadOnlySpan<double> x, ReadOnlySpan<double> y)
    {
        var n = x.Length;
        Span<double> u = stackalloc double[n];
        Span<double> v = stackalloc double[n];
        var aspect = Stretch(x, y, u, v);
        return aspect <= 0 ? Flat : MeasureStretched(u, v, aspect);
    }

    /// <summary>Measures a stroke already stretched by <see cref="Stretch"/>, which gave <paramref name="aspect"/>.</summary>
    public static LoopShape MeasureStretched(ReadOnlySpan<double> u, ReadOnlySpan<double> v, double aspect)
    {
        var n = u.Length;

        var (cu, cv, radius) = FitCircle(u, v);
        double winding = 0, sumR = 0, sumR2 = 0;
        var previous = Math.Atan2(v[0] - cv, u[0] - cu);
        for (var i = 0; i < n; i++)
        {
            var du = u[i] - cu;
            var dv = v[i] - cv;
            var r = Math.Sqrt(du * du + dv * dv);
            sumR += r;
            sumR2 += r * r;
            var a = Math.Atan2(dv, du);
            winding += Wrap(a - previous);
            previous = a;
        }

        var meanR = sumR / n;
        var radialSpread = Math.Sqrt(Math.Max(0, sumR2 / n - meanR * meanR)) / radius;

        Span<double> su = stackalloc double[n];
        Span<double> sv = stackalloc double[n];
        Smooth(u, su);
        Smooth(v, sv);
        double sum = 0, sum2 = 0;
        var count = 0;
        const int h = BendHalfWidth;
        for (var i = EndSamples + h; i < n - EndSamples - h; i++)
        {
            var turn = Math.Abs(Wrap(Math.Atan2(sv[i + h] - sv[i], su[i + h] - su[i]) - Math.Atan2(sv[i] - sv[i - h], su[i] - su[i - h])));
            double length = 0;
            for (var k = i - h + 1; k <= i + h; k++)
            {
                length += Math.Sqrt((su[k] - su[k - 1]) * (su[k] - su[k - 1]) + (sv[k] - sv[k - 1]) * (sv[k] - sv[k - 1]));
            }

            if (length > 0)
            {
                var bend = turn / length;
                sum += bend;
                sum2 += bend * bend;
                count++;
            }
        }

        var meanBend = count == 0 ? 0 : sum / count;
        var bendSpread = meanBend > 0 ? Math.Sqrt(Math.Max(0, sum2 / count - meanBend * meanBend)) / meanBend : double.PositiveInfinity;
        return new LoopShape
        {
            Aspect = aspect,
            Winding = Math.Abs(winding) * 180 / Math.PI,
            RadialSpread = radialSpread,
            BendSpread = bendSpread,
        };
    }

    /// <summary>
    /// Writes the centred stroke scaled along its principal axes to equal spread, keeping the area its spread
    /// covers (so a stroke keeps its size), resampled evenly along its new length and centred again; returns
    /// the minor over the major spread of the stroke as given, or 0, with nothing written, when it has no spread
    /// across its major axis. Evenly spaced points crowd along an oval's flat sides, so one stretch leaves an
    /// oval a little flat; a few rounds of stretching and resampling make it round.
    /// </summary>
    public static double Stretch(ReadOnlySpan<double> x, ReadOnlySpan<double> y, Span<double> u, Span<double> v)
    {
        x.CopyTo(u);
        y.CopyTo(v);
        var aspect = 0.0;
        Span<System.Numerics.Vector2> path = stackalloc System.Numerics.Vector2[x.Length];
        Span<System.Numerics.Vector2> even = stackalloc System.Numerics.Vector2[x.Length];
        for (var round = 0; round < StretchRounds; round++)
        {
            var ratio = StretchOnce(u, v);
            if (ratio <= 0)
            {
                return 0;
            }

            aspect = round == 0 ? ratio : aspect;
            for (var i = 0; i < u.Length; i++)
            {
                path[i] = new System.Numerics.Vector2((float)u[i], (float)v[i]);
            }

            if (!StrokePath.Resample(path, even, false))
            {
                return 0;
            }

            StrokePath.Centre(even, u, v);
        }

        return aspect;
    }

    private const int StretchRounds = 3;

    // One stretch of the centred points in place; the minor over the major spread before it, or 0.
    private static double StretchOnce(Span<double> u, Span<double> v)
    {
        double sxx = 0, syy = 0, sxy = 0;
        for (var i = 0; i < u.Length; i++)
        {
            sxx += u[i] * u[i];
            syy += v[i] * v[i];
            sxy += u[i] * v[i];
        }

        var mean = (sxx + syy) / 2;
        var diff = Math.Sqrt((sxx - syy) * (sxx - syy) / 4 + sxy * sxy);
        var major = mean + diff;
        var minor = mean - diff;
        if (!(major > 0) || !(minor > major * 1e-6))
        {
            return 0;
        }

        var (sin, cos) = Math.SinCos(0.5 * Math.Atan2(2 * sxy, sxx - syy));
        var common = Math.Sqrt(major * minor);
        var ku = Math.Sqrt(common / major);
        var kv = Math.Sqrt(common / minor);
        for (var i = 0; i < u.Length; i++)
        {
            var along = u[i] * cos + v[i] * sin;
            var across = -u[i] * sin + v[i] * cos;
            u[i] = along * ku;
            v[i] = across * kv;
        }

        return Math.Sqrt(minor / major);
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

    /// <summary>The least-squares circle u² + v² + D u + E v + F = 0 through the points: its centre and radius.</summary>
    private static (double U, double V, double Radius) FitCircle(ReadOnlySpan<double> u, ReadOnlySpan<double> v)
    {
        double suu = 0, svv = 0, suv = 0, su = 0, sv = 0, suz = 0, svz = 0, sz = 0;
        var n = u.Length;
        for (var i = 0; i < n; i++)
        {
            var z = u[i] * u[i] + v[i] * v[i];
            suu += u[i] * u[i];
            svv += v[i] * v[i];
            suv += u[i] * v[i];
            su += u[i];
            sv += v[i];
            suz += u[i] * z;
            svz += v[i] * z;
            sz += z;
        }

        var fallback = (0.0, 0.0, Math.Sqrt(sz / n));
        var det = Det(suu, suv, su, suv, svv, sv, su, sv, n);
        if (!(Math.Abs(det) > 1e-12 * Math.Max(1, suu * svv * n)))
        {
            return fallback;
        }

        // The normal equations solved by Cramer's rule.
        var d = Det(-suz, suv, su, -svz, svv, sv, -sz, sv, n) / det;
        var e = Det(suu, -suz, su, suv, -svz, sv, su, -sz, n) / det;
        var f = Det(suu, suv, -suz, suv, svv, -svz, su, sv, -sz) / det;
        var cu = -d / 2;
        var cv = -e / 2;
        var r2 = cu * cu + cv * cv - f;
        return r2 > 0 && double.IsFinite(r2) ? (cu, cv, Math.Sqrt(r2)) : fallback;
    }

    private static double Det(double a, double b, double c, double d, double e, double f, double g, double h, double i) =>
        a * (e * i - f * h) - b * (d * i - f * g) + c * (d * h - e * g);

    private static double Wrap(double a) => a - 2 * Math.PI * Math.Round(a / (2 * Math.PI));
}
