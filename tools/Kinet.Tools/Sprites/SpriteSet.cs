using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kinet.Tools.Sprites;

/// <summary>The result-screen faces "Success" and "Lose" and the marker "Arrow" for enemies off the screen,
/// drawn at four times their size on a 384-unit (128 for the arrow) grid and averaged down; and the game's
/// icon, a fighter mid-punch on a 256-unit grid, as a PNG for the window and an ICO for Windows.</summary>
internal static class SpriteSet
{
    private const int Size = 384;
    /// <summary>
    /// Used both by S to enlarge and by Save to shrink, so a canvas given to Save must be drawn at
    /// this scale: 1536 pixels become 384.
    /// </summary>
    private const int SS = 4;

    public static List<string> Write(string resources)
    {
        var dir = Path.Combine(resources, "Atlas", "UI");
        var icon = Path.Combine(resources, "Icon", "kinet-brawl.png");
        return [Save(Success(), Path.Combine(dir, "Success.png")), Save(Lose(), Path.Combine(dir, "Lose.png")), Save(Arrow(), Path.Combine(dir, "Arrow.png")),
            Save(Icon(), icon), WriteIco(icon, Path.ChangeExtension(icon, ".ico"))];
    }

    /// <summary>An ICO holding the PNG as its one 256-pixel image (the form Windows reads since Vista).</summary>
    private static string WriteIco(string png, string path)
    {
        var image = File.ReadAllBytes(png);
        using var w = new BinaryWriter(File.Create(path));
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon
        w.Write((ushort)1); // one image
        w.Write((byte)0); // 256 wide
        w.Write((byte)0); // 256 high
        w.Write((byte)0); // no palette
        w.Write((byte)0);
        w.Write((ushort)1); // planes
        w.Write((ushort)32); // bits per pixel
        w.Write((uint)image.Length);
        w.Write((uint)22); // the image follows the header and its one entry
        w.Write(image);
        return path;
    }

    /// <summary>Writes the picture as a PNG through Raylib's image export.</summary>
    public static unsafe string Save(Canvas big, string path)
    {
        var c = big.Downsample(SS);
        // GetFullPath gives a bare file name a directory too, so there is one to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var img = Raylib.GenImageColor(c.Width, c.Height, new Color(0, 0, 0, 0));
        try
        {
            // The generated image holds 4 bytes per pixel in RGBA order, matching Pixels, so the
            // whole array fits and replaces the clear fill.
            Marshal.Copy(c.Pixels, 0, (IntPtr)img.Data, c.Pixels.Length);
            // Raylib reports failure only through the return value; the finally block frees the
            // native image either way.
            if (!Raylib.ExportImage(img, path))
            {
                throw new IOException("could not write " + path);
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }

        return path;
    }

    /// <summary>
    /// Cuts to whole canvas pixels, so edges land on the pixel grid. Stroke widths and blur radii
    /// go through it too: S(8) is 32.
    /// </summary>
    private static double S(double v) => (int)(v * SS);

    private static void Ellipse(Canvas d, double cx, double cy, double rx, double ry, Rgba fill) =>
        d.FillEllipse(S(cx - rx), S(cy - ry), S(cx + rx), S(cy + ry), fill);

    /// <summary>
    /// Drawing on a canvas of its own keeps the blur away from the rest of the picture. Both n and
    /// blur are in canvas pixels, not grid units.
    /// </summary>
    private static Canvas Layer(int n, Action<Canvas> draw, double blur)
    {
        var l = new Canvas(n, n);
        draw(l);
        l.Blur(blur);
        return l;
    }

    private static Canvas ShadowedDisc(Rgba fill, Rgba rim)
    {
        var n = Size * SS;
        var img = new Canvas(n, n);
        // The shadow goes first, 14 units lower than the disc, so only its soft lower edge shows.
        img.Over(Layer(n, l => Ellipse(l, 194, 206, 172, 172, new Rgba(0, 0, 0, 90)), S(8)));
        Ellipse(img, 192, 192, 170, 170, rim);
        // Painted over the rim, leaving a ring 170 - 156 = 14 units wide.
        Ellipse(img, 192, 192, 156, 156, fill);
        // A soft highlight on the upper left.
        img.Over(Layer(n, l => Ellipse(l, 150, 120, 80, 50, new Rgba(255, 255, 255, 70)), S(10)));
        return img;
    }

    private static void Star(Canvas d, double cx, double cy, double r, Rgba fill)
    {
        var pts = new List<(double, double)>();
        for (var i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart from the top, alternate between the full radius and
            // 0.45 of it: for r = 34, 34 and 15.3.
            var a = -Math.PI / 2 + i * Math.PI / 5;
            var rr = i % 2 == 0 ? r : r * 0.45;
            pts.Add((S(cx + rr * Math.Cos(a)), S(cy + rr * Math.Sin(a))));
        }

        d.FillPolygon(pts, fill);
    }

    private static Canvas Success()
    {
        var d = ShadowedDisc(new Rgba(255, 206, 48), new Rgba(232, 140, 20));
        var ink = new Rgba(92, 44, 12);
        // Happy closed eyes.
        foreach (var cx in new[] { 130.0, 254.0 })
        {
            // With y growing downwards, 200 to 340 degrees is the upper part of the ellipse, so
            // the eye curves up.
            d.Arc(S(cx - 34), S(128), S(cx + 34), S(196), 200, 340, ink, S(13));
        }

        // Cheeks.
        foreach (var cx in new[] { 96.0, 288.0 })
        {
            // Alpha 150 blends with the disc instead of replacing its colour.
            Ellipse(d, cx, 214, 26, 16, new Rgba(255, 120, 90, 150));
        }

        // An open smile with a tongue and a row of teeth.
        d.FillChord(S(100), S(168), S(284), S(328), 0, 180, ink);
        d.FillChord(S(146), S(262), S(238), S(330), 180, 360, new Rgba(240, 96, 96));
        d.FillRectangle(S(116), S(246), S(268), S(250), Rgba.Clear);
        // Redraws the mouth's edge, including the straight one at y = 248, so it has to follow the
        // fills above.
        d.ChordOutline(S(100), S(168), S(284), S(328), 0, 180, ink, S(6));
        // The lower half of a flat ellipse centred at y = 249, drawn last so the teeth cover the
        // middle of the ink edge.
        d.FillPieSlice(S(122), S(236), S(262), S(262), 0, 180, new Rgba(255, 255, 255));
        // Sparkles.
        Star(d, 330, 60, 34, new Rgba(255, 255, 255));
        Star(d, 52, 86, 22, new Rgba(255, 250, 210));
        Star(d, 340, 300, 18, new Rgba(255, 250, 210));
        return d;
    }

    private static Canvas Lose()
    {
        var d = ShadowedDisc(new Rgba(132, 170, 222), new Rgba(70, 98, 160));
        var ink = new Rgba(30, 40, 72);
        // Worried brows.
        d.Line(S(92), S(118), S(160), S(100), ink, S(12));
        d.Line(S(224), S(100), S(292), S(118), ink, S(12));
        // Eyes with a catch light.
        foreach (var cx in new[] { 130.0, 254.0 })
        {
            Ellipse(d, cx, 160, 22, 28, ink);
            Ellipse(d, cx - 7, 150, 7, 9, new Rgba(255, 255, 255, 230));
        }

        // A frown.
        d.Arc(S(116), S(250), S(268), S(360), 200, 340, ink, S(14));
        // A tear.
        var tear = new List<(double, double)> { (S(262), S(196)) };
        // From the tip at the top, the outline runs round a half circle of radius 20: right (282,
        // 236), bottom (262, 256), left (242, 236). FillPolygon closes it back to the tip.
        for (var i = 0; i <= 180; i += 10)
        {
            var a = i * Math.PI / 180;
            tear.Add((S(262 + 20 * Math.Cos(a)), S(236 + 20 * Math.Sin(a))));
        }

        d.FillPolygon(tear, new Rgba(90, 200, 255));
        Ellipse(d, 256, 232, 6, 8, new Rgba(255, 255, 255, 200));
        return d;
    }

    /// <summary>The icon: a pale fighter throwing a punch that lands in a burst, on a gold-rimmed night-blue
    /// disc; limbs are thick strokes with round joints, so it still reads at 32 pixels.</summary>
    private static Canvas Icon()
    {
        var n = 256 * SS;
        var img = new Canvas(n, n);
        img.Over(Layer(n, l => Ellipse(l, 130, 136, 118, 118, new Rgba(0, 0, 0, 110)), S(6)));
        Ellipse(img, 128, 128, 120, 120, new Rgba(250, 176, 36));
        Ellipse(img, 128, 128, 110, 110, new Rgba(34, 46, 92));
        img.Over(Layer(n, l => Ellipse(l, 96, 78, 60, 36, new Rgba(255, 255, 255, 40)), S(8)));
        Star(img, 200, 92, 40, new Rgba(255, 214, 64));
        Star(img, 200, 92, 22, new Rgba(255, 250, 220));
        var body = new Rgba(250, 242, 228);
        void Limb(Rgba c, double w, params (double X, double Y)[] pts)
        {
            for (var i = 0; i + 1 < pts.Length; i++)
            {
                img.Line(S(pts[i].X), S(pts[i].Y), S(pts[i + 1].X), S(pts[i + 1].Y), c, S(w));
            }

            foreach (var (x, y) in pts)
            {
                Ellipse(img, x, y, w / 2, w / 2, c);
            }
        }

        // The guarding arm and the rear leg a shade darker, behind the body.
        var far = new Rgba(196, 188, 178);
        Limb(far, 16, (106, 112), (80, 136), (92, 110));
        Limb(far, 18, (112, 166), (92, 196), (70, 222));
        Limb(body, 28, (104, 110), (116, 162));
        Limb(body, 18, (118, 164), (146, 192), (168, 224));
        Limb(body, 16, (108, 112), (148, 100), (186, 94));
        Ellipse(img, 190, 93, 14, 13, body);
        Ellipse(img, 92, 74, 22, 22, body);
        return img;
    }

    /// <summary>An arrowhead pointing up, for the markers of enemies off the screen.</summary>
    private static Canvas Arrow()
    {
        var n = 128 * SS;
        var img = new Canvas(n, n);
        (double, double)[] tip = [(S(64), S(10)), (S(118), S(104)), (S(64), S(80)), (S(10), S(104))];
        // The same outline moved 6 units down and blurred; the white arrow then covers all but the
        // offset edge.
        img.Over(Layer(n, l => l.FillPolygon(tip.Select(p => (p.Item1, p.Item2 + S(6))).ToList(), new Rgba(0, 0, 0, 110)), S(4)));
        img.FillPolygon(tip, new Rgba(255, 255, 255));
        (double, double)[] inner = [(S(64), S(26)), (S(102), S(94)), (S(64), S(72)), (S(26), S(94))];
        // A smaller arrowhead on top, leaving the white one visible as a border.
        img.FillPolygon(inner, new Rgba(240, 70, 60));
        return img;
    }
}
