/*
 * Turns the live particles of one system into quads. Draw orders the particles, evaluates each
 * one's size and colour at its age, builds four corners and submits them, straight to Rlgl when
 * the canvas is a SceneRenderer and through the canvas otherwise. On the Rlgl path, Begin and End
 * must bracket the Quad calls, since they set and restore the render state. Textures are computed
 * from Alpha on first use and cached by kind. The sort buffers are static and shared by all
 * systems, so draws must not overlap.
 */
using Raylib_cs;

namespace Kinet.Engine;

/// <summary>Draws a particle system: in the real window as textured quads with their blend mode and no
/// depth writes (so overlapping particles do not cut each other), elsewhere through the canvas.</summary>
internal static class ParticleRenderer
{
    private const int TextureSize = 64;
    private static readonly Dictionary<ParticleTexture, Texture2D> textures = new();
    /// <summary>
    /// Scratch buffers that only grow; just the first list.Length entries belong to the current
    /// draw.
    /// </summary>
    private static int[] order = Array.Empty<int>();
    private static float[] keys = Array.Empty<float>();

    static ParticleRenderer() => StaticReset.Register(textures.Clear);

    public static void Draw(ParticleSystem ps, Camera camera, IWorldCanvas canvas)
    {
        var list = ps.Particles;
        if (list.Length == 0)
        {
            return;
        }

        var camPos = camera.Transform.Position;
        var camRot = camera.Transform.Rotation;
        var camRight = Vector3.Transform(Vector3.UnitX, camRot);
        var camUp = Vector3.Transform(Vector3.UnitY, camRot);
        // Needed for additive systems too: it also fills order, through which the loop below
        // reads.
        SortBackToFront(list, camPos, ps.Blend == ParticleBlend.Alpha);
        var raylib = canvas is SceneRenderer;
        if (raylib)
        {
            Begin(ps);
        }

        for (var n = 0; n < list.Length; n++)
        {
            ref readonly var p = ref list[order[n]];
            // Stays within 0 to 1, as Spawn keeps Life at 0.01 or more and Simulate removes
            // particles once Age reaches Life.
            var t = p.Age / p.Life;
            var size = p.Size * ps.SizeOverLifetime.Evaluate(t);
            if (size <= 0f)
            {
                continue;
            }

            var color = p.Color * ps.ColorOverLifetime.Evaluate(t);
            // 0.003 is less than one step of an 8-bit alpha (1/255, about 0.0039).
            if (color.A <= 0.003f)
            {
                continue;
            }

            Corners(ps, in p, size, camPos, camRight, camUp, out var a, out var b, out var c, out var d);
            if (raylib)
            {
                Quad(a, b, c, d, color);
            }
            else if (ps.RenderMode == ParticleRenderMode.Billboard)
            {
                canvas.Billboard(p.Position, size, color, p.Rotation);
            }
            else
            {
                canvas.Quad(a, b, c, d, color);
            }
        }

        if (raylib)
        {
            End();
        }
    }

    private static void Corners(ParticleSystem ps, in ParticleSystem.Particle p, float size, Vector3 camPos, Vector3 camRight, Vector3 camUp,
        out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        // Corners run a, b, c, d around the quad from (-right, -up); Quad's texture coordinates
        // rely on this order.
        var h = size * 0.5f;
        Vector3 right, up;
        switch (ps.RenderMode)
        {
            case ParticleRenderMode.Horizontal:
                {
                    var (s, co) = MathF.SinCos(p.Rotation * Mathf.Deg2Rad);
                    right = new Vector3(co, 0f, s) * h;
                    up = new Vector3(-s, 0f, co) * h;
                    break;
                }

            // At 0.001 m/s or slower there is no usable direction, so the particle is drawn as a
            // billboard.
            case ParticleRenderMode.Stretched when p.Velocity.LengthSquared() > 1e-6f:
                {
                    var toCam = Vector3.Normalize(camPos - p.Position);
                    // Removes the part of the velocity pointing at the camera, leaving the motion
                    // seen across the view.
                    var along = p.Velocity - toCam * Vector3.Dot(p.Velocity, toCam);
                    var len = along.Length();
                    // Motion straight along the view line leaves almost nothing to divide by
                    // below.
                    if (len < 1e-4f)
                    {
                        goto default;
                    }

                    // The head sits just ahead of the particle, the tail trails behind it by its speed.
                    var dir = along / len;
                    var head = p.Position + dir * h;
                    // Uses the full speed, not the projected one. Size 0.3, speed 10 and
                    // StretchScale 0.05 put the tail 0.5 behind and the head 0.15 ahead; the width
                    // is 0.15, half the size.
                    var tail = p.Position - dir * MathF.Max(h, p.Velocity.Length() * ps.StretchScale);
                    var side = Vector3.Normalize(Vector3.Cross(dir, toCam)) * (h * 0.5f);
                    a = tail - side;
                    b = tail + side;
                    c = head + side;
                    d = head - side;
                    return;
                }

            default:
                {
                    var (s, co) = MathF.SinCos(p.Rotation * Mathf.Deg2Rad);
                    // Rolls the camera's axes by the particle's rotation: at 90 degrees right
                    // becomes camUp and up becomes -camRight.
                    right = (camRight * co + camUp * s) * h;
                    up = (camUp * co - camRight * s) * h;
                    break;
                }
        }

        a = p.Position - right - up;
        b = p.Position + right - up;
        c = p.Position + right + up;
        d = p.Position - right + up;
    }

    private static void SortBackToFront(ReadOnlySpan<ParticleSystem.Particle> list, Vector3 camPos, bool sort)
    {
        if (order.Length < list.Length)
        {
            // At least doubles, so a slowly growing count does not reallocate each frame: 40 to 41
            // particles gives 80 slots.
            order = new int[Math.Max(list.Length, order.Length * 2)];
            keys = new float[order.Length];
        }

        for (var i = 0; i < list.Length; i++)
        {
            order[i] = i;
            // Negated because the sort ascends: distances 2 and 5 give -4 and -25, so the farther
            // one comes first.
            keys[i] = sort ? -Vector3.DistanceSquared(list[i].Position, camPos) : 0f;
        }

        if (sort)
        {
            Array.Sort(keys, order, 0, list.Length);
        }
    }

    private static void Begin(ParticleSystem ps)
    {
        // Flushes geometry already batched, which would otherwise be drawn with the particle state
        // set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(ps.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(TextureFor(ps.Texture).Id);
    }

    private static void End()
    {
        Rlgl.SetTexture(0);
        // Must come before the state is restored, so the batched particles are still drawn with
        // their own blend and depth settings.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // Makes room for all four vertices, so a full batch cannot split the quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    private static Texture2D TextureFor(ParticleTexture kind)
    {
        if (textures.TryGetValue(kind, out var tex) && Raylib.IsTextureValid(tex))
        {
            return tex;
        }

        // Every pixel is white and only alpha varies, so the vertex colour tints the shape and
        // filtering brings in no dark edge.
        var img = Raylib.GenImageColor(TextureSize, TextureSize, new Raylib_cs.Color(255, 255, 255, 0));
        for (var y = 0; y < TextureSize; y++)
        {
            for (var x = 0; x < TextureSize; x++)
            {
                // Samples at pixel centres: x = 0 gives -0.984 and x = 63 gives 0.984.
                var u = (x + 0.5f) / TextureSize * 2f - 1f;
                var v = (y + 0.5f) / TextureSize * 2f - 1f;
                // The clamp matters for Ring, which reaches about 1.02 at r = 0.82.
                var a = Math.Clamp(Alpha(kind, u, v), 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * 255f)));
            }
        }

        tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        textures[kind] = tex;
        return tex;
    }

    /// <summary>Opacity of a texture at (u, v) in [-1, 1]².</summary>
    internal static float Alpha(ParticleTexture kind, float u, float v)
    {
        var r = MathF.Sqrt(u * u + v * v);
        switch (kind)
        {
            case ParticleTexture.Dot:
                // Opaque up to r = 0.75, then linear to zero at r = 1.
                return Math.Clamp((1f - r) / 0.25f, 0f, 1f);
            case ParticleTexture.Ring:
                {
                    var band = MathF.Abs(r - 0.82f);
                    // A narrow peak at r = 0.82, cut off at the rim, plus a faint fill inside of
                    // at most 0.0375.
                    return MathF.Exp(-band * band / 0.004f) * (r < 1f ? 1f : 0f) + 0.15f * MathF.Max(0f, 1f - r) * r;
                }

            case ParticleTexture.Star:
                {
                    // Two thin arms along the axes, each fading linearly to its tips.
                    var cross = MathF.Exp(-MathF.Abs(u) * 9f) * MathF.Max(0f, 1f - MathF.Abs(v)) + MathF.Exp(-MathF.Abs(v) * 9f) * MathF.Max(0f, 1f - MathF.Abs(u));
                    var core = MathF.Exp(-r * r * 10f);
                    return MathF.Min(1f, cross + core) * MathF.Max(0f, 1f - r * 0.9f);
                }

            case ParticleTexture.Flake:
                // Opaque for |u| up to 0.88 and |v| up to 0.5, with short ramps to zero at 1 and
                // 0.6.
                return Math.Clamp((1f - MathF.Abs(u)) / 0.12f, 0f, 1f) * Math.Clamp((0.6f - MathF.Abs(v)) / 0.1f, 0f, 1f);
            default:
                {
                    // Smoothstep of the distance from the rim: r = 0.25 gives 0.84, r = 0.5 gives
                    // 0.5.
                    var fall = MathF.Max(0f, 1f - r);
                    return fall * fall * (3f - 2f * fall);
                }
        }
    }
}
