/*
 * Checks LineRenderer without a window: DrawWorld is called directly with a camera and a canvas
 * that records quads, and the corners are then measured. The other tests cover the line's
 * material, where SharedMaterial is common to all copies of a template while Material belongs to
 * one line, and the point list. RenderHooks.World is the list that shows whether a line takes part
 * in drawing.
 */
using System.Numerics;

namespace Kinet.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class LineRendererTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Only quads are recorded; the other shapes are accepted and dropped, so a ribbon drawn with
    /// them would show up as missing quads.
    /// </summary>
    private sealed class QuadCanvas : IWorldCanvas
    {
        public List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color)> Quads { get; } = new();

        public void Billboard(Vector3 center, float size, Color color, float rotationDegrees = 0f)
        {
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
        {
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) => Quads.Add((a, b, c, d, color));

        public void Line(Vector3 a, Vector3 b, Color color)
        {
        }
    }

    /// <summary>
    /// The camera sits on the negative z axis, so lines in the plane z = 0 face it squarely and
    /// their ribbon corners keep z = 0.
    /// </summary>
    private static Camera LookingAlongZ()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void Ribbon_FacesTheCamera_HasTheWidth_AndSkipsRepeatedPoints()
    {
        var cam = LookingAlongZ();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.Width = 0.2f;
        line.SharedMaterial = new Material(new Color(1, 0, 0, 0.5f));
        // The repeated (1, 0, 0) makes a segment of zero length, which has no direction to build a
        // ribbon from. Four points therefore give two quads and not three.
        line.SetPositions([new(0, 0, 0), new(1, 0, 0), new(1, 0, 0), new(1, 1, 0)]);
        var canvas = new QuadCanvas();

        ((IWorldDrawer)line).DrawWorld(cam, canvas);

        Assert.Equal(2, canvas.Quads.Count);
        var (a, b, c, d, color) = canvas.Quads[0];
        Assert.Equal(new Color(1, 0, 0, 0.5f), color);
        // In the plane the camera looks at, across the segment, one width apart.
        Assert.All(new[] { a, b, c, d }, p => Assert.Equal(0f, p.Z, 5));
        // A and D are the two corners at the segment's start, so their distance is the line's
        // width.
        Assert.Equal(0.2f, Vector3.Distance(a, d), 4);
        Assert.Equal(0f, a.X, 5);
        // Consecutive quads share their edge at the corner point, so a see-through line has no overlap there.
        Assert.Equal(canvas.Quads[0].B, canvas.Quads[1].A);
        Assert.Equal(canvas.Quads[0].C, canvas.Quads[1].D);
        Assert.Contains(line, RenderHooks.World);
    }

    [Fact]
    public void OwnMaterial_IsACopyOfTheShared_AndCopiesOfATemplateShareItsMaterial()
    {
        var template = GameObject.CreateDetached("Line");
        var shared = new Material(new Color(0.2f, 0.4f, 1f));
        template.AddComponent<LineRenderer>().SharedMaterial = shared;

        var first = Object.Instantiate(template).GetComponent<LineRenderer>()!;
        var second = Object.Instantiate(template).GetComponent<LineRenderer>()!;
        // Asking for Material gives this line its own copy, so the alpha of 0.25 reaches neither
        // the shared material nor the second line, and SharedMaterial still returns the original
        // object.
        first.Material.SetColor("_Color", new Color(0.2f, 0.4f, 1f, 0.25f));

        Assert.Same(shared, first.SharedMaterial);
        Assert.Same(shared, second.SharedMaterial);
        Assert.Equal(1f, shared.Color.A);
        Assert.Equal(0.25f, first.DrawColor.A);
        Assert.Equal(1f, second.DrawColor.A);
        Assert.NotSame(first.Material, second.Material);
    }

    [Fact]
    public void PositionCount_TruncatesAndPads_AndADisabledLineIsNotDrawn()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new(1, 0, 0), new(2, 0, 0), new(3, 0, 0)]);

        // Shrinking forgets the dropped points: growing back to two yields zero at index 1, not
        // the earlier (2, 0, 0).
        line.PositionCount = 1;
        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(0));
        line.PositionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));

        // Deactivating the object takes the line out of the draw list at once, without a frame in
        // between.
        line.GameObject.SetActive(false);
        Assert.DoesNotContain(line, RenderHooks.World);
    }
}
