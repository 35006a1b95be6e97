/*
 * Breaks each shape down into straight segments that all pass through Line, which stores them in
 * one static list or drops them while Enabled is false. Segments pile up until Clear empties the
 * list, so they have to be read before that call. The list has no lock, so callers must not add
 * from several threads at once.
 */
namespace Kinet.Engine;

/// <summary>Debug lines queued during a frame and drawn over the 3D view while the overlay (F1) is on.</summary>
public static class DebugDraw
{
    internal readonly record struct Segment(Vector3 A, Vector3 B, Color Color);

    private static readonly List<Segment> segments = new();

    /// <summary>Whether the overlay is shown; behaviours' OnDrawGizmos run only while it is.</summary>
    public static bool Enabled { get; set; }

    internal static List<Segment> Segments => segments;

    public static void Line(Vector3 a, Vector3 b, Color color)
    {
        if (Enabled)
        {
            segments.Add(new Segment(a, b, color));
        }
    }

    public static void Ray(Vector3 origin, Vector3 direction, Color color) => Line(origin, origin + direction, color);

    /// <summary>
    /// The size is the half-length of each arm: 0.5 gives a cross one unit long on each axis.
    /// </summary>
    public static void Point(Vector3 p, float size, Color color)
    {
        Line(p - new Vector3(size, 0, 0), p + new Vector3(size, 0, 0), color);
        Line(p - new Vector3(0, size, 0), p + new Vector3(0, size, 0), color);
        Line(p - new Vector3(0, 0, size), p + new Vector3(0, 0, size), color);
    }

    /// <summary>An oriented box outline given its centre, rotation and full size.</summary>
    public static void WireBox(Vector3 center, Quaternion rotation, Vector3 size, Color color)
    {
        if (!Enabled)
        {
            return;
        }

        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the positive side on X, Y and Z: corner 5 (binary 101) is
            // (+h.X, -h.Y, +h.Z) before rotation.
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            c[i] = center + Vector3.Transform(local, rotation);
        }

        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                // Corners whose numbers differ in one bit share an edge. Going only from clear to
                // set gives each of the 12 edges once: corner 0 joins 1, 2 and 4, corner 7 starts
                // none.
                if ((i & bit) == 0)
                {
                    Line(c[i], c[i | bit], color);
                }
            }
        }
    }

    public static void WireSphere(Vector3 center, float radius, Color color)
    {
        if (!Enabled)
        {
            return;
        }

        const int n = 16;
        // Each step adds one chord to three circles, one per axis plane, 48 segments in all.
        for (var i = 0; i < n; i++)
        {
            var a0 = i * MathF.Tau / n;
            var a1 = (i + 1) * MathF.Tau / n;
            var (s0, c0) = MathF.SinCos(a0);
            var (s1, c1) = MathF.SinCos(a1);
            Line(center + new Vector3(c0, s0, 0) * radius, center + new Vector3(c1, s1, 0) * radius, color);
            Line(center + new Vector3(c0, 0, s0) * radius, center + new Vector3(c1, 0, s1) * radius, color);
            Line(center + new Vector3(0, c0, s0) * radius, center + new Vector3(0, c1, s1) * radius, color);
        }
    }

    internal static void Clear() => segments.Clear();
}
