/*
 * Checks how canvas scaling, anchors, pivots, scale and rotation turn element settings into
 * rectangles, and how UiDraw outlines a radial fill and splits text into lines. The scene tests
 * build on UiScene, whose 540 × 960 screen gives a canvas of 750 × 1333.33 units with its middle
 * at (375, 666.667). Expected positions are in canvas units with y growing upward, and are
 * multiplied by UiScene.K where screen pixels are needed. Vec2Comparer supplies the tolerance that
 * vector comparisons need after scaling and turning.
 */
using System.Numerics;

namespace Kinet.Engine.Tests.UI;

[Collection("Engine")]
public class LayoutTests
{
    [Fact]
    public void Canvas_Is750UnitsWide_OnPortraitScreen_AndKeepsTheReferenceInsideOtherShapes()
    {
        using var s = new UiScene();
        Assert.Equal(750f, s.Canvas.Size.X, 2);
        Assert.Equal(1333.33f, s.Canvas.Size.Y, 1);
        Assert.Equal(UiScene.K, s.Canvas.ScaleFactor, 4);

        // The scale is the smaller of width / 750 and height / 1333.33. Here that is 1024 /
        // 1333.33 = 0.768 rather than 1.707, so the height stays at the reference and the width
        // grows to about 1667 units.
        Screen.Width = 1280;
        Screen.Height = 1024;
        Assert.Equal(1024f / 1333.333f, s.Canvas.ScaleFactor, 4);
        Assert.Equal(1333.33f, s.Canvas.Size.Y, 1);
        Assert.True(s.Canvas.Size.X > 750f);

        // The narrow screen is limited by width instead: 400 / 750 = 0.533, which makes the canvas
        // 1200 / 0.533 = 2250 units high.
        Screen.Width = 400;
        Screen.Height = 1200;
        Assert.Equal(750f, s.Canvas.Size.X, 2);
        Assert.True(s.Canvas.Size.Y > 1333.34f);
    }

    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition → expected canvas rect (x, y, w, h)
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 275f, 616.667f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 200f, 100f, 10f, 20f, 10f, 20f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 200f, 100f, -10f, -20f, 540f, 1213.333f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40f, -60f, 0f, 0f, 20f, 30f, 710f, 1273.333f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 120f, 0f, -30f, 0f, 1183.333f, 750f, 120f)]
    public void RectTransform_PlacesElement_ByAnchorsPivotAndSize(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float sx, float sy, float px, float py, float ex, float ey, float ew, float eh)
    {
        using var s = new UiScene();
        var go = new GameObject("e");
        go.Transform.SetParent(s.Canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Equal anchors pin the element to one point. In the third row that is the top right
        // corner with the pivot at the element's own top right, so x = 750 − 10 − 200 = 540 and y
        // = 1333.333 − 20 − 100 = 1213.333.
        rt.AnchorMin = new Vector2(aminX, aminY);
        rt.AnchorMax = new Vector2(amaxX, amaxY);
        rt.Pivot = new Vector2(pivX, pivY);
        // With anchors apart, the size is added to the span between them: the fourth row gets 750
        // − 40 = 710 wide, leaving 20 on each side. The last row mixes both, stretching across the
        // width with a fixed height of 120 hung 30 below the top edge.
        rt.SizeDelta = new Vector2(sx, sy);
        rt.AnchoredPosition = new Vector2(px, py);

        var r = rt.GetWorldRect();
        Assert.Equal(ex, r.X, 2);
        Assert.Equal(ey, r.Y, 2);
        Assert.Equal(ew, r.Width, 2);
        Assert.Equal(eh, r.Height, 2);
        // The screen rectangle is the canvas rectangle times the scale factor, so x = 275 becomes
        // 198 pixels.
        var sr = rt.GetScreenRect();
        Assert.Equal(ex * UiScene.K, sr.X, 1);
        Assert.Equal(eh * UiScene.K, sr.Height, 1);
    }

    [Fact]
    public void ChildOfScaledParent_ShrinksAroundParentPivot_AndPlainObjectsFillTheirParent()
    {
        using var s = new UiScene();
        var panel = s.Element("panel", null, new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero);
        // Has no RectTransform, so it must take on its parent's whole rectangle for the child's
        // (1, 1) anchor to mean the panel's top right corner.
        var plain = new GameObject("Root");
        plain.Transform.SetParent(panel.Transform, false);
        var child = s.Element("child", plain.Transform, new Vector2(1f, 1f), new Vector2(100, 100), new Vector2(-50, -50));

        var before = child.GetComponent<RectTransform>()!.GetWorldRect();
        // The corner lies 200 units from the panel's middle and the child sits 50 back from it,
        // hence 150 on both axes.
        Assert.Equal(new Vector2(375f + 150f, 666.667f + 150f), before.Center, new Vec2Comparer(0.01f));

        // Halving the panel pulls the child's offset from 150 to 75 and its width from 100 to 50,
        // although the child's own settings are untouched. The rectangle is read again without
        // running a frame.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var after = child.GetComponent<RectTransform>()!.GetWorldRect();
        Assert.Equal(new Vector2(375f + 75f, 666.667f + 75f), after.Center, new Vec2Comparer(0.01f));
        Assert.Equal(50f, after.Width, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 200f)]
    [InlineData(-90f, 200f, 0f)]
    [InlineData(90f, -200f, 0f)]
    [InlineData(180f, 0f, -200f)]
    public void TurnedParent_CarriesItsChildRound_AndHitsFollowTheTurn(float degrees, float dx, float dy)
    {
        using var s = new UiScene();
        var panel = s.Element("dir", null, new Vector2(0.5f, 0.5f), new Vector2(40, 160), Vector2.Zero);
        panel.Transform.LocalRotation = Quat.Euler(0f, 0f, degrees);
        // The arrow sits 200 units above the panel's middle, so the turn carries it round that
        // point: −90 degrees is clockwise and moves the offset (0, 200) to (200, 0).
        var arrow = s.Element("imgArrow", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(0, 200));

        var c = arrow.GetComponent<RectTransform>()!.GetWorldRect().Center;
        var mid = new Vector2(375f, 666.667f);
        Assert.Equal(mid + new Vector2(dx, dy), c, new Vec2Comparer(0.01f));

        s.Host.Frame();
        // The panel is 40 × 160, reaching 80 along its length but only 20 to the side. A point 70
        // out along the turned axis must hit and the same distance across must miss; for a quarter
        // turn, a test against the unturned rectangle would give the opposite.
        var along = mid + Vector2.Normalize(new Vector2(dx, dy)) * 70f;
        var across = mid + new Vector2(dy, -dx) / 200f * 70f;
        Assert.Same(panel, EventSystem.RaycastTopmost(along * UiScene.K));
        Assert.Null(EventSystem.RaycastTopmost(across * UiScene.K));
        // At 200 units out the arrow lies wholly beyond the panel's 80, so it is hit on its own
        // turned position.
        Assert.Same(arrow, EventSystem.RaycastTopmost(c * UiScene.K));
    }

    [Fact]
    public void CopiesOfATemplate_KeepItsUiSettings()
    {
        using var s = new UiScene();
        var template = GameObject.CreateDetached("t");
        template.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(40, 30), new Vector2(-5, 6));
        var image = template.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0.3f;
        image.Color = Color.Red;
        template.AddComponent<CanvasGroup>().Alpha = 0.25f;

        // The template lives outside the canvas, so the copy has to carry over the state of all
        // three components as well as gain its new parent.
        var copy = Object.Instantiate(template, s.Canvas.Transform);
        Assert.Equal(0.3f, copy.GetComponent<Image>()!.FillAmount);
        Assert.Equal(Color.Red, copy.GetComponent<Image>()!.Color);
        Assert.Equal(0.25f, copy.GetComponent<CanvasGroup>()!.Alpha);
        var rt = copy.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(40, 30), rt.SizeDelta);
        Assert.Equal(new Vector2(-5, 6), rt.AnchoredPosition);
        // Place was given a single anchor point, which has to come back as the lower anchor.
        Assert.Equal(new Vector2(1f, 0f), rt.AnchorMin);
    }

    [Fact]
    public void RadialFill_FollowsTheRectangleEdge_ClockwiseFromTheTop()
    {
        var r = new Rect(0, 0, 100, 100);
        // The outline starts at the middle of the top edge and holds edge points only, without the
        // centre. A quarter turn passes the top right corner and ends at the middle of the right
        // edge.
        var quarter = UiDraw.RadialOutline(r, 0.25f);
        Assert.Equal(new[] { new Vector2(50, 100), new Vector2(100, 100), new Vector2(100, 50) }, quarter, new Vec2Comparer(0.01f));

        var full = UiDraw.RadialOutline(r, 1f);
        // Start, four corners and the return to the start make six points. Going clockwise, index
        // 3 is the bottom left corner.
        Assert.Equal(6, full.Count);
        Assert.Equal(new Vector2(50, 100), full[^1], new Vec2Comparer(0.01f));
        Assert.Equal(new Vector2(0, 0), full[3], new Vec2Comparer(0.01f));
    }

    [Theory]
    [InlineData("YOU WIN!", 100f, new[] { "YOU WIN!" })]
    [InlineData("one two three", 7f, new[] { "one two", "three" })]
    [InlineData("a\nb c", 1f, new[] { "a", "b", "c" })]
    [InlineData("unbreakableword", 3f, new[] { "unbreakableword" })]
    public void Text_BreaksAtNewlinesAndBetweenOverflowingWords(string text, float width, string[] lines)
    {
        var into = new List<string>();
        // Measuring by string length makes the width a number of characters: "one two" is exactly
        // 7 and fits, while adding "three" would need 13. A single word that is too wide stays
        // whole on its own line.
        UiDraw.SplitLines(text, width, s => s.Length, into);
        Assert.Equal(lines, into);
    }
}

/// <summary>
/// Compares by the distance between the points, not axis by axis, so the tolerance is a radius.
/// </summary>
internal sealed class Vec2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal here can differ in their bits, so only a constant hash keeps
    /// equal values on equal hashes.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
