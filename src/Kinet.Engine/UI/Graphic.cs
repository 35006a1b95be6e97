namespace Kinet.Engine;

/// <summary>What a graphic is drawn with: its rectangle on the screen in pixels (origin bottom-left; for
/// a turned element the rectangle before the turn, centred where the element is), the turn in degrees
/// counter-clockwise, the opacity of the groups above it, and screen pixels per unit of its own.</summary>
internal readonly record struct UiDrawArgs(Rect ScreenRect, float Alpha, float PixelsPerUnit, float Angle = 0f);

/// <summary>Base of the drawn UI elements. A graphic with <see cref="RaycastTarget"/> takes pointer
/// hits inside its rectangle, whatever its colour (a fully transparent image still catches clicks).</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier set by a button for hover and press feedback.</summary>
    internal Color StateTint { get; set; } = Color.White;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Whether a pointer at a canvas point hits this graphic placed in the frame.</summary>
    internal virtual bool HitTest(in UiFrame frame, Vector2 canvasPoint) => frame.Contains(canvasPoint);

    internal abstract void Draw(in UiDrawArgs args);

    internal Color FinalColor(Color baseColor, float alpha)
    {
        var c = baseColor * StateTint;
        return c with { A = c.A * alpha };
    }
}
