using Raylib_cs;

namespace Kinet.Engine;

/// <summary>A shape's corners and triangles in its own space, kept on the CPU: the batched drawing places
/// them itself, and the one-by-one drawing uploads them once as a GPU mesh.</summary>
internal sealed class ShapeGeometry
{
    public required Vector3[] Positions { get; init; }

    public required Vector3[] Normals { get; init; }

    /// <summary>Three corners a triangle, counter-clockwise seen from outside (right-handed).</summary>
    public required ushort[] Indices { get; init; }

    /// <summary>Opacity of each corner, multiplied into the shape's colour (null: opaque everywhere).</summary>
    public float[]? Alpha { get; init; }

    /// <summary>Distance of the farthest corner from the origin.</summary>
    public float Radius { get; private set; }

    public static ShapeGeometry Of(List<(Vector3 P, Vector3 N)> verts, List<ushort> tris, float[]? alpha = null)
    {
        var g = new ShapeGeometry
        {
            Positions = verts.Select(static v => v.P).ToArray(),
            Normals = verts.Select(static v => v.N).ToArray(),
            Indices = tris.ToArray(),
            Alpha = alpha,
        };
        g.Radius = g.Positions.Length == 0 ? 0f : g.Positions.Max(static p => p.Length());
        return g;
    }
}

/// <summary>Builds the primitive shapes, centred on the origin (capsules, cylinders along y). Corners that
/// coincide with the same normal (poles, the seam, a sphere's middle) are one vertex: with flat colours
/// nothing tells them apart, and every vertex and every degenerate triangle costs the software renderer.</summary>
internal static unsafe class MeshBuilder
{
    /// <summary>A capsule of the given radius whose straight middle is <paramref name="straight"/> long
    /// (0: a sphere), with <paramref name="segments"/> corners around and <paramref name="rings"/> latitude
    /// steps from pole to pole (even, so both caps end at the middle).</summary>
    public static ShapeGeometry Capsule(float radius, float straight, int segments, int rings)
    {
        rings = Math.Max(2, rings + (rings & 1));
        var verts = new List<(Vector3 P, Vector3 N)>();
        var half = straight * 0.5f;
        verts.Add((new Vector3(0, radius + half, 0), Vector3.UnitY));

        // Latitude rows from top to bottom: the upper cap down to the middle at +half, then the lower cap
        // from the middle at -half (a sphere's middle row only once).
        var rows = 0;
        for (var r = 1; r < rings; r++)
        {
            var copies = r == rings / 2 && straight > 0f ? 2 : 1;
            for (var k = 0; k < copies; k++)
            {
                var yOff = r < rings / 2 || (copies == 2 && k == 0) ? half : -half;
                var (sp, cp) = MathF.SinCos(MathF.PI * r / rings);
                for (var s = 0; s < segments; s++)
                {
                    var (st, ct) = MathF.SinCos(MathF.Tau * s / segments);
                    var n = new Vector3(sp * ct, cp, sp * st);
                    verts.Add((n * radius + new Vector3(0, yOff, 0), n));
                }

                rows++;
            }
        }

        var bottom = (ushort)verts.Count;
        verts.Add((new Vector3(0, -radius - half, 0), -Vector3.UnitY));

        var tris = new List<ushort>();
        ushort At(int row, int s) => (ushort)(1 + row * segments + s % segments);
        for (var s = 0; s < segments; s++)
        {
            tris.AddRange([0, At(0, s + 1), At(0, s)]);
        }

        for (var row = 0; row + 1 < rows; row++)
        {
            for (var s = 0; s < segments; s++)
            {
                tris.AddRange([At(row, s), At(row, s + 1), At(row + 1, s), At(row, s + 1), At(row + 1, s + 1), At(row + 1, s)]);
            }
        }

        for (var s = 0; s < segments; s++)
        {
            tris.AddRange([At(rows - 1, s), At(rows - 1, s + 1), bottom]);
        }

        return ShapeGeometry.Of(verts, tris);
    }

    /// <summary>A closed cylinder with flat caps.</summary>
    public static ShapeGeometry Cylinder(float radius, float height, int segments)
    {
        var verts = new List<(Vector3 P, Vector3 N)>();
        var tris = new List<ushort>();
        var h = height * 0.5f;
        for (var s = 0; s < segments; s++)
        {
            var (st, ct) = MathF.SinCos(MathF.Tau * s / segments);
            var side = new Vector3(ct, 0, st);
            verts.Add((side * radius + new Vector3(0, h, 0), side));
            verts.Add((side * radius - new Vector3(0, h, 0), side));
        }

        for (var s = 0; s < segments; s++)
        {
            var a = (ushort)(s * 2);
            var next = (ushort)((s + 1) % segments * 2);
            tris.AddRange([a, next, (ushort)(a + 1), next, (ushort)(next + 1), (ushort)(a + 1)]);
        }

        foreach (var sign in new[] { 1f, -1f })
        {
            var center = (ushort)verts.Count;
            var n = new Vector3(0, sign, 0);
            verts.Add((new Vector3(0, sign * h, 0), n));
            for (var s = 0; s < segments; s++)
            {
                var (st, ct) = MathF.SinCos(MathF.Tau * s / segments);
                verts.Add((new Vector3(ct * radius, sign * h, st * radius), n));
            }

            for (var s = 0; s < segments; s++)
            {
                var a = (ushort)(center + 1 + s);
                var b = (ushort)(center + 1 + (s + 1) % segments);
                tris.AddRange(sign > 0 ? [center, b, a] : [center, a, b]);
            }
        }

        return ShapeGeometry.Of(verts, tris);
    }

    /// <summary>A unit cube: four corners a face, so each face keeps its own normal.</summary>
    public static ShapeGeometry Box()
    {
        var verts = new List<(Vector3 P, Vector3 N)>();
        var tris = new List<ushort>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes across the face with u × v = n, so the corners run counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? new Vector3(0, 0, n.Y) : new Vector3(-n.Z, 0, n.X);
            var v = Vector3.Cross(n, u);
            var first = (ushort)verts.Count;
            verts.Add(((n - u - v) * 0.5f, n));
            verts.Add(((n + u - v) * 0.5f, n));
            verts.Add(((n + u + v) * 0.5f, n));
            verts.Add(((n - u + v) * 0.5f, n));
            tris.AddRange([first, (ushort)(first + 1), (ushort)(first + 2), first, (ushort)(first + 2), (ushort)(first + 3)]);
        }

        return ShapeGeometry.Of(verts, tris);
    }

    /// <summary>A unit square in the xz plane, facing up.</summary>
    public static ShapeGeometry Plane()
    {
        var up = Vector3.UnitY;
        var verts = new List<(Vector3 P, Vector3 N)>
        {
            (new Vector3(-0.5f, 0, -0.5f), up),
            (new Vector3(-0.5f, 0, 0.5f), up),
            (new Vector3(0.5f, 0, 0.5f), up),
            (new Vector3(0.5f, 0, -0.5f), up),
        };
        return ShapeGeometry.Of(verts, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A unit disc in the xz plane, facing up, opaque in the middle and fading to nothing at the
    /// rim: a soft blob shadow.</summary>
    public static ShapeGeometry SoftDisc(int segments)
    {
        const float MidRing = 0.55f;
        var up = Vector3.UnitY;
        var verts = new List<(Vector3 P, Vector3 N)> { (Vector3.Zero, up) };
        var alpha = new List<float> { 1f };
        foreach (var (ring, opacity) in new[] { (MidRing, 0.75f), (1f, 0f) })
        {
            for (var s = 0; s < segments; s++)
            {
                var (st, ct) = MathF.SinCos(MathF.Tau * s / segments);
                verts.Add((new Vector3(ct * ring, 0, st * ring), up));
                alpha.Add(opacity);
            }
        }

        var tris = new List<ushort>();
        for (var s = 0; s < segments; s++)
        {
            var m0 = (ushort)(1 + s);
            var m1 = (ushort)(1 + (s + 1) % segments);
            var o0 = (ushort)(m0 + segments);
            var o1 = (ushort)(m1 + segments);
            tris.AddRange([0, m1, m0, m0, m1, o1, m0, o1, o0]);
        }

        return ShapeGeometry.Of(verts, tris, alpha.ToArray());
    }

    /// <summary>The shape as a GPU mesh (for drawing one by one).</summary>
    public static Mesh Upload(ShapeGeometry g)
    {
        var mesh = new Mesh(g.Positions.Length, g.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        g.Positions.CopyTo(v);
        g.Normals.CopyTo(n);
        g.Indices.CopyTo(idx);
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }
}
