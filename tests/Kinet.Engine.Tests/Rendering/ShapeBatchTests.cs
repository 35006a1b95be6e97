/*
 * Checks rendering geometry through plain vertex and index data: the shapes that are built, the
 * batch that places, culls and colours them, and the frustum's test of a sphere. Shape cases
 * travel as names, which Make turns into geometry. The batch tests add meshes, call Prepare with a
 * view, and then read the chunks, whose contents depend on that view. Expected facing and colour
 * are worked out again here with vector arithmetic, so a change to the batch's culling, packing or
 * lighting shows up as a mismatch.
 */
namespace Kinet.Engine.Tests.Rendering;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with others in
/// "Engine".
/// </summary>
[Collection("Engine")]
public sealed class ShapeBatchTests
{
    /// <summary>
    /// Each name must have an arm in Make, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere 6x4", "sphere 18x8", "capsule 6x2", "capsule 8x4", "capsule 12x6", "cylinder 10" };

    private static ShapeGeometry Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(),
        "sphere 6x4" => MeshBuilder.Capsule(0.5f, 0f, 6, 4),
        "sphere 18x8" => MeshBuilder.Capsule(0.5f, 0f, 18, 8),
        "capsule 6x2" => MeshBuilder.Capsule(0.1f, 0.3f, 6, 2),
        "capsule 8x4" => MeshBuilder.Capsule(0.1f, 0.3f, 8, 4),
        "capsule 12x6" => MeshBuilder.Capsule(0.25f, 0.5f, 12, 6),
        "cylinder 10" => MeshBuilder.Cylinder(0.5f, 1f, 10),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_AreClosed_WoundOutward_AndShareTheirCoincidentCorners(string name)
    {
        var g = Make(name);

        // Every edge is used once in each direction: no hole, no triangle facing the wrong way. Corners are
        // told apart by where they lie (a box's or a cylinder's edges join faces of different normals).
        var place = g.Positions.Select(p => (MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4))).ToArray();
        // The key is a directed edge, start then end, so a-b and b-a are counted apart. A triangle
        // wound against its neighbour would repeat the neighbour's direction and bring that count
        // to 2.
        var edges = new Dictionary<((float, float, float), (float, float, float)), int>();
        for (var i = 0; i < g.Indices.Length; i += 3)
        {
            int a = g.Indices[i], b = g.Indices[i + 1], c = g.Indices[i + 2];
            // The cross product is twice the triangle's area in length and points to the side its
            // winding faces. Near-zero length therefore means a collapsed triangle, and the sign
            // against the summed corner normals tells whether winding and normals agree.
            var face = Vector3.Cross(g.Positions[b] - g.Positions[a], g.Positions[c] - g.Positions[a]);
            Assert.True(face.Length() > 1e-6f, $"{name}: triangle {i / 3} is degenerate");
            Assert.True(Vector3.Dot(face, g.Normals[a] + g.Normals[b] + g.Normals[c]) > 0f, $"{name}: triangle {i / 3} faces inward");
            foreach (var e in new[] { (place[a], place[b]), (place[b], place[c]), (place[c], place[a]) })
            {
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }

        foreach (var ((a, b), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((b, a)), $"{name}: edge {a}-{b} has no neighbour");
        }

        for (var i = 0; i < g.Positions.Length; i++)
        {
            for (var j = i + 1; j < g.Positions.Length; j++)
            {
                // Two corners may share a place if their normals differ, as at a box's hard edge.
                // Only a match in both place and normal is a wasted vertex.
                Assert.False(Vector3.Distance(g.Positions[i], g.Positions[j]) < 1e-5f && Vector3.Distance(g.Normals[i], g.Normals[j]) < 1e-5f,
                    $"{name}: corners {i} and {j} are the same vertex twice");
            }
        }
    }

    /// <summary>
    /// From straight ahead one face of two triangles shows; from (3, 3, 3) three faces show, hence
    /// 6. In the last case the eye is above the box and its z of 0.001 is still within the box's
    /// depth, so the +z face does not count, although its normal leans slightly towards the eye.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, false, 2)]
    [InlineData(3f, 3f, 3f, false, 6)]
    [InlineData(0f, 0f, 5f, true, 2)]
    [InlineData(0f, 5f, 0.001f, false, 2)]
    public void Batch_KeepsTheTrianglesFacingTheEye_AcrossChunksAndThreads(float ex, float ey, float ez, bool orthographic, int facing)
    {
        var eye = new Vector3(ex, ey, ez);
        var view = new BatchView(eye, Vector3.Normalize(-eye), orthographic, Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f)), Vector3.One, new Vector3(0.4f));
        var box = MeshBuilder.Box();
        using var batch = new MeshBatch();

        // Enough boxes for two chunks of 16-bit indices and for the threaded placing; each a little
        // turned about the view axis, which changes no face's facing.
        const int Boxes = 3000;
        // The axis runs through the eye and the centre shared by the boxes, so turning a box
        // leaves the eye where it was in that box's own space. The expected count is thus the same
        // for all 3000.
        var axis = Vector3.Normalize(eye);
        for (var i = 0; i < Boxes; i++)
        {
            var world = Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateFromAxisAngle(axis, i * 0.001f);
            batch.Add(box, world, new Color(0.8f, 0.2f, 0.1f));
        }

        batch.Prepare(view);

        Assert.Equal(Boxes * facing, batch.TriangleCount);
        Assert.True(batch.ChunkCount >= 2);
        var trianglesPerBox = new Dictionary<(int, int), int>();
        for (var c = 0; c < batch.ChunkCount; c++)
        {
            var (positions, _, indices) = batch.ChunkData(c);
            var p = positions.Span;
            var idx = indices.Span;
            for (var i = 0; i < idx.Length; i += 3)
            {
                // Dividing by the corner count finds the box only if a box's corners lie together
                // in the chunk, including those of culled faces.
                var owner = idx[i] / box.Positions.Length;
                Assert.Equal(owner, idx[i + 1] / box.Positions.Length);
                Assert.Equal(owner, idx[i + 2] / box.Positions.Length);
                var a = p[idx[i]];
                var face = Vector3.Cross(p[idx[i + 1]] - a, p[idx[i + 2]] - a);
                // An orthographic view has one direction to the eye for the whole scene; here that
                // is the eye's own position, as the view looks at the origin. In perspective it
                // differs from corner to corner.
                var toEye = orthographic ? eye : eye - a;
                Assert.True(Vector3.Dot(face, toEye) > 0f);
                // Indices start again in each chunk, so the owner number needs the chunk beside
                // it.
                trianglesPerBox[(c, owner)] = trianglesPerBox.GetValueOrDefault((c, owner)) + 1;
            }
        }

        // A box split between chunks would appear under two keys and a lost one under none.
        Assert.Equal(Boxes, trianglesPerBox.Count);
        Assert.All(trianglesPerBox.Values, n => Assert.Equal(facing, n));
    }

    [Fact]
    public void Batch_LightsCornersAsTheShaderWould_AndShadowsFadeToTheRim()
    {
        var sun = Vector3.Normalize(new Vector3(0f, -1f, -1f));
        var sunColour = new Vector3(1f, 0.97f, 0.92f);
        var ambient = new Vector3(0.38f, 0.40f, 0.46f);
        var view = new BatchView(new Vector3(0f, 0f, 5f), -Vector3.UnitZ, false, sun, sunColour, ambient);
        var colour = new Color(0.6f, 0.3f, 0.9f);
        using var lit = new MeshBatch();
        lit.Add(MeshBuilder.Box(), Matrix4x4.CreateScale(2f, 1f, 1f), colour);
        lit.Prepare(view);
        var (positions, colours, drawn) = lit.ChunkData(0);
        var box = MeshBuilder.Box();
        // The eye on the +z axis sees only the box's front face, two triangles.
        Assert.Equal(6, drawn.Length);
        foreach (var v in drawn.ToArray().Distinct())
        {
            // The shader's shadeColour, in full precision.
            var n = box.Normals[v];
            // For the front face, n.Y is 0 and the sun term is 0.707, so red is 0.6 * (0.38 * 0.8
            // + 0.707) = 0.607. The 0.95 power and the scaling then make it about 158.6 of 255.
            var shade = new Vector3(colour.R, colour.G, colour.B) * (ambient * (0.8f + 0.2f * n.Y) + sunColour * MathF.Max(Vector3.Dot(n, -sun), 0f));
            var expected = new[] { shade.X, shade.Y, shade.Z }.Select(x => Math.Clamp(MathF.Pow(x, 0.95f), 0f, 1f) * 255f).ToArray();
            // Red sits in the lowest byte and alpha in the highest. The tolerance of 1 leaves room
            // for rounding to whole bytes.
            var got = colours.Span[v];
            Assert.Equal(expected[0], got & 0xFF, 1.0);
            Assert.Equal(expected[1], (got >> 8) & 0xFF, 1.0);
            Assert.Equal(expected[2], (got >> 16) & 0xFF, 1.0);
            Assert.Equal(255u, got >> 24);
            Assert.Equal(box.Positions[v] * new Vector3(2f, 1f, 1f), positions.Span[v]);
        }

        // With culling off, the whole disc must survive whichever way it faces.
        using var shadows = new MeshBatch { Unlit = true, CullBackFaces = false };
        var disc = MeshBuilder.SoftDisc(16);
        shadows.Add(disc, Matrix4x4.CreateScale(0.5f, 1f, 0.5f) * Matrix4x4.CreateTranslation(1f, 0.01f, 2f), new Color(0f, 0f, 0f, 0.4f));
        shadows.Prepare(view);
        var (_, discColours, kept) = shadows.ChunkData(0);
        Assert.Equal(disc.Indices.Length, kept.Length);
        // Alpha 0.4 * 255 is 102, or 0x66, over black. The first corner carries the full shadow
        // and the last one, at the rim, is wholly transparent.
        Assert.Equal(0x66000000u, discColours.Span[0]);
        Assert.Equal(0u, discColours.Span[^1]);
    }

    /// <summary>
    /// At x = 6.2 the centre is 0.43 m past the perspective edge, but only 0.37 m from the slanted
    /// side plane, so a radius of 0.5 still reaches in. The orthographic 5.6 is 0.6 m outside and
    /// does not. A centre behind the eye at z = 0.5 is seen because its radius of 1 reaches in
    /// front, while z = -2000 lies on the axis and fails on depth alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 0.5f, false, true)]
    [InlineData(0f, 0f, 10f, 0.5f, false, false)]
    [InlineData(0f, 0f, 0.5f, 1f, false, true)]
    [InlineData(30f, 0f, -10f, 0.5f, false, false)]
    [InlineData(0f, 30f, -10f, 0.5f, false, false)]
    [InlineData(6.2f, 0f, -10f, 0.5f, false, true)]
    [InlineData(0f, 0f, -2000f, 0.5f, false, false)]
    [InlineData(4.4f, 0f, -10f, 0.5f, true, true)]
    [InlineData(5.6f, 0f, -10f, 0.5f, true, false)]
    public void Frustum_LeavesOutOnlyWhatLiesWhollyOutsideTheView(float x, float y, float z, float radius, bool orthographic, bool seen)
    {
        using var host = EngineHost.CreateHeadless();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5f;

        // Looking down -z, a square view: at 10 m the half width is 5.77 m (perspective) or 5 m.
        var frustum = new Frustum(cam, Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 1f);

        Assert.Equal(seen, frustum.Sees(new Vector3(x, y, z), radius));
    }
}
