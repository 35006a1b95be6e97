/*
 * Turns the draw requests of Image and Text into Raylib calls, flipping y on the way. Begin and
 * End bracket the drawing and switch the render state it relies on. Image.Draw fetches its picture
 * through Texture, then picks one of the panel, texture or radial methods; Text.Draw goes to
 * Label, which finds a font and either draws the lines directly or, for an outline or shadow,
 * through a cached render texture. Fonts, font bytes, textures and rendered labels sit in static
 * dictionaries that are emptied on a static reset. The line buffer is shared by both label routes,
 * so its content holds only until the next split.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kinet.Engine;

/// <summary>Raylib 2D drawing for the canvases (window only; every call is on the main thread). Screen
/// rectangles come in with the origin at the bottom-left and are flipped to Raylib's top-left here.</summary>
internal static class UiDraw
{
    // Fonts are rasterised at a few fixed sizes and scaled down from the next larger one: sharp at
    // every window size without re-rasterising while a window's scale animation runs.
    private static readonly int[] FontSizes = { 14, 18, 24, 32, 40, 48, 64, 80, 96, 128, 160, 200, 256 };
    /// <summary>
    /// Keyed by the rasterised size from FontSizes, not the requested one, so there are at most 26
    /// entries: 13 sizes in two weights.
    /// </summary>
    private static readonly Dictionary<(bool Bold, int Size), Font> fonts = new();
    /// <summary>
    /// A null value records that no candidate was usable, so the search and its log messages run
    /// once per weight until the next reset.
    /// </summary>
    private static readonly Dictionary<bool, byte[]?> fontFiles = new();
    /// <summary>
    /// A null value records a failed load: the file is not tried again and the error is logged once
    /// until the next reset.
    /// </summary>
    private static readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private static readonly List<string> lineBuffer = new();

    // Fonts and textures belong to the window's GL context; a new host starts with none.
    static UiDraw() => StaticReset.Register(() =>
    {
        fonts.Clear();
        // Dropping the bytes, nulls included, makes the next host search the candidate paths
        // again.
        fontFiles.Clear();
        textures.Clear();
        labels.Clear();
    });

    /// <summary>Regular and bold TTF files, looked up first beside the application under Resources/Fonts.</summary>
    public static string[] RegularFontCandidates { get; } =
    {
        Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "DejaVuSans.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    };

    public static string[] BoldFontCandidates { get; } =
    {
        Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "DejaVuSans-Bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
    };

    private static float ScreenH => Screen.Height;

    /// <summary>
    /// Raylib wants the top edge, hence YMax: on a screen 1080 high, a rectangle with Y 100 and
    /// height 50 starts at 1080 - 150 = 930.
    /// </summary>
    private static Rectangle ToRl(Rect r) => new(r.X, ScreenH - r.YMax, r.Width, r.Height);

    private static RColor C(Color c) => SceneRenderer.ToRl(c);

    public static void Begin()
    {
        // Raylib batches shapes and GL state applies when the batch is flushed, so what is pending
        // must go out before the state changes. Culling goes off because RadialFill winds its
        // triangles clockwise on the screen, which Raylib treats as back faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    public static void End()
    {
        // Flushes the UI shapes while culling and depth test are still off; restoring the state
        // first would apply it to them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    public static void Panel(Rect r, float radiusPx, Color top, Color bottom)
    {
        var rr = ToRl(r);
        // Capped at half the shorter side, where the ends become half circles. A result under one
        // pixel is drawn square below.
        var radius = MathF.Min(radiusPx, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius >= 1f)
        {
            // Raylib takes roundness as a share of half the shorter side: radius 10 on a 100 by 40
            // panel gives 20 / 40 = 0.5.
            var roundness = radius * 2f / MathF.Min(r.Width, r.Height);
            if (top == bottom)
            {
                Raylib.DrawRectangleRounded(rr, roundness, 12, C(top));
                return;
            }

            // A rounded gradient: the rounded caps in their end colours, the straight middle as a gradient.
            var cap = new Rectangle(rr.X, rr.Y, rr.Width, radius * 2f);
            // The cap is two radii high and, after the cap on the radius, at least as wide, so
            // this works out to roundness 1.
            Raylib.DrawRectangleRounded(cap, 1f * radius * 2f / MathF.Min(rr.Width, radius * 2f), 12, C(top));
            var capB = new Rectangle(rr.X, rr.Y + rr.Height - radius * 2f, rr.Width, radius * 2f);
            Raylib.DrawRectangleRounded(capB, 1f * radius * 2f / MathF.Min(rr.Width, radius * 2f), 12, C(bottom));
            // Runs from the centre line of the top cap to that of the bottom cap, covering their
            // inner halves. The colours are taken at the same heights of the whole fade: height
            // 100 and radius 20 give t = 0.2, so the middle goes from 20% to 80%.
            var mid = new Rectangle(rr.X, rr.Y + radius, rr.Width, MathF.Max(0f, rr.Height - radius * 2f));
            var t = radius / rr.Height;
            Raylib.DrawRectangleGradientV((int)mid.X, (int)mid.Y, (int)MathF.Ceiling(mid.Width), (int)MathF.Ceiling(mid.Height),
                C(Color.Lerp(top, bottom, t)), C(Color.Lerp(top, bottom, 1f - t)));
            return;
        }

        if (top == bottom)
        {
            Raylib.DrawRectangleRec(rr, C(top));
        }
        else
        {
            Raylib.DrawRectangleGradientV((int)rr.X, (int)rr.Y, (int)MathF.Ceiling(rr.Width), (int)MathF.Ceiling(rr.Height), C(top), C(bottom));
        }
    }

    /// <summary>A filled rectangle turned by <paramref name="degrees"/> around its centre (screen pixels, y up).</summary>
    public static void RotatedRect(Vector2 center, Vector2 size, float degrees, Color color)
    {
        // With the origin at half the size, x and y name the centre rather than a corner. Positive
        // degrees turn clockwise on the screen, so Image passes its counter-clockwise angle
        // negated.
        var rec = new Rectangle(center.X, ScreenH - center.Y, size.X, size.Y);
        Raylib.DrawRectanglePro(rec, size * 0.5f, degrees, C(color));
    }

    /// <summary>
    /// Loads on first use and then answers from the cache by exact path; a file replaced on disk is
    /// not seen until the next reset.
    /// </summary>
    public static Texture2D? Texture(string path)
    {
        if (textures.TryGetValue(path, out var cached))
        {
            return cached;
        }

        Texture2D? result = null;
        if (File.Exists(path))
        {
            var tex = Raylib.LoadTexture(path);
            if (tex.Id != 0)
            {
                // Trilinear filtering blends between mip levels, so they must exist first. The
                // call updates the struct through ref, which is why the copy is stored only
                // afterwards.
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                result = tex;
            }
        }

        if (result is null)
        {
            Log.Error($"UI: could not load image {path}");
        }

        textures[path] = result;
        return result;
    }

    /// <summary>A whole texture in a rectangle turned counter-clockwise about its centre.</summary>
    public static void TextureRotated(Texture2D tex, Rect r, float degreesCcw, Color tint)
    {
        var c = r.Center;
        var dest = new Rectangle(c.X, ScreenH - c.Y, r.Width, r.Height);
        // Raylib's y axis points down and its positive angles turn clockwise, hence the minus
        // sign.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, r.Size * 0.5f, -degreesCcw, C(tint));
    }

    /// <summary>Draws the part of a texture given by u/v (v = 0 at the top) into a screen rectangle.</summary>
    public static void TexturePart(Texture2D tex, Rect dest, float u0, float v0, float u1, float v1, Color tint)
    {
        // Fractions become texels: a vertical fill of 0.25 from the bottom arrives as v0 = 0.75,
        // v1 = 1 and takes the lowest quarter of the picture.
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        Raylib.DrawTexturePro(tex, src, ToRl(dest), Vector2.Zero, 0f, C(tint));
    }

    /// <summary>A clockwise sweep from the top over the share <paramref name="fill"/> of a full turn.</summary>
    public static void RadialFill(Rect r, float fill, Texture2D? tex, Color tint)
    {
        // The outline becomes a triangle fan around the centre. A fill of 0.5 gives top, two right
        // corners and bottom: four points, three triangles.
        var points = RadialOutline(r, fill);
        var c = r.Center;
        // Without a picture the default white texture is bound, so the tint alone gives the
        // colour.
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        for (var i = 0; i + 1 < points.Count; i++)
        {
            Vertex(r, c);
            Vertex(r, points[i]);
            Vertex(r, points[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Rect r, Vector2 p)
    {
        // The texture coordinate has to be set before its vertex. It is measured over the whole
        // rectangle, so a partial sweep uncovers the picture instead of squeezing it; width and
        // height must not be zero, which Image.Draw checks.
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, 1f - (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, ScreenH - p.Y);
    }

    /// <summary>Boundary points of the swept part of a rectangle, from the top clockwise, corners included.</summary>
    internal static List<Vector2> RadialOutline(Rect r, float fill)
    {
        var hw = r.Width * 0.5f;
        var hh = r.Height * 0.5f;
        var end = Math.Clamp(fill, 0f, 1f) * MathF.Tau;
        // Angle from straight up to the top-right corner, clockwise. For 200 by 100 it is
        // atan2(100, 50), about 63.4 degrees, and the others follow by symmetry at 116.6, 243.4
        // and 296.6.
        var corner = MathF.Atan2(hw, hh);
        var angles = new List<float> { 0f };
        foreach (var a in new[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner })
        {
            // Strictly less, so a sweep ending exactly on a corner does not add that point twice.
            if (a < end)
            {
                angles.Add(a);
            }
        }

        angles.Add(end);
        var c = r.Center;
        var points = new List<Vector2>(angles.Count);
        foreach (var a in angles)
        {
            var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
            // Distances along the ray to the vertical and horizontal sides; the nearer one is
            // where it leaves the rectangle. A ray parallel to a side gets a huge distance instead
            // of a division by zero.
            var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
            var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
            points.Add(c + d * MathF.Min(tx, ty));
        }

        return points;
    }

    private static Font FontFor(bool bold, float px)
    {
        // Falls back to the largest size, which is then scaled up: 33 pixels picks 40, 300 pixels
        // picks 256.
        var size = FontSizes[^1];
        foreach (var s in FontSizes)
        {
            if (s >= px)
            {
                size = s;
                break;
            }
        }

        if (fonts.TryGetValue((bold, size), out var f))
        {
            return f;
        }

        if (!fontFiles.TryGetValue(bold, out var file))
        {
            file = fontFiles[bold] = FirstSoundFont(bold ? BoldFontCandidates : RegularFontCandidates);
        }

        Font font;
        if (file is null)
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            // Printable ASCII (32 to 126) and the Latin-1 range 160 to 255. Other characters get
            // no glyph of their own in the loaded font.
            var codepoints = new int[95 + 96];
            for (var i = 0; i < 95; i++)
            {
                codepoints[i] = 32 + i;
            }

            for (var i = 0; i < 96; i++)
            {
                codepoints[95 + i] = 160 + i;
            }

            font = Raylib.LoadFontFromMemory(".ttf", file, size, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        fonts[(bold, size)] = font;
        return font;
    }

    /// <summary>The bytes of the first candidate that is a sound font; null (with a warning) when there is none.
    /// The loader reads the bytes that were checked, so a file changed meanwhile cannot slip past.</summary>
    internal static byte[]? FirstSoundFont(IEnumerable<string> candidates)
    {
        foreach (var path in candidates.Where(File.Exists))
        {
            string problem;
            try
            {
                var bytes = BoundedFile.ReadAllBytes(path, FontFile.MaxBytes);
                // Check returns null for a usable font and otherwise a description of the problem.
                // Damaged and unreadable files are logged and the next candidate is tried; other
                // exception types reach the caller.
                if (FontFile.Check(bytes) is not { } bad)
                {
                    return bytes;
                }

                problem = "damaged: " + bad;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = "unreadable: " + e.Message;
            }

            Log.Error($"UI: font \"{path}\" is {problem}; it is not used");
        }

        Log.Warning("UI: no usable TTF font found; using the built-in bitmap font");
        return null;
    }

    public static void Label(string text, Rect r, float px, bool bold, TextAnchor align, bool wrap, float lineSpacing,
        Color color, Color outline, float outlinePx, Color shadow)
    {
        var font = FontFor(bold, px);
        var spacing = px * 0.02f;
        // An outline of 0.3 pixels or less is left out, which also keeps small labels without a
        // shadow on the direct route.
        var outlined = outline.A > 0 && outlinePx > 0.3f;
        if (outlined || shadow.A > 0)
        {
            // An outline is a dozen copies of every glyph, a shadow one more: on the software renderer a
            // large title costs milliseconds a frame that way. Such a label is drawn once into a texture
            // and the texture is drawn each frame until the label changes.
            DrawCachedLabel(new LabelKey(text, px, bold, align, wrap ? r.Width : float.MaxValue, lineSpacing, color, outlined ? outline : Color.Clear, outlined ? outlinePx : 0f, shadow), font, spacing, r);
            return;
        }

        SplitLines(text, wrap ? r.Width : float.MaxValue, s => Raylib.MeasureTextEx(font, s, px, spacing).X, lineBuffer);
        var lineH = px * lineSpacing;
        // The last line counts with its glyph height only: three lines of 20 pixels at spacing
        // 1.15 give 20 + 2 * 23 = 66.
        var blockH = px + lineH * (lineBuffer.Count - 1);
        // The enum value is read as a grid, remainder for the column and quotient for the row: 5
        // means right column, middle row. Reordering TextAnchor would move labels.
        var col = (int)align % 3;
        var top = BlockTop(r, align, blockH);
        for (var i = 0; i < lineBuffer.Count; i++)
        {
            var line = lineBuffer[i];
            var w = Raylib.MeasureTextEx(font, line, px, spacing).X;
            var x = col switch
            {
                0 => r.X,
                1 => r.Center.X - w * 0.5f,
                _ => r.XMax - w,
            };
            // Whole pixels keep glyphs from blurring between two. The top edge is flipped once,
            // then lines step downwards.
            var pos = new Vector2(MathF.Round(x), MathF.Round(ScreenH - top + i * lineH));
            Raylib.DrawTextEx(font, line, pos, px, spacing, C(color));
        }
    }

    /// <summary>
    /// Top edge of the text block with y up. For a rectangle from 100 to 200 and a block of 40, the
    /// rows give 200, 170 and 140.
    /// </summary>
    private static float BlockTop(Rect r, TextAnchor align, float blockH) => ((int)align / 3) switch
    {
        0 => r.YMax,
        1 => r.Center.Y + blockH * 0.5f,
        _ => r.Y + blockH,
    };

    /// <summary>
    /// Holds what changes the rendered pixels; the position is left out, so a moving label keeps
    /// its texture. Label passes a cleared outline and an unlimited width when those are off,
    /// letting labels that look alike share an entry. Font and spacing follow from weight and pixel
    /// size.
    /// </summary>
    private readonly record struct LabelKey(string Text, float Px, bool Bold, TextAnchor Align, float WrapWidth, float LineSpacing,
        Color Color, Color Outline, float OutlinePx, Color Shadow);

    private sealed class CachedLabel
    {
        /// <summary>
        /// Owned by the labels dictionary and unloaded in SweepLabels. The block sizes below
        /// exclude the margin around the text.
        /// </summary>
        public RenderTexture2D Target;
        public float BlockWidth;
        public float BlockHeight;
        public float Margin;
        public int LastFrame;
    }

    private static readonly Dictionary<LabelKey, CachedLabel> labels = new();
    /// <summary>
    /// Scratch list of SweepLabels, empty between sweeps.
    /// </summary>
    private static readonly List<LabelKey> staleLabels = new();
    private static int labelSweepFrame;

    // Labels not drawn for this many frames give their textures back.
    private const int LabelKeepFrames = 30;

    private static void DrawCachedLabel(in LabelKey key, Font font, float spacing, Rect r)
    {
        if (!labels.TryGetValue(key, out var cached))
        {
            cached = RenderLabel(key, font, spacing);
            labels[key] = cached;
        }

        // Must be stamped before the sweep at the end of this method, or a label returning after a
        // pause would be freed at once.
        cached.LastFrame = Time.FrameCount;
        var col = (int)key.Align % 3;
        var x = col switch
        {
            0 => r.X,
            1 => r.Center.X - cached.BlockWidth * 0.5f,
            _ => r.XMax - cached.BlockWidth,
        };
        var top = BlockTop(r, key.Align, cached.BlockHeight);
        var tex = cached.Target.Texture;
        // The texture is larger than the block by the margin on each side, so it is shifted back
        // by that much and drawn at its own size.
        var dest = new Rectangle(MathF.Round(x - cached.Margin), MathF.Round(ScreenH - top - cached.Margin), tex.Width, tex.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first; the negative source height turns the
        // picture upright.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dest, Vector2.Zero, 0f, RColor.White);
        Raylib.EndBlendMode();
        SweepLabels();
    }

    private static CachedLabel RenderLabel(in LabelKey key, Font font, float spacing)
    {
        // A local copy, because a lambda cannot capture an in parameter.
        var px = key.Px;
        SplitLines(key.Text, key.WrapWidth, s => Raylib.MeasureTextEx(font, s, px, spacing).X, lineBuffer);
        var lineH = key.Px * key.LineSpacing;
        var blockH = key.Px + lineH * (lineBuffer.Count - 1);
        var widths = new float[lineBuffer.Count];
        var blockW = 0f;
        for (var i = 0; i < lineBuffer.Count; i++)
        {
            widths[i] = Raylib.MeasureTextEx(font, lineBuffer[i], key.Px, spacing).X;
            blockW = MathF.Max(blockW, widths[i]);
        }

        var o = key.OutlinePx > 0f ? MathF.Max(1f, key.OutlinePx) : 0f;
        var shadowOff = key.Shadow.A > 0 ? MathF.Max(1f, key.Px * 0.06f) : 0f;
        // Room for the outline and shadow offsets plus two spare pixels: outline 2 and shadow 3
        // (6% of 50 pixels) give 7.
        var margin = MathF.Ceiling(o + shadowOff + 2f);
        var target = Raylib.LoadRenderTexture(Math.Max(1, (int)MathF.Ceiling(blockW + margin * 2f)), Math.Max(1, (int)MathF.Ceiling(blockH + margin * 2f)));
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));

        // Colour blended as usual, coverage added up: the texture holds premultiplied colour and is drawn so.
        const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Add = 0x8006;
        // Factors are set before the mode that uses them. Half-opaque white on the clear texture
        // leaves colour 0.5 and alpha 0.5; ordinary blending would square the alpha to 0.25.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var col = (int)key.Align % 3;
        for (var i = 0; i < lineBuffer.Count; i++)
        {
            var line = lineBuffer[i];
            var x = col switch
            {
                0 => 0f,
                1 => (blockW - widths[i]) * 0.5f,
                _ => blockW - widths[i],
            };
            var pos = new Vector2(MathF.Round(margin + x), MathF.Round(margin + i * lineH));
            if (key.Shadow.A > 0)
            {
                // Shadow first, then outline, then the glyphs, so that each covers the one before.
                Raylib.DrawTextEx(font, line, pos + new Vector2(shadowOff, shadowOff), key.Px, spacing, C(key.Shadow));
            }

            if (o > 0f)
            {
                for (var k = 0; k < 12; k++)
                {
                    // Twelve copies, 30 degrees apart, on a circle whose radius is the outline
                    // thickness.
                    var (sn, cs) = MathF.SinCos(k * MathF.Tau / 12f);
                    Raylib.DrawTextEx(font, line, pos + new Vector2(cs * o, sn * o), key.Px, spacing, C(key.Outline));
                }
            }

            Raylib.DrawTextEx(font, line, pos, key.Px, spacing, C(key.Color));
        }

        // Ending the blend mode flushes the glyphs with these factors while the texture is still
        // the target, so it comes before EndTextureMode.
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return new CachedLabel { Target = target, BlockWidth = blockW, BlockHeight = blockH, Margin = margin };
    }

    private static void SweepLabels()
    {
        var frame = Time.FrameCount;
        // Runs once per frame however many cached labels are drawn.
        if (frame == labelSweepFrame)
        {
            return;
        }

        labelSweepFrame = frame;
        foreach (var (k, v) in labels)
        {
            // A label last drawn in frame 100 is freed in frame 131 at the earliest.
            if (frame - v.LastFrame > LabelKeepFrames)
            {
                staleLabels.Add(k);
            }
        }

        foreach (var k in staleLabels)
        {
            // Unloaded before removal, since the entry holds the handle.
            Raylib.UnloadRenderTexture(labels[k].Target);
            labels.Remove(k);
        }

        staleLabels.Clear();
    }

    /// <summary>Breaks text at newlines and, when a line is wider than <paramref name="maxWidth"/>, between words.</summary>
    internal static void SplitLines(string text, float maxWidth, Func<string, float> measure, List<string> into)
    {
        into.Clear();
        foreach (var para in text.Split('\n'))
        {
            // An unlimited width skips measuring. Empty paragraphs are kept, so blank lines take
            // up space.
            if (maxWidth == float.MaxValue || measure(para) <= maxWidth)
            {
                into.Add(para);
                continue;
            }

            var line = "";
            foreach (var word in para.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A word is moved down only when the line already has text, so a single word wider
                // than the limit stays whole and overflows. If "aa bb" just fits, "aa bb cc"
                // becomes "aa bb" and "cc".
                if (line.Length > 0 && measure(candidate) > maxWidth)
                {
                    into.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            // Each paragraph yields at least one line, so the callers' line count minus one is
            // never negative.
            into.Add(line);
        }
    }
}
