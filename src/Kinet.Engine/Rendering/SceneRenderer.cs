using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Kinet.Engine;

/// <summary>Draws the scene into the window's frame: every camera's shapes (in two lit and unlit batches, the
/// see-through ones after them), the blob shadows, the world drawers (lines, trails, particles) and the
/// overlays (canvases). It draws with Raylib's drawing calls into the context the window made; opening,
/// input and presenting are the window's. The engine's world is left-handed, Raylib's right-handed, so x is
/// mirrored once in the projection (and the cull order flipped) to keep +x on the screen's right.</summary>
internal sealed unsafe class SceneRenderer : IWorldCanvas, IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragPos;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The one lighting model of both pipelines: sun and a sky-tinted ambient, or the flat colour when unlit.
    private const string Shading = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        vec4 shadeColour(vec3 normal, vec4 colour)
        {
            vec3 n = normalize(normal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            vec3 lit = colour.rgb * (ambient * sky + lightColor * diffuse);
            vec3 c = mix(lit, colour.rgb, unlit);
            return vec4(pow(c, vec3(0.95)), colour.a);
        }

        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPos;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """ + Shading + """
        void main()
        {
            finalColor = shadeColour(fragNormal, colDiffuse);
        }
        """;

    // Shapes gathered into one buffer: already in world space and lit (MeshBatch does shadeColour's sums).
    private const string BatchVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 shade;
        void main()
        {
            shade = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BatchFragmentShader = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade;
        }
        """;

    private readonly Shader batchShader;
    private readonly RMaterial batchMaterial;
    private readonly MeshBatch litBatch = new();
    private readonly MeshBatch unlitBatch = new() { Unlit = true };
    private readonly MeshBatch shadowBatch = new() { Unlit = true, CullBackFaces = false };
    private readonly List<MeshRenderer> seeThrough = new();
    private readonly Shader shader;
    private readonly RMaterial material;
    private readonly Shape cube = new(MeshBuilder.Box());
    private readonly Shape[] spheres = new Shape[DetailLevels.Length];
    private readonly Shape[] cylinders = new Shape[DetailLevels.Length];
    private readonly Shape plane = new(MeshBuilder.Plane());
    private readonly ShapeGeometry shadowDisc = MeshBuilder.SoftDisc(ShadowSegments);
    private readonly Dictionary<(int, int, int), Shape> capsules = new();
    private readonly ShadingLocations shading;
    private readonly List<MeshRenderer> drawList = new();
    private readonly List<Camera> cameras = new();
    private readonly List<IOverlayDrawer> overlays = new();
    private readonly List<IWorldDrawer> worldDrawers = new();
    private Camera? currentCamera;

    /// <summary>Loads the shaders and the shapes' geometry; the window's GL context must exist.</summary>
    public SceneRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        shading = ShadingLocations.Of(shader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        batchShader = Raylib.LoadShaderFromMemory(BatchVertexShader, BatchFragmentShader);
        batchMaterial = Raylib.LoadMaterialDefault();
        batchMaterial.Shader = batchShader;
        for (var i = 0; i < DetailLevels.Length; i++)
        {
            var (segments, rings) = DetailLevels[i];
            spheres[i] = new Shape(MeshBuilder.Capsule(0.5f, 0f, segments, Math.Max(rings, 4)));
            cylinders[i] = new Shape(MeshBuilder.Cylinder(0.5f, 1f, segments + 4));
        }
    }

    /// <summary>Draws every camera's view, then the overlays, into the frame the window has begun.</summary>
    public void Draw()
    {
        Raylib.ClearBackground(ToRl(RenderSettings.Sky));
        Camera.CopyInDepthOrder(cameras);
        var first = true;
        foreach (var cam in cameras)
        {
            // Later cameras draw on top: without a depth-only clear in rlgl, depth testing is switched
            // off for them instead, which is what an overlay camera wants.
            var onTop = !first && cam.ClearFlags != CameraClearFlags.Nothing;
            if (first && cam.ClearFlags == CameraClearFlags.SolidColor)
            {
                Raylib.ClearBackground(ToRl(cam.BackgroundColor));
            }

            if (onTop)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
            }

            first = false;
            DrawCamera(cam, drawDebug: cam == Camera.Main);
            if (onTop)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthTest();
            }
        }

        overlays.Clear();
        overlays.AddRange(RenderHooks.Overlay);
        overlays.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var o in overlays)
        {
            try
            {
                o.DrawOverlay();
            }
            catch (Exception e)
            {
                Log.Error($"Exception while drawing {o.GetType().Name}: {e}");
            }
        }
    }

    private void DrawCamera(Camera cam, bool drawDebug)
    {
        currentCamera = cam;
        var t = cam.Transform;
        var pos = t.Position;
        var c3 = new Camera3D
        {
            Position = pos,
            Target = pos + t.Forward,
            Up = t.Up,
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(c3);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);

        var sun = Light.Sun;
        var dir = sun is null ? Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f)) : sun.Transform.Forward;
        var lc = sun is null ? new Vector3(1f, 0.97f, 0.92f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        var amb = sun is null ? new Vector3(0.38f, 0.40f, 0.46f) : new Vector3(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B);
        shading.SetLight(shader, dir, lc, amb);
        var view = new BatchView(pos, t.Forward, cam.Orthographic, dir, lc, amb);
        var frustum = new Frustum(cam, pos, t.Forward, t.Up, Screen.Width / (float)Math.Max(1, Screen.Height));

        // Screen pixels a metre spans at one metre's distance (or anywhere, looking orthographically).
        var pixelsPerMetre = cam.Orthographic
            ? Screen.Height / MathF.Max(1e-3f, cam.OrthographicSize * 2f)
            : Screen.Height * 0.5f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        drawList.Clear();
        foreach (var r in MeshRenderer.AllEnabled)
        {
            if (LayerMask.Contains(cam.CullingMask, r.GameObject.Layer))
            {
                drawList.Add(r);
            }
        }

        // Opaque shapes go into two buffers (lit and unlit), one draw each; see-through ones are drawn
        // one by one after them, so what lies behind them is already there. Shapes wholly outside the view
        // are left out before any of their corners is placed.
        litBatch.Clear();
        unlitBatch.Clear();
        seeThrough.Clear();
        foreach (var r in drawList)
        {
            var (shape, scale) = MeshFor(r, pixelsPerMetre);
            var world = r.WorldMatrix(scale);
            if (!frustum.Sees(world.Translation, shape.Geometry.Radius * MaxScale(world)))
            {
                continue;
            }

            if (r.Color.A < 0.999f)
            {
                seeThrough.Add(r);
                continue;
            }

            (r.Unlit ? unlitBatch : litBatch).Add(shape.Geometry, world, r.Color);
        }

        GatherShadows(cam, frustum);
        litBatch.Prepare(view);
        unlitBatch.Prepare(view);
        shadowBatch.Prepare(view);

        // Every upload before the first draw: a GL driver that runs on its own thread finishes its queue
        // before taking a large upload, so a draw queued ahead of one would hold the main thread.
        litBatch.Upload();
        unlitBatch.Upload();
        shadowBatch.Upload();
        litBatch.Draw(batchMaterial);
        unlitBatch.Draw(batchMaterial);

        var unlitState = -1f;
        foreach (var r in seeThrough)
        {
            var unlit = r.Unlit ? 1f : 0f;
            if (unlit != unlitState)
            {
                Raylib.SetShaderValue(shader, shading.Unlit, unlit, ShaderUniformDataType.Float);
                unlitState = unlit;
            }

            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(r.Color);
            var (shape, scale) = MeshFor(r, pixelsPerMetre);
            Raylib.DrawMesh(shape.Mesh, material, Matrix4x4.Transpose(r.WorldMatrix(scale)));
        }

        DrawShadows();
        worldDrawers.Clear();
        worldDrawers.AddRange(RenderHooks.World);
        foreach (var w in worldDrawers)
        {
            if (LayerMask.Contains(cam.CullingMask, w.Layer))
            {
                try
                {
                    w.DrawWorld(cam, this);
                }
                catch (Exception e)
                {
                    Log.Error($"Exception while drawing {w.GetType().Name}: {e}");
                }
            }
        }

        if (drawDebug && DebugDraw.Enabled)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            foreach (var s in DebugDraw.Segments)
            {
                Raylib.DrawLine3D(s.A, s.B, ToRl(s.Color));
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }

        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        currentCamera = null;
    }

    private void GatherShadows(Camera cam, in Frustum frustum)
    {
        var y = RenderSettings.ShadowPlaneY;
        shadowBatch.Clear();
        foreach (var r in drawList)
        {
            if (!r.CastShadow || BlobShadow.Covers(r.Transform))
            {
                continue;
            }

            var p = r.Transform.TransformPoint(r.Offset);
            var h = p.Y - y;
            if (h < -0.05f)
            {
                continue;
            }

            var s = r.Size * r.Transform.LossyScale;
            var alpha = 0.32f * Math.Clamp(1f - h / 2.5f, 0f, 1f);
            if (alpha > 0.01f)
            {
                AddShadow(new Vector3(p.X, y, p.Z), 0.55f * MathF.Max(s.X, s.Z), alpha, frustum);
            }
        }

        foreach (var b in BlobShadow.AllEnabled)
        {
            if (LayerMask.Contains(cam.CullingMask, b.GameObject.Layer) && b.Footprint(y, out var centre, out var radius, out var alpha))
            {
                AddShadow(centre, radius, alpha, frustum);
            }
        }
    }

    private void DrawShadows()
    {
        if (shadowBatch.TriangleCount == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        shadowBatch.Draw(batchMaterial);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private const int ShadowSegments = 16;

    // Darkest in the middle, fading to nothing at the rim.
    private void AddShadow(Vector3 centre, float radius, float alpha, in Frustum frustum)
    {
        if (frustum.Sees(centre, radius))
        {
            var world = new Matrix4x4(radius, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, radius, 0f, centre.X, centre.Y, centre.Z, 1f);
            shadowBatch.Add(shadowDisc, world, new Color(0f, 0f, 0f, alpha));
        }
    }

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    // Segments around a round shape by how large it appears: the software renderer pays for every
    // vertex on the main thread, and a body part a few pixels across needs no smooth outline.
    // (segments, rings) a level; a sphere gets at least four rings, or it would be a double cone.
    private static readonly (int Segments, int Rings)[] DetailLevels = { (6, 2), (8, 4), (12, 6), (18, 8) };
    private const float TinyPixels = 14f;
    private const float SmallPixels = 28f;
    private const float MediumPixels = 90f;

    private int DetailFor(MeshRenderer r, Vector3 size, float pixelsPerMetre)
    {
        if (pixelsPerMetre <= 0f || currentCamera is null)
        {
            return DetailLevels.Length - 1;
        }

        var s = size * r.Transform.LossyScale;
        var extent = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var distance = Vector3.Distance(currentCamera.Transform.Position, r.Transform.Position);
        var pixels = currentCamera.Orthographic ? extent * pixelsPerMetre : extent * pixelsPerMetre / MathF.Max(distance, 0.05f);
        return pixels < TinyPixels ? 0 : pixels < SmallPixels ? 1 : pixels < MediumPixels ? 2 : 3;
    }

    private (Shape Shape, Vector3 Scale) MeshFor(MeshRenderer r, float pixelsPerMetre)
    {
        var s = r.Size;
        switch (r.Shape)
        {
            case PrimitiveType.Sphere:
                return (spheres[DetailFor(r, s, pixelsPerMetre)], new Vector3(s.X));
            case PrimitiveType.Cylinder:
                return (cylinders[DetailFor(r, s, pixelsPerMetre)], new Vector3(s.X, s.Y, s.X));
            case PrimitiveType.Plane:
                return (plane, new Vector3(s.X, 1, s.Z));
            case PrimitiveType.Capsule:
                {
                    var radius = s.X * 0.5f;
                    var straight = MathF.Max(0f, s.Y - s.X);
                    var key = ((int)MathF.Round(radius * 200), (int)MathF.Round(straight * 200), DetailFor(r, s, pixelsPerMetre));
                    if (!capsules.TryGetValue(key, out var m))
                    {
                        var (segments, rings) = DetailLevels[key.Item3];
                        m = new Shape(MeshBuilder.Capsule(key.Item1 / 200f, key.Item2 / 200f, segments, rings));
                        capsules[key] = m;
                    }

                    return (m, Vector3.One);
                }

            default:
                return (cube, s);
        }
    }

    public void Billboard(Vector3 center, float size, Color color, float rotationDegrees = 0f)
    {
        if (currentCamera is null)
        {
            return;
        }

        var rot = currentCamera.Transform.Rotation * Quat.AngleAxis(rotationDegrees, Vector3.UnitZ);
        var right = Vector3.Transform(Vector3.UnitX, rot) * (size * 0.5f);
        var up = Vector3.Transform(Vector3.UnitY, rot) * (size * 0.5f);
        Quad(center - right - up, center + right - up, center + right + up, center - right + up, color);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var rc = ToRl(color);
        Raylib.DrawTriangle3D(a, b, c, rc);
        Raylib.DrawTriangle3D(a, c, b, rc);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    public void Line(Vector3 a, Vector3 b, Color color) => Raylib.DrawLine3D(a, b, ToRl(color));

    public void Dispose()
    {
        litBatch.Dispose();
        unlitBatch.Dispose();
        shadowBatch.Dispose();
        Raylib.UnloadShader(batchShader);
        Raylib.UnloadShader(shader);
    }

    internal static RColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>A primitive shape: its geometry for the batches, uploaded as a mesh the first time one is
    /// drawn on its own (see-through).</summary>
    private sealed class Shape(ShapeGeometry geometry)
    {
        private Mesh mesh;
        private bool uploaded;

        public ShapeGeometry Geometry { get; } = geometry;

        public Mesh Mesh
        {
            get
            {
                if (!uploaded)
                {
                    mesh = MeshBuilder.Upload(Geometry);
                    uploaded = true;
                }

                return mesh;
            }
        }
    }

    // Where a shader built on Shading keeps its lighting uniforms.
    private readonly record struct ShadingLocations(int LightDir, int LightColor, int Ambient, int Unlit)
    {
        public static ShadingLocations Of(Shader s) => new(
            Raylib.GetShaderLocation(s, "lightDir"),
            Raylib.GetShaderLocation(s, "lightColor"),
            Raylib.GetShaderLocation(s, "ambient"),
            Raylib.GetShaderLocation(s, "unlit"));

        public void SetLight(Shader s, System.Numerics.Vector3 dir, System.Numerics.Vector3 colour, System.Numerics.Vector3 ambient)
        {
            Raylib.SetShaderValue(s, LightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, LightColor, colour, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, Ambient, ambient, ShaderUniformDataType.Vec3);
        }
    }
}
