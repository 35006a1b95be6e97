namespace Kinet.Engine;

/// <summary>A sprite or a flat colour filling the element's rectangle; optionally rounded, with a vertical
/// gradient, or only partly filled (bars, radial timers). A turned image draws whole, without rounding,
/// gradient or fill.</summary>
public sealed class Image : Graphic
{
    [SerializeField]
    private float fillAmount = 1f;

    /// <summary>The picture; null draws the colour alone. A sprite without a file draws its tint.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (bottom), 1 from the right (top); radial fills always start at the top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Share of the image shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions, fitted and centred inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in the element's units, for plain colour panels and buttons.</summary>
    public float CornerRadius { get; set; }

    /// <summary>When set, a plain colour image fades from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom { get; set; }

    /// <summary>Resizes the element to the sprite's size in pixels (one unit per pixel).</summary>
    public void SetNativeSize()
    {
        if (Sprite is { Width: > 0, Height: > 0 } s && RectTransform is { } rt)
        {
            rt.SizeDelta = new Vector2(s.Width, s.Height) - rt.Rect.Size + rt.SizeDelta;
        }
    }

    internal override void Draw(in UiDrawArgs args)
    {
        var rect = args.ScreenRect;
        var tint = Sprite?.Tint ?? Color.White;
        var color = FinalColor(Color * tint, args.Alpha);
        var visible = color.A > 0.001f || (texture: Sprite?.FilePath, GradientBottom) is (null, { A: > 0.001f });
        if (!visible || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var texture = Sprite?.FilePath is { } path ? UiDraw.Texture(path) : null;
        if (texture is { } tex && PreserveAspect && tex.Height > 0)
        {
            rect = FitAspect(rect, tex.Width / (float)tex.Height);
        }

        if (args.Angle != 0f)
        {
            // Turned images (arrows, markers) draw whole and square-cornered.
            if (texture is { } turned)
            {
                UiDraw.TextureRotated(turned, rect, args.Angle, color);
            }
            else
            {
                UiDraw.RotatedRect(rect.Center, rect.Size, -args.Angle, color);
            }

            return;
        }

        var fill = Type == ImageType.Filled ? FillAmount : 1f;
        if (fill <= 0f)
        {
            return;
        }

        if (Type == ImageType.Filled && FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            UiDraw.RadialFill(rect, fill, texture, color);
            return;
        }

        var (part, u0, v0, u1, v1) = LinearPart(rect, fill);
        if (texture is { } t)
        {
            UiDraw.TexturePart(t, part, u0, v0, u1, v1, color);
        }
        else
        {
            var bottom = GradientBottom is { } g ? FinalColor(g, args.Alpha) : color;
            UiDraw.Panel(part, CornerRadius * args.PixelsPerUnit, color, bottom);
        }
    }

    /// <summary>The shown part of the rectangle and its texture coordinates (v = 0 at the top).</summary>
    private (Rect Part, float U0, float V0, float U1, float V1) LinearPart(Rect r, float fill)
    {
        if (fill >= 1f || Type != ImageType.Filled)
        {
            return (r, 0, 0, 1, 1);
        }

        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * fill;
            return FillOrigin == 1
                ? (new Rect(r.XMax - w, r.Y, w, r.Height), 1 - fill, 0, 1, 1)
                : (new Rect(r.X, r.Y, w, r.Height), 0, 0, fill, 1);
        }

        var h = r.Height * fill;
        return FillOrigin == 1
            ? (new Rect(r.X, r.YMax - h, r.Width, h), 0, 0, 1, fill)
            : (new Rect(r.X, r.Y, r.Width, h), 0, 1 - fill, 1, 1);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }

        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}
