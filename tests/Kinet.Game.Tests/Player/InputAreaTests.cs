/*
 * Checks how a screen pixel becomes a point on the collider that takes pointer input, and how a
 * curve is sampled. The first two tests need a live GameSession, find the UI camera by its tag and
 * cast rays through ToolMgr.RayToPoint, which gives null on a miss. The curve test is plain
 * arithmetic and opens no session.
 */
using Kinet.Game.Tests.Battle;

namespace Kinet.Game.Tests.Player;

[Collection("Engine")]
public sealed class InputAreaTests
{
    private const float RayDis = PlayerMgr.RAY_DIS;

    private static Camera UiCamera() =>
        Object.FindObjectsOfType<Camera>().Single(c => c.GameObject.Tag == "UICamera");

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(300, 1100)]
    public void EveryPixel_HitsTheArea_WhereTheUiCameraShowsItUnderThePointer_ScaledAlikeInXAndY(int width, int height)
    {
        using var game = new GameSession();
        // The size has to be set before the first ray, because the pixel, the ray and the
        // projection back must agree on it.
        Screen.Width = width;
        Screen.Height = height;
        var cam = UiCamera();

        foreach (var (fx, fy) in new[] { (0.01f, 0.01f), (0.5f, 0.5f), (0.99f, 0.3f), (0.2f, 0.99f) })
        {
            var pixel = new Vector2(fx * width, fy * height);
            var hit = ToolMgr.RayToPoint(pixel, RayDis, "CreateArea", cam);

            Assert.True(hit.HasValue, $"{pixel} missed the input area at {width}x{height}");
            // Projecting the hit back through the same camera must return the starting pixel, to
            // within 0.05.
            var back = cam.WorldToScreenPoint(hit.Value);
            Assert.Equal(pixel.X, back.X, 0.05f);
            Assert.Equal(pixel.Y, back.Y, 0.05f);
        }

        // A pixel step right and a pixel step up move the hit point equally, along world x and y.
        var centre = ToolMgr.RayToPoint(new Vector2(width / 2f, height / 2f), RayDis, "CreateArea", cam)!.Value;
        var right = ToolMgr.RayToPoint(new Vector2(width / 2f + 100, height / 2f), RayDis, "CreateArea", cam)!.Value - centre;
        var up = ToolMgr.RayToPoint(new Vector2(width / 2f, height / 2f + 100), RayDis, "CreateArea", cam)!.Value - centre;
        Assert.True(right.X > 0 && up.Y > 0);
        Assert.Equal(right.X, up.Y, 1e-4f);
        Assert.Equal(0f, right.Y, 1e-5f);
        Assert.Equal(0f, up.X, 1e-5f);
    }

    [Fact]
    public void RayToPoint_SeesOnlyTheNamedLayer_AndNothingWithoutACamera()
    {
        using var game = new GameSession();
        var cam = UiCamera();
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        Assert.Null(ToolMgr.RayToPoint(centre, RayDis, "Ground", cam));
        // The right layer, but a ray of 5 units ends before it reaches the area.
        Assert.Null(ToolMgr.RayToPoint(centre, 5f, "CreateArea", cam));
        Assert.Null(ToolMgr.RayToPoint(centre, RayDis, "CreateArea", null));
        // The main camera looks at the arena, far from the input area.
        Assert.Null(ToolMgr.RayToPoint(centre, RayDis, "CreateArea", Camera.Main));
    }

    [Fact]
    public void Bezier_WithTheMidpointAsControl_SamplesTheSegmentEvenly_EndingExactlyOnItsEnd()
    {
        var start = new Vector3(1, 2, 3);
        var end = new Vector3(2.3f, -0.7f, 3);

        var points = ToolMgr.Bezier(start, (start + end) / 2, end, 10);

        Assert.Equal(10, points.Count);
        Assert.Equal(start, points[0]);
        Assert.Equal(end, points[^1]);
        for (var i = 0; i < 9; i++)
        {
            // With the midpoint as control the curve reduces to a straight Lerp. Samples 0 to 8
            // sit at t = 0 to 0.8, and the tenth is the end itself, so the last gap is twice as
            // long.
            Assert.True(Vector3.Distance(Vector3.Lerp(start, end, i / 10f), points[i]) < 1e-5f, $"sample {i}");
        }

        // Arguments run start, control, end: at t = 0.5 the weights are 0.25, 0.5 and 0.25, which
        // gives (0.25, 0.5, 0).
        Assert.Equal(new Vector3(0.25f, 0.5f, 0), ToolMgr.GetPoint(Vector3.Zero, new Vector3(0, 1, 0), new Vector3(1, 0, 0), 0.5f));
    }
}
