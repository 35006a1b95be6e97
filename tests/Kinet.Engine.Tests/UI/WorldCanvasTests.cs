/*
 * Checks that a world-space canvas is projected through the main camera, shrinks with distance and
 * stays out of pointer hits.
 */
using System.Numerics;

namespace Kinet.Engine.Tests.UI;

[Collection("Engine")]
public class WorldCanvasTests
{
    [Fact]
    public void WorldCanvas_IsPlacedWhereItsObjectProjects_SizedByItsScaleAndDistance_AndTakesNoHits()
    {
        using var s = new UiScene();
        var camGo = new GameObject("cam") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;

        var bar = new GameObject("Blood");
        bar.Transform.Position = new Vector3(0f, 0f, 10f);
        bar.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        bar.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 20f);
        var canvas = bar.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var fill = new GameObject("imgFill");
        fill.Transform.SetParent(bar.Transform, false);
        fill.AddComponent<RectTransform>().Stretch();
        fill.AddComponent<Image>();

        // At distance d the view is 2 · d · tan(fov / 2) metres high: 11.55 m at 10 m and 60
        // degrees, so 960 pixels give about 83 per metre.
        var pixelsPerMetre = Screen.Height / (2f * 10f * MathF.Tan(30f * MathF.PI / 180f));
        var r = fill.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), r.Center, new Vec2Comparer(0.01f));
        // 100 units at scale 0.01 are one metre wide, and 20 units are 0.2 m high.
        Assert.Equal(pixelsPerMetre, r.Width, 2);
        Assert.Equal(pixelsPerMetre * 0.2f, r.Height, 2);
        Assert.True(canvas.WorldDepth > 9.99f);

        s.Host.Frame();
        Assert.Null(EventSystem.RaycastTopmost(r.Center));

        // Behind the camera the depth must turn negative, which tells such a canvas from a visible
        // one.
        bar.Transform.Position = new Vector3(0f, 0f, -5f);
        Assert.True(canvas.WorldDepth < 0f);
    }
}
