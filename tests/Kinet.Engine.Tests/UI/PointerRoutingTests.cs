/*
 * Checks which element a pointer gesture reaches, how buttons and event triggers respond, and how
 * canvas groups block input and fade what lies beneath them. Gestures go through UiScene's
 * helpers, each of which sets the simulated mouse and runs at least one frame, so order and frame
 * count matter; the stacking test asks EventSystem.RaycastTopmost directly instead. The elements
 * are centred on the canvas, so Center lies over them and Corner over none. Pointer positions are
 * screen pixels, while element sizes are canvas units.
 */
using System.Numerics;

namespace Kinet.Engine.Tests.UI;

[Collection("Engine")]
public class PointerRoutingTests
{
    /// <summary>
    /// Canvas point (375, 666.667) times 0.72 is pixel (270, 480), the middle of the 540 × 960
    /// screen.
    /// </summary>
    private static readonly Vector2 Center = UiScene.Px(375f, 666.667f);
    private static readonly Vector2 Corner = UiScene.Px(20f, 20f);

    [Fact]
    public void Click_GoesToTopmostElement_OnlyWhenReleasedOverIt()
    {
        using var s = new UiScene();
        var below = s.Element("below", null, new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero).AddComponent<Button>();
        // Created after its larger sibling under the same parent, so it lies on top where the two
        // overlap.
        var above = s.Element("above", null, new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero).AddComponent<Button>();
        var clicks = new List<string>();
        below.OnClick.AddListener(() => clicks.Add("below"));
        above.OnClick.AddListener(() => clicks.Add("above"));

        s.Click(Center);
        // 125 units right of the middle is outside the upper button's half width of 100 but inside
        // the lower one's 150.
        s.Click(UiScene.Px(375f + 125f, 666.667f));
        // Pressed over the upper button but released over nothing, so the gesture adds no third
        // entry to the list.
        s.Press(Center);
        s.Release(Corner);

        Assert.Equal(new[] { "above", "below" }, clicks);
    }

    [Fact]
    public void HigherCanvas_WinsOverLaterSibling_AndNonTargetsLetThePointerThrough()
    {
        using var s = new UiScene();
        var top = new GameObject("Top").AddComponent<Canvas>();
        // Raises this canvas above the scene's own, so its element wins even though the two cover
        // the same area.
        top.SortingOrder = 10;
        var onLow = s.Element("low", null, new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        var onTop = s.Element("high", top.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        s.Host.Frame();
        Assert.Same(onTop, EventSystem.RaycastTopmost(Center));

        onTop.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Same(onLow, EventSystem.RaycastTopmost(Center));

        // Switched back on so that the canvas group alone explains the next result.
        onTop.GetComponent<Image>()!.RaycastTarget = true;
        onTop.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Same(onLow, EventSystem.RaycastTopmost(Center));

        // The higher element is still blocked by its group, so hiding the lower one leaves nothing
        // to hit.
        onLow.SetActive(false);
        Assert.Null(EventSystem.RaycastTopmost(Center));

        // Built without an image: text on its own must not catch the pointer.
        var label = s.Element("label", null, new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero, image: false);
        label.AddComponent<Text>().Value = "caption";
        Assert.Null(EventSystem.RaycastTopmost(Center));
    }

    [Fact]
    public void EventTrigger_ReceivesDownDragUp_WithScreenPositions_AndChildHitsBubbleUp()
    {
        using var s = new UiScene();
        var surface = s.Element("surface", null, new Vector2(0.5f, 0.5f), new Vector2(600, 600), Vector2.Zero);
        // Lies over the middle of the surface and has no trigger of its own, so the press at
        // Center lands here and has to travel up to the parent's trigger.
        var decoration = s.Element("decoration", surface.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        var trigger = surface.AddComponent<EventTrigger>();
        var log = new List<(EventTriggerType Kind, Vector2 Pos)>();
        // Each pass has its own copy of the loop variable, so each callback logs the kind it was
        // registered for.
        foreach (var kind in new[] { EventTriggerType.PointerDown, EventTriggerType.Drag, EventTriggerType.PointerUp })
        {
            var entry = new EventTrigger.Entry(kind);
            entry.Callback.AddListener(e => log.Add((kind, e.Position)));
            trigger.Triggers.Add(entry);
        }

        s.Press(Center);
        var p1 = Center + new Vector2(30, 0);
        var p2 = Center + new Vector2(60, 40);
        s.MoveToHeld(p1);
        // Holding still must not raise another Drag, which is why p1 appears once in the expected
        // log.
        s.MoveToHeld(p1);
        s.MoveToHeld(p2);
        // Pixel (2, 2) is well outside the surface, whose left edge is at 75 × 0.72 = 54. The
        // element that took the press still gets the drag and the release.
        var outside = new Vector2(2, 2);
        s.MoveToHeld(outside);
        s.Release(outside);

        Assert.NotNull(decoration);
        Assert.Equal(
            new[]
            {
                (EventTriggerType.PointerDown, Center),
                (EventTriggerType.Drag, p1),
                (EventTriggerType.Drag, p2),
                (EventTriggerType.Drag, outside),
                (EventTriggerType.PointerUp, outside),
            },
            log);
    }

    [Fact]
    public void PressOverNothing_ReachesNoElement_EvenWhenDraggedOntoOne()
    {
        using var s = new UiScene();
        var target = s.Element("target", null, new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        var trigger = target.AddComponent<EventTrigger>();
        var button = target.AddComponent<Button>();
        var events = 0;
        // Listens to every kind, so whatever reaches the target during the gesture is counted.
        foreach (var kind in Enum.GetValues<EventTriggerType>())
        {
            var entry = new EventTrigger.Entry(kind);
            entry.Callback.AddListener(_ => events++);
            trigger.Triggers.Add(entry);
        }

        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        s.Press(Corner);
        s.MoveToHeld(Center);
        s.Release(Center);

        Assert.Equal(0, clicks);
        // The whole gesture may raise one event in total; the counter does not record its kind.
        Assert.Equal(1, events);
        // The release ends the press even though no element had taken it.
        Assert.False(EventSystem.IsPressing);
    }

    [Fact]
    public void Button_ShowsHoverAndPressFeedback_AndIgnoresPointerWhenNotInteractable()
    {
        using var s = new UiScene();
        var go = s.Element("btn", null, new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
        var button = go.AddComponent<Button>();
        var image = go.GetComponent<Image>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        s.MoveTo(Center);
        // The tint fades over several frames, and the exact colour comparison needs it to have
        // settled. The same wait follows the later state changes.
        s.Host.RunFrames(10);
        Assert.True(button.IsHovered);
        Assert.Equal(button.HighlightedColor, image.StateTint);

        s.Press(Center);
        s.Host.RunFrames(10);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.StateTint);
        Assert.Equal(button.PressedScale, go.Transform.LocalScale.X, 4);

        s.Release(Center);
        // Checked right after the release frame without a wait: unlike the tint, the scale must be
        // back at once.
        Assert.Equal(1f, go.Transform.LocalScale.X, 4);
        Assert.Equal(1, clicks);

        s.MoveTo(Corner);
        s.Host.RunFrames(10);
        Assert.False(button.IsHovered);
        Assert.Equal(Color.White, image.StateTint);

        // The group sits on the button's own object and must both swallow the click and turn the
        // tint to the disabled colour.
        go.AddComponent<CanvasGroup>().Interactable = false;
        s.Click(Center);
        s.Host.RunFrames(10);
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, image.StateTint);
    }

    [Fact]
    public void CanvasGroups_MultiplyAlphaDownTheTree()
    {
        using var s = new UiScene();
        var outer = s.Element("outer", null, new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        var inner = s.Element("inner", outer.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var list = new List<UiElement>();
        // Lists the canvas's elements parent first, each with its final alpha: the outer keeps 0.5
        // and the inner gets 0.5 × 0.4 = 0.2. The tolerance absorbs float rounding in that
        // product.
        UiRenderer.Collect(s.Canvas, list);
        Assert.Equal(new[] { 0.5f, 0.2f }, list.Select(e => e.Alpha).ToArray(), new FloatComparer(1e-5f));
    }
}

internal sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

    /// <summary>
    /// A constant keeps the hash consistent with a tolerant Equals, where differing floats may
    /// count as equal.
    /// </summary>
    public int GetHashCode(float v) => 0;
}
