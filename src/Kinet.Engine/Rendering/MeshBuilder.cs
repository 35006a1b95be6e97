/*
 * Gathers vertices and triangle indices in lists, which Upload copies into a Raylib mesh and sends
 * to the GPU. Capsule builds the rounded shape itself and hands flat-ended ones to Cylinder.
 * Triangles are wound counter-clockwise seen from outside, and indices are 16-bit, so a shape must
 * stay within 65,536 vertices. The returned mesh is the caller's to unload.
 */
using Raylib_cs;

namespace Kinet.Engine;

/// <summary>Builds GPU meshes the Raylib generators lack: capsules (and open-ended cylinders), centred on
/// the origin along y.</summary>
internal static unsafe class MeshBuilder
{
    /// <summary>A capsule of the given radius whose straight middle is <paramref name="straight"/> long.
    /// With roundness 0 the caps are flat discs, which makes a cylinder.</summary>
    public static Mesh Capsule(float radius, float straight, float roundness, int segments)
    {
        // Only the sign of roundness counts: any value above 0 gives full hemispheres.
        if (roundness <= 0)
        {
            return Cylinder(radius, straight, segments);
        }

        var rings = segments / 2;
        var verts = new List<(Vector3 P, Vector3 N)>();
        var half = straight * 0.5f;
        // Rows run from the top pole to the bottom one, with the middle row made twice, once
        // raised and once lowered by half; the band between the two is the straight wall. With 16
        // segments, rings is 8 and the ten rows use r = 0 to 4, then 4 to 8. A segment count
        // divisible by four puts the doubled row exactly on the equator.
        for (var ring = 0; ring <= rings + 1; ring++)
        {
            var upper = ring <= rings / 2;
            var r = upper ? ring : ring - 1;
            var (sp, cp) = MathF.SinCos(MathF.PI * r / rings);
            var yOff = upper ? half : -half;
            // The last column repeats the first, so the triangle loop can use s + 1 without
            // wrapping round.
            for (var s = 0; s <= segments; s++)
            {
                var (st, ct) = MathF.SinCos(MathF.Tau * s / segments);
                var n = new Vector3(sp * ct, cp, sp * st);
                verts.Add((n * radius + new Vector3(0, yOff, 0), n));
            }
        }

        var tris = new List<ushort>();
        var stride = segments + 1;
        for (var ring = 0; ring <= rings; ring++)
        {
            for (var s = 0; s < segments; s++)
            {
                // Here a is a corner in the upper row and b the one straight below it. At the
                // poles a whole row shares one point, so one triangle of each pair there has no
                // area.
                var a = (ushort)(ring * stride + s);
                var b = (ushort)(a + stride);
                tris.Add(a);
                tris.Add((ushort)(a + 1));
                tris.Add(b);
                tris.Add((ushort)(a + 1));
                tris.Add((ushort)(b + 1));
                tris.Add(b);
            }
        }

        return Upload(verts, tris);
    }

    private static Mesh Cylinder(float radius, float height, int segments)
    {
        var verts = new List<(Vector3 P, Vector3 N)>();
        var tris = new List<ushort>();
        var h = height * 0.5f;
        for (var s = 0; s <= segments; s++)
        {
            var (st, ct) = MathF.SinCos(MathF.Tau * s / segments);
            var side = new Vector3(ct, 0, st);
            verts.Add((side * radius + new Vector3(0, h, 0), side));
            verts.Add((side * radius - new Vector3(0, h, 0), side));
        }

        for (var s = 0; s < segments; s++)
        {
            // Vertices come in top and bottom pairs, so even indices lie on the upper rim and a +
            // 2 is the next top.
            var a = (ushort)(s * 2);
            tris.AddRange(new[] { a, (ushort)(a + 2), (ushort)(a + 1), (ushort)(a + 2), (ushort)(a + 3), (ushort)(a + 1) });
        }

        // The caps get rim vertices of their own, because their normals point along y while the
        // wall's point outward; sharing them would shade the edge as if it were round.
        foreach (var sign in new[] { 1f, -1f })
        {
            var center = (ushort)verts.Count;
            var n = new Vector3(0, sign, 0);
            verts.Add((new Vector3(0, sign * h, 0), n));
            for (var s = 0; s <= segments; s++)
            {
                var (st, ct) = MathF.SinCos(MathF.Tau * s / segments);
                verts.Add((new Vector3(ct * radius, sign * h, st * radius), n));
            }

            for (var s = 0; s < segments; s++)
            {
                var a = (ushort)(center + 1 + s);
                if (sign > 0)
                {
                    // The order is reversed between the caps so that both face outward.
                    tris.AddRange(new[] { center, (ushort)(a + 1), a });
                }
                else
                {
                    tris.AddRange(new[] { center, a, (ushort)(a + 1) });
                }
            }
        }

        return Upload(verts, tris);
    }

    private static Mesh Upload(List<(Vector3 P, Vector3 N)> verts, List<ushort> tris)
    {
        var mesh = new Mesh(verts.Count, tris.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < verts.Count; i++)
        {
            v[i] = verts[i].P;
            n[i] = verts[i].N;
        }

        for (var i = 0; i < tris.Count; i++)
        {
            idx[i] = tris[i];
        }

        // Uploading writes the GPU buffer ids into the local mesh, so it must come before the
        // struct is returned by value.
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }
}
