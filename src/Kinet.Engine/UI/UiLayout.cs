namespace Kinet.Engine;

/// <summary>Where an element sits: canvas = Origin + x · AxisX + y · AxisY for a point (x, y) of its own
/// space (origin at its pivot), and its rectangle in those units. The axes carry scale and z rotation.</summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 AxisX, Vector2 AxisY, Rect Local)
{
    public static UiFrame Unrotated(Vector2 origin, Vector2 scale, Rect local) =>
        new(origin, new Vector2(scale.X, 0f), new Vector2(0f, scale.Y), local);

    public Vector2 ToCanvas(Vector2 local) => Origin + local.X * AxisX + local.Y * AxisY;

    /// <summary>Turn of the element on the screen, degrees counter-clockwise.</summary>
    public float AngleDegrees => MathF.Atan2(AxisX.Y, AxisX.X) * (180f / MathF.PI);

    public bool IsRotated => MathF.Abs(AxisX.Y) > 1e-5f || MathF.Abs(AxisY.X) > 1e-5f;

    /// <summary>The bounding box in canvas units (the rectangle itself when not rotated).</summary>
    public Rect WorldRect
    {
        get
        {
            var a = ToCanvas(Local.Min);
            var b = ToCanvas(Local.Max);
            var c = ToCanvas(new Vector2(Local.XMin, Local.YMax));
            var d = ToCanvas(new Vector2(Local.XMax, Local.YMin));
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>Whether a canvas point lies on the (possibly turned) rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var det = AxisX.X * AxisY.Y - AxisY.X * AxisX.Y;
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }

        var d = canvasPoint - Origin;
        var lx = (d.X * AxisY.Y - AxisY.X * d.Y) / det;
        var ly = (AxisX.X * d.Y - d.X * AxisX.Y) / det;
        return Local.Contains(new Vector2(lx, ly));
    }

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
        // Not Vector2.Lerp: it fuses the multiply and add where the CPU can, and hit tests must not depend on that.
        var anchorPivot = Local.Min + parentSize * (anchorMin * (Vector2.One - pivot) + anchorMax * pivot);
        var pivotPos = anchorPivot + new Vector2(p.X, p.Y);
        var local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        // Only the turn about the screen's normal matters on a flat canvas.
        var ax = AxisX;
        var ay = AxisY;
        var q = child.LocalRotation;
        if (q != Quaternion.Identity)
        {
            var x = Vector3.Transform(Vector3.UnitX, q);
            var angle = MathF.Atan2(x.Y, x.X);
            var (sin, cos) = MathF.SinCos(angle);
            (ax, ay) = (cos * AxisX + sin * AxisY, -sin * AxisX + cos * AxisY);
        }

        return new UiFrame(ToCanvas(pivotPos), ax * s.X, ay * s.Y, local);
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
