namespace Kinet.Engine;

/// <summary>A text label drawn with a TTF font at the size it appears on the screen, so it stays sharp at
/// every window size. Lines break at "\n" and, with <see cref="WordWrap"/>, between words that would
/// overflow the rectangle. Labels take no pointer hits unless <see cref="Graphic.RaycastTarget"/> is set.
/// A turned label is drawn upright where its rectangle is.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    /// <summary>The shown text.</summary>
    public string Value { get; set; } = "";

    /// <summary>Height of a line in the element's units.</summary>
    public float FontSize { get; set; } = 32f;

    public bool Bold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool WordWrap { get; set; } = true;

    /// <summary>Colour of an outline around the glyphs; fully transparent for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in the element's units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>Colour of a drop shadow below and right of the glyphs; fully transparent for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    internal override void Draw(in UiDrawArgs args)
    {
        if (string.IsNullOrEmpty(Value))
        {
            return;
        }

        var color = FinalColor(Color, args.Alpha);
        if (color.A <= 0.001f)
        {
            return;
        }

        var px = FontSize * args.PixelsPerUnit;
        if (px < 1f)
        {
            return;
        }

        var outline = OutlineColor.A > 0 ? FinalColor(OutlineColor, args.Alpha) : Color.Clear;
        var shadow = ShadowColor.A > 0 ? FinalColor(ShadowColor, args.Alpha) : Color.Clear;
        UiDraw.Label(Value, args.ScreenRect, px, Bold, Alignment, WordWrap, LineSpacing, color,
            outline, OutlineWidth * args.PixelsPerUnit, shadow);
    }
}
