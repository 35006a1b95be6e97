namespace Kinet.Engine;

/// <summary>Places a UI element inside its parent's rectangle. Anchors are fractions of the parent's
/// rectangle; with both anchors at one point the element has the size <see cref="SizeDelta"/>, with
/// spread anchors it stretches with the parent and <see cref="SizeDelta"/> is added to the anchored
/// span. The pivot (a fraction of the element's own rectangle) sits at the anchor point offset by
/// <see cref="AnchoredPosition"/>, which is the transform's local x and y, so position tweens move it.
/// Scale comes from the transform's local scale, around the pivot. Units are canvas units.</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }

        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Pins the element to one anchor point of the parent with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>The element's rectangle relative to its pivot, in its own (unscaled) units.</summary>
    public Rect Rect => UiLayout.Compute(Transform).Local;

    /// <summary>The element's rectangle in canvas units (origin at the canvas's bottom-left).</summary>
    public Rect GetWorldRect() => UiLayout.Compute(Transform).WorldRect;

    /// <summary>The element's rectangle on the screen in pixels, origin bottom-left (like the mouse position).</summary>
    public Rect GetScreenRect() => UiLayout.ScreenRect(Transform);
}
