using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kinet.Gestures;

/// <summary>Arc-length resampling shared by strokes and templates.</summary>
internal static class StrokePath
{
    /// <summary>Points per resampled stroke: enough for a circle's curvature, few enough to match in microseconds.</summary>
    public const int SampleCount = 64;

    /// <summary>Writes the points less their centroid into <paramref name="x"/> and <paramref name="y"/>.</summary>
    public static void Centre(ReadOnlySpan<Vector2> points, Span<double> x, Span<double> y)
    {
        double cx = 0, cy = 0;
        foreach (var p in points)
        {
            cx += p.X;
            cy += p.Y;
        }

        cx /= points.Length;
        cy /= points.Length;
        for (var i = 0; i < points.Length; i++)
        {
            x[i] = points[i].X - cx;
            y[i] = points[i].Y - cy;
        }
    }

    /// <summary>
    /// Gathers the stroke's points, its lines joined in order, without non-finite points and without repeats
    /// of the point before (the drawing side repeats each segment's first point), and resamples them into
    /// <paramref name="output"/>. False when fewer than two distinct points remain.
    /// </summary>
    public static bool Resample(StrokeData stroke, Span<Vector2> output)
    {
        var total = 0;
        foreach (var line in stroke.Lines)
        {
            total += line?.Points.Count ?? 0;
        }

        if (total < 2)
        {
            return false;
        }

        var buffer = ArrayPool<Vector2>.Shared.Rent(total);
        try
        {
            var count = 0;
            foreach (var line in stroke.Lines)
            {
                if (line is null)
                {
                    continue;
                }

                foreach (var p in line.Points)
                {
                    if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || (count > 0 && buffer[count - 1] == p))
                    {
                        continue;
                    }

                    buffer[count++] = p;
                }
            }

            return Resample(buffer.AsSpan(0, count), output, false);
        }
        finally
        {
            ArrayPool<Vector2>.Shared.Return(buffer);
        }
    }

    public static bool Resample(List<Vector2> path, Span<Vector2> output, bool loop) =>
        Resample(CollectionsMarshal.AsSpan(path), output, loop);

    /// <summary>
    /// Evenly spaced points along <paramref name="path"/>. Open: the first and last samples are the path's ends.
    /// Loop (the path returns to its start): the samples go once round, the start not repeated at the end.
    /// </summary>
    public static bool Resample(ReadOnlySpan<Vector2> path, Span<Vector2> output, bool loop)
    {
        double length = 0;
        for (var i = 1; i < path.Length; i++)
        {
            length += Vector2.Distance(path[i - 1], path[i]);
        }

        if (path.Length < 2 || !(length > 0) || double.IsInfinity(length))
        {
            return false;
        }

        var n = output.Length;
        var spacing = length / (loop ? n : n - 1);
        var segment = 1;
        double segmentStart = 0;
        var segmentLength = (double)Vector2.Distance(path[0], path[1]);
        for (var k = 0; k < n; k++)
        {
            var at = k * spacing;
            while (segment < path.Length - 1 && at > segmentStart + segmentLength)
            {
                segmentStart += segmentLength;
                segment++;
                segmentLength = Vector2.Distance(path[segment - 1], path[segment]);
            }

            var t = segmentLength > 0 ? Math.Clamp((at - segmentStart) / segmentLength, 0, 1) : 0;
            // Separate multiplies and adds: the library's Lerp fuses them where the CPU can.
            var (from, to, f) = (path[segment - 1], path[segment], (float)t);
            output[k] = from * (1f - f) + to * f;
        }

        if (!loop)
        {
            output[n - 1] = path[^1];
        }

        return true;
    }
}
