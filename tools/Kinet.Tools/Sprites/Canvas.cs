namespace Kinet.Tools.Sprites;

/// <summary>An RGBA picture drawn in hard-edged shapes at a multiple of its final size, then averaged down,
/// which is where the smooth edges come from. A shape paints over what is below it; a fully clear
/// colour cuts a hole instead. Blurred layers are laid over each other with <see cref="Over"/>.
/// Angles are in degrees, clockwise from the right, since y grows downwards.</summary>
internal sealed class Canvas
{
    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Straight (not premultiplied) RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public void FillEllipse(double x0, double y0, double x1, double y1, Rgba c) =>
        Fill(x0, y0, x1, y1, c, (x, y) => InEllipse(x, y, x0, y0, x1, y1, 0));

    public void FillRectangle(double x0, double y0, double x1, double y1, Rgba c) =>
        Fill(x0, y0, x1, y1, c, (_, _) => true);

    /// <summary>The ring of the given width inside the ellipse's edge, between two angles.</summary>
    public void Arc(double x0, double y0, double x1, double y1, double start, double end, Rgba c, double width) =>
        Fill(x0, y0, x1, y1, c, (x, y) => InEllipse(x, y, x0, y0, x1, y1, 0) && !InEllipse(x, y, x0, y0, x1, y1, width)
            && InAngle(x, y, x0, y0, x1, y1, start, end));

    /// <summary>The part of the ellipse cut off by the line between its points at the two angles.</summary>
    public void FillChord(double x0, double y0, double x1, double y1, double start, double end, Rgba c) =>
        Fill(x0, y0, x1, y1, c, (x, y) => InEllipse(x, y, x0, y0, x1, y1, 0) && ChordSide(x, y, x0, y0, x1, y1, start, end) >= 0);

    /// <summary>The outline of a chord: its curved and its straight edge, <paramref name="width"/> thick, inside the shape.</summary>
    public void ChordOutline(double x0, double y0, double x1, double y1, double start, double end, Rgba c, double width) =>
        Fill(x0, y0, x1, y1, c, (x, y) =>
        {
            var side = ChordSide(x, y, x0, y0, x1, y1, start, end);
            var inside = InEllipse(x, y, x0, y0, x1, y1, 0) && side >= 0;
            var inner = InEllipse(x, y, x0, y0, x1, y1, width) && side >= width;
            return inside && !inner;
        });

    /// <summary>The slice of the ellipse between two angles, as a pie.</summary>
    public void FillPieSlice(double x0, double y0, double x1, double y1, double start, double end, Rgba c) =>
        Fill(x0, y0, x1, y1, c, (x, y) => InEllipse(x, y, x0, y0, x1, y1, 0) && InAngle(x, y, x0, y0, x1, y1, start, end));

    /// <summary>A straight stroke with square ends flush with its end points.</summary>
    public void Line(double ax, double ay, double bx, double by, Rgba c, double width)
    {
        var dx = bx - ax;
        var dy = by - ay;
        var len = Math.Sqrt(dx * dx + dy * dy);
        var h = width / 2;
        Fill(Math.Min(ax, bx) - h, Math.Min(ay, by) - h, Math.Max(ax, bx) + h, Math.Max(ay, by) + h, c, (x, y) =>
        {
            var along = ((x - ax) * dx + (y - ay) * dy) / len;
            var across = Math.Abs((x - ax) * dy - (y - ay) * dx) / len;
            return along >= 0 && along <= len && across <= h;
        });
    }

    /// <summary>A filled polygon (even-odd rule).</summary>
    public void FillPolygon(IReadOnlyList<(double X, double Y)> pts, Rgba c)
    {
        Fill(pts.Min(p => p.X), pts.Min(p => p.Y), pts.Max(p => p.X), pts.Max(p => p.Y), c, (x, y) =>
        {
            var inside = false;
            for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
            {
                var (xi, yi) = pts[i];
                var (xj, yj) = pts[j];
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi)
                {
                    inside = !inside;
                }
            }

            return inside;
        });
    }

    /// <summary>A gaussian-like blur (three box passes each way) of the premultiplied colours.</summary>
    public void Blur(double sigma)
    {
        var n = Width * Height;
        // Three boxes of this radius have the variance of the gaussian.
        var radius = (int)Math.Round((Math.Sqrt(4 * sigma * sigma + 1) - 1) / 2);
        var tmp = new float[n];
        if (SingleColour() is { } only)
        {
            // One colour under varying alpha (a shadow, a glow): only the alpha needs blurring.
            var alpha = new float[n];
            for (var i = 0; i < n; i++)
            {
                alpha[i] = Pixels[i * 4 + 3];
            }

            BoxBlur(alpha, tmp, radius);
            for (var i = 0; i < n; i++)
            {
                var a = ToByte(alpha[i]);
                Pixels[i * 4] = a > 0 ? only.R : (byte)0;
                Pixels[i * 4 + 1] = a > 0 ? only.G : (byte)0;
                Pixels[i * 4 + 2] = a > 0 ? only.B : (byte)0;
                Pixels[i * 4 + 3] = a;
            }

            return;
        }

        var ch = new float[4][];
        for (var k = 0; k < 4; k++)
        {
            ch[k] = new float[n];
        }

        for (var i = 0; i < n; i++)
        {
            var a = Pixels[i * 4 + 3] / 255f;
            ch[0][i] = Pixels[i * 4] * a;
            ch[1][i] = Pixels[i * 4 + 1] * a;
            ch[2][i] = Pixels[i * 4 + 2] * a;
            ch[3][i] = Pixels[i * 4 + 3];
        }

        for (var k = 0; k < 4; k++)
        {
            BoxBlur(ch[k], tmp, radius);
        }

        for (var i = 0; i < n; i++)
        {
            var a = ch[3][i];
            Pixels[i * 4 + 3] = ToByte(a);
            for (var k = 0; k < 3; k++)
            {
                Pixels[i * 4 + k] = a > 0 ? ToByte(ch[k][i] / (a / 255f)) : (byte)0;
            }
        }
    }

    /// <summary>Lays <paramref name="top"/> over this picture (source-over).</summary>
    public void Over(Canvas top)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            if (top.Pixels[i + 3] != 0)
            {
                Blend(i, top.Pixels[i], top.Pixels[i + 1], top.Pixels[i + 2], top.Pixels[i + 3]);
            }
        }
    }

    /// <summary>The picture averaged down by a whole factor, in premultiplied colour so clear pixels add no dark fringe.</summary>
    public Canvas Downsample(int factor)
    {
        var o = new Canvas(Width / factor, Height / factor);
        var inv = 1f / (factor * factor);
        for (var y = 0; y < o.Height; y++)
        {
            for (var x = 0; x < o.Width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < factor; sy++)
                {
                    var row = ((y * factor + sy) * Width + x * factor) * 4;
                    for (var sx = 0; sx < factor; sx++)
                    {
                        var p = row + sx * 4;
                        var pa = Pixels[p + 3];
                        r += Pixels[p] * pa;
                        g += Pixels[p + 1] * pa;
                        b += Pixels[p + 2] * pa;
                        a += pa;
                    }
                }

                var q = (y * o.Width + x) * 4;
                o.Pixels[q + 3] = ToByte(a * inv);
                if (a > 0)
                {
                    o.Pixels[q] = ToByte(r / a);
                    o.Pixels[q + 1] = ToByte(g / a);
                    o.Pixels[q + 2] = ToByte(b / a);
                }
            }
        }

        return o;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    private static bool InEllipse(double x, double y, double x0, double y0, double x1, double y1, double shrink)
    {
        var rx = (x1 - x0) / 2 - shrink;
        var ry = (y1 - y0) / 2 - shrink;
        if (rx <= 0 || ry <= 0)
        {
            return false;
        }

        var dx = (x - (x0 + x1) / 2) / rx;
        var dy = (y - (y0 + y1) / 2) / ry;
        return dx * dx + dy * dy <= 1;
    }

    private static bool InAngle(double x, double y, double x0, double y0, double x1, double y1, double start, double end)
    {
        var a = Math.Atan2(y - (y0 + y1) / 2, x - (x0 + x1) / 2) * 180 / Math.PI;
        a = ((a - start) % 360 + 360) % 360;
        var span = ((end - start) % 360 + 360) % 360;
        return a <= (span == 0 ? 360 : span);
    }

    private static (double X, double Y) OnEllipse(double x0, double y0, double x1, double y1, double deg)
    {
        var t = deg * Math.PI / 180;
        return ((x0 + x1) / 2 + (x1 - x0) / 2 * Math.Cos(t), (y0 + y1) / 2 + (y1 - y0) / 2 * Math.Sin(t));
    }

    /// <summary>Signed distance from the chord's line, positive toward the arc between the two angles.</summary>
    private static double ChordSide(double x, double y, double x0, double y0, double x1, double y1, double start, double end)
    {
        var (ax, ay) = OnEllipse(x0, y0, x1, y1, start);
        var (bx, by) = OnEllipse(x0, y0, x1, y1, end);
        var (mx, my) = OnEllipse(x0, y0, x1, y1, (start + end) / 2);
        var nx = -(by - ay);
        var ny = bx - ax;
        var len = Math.Sqrt(nx * nx + ny * ny);
        nx /= len;
        ny /= len;
        if ((mx - ax) * nx + (my - ay) * ny < 0)
        {
            nx = -nx;
            ny = -ny;
        }

        return (x - ax) * nx + (y - ay) * ny;
    }

    private void Fill(double x0, double y0, double x1, double y1, Rgba c, Func<double, double, bool> inside)
    {
        var xa = Math.Max(0, (int)Math.Floor(x0));
        var xb = Math.Min(Width - 1, (int)Math.Ceiling(x1));
        var ya = Math.Max(0, (int)Math.Floor(y0));
        var yb = Math.Min(Height - 1, (int)Math.Ceiling(y1));
        for (var y = ya; y <= yb; y++)
        {
            for (var x = xa; x <= xb; x++)
            {
                if (inside(x + 0.5, y + 0.5))
                {
                    Paint((y * Width + x) * 4, c);
                }
            }
        }
    }

    private void Paint(int i, Rgba c)
    {
        if (c.A is 0 or 255 || Pixels[i + 3] == 0)
        {
            Pixels[i] = c.R;
            Pixels[i + 1] = c.G;
            Pixels[i + 2] = c.B;
            Pixels[i + 3] = c.A;
            return;
        }

        Blend(i, c.R, c.G, c.B, c.A);
    }

    private void Blend(int i, byte r, byte g, byte b, byte alpha)
    {
        var sa = alpha / 255f;
        var da = Pixels[i + 3] / 255f;
        var oa = sa + da * (1 - sa);
        Pixels[i] = ToByte((r * sa + Pixels[i] * da * (1 - sa)) / oa);
        Pixels[i + 1] = ToByte((g * sa + Pixels[i + 1] * da * (1 - sa)) / oa);
        Pixels[i + 2] = ToByte((b * sa + Pixels[i + 2] * da * (1 - sa)) / oa);
        Pixels[i + 3] = ToByte(oa * 255f);
    }

    private void BoxBlur(float[] channel, float[] tmp, int radius)
    {
        for (var pass = 0; pass < 3; pass++)
        {
            BoxRows(channel, tmp, radius);
            BoxColumns(tmp, channel, radius);
        }
    }

    /// <summary>The colour every visible pixel shares, or null when they differ.</summary>
    private Rgba? SingleColour()
    {
        Rgba? seen = null;
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            if (Pixels[i + 3] == 0)
            {
                continue;
            }

            var c = new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2]);
            if (seen is null)
            {
                seen = c;
            }
            else if (seen != c)
            {
                return null;
            }
        }

        return seen ?? Rgba.Clear;
    }

    private void BoxRows(float[] src, float[] dst, int r)
    {
        var w = 2 * r + 1;
        for (var y = 0; y < Height; y++)
        {
            var row = y * Width;
            var sum = 0f;
            for (var x = -r; x <= r; x++)
            {
                sum += x >= 0 && x < Width ? src[row + x] : 0;
            }

            for (var x = 0; x < Width; x++)
            {
                dst[row + x] = sum / w;
                var add = x + r + 1;
                var sub = x - r;
                sum += (add < Width ? src[row + add] : 0) - (sub >= 0 ? src[row + sub] : 0);
            }
        }
    }

    private void BoxColumns(float[] src, float[] dst, int r)
    {
        var w = 2 * r + 1;
        for (var x = 0; x < Width; x++)
        {
            var sum = 0f;
            for (var y = -r; y <= r; y++)
            {
                sum += y >= 0 && y < Height ? src[y * Width + x] : 0;
            }

            for (var y = 0; y < Height; y++)
            {
                dst[y * Width + x] = sum / w;
                var add = y + r + 1;
                var sub = y - r;
                sum += (add < Height ? src[add * Width + x] : 0) - (sub >= 0 ? src[sub * Width + x] : 0);
            }
        }
    }
}

/// <summary>An 8-bit straight-alpha colour.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);
}
