namespace Kinet.Engine;

/// <summary>Where an element sits: canvas = Origin + Scale · local, and its rectangle in local units.</summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 Scale, Rect Local)
{
    public Rect WorldRect => Rect.FromMinMax(Origin + Scale * Local.Min, Origin + Scale * Local.Max);

    /// <summary>The frame of a child placed inside this one.</summary>
    public UiFrame Child(Transform child)
    {
        var rt = child.GameObject.GetComponent<RectTransform>();
        var p = child.LocalPosition;
        var s = child.LocalScale;
        Vector2 anchorMin, anchorMax, pivot, sizeDelta;
        if (rt is null)
        {
            // A plain object inside a canvas is a container that fills its parent.
            anchorMin = Vector2.Zero;
            anchorMax = Vector2.One;
            pivot = new Vector2(0.5f, 0.5f);
            sizeDelta = Vector2.Zero;
        }
        else
        {
            anchorMin = rt.AnchorMin;
            anchorMax = rt.AnchorMax;
            pivot = rt.Pivot;
            sizeDelta = rt.SizeDelta;
        }

        var parentSize = Local.Size;
        var size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        var anchorPivot = Local.Min + parentSize * Vector2.Lerp(anchorMin, anchorMax, pivot);
        var pivotPos = anchorPivot + new Vector2(p.X, p.Y);
        var local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        return new UiFrame(Origin + Scale * pivotPos, Scale * new Vector2(s.X, s.Y), local);
    }
}

/// <summary>Rectangle computations for elements below a canvas.</summary>
internal static class UiLayout
{
    /// <summary>The frame of any transform below a canvas (the canvas's own frame for the canvas; a
    /// full-screen frame for objects outside every canvas).</summary>
    public static UiFrame Compute(Transform t)
    {
        if (t.GameObject.GetComponent<Canvas>() is { } canvas)
        {
            return canvas.RootFrame;
        }

        if (t.Parent is null)
        {
            return Canvas.ScreenFrame(Canvas.DefaultReference).Child(t);
        }

        return Compute(t.Parent).Child(t);
    }

    public static Canvas? CanvasOf(Transform t)
    {
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            if (cur.GameObject.GetComponent<Canvas>() is { } c)
            {
                return c;
            }
        }

        return null;
    }

    public static Rect ScreenRect(Transform t)
    {
        var world = Compute(t).WorldRect;
        var k = CanvasOf(t)?.ScaleFactor ?? Canvas.ScaleFactorFor(Canvas.DefaultReference);
        return new Rect(world.X * k, world.Y * k, world.Width * k, world.Height * k);
    }
}
