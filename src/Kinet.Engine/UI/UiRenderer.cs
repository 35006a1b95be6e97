/*
 * Draws the active UI canvases as an overlay. DrawOverlay takes the canvases from DrawOrder,
 * flattens each one with Collect and its recursive Walk into a list of elements, and hands each
 * graphic the scaled rectangle, alpha and angle that DrawArgs works out. The static lists are
 * reused from frame to frame, so one drawing pass must finish before another starts.
 * EnsureRegistered has to run once before the overlay hook knows this drawer.
 */
namespace Kinet.Engine;

/// <summary>One drawn element of a canvas, in drawing order.</summary>
internal readonly record struct UiElement(Graphic Graphic, UiFrame Frame, float Alpha, bool BlocksRaycasts);

/// <summary>Walks canvases in drawing order (parents before children, siblings in order, nested canvases
/// on their own) and draws them over the 3D view.</summary>
internal sealed class UiRenderer : IOverlayDrawer
{
    private static readonly UiRenderer instance = new();
    private static readonly List<UiElement> scratch = new();
    private static readonly List<(float Depth, Canvas Canvas)> worldCanvases = new();
    private static readonly List<Canvas> drawOrder = new();

    public int Order => 0;

    public static void EnsureRegistered()
    {
        if (!RenderHooks.Overlay.Contains(instance))
        {
            RenderHooks.Overlay.Add(instance);
        }
    }

    public void DrawOverlay()
    {
        UiDraw.Begin();
        try
        {
            foreach (var canvas in DrawOrder())
            {
                var k = canvas.ScaleFactor;
                Collect(canvas, scratch);
                foreach (var e in scratch)
                {
                    // The catch sits inside the loop, so a graphic that throws is logged and the
                    // remaining elements and canvases are still drawn.
                    try
                    {
                        e.Graphic.Draw(DrawArgs(e, k));
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"Exception while drawing {e.Graphic.Name}: {ex}");
                    }
                }
            }
        }
        finally
        {
            // Emptied even after a failure, so the static list does not keep graphics alive
            // between frames.
            scratch.Clear();
            UiDraw.End();
        }
    }

    /// <summary>World canvases farthest first, then the screen canvases from the bottom up.</summary>
    private static List<Canvas> DrawOrder()
    {
        worldCanvases.Clear();
        drawOrder.Clear();
        foreach (var c in Canvas.Active)
        {
            // A world canvas counts only with a depth above zero; the depth is read once here and
            // kept for the sort.
            if (c.IsWorldSpace && c.WorldDepth is var depth and > 0f)
            {
                worldCanvases.Add((depth, c));
            }
        }

        worldCanvases.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, c) in worldCanvases)
        {
            drawOrder.Add(c);
        }

        foreach (var c in Canvas.Active)
        {
            if (!c.IsWorldSpace)
            {
                drawOrder.Add(c);
            }
        }

        return drawOrder;
    }

    internal static UiDrawArgs DrawArgs(in UiElement e, float k)
    {
        var f = e.Frame;
        var ppu = f.AxisY.Length() * k;
        if (!f.IsRotated)
        {
            // Without rotation the frame's own rectangle only needs scaling: at k = 2, (10, 20,
            // 100, 50) becomes (20, 40, 200, 100).
            var w = f.WorldRect;
            return new UiDrawArgs(new Rect(w.X * k, w.Y * k, w.Width * k, w.Height * k), e.Alpha, ppu);
        }

        // A rotated element is passed as an upright rectangle around its centre plus the angle.
        // With an X axis of length 1.5 and k = 2, a local width of 100 becomes 300.
        var sx = f.AxisX.Length() * k;
        var size = new Vector2(f.Local.Width * sx, f.Local.Height * ppu);
        var center = f.ToCanvas(f.Local.Center) * k;
        return new UiDrawArgs(new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y), e.Alpha, ppu, f.AngleDegrees);
    }

    /// <summary>The canvas's enabled graphics in drawing order (bottom first).</summary>
    public static void Collect(Canvas canvas, List<UiElement> into)
    {
        into.Clear();
        if (!canvas.IsActiveAndEnabled)
        {
            return;
        }

        Walk(canvas.Transform, canvas.RootFrame, 1f, true, into);
    }

    private static void Walk(Transform t, UiFrame frame, float alpha, bool blocks, List<UiElement> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }

        if (go.GetComponent<CanvasGroup>() is { } group)
        {
            // Alpha multiplies down the tree: 0.5 inside 0.5 gives 0.25, while a group that
            // ignores its parents starts again at 0.5.
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        foreach (var c in go.Components)
        {
            if (c is Graphic { IsDestroyed: false, Enabled: true } g)
            {
                into.Add(new UiElement(g, frame, alpha, blocks));
            }
        }

        foreach (var child in t.ChildList)
        {
            // A child with its own Canvas is skipped with its whole subtree, or its graphics would
            // be collected twice.
            if (child.GameObject.GetComponent<Canvas>() is null)
            {
                Walk(child, frame.Child(child), alpha, blocks, into);
            }
        }
    }
}
