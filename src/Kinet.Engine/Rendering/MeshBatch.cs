using Raylib_cs;

namespace Kinet.Engine;

/// <summary>What a batch needs to know of the camera and the sun to place, light and cull its shapes.</summary>
internal readonly record struct BatchView(Vector3 Eye, Vector3 Forward, bool Orthographic, Vector3 LightDir, Vector3 LightColor, Vector3 Ambient);

/// <summary>
/// Opaque primitive shapes of one camera pass gathered into shared indexed vertex buffers, placed, lit and
/// culled on the CPU and drawn with one call per 65,535 vertices. On the software renderer every draw call
/// has a fixed cost that hundreds of body parts multiply, and every vertex and every triangle (even one
/// facing away, which it only drops after shading it) costs time on the main thread; here that work is
/// shared among threads, so the renderer gets only the triangles it will fill, already lit, and passes
/// the colour through. Lighting is per vertex: the shapes are flat-coloured, so faces look the same.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    // Raylib draws with 16-bit indices.
    private const int ChunkVertices = 65_535;

    // Above this many vertices the placing is shared among threads.
    private const int ParallelVertices = 12_000;

    private readonly List<Item> items = new();
    private readonly List<Chunk> chunks = new();
    private readonly Action<int> fill;
    private int[] kept = Array.Empty<int>();
    private BatchView view;
    private int used;
    private int total;

    public MeshBatch()
    {
        fill = Fill;
    }

    /// <summary>Colours as given, without the sun (markers, effects, shadows).</summary>
    public bool Unlit { get; init; }

    /// <summary>Drop the triangles that face away from the eye, as the renderer would (off for flat
    /// shapes seen from both sides).</summary>
    public bool CullBackFaces { get; init; } = true;

    /// <summary>Vertices gathered since <see cref="Clear"/>.</summary>
    public int VertexCount => total;

    /// <summary>Triangles left to draw after <see cref="Prepare"/>.</summary>
    public int TriangleCount { get; private set; }

    public void Clear()
    {
        items.Clear();
        foreach (var c in chunks)
        {
            c.Vertices = 0;
            c.Indices = 0;
            c.Kept = 0;
        }

        used = 0;
        total = 0;
        TriangleCount = 0;
    }

    /// <summary>Adds a shape placed by <paramref name="world"/> (row-vector S·R·T) in a flat colour.</summary>
    public void Add(ShapeGeometry shape, in Matrix4x4 world, Color color)
    {
        if (shape.Positions.Length > ChunkVertices || shape.Positions.Length == 0)
        {
            return;
        }

        if (used == chunks.Count || chunks[used].Vertices + shape.Positions.Length > ChunkVertices)
        {
            if (used < chunks.Count && chunks[used].Vertices > 0)
            {
                used++;
            }

            if (used == chunks.Count)
            {
                chunks.Add(new Chunk());
            }
        }

        var chunk = chunks[used];
        items.Add(new Item(shape, world, color, used, chunk.Vertices, chunk.Indices));
        chunk.Vertices += shape.Positions.Length;
        chunk.Indices += shape.Indices.Length;
        total += shape.Positions.Length;
    }

    /// <summary>Places, lights and culls the gathered shapes into the vertex and index arrays.</summary>
    public void Prepare(in BatchView batchView)
    {
        view = batchView;
        TriangleCount = 0;
        foreach (var chunk in chunks)
        {
            chunk.Kept = 0;
        }

        if (total == 0)
        {
            return;
        }

        foreach (var chunk in chunks)
        {
            chunk.EnsureCapacity();
        }

        if (kept.Length < items.Count)
        {
            kept = new int[items.Count * 2];
        }

        if (total >= ParallelVertices)
        {
            Parallel.For(0, items.Count, fill);
        }
        else
        {
            for (int i = 0; i < items.Count; i++)
            {
                Fill(i);
            }
        }

        // Each shape wrote its triangles at the start of its own range: close the gaps culling left.
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var chunk = chunks[item.Chunk];
            if (item.FirstIndex != chunk.Kept && kept[i] > 0)
            {
                Array.Copy(chunk.IndexData, item.FirstIndex, chunk.IndexData, chunk.Kept, kept[i]);
            }

            chunk.Kept += kept[i];
        }

        foreach (var chunk in chunks)
        {
            TriangleCount += chunk.Kept / 3;
        }
    }

    /// <summary>The placed corners, their colours (RGBA bytes) and the kept triangles of chunk
    /// <paramref name="index"/> after <see cref="Prepare"/>.</summary>
    internal (ReadOnlyMemory<Vector3> Positions, ReadOnlyMemory<uint> Colors, ReadOnlyMemory<ushort> Indices) ChunkData(int index)
    {
        var c = chunks[index];
        return (c.PositionData.AsMemory(0, c.Vertices), c.ColorData.AsMemory(0, c.Vertices), c.IndexData.AsMemory(0, c.Kept));
    }

    internal int ChunkCount => chunks.Count;

    /// <summary>Uploads what <see cref="Prepare"/> made.</summary>
    public void Upload()
    {
        foreach (var chunk in chunks)
        {
            chunk.Upload();
        }
    }

    /// <summary>Draws what <see cref="Upload"/> sent with <paramref name="material"/>, whose shader passes
    /// the vertex colour through.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        foreach (var chunk in chunks)
        {
            chunk.Draw(material);
        }
    }

    private void Fill(int index)
    {
        var item = items[index];
        var shape = item.Shape;
        var positions = shape.Positions;
        var chunk = chunks[item.Chunk];
        var world = item.World;
        var p = chunk.PositionData.AsSpan(item.FirstVertex, positions.Length);
        var c = chunk.ColorData.AsSpan(item.FirstVertex, positions.Length);
        if (!Matrix4x4.Invert(world, out var inverse))
        {
            kept[index] = 0;
            return;
        }

        for (int v = 0; v < positions.Length; v++)
        {
            p[v] = Vector3.Transform(positions[v], world);
        }

        // Triangles first: a corner only of triangles facing away is never drawn, so it needs no light.
        var source = shape.Indices;
        var idx = chunk.IndexData.AsSpan(item.FirstIndex, source.Length);
        var offset = item.FirstVertex;
        var count = 0;
        Span<bool> used = positions.Length <= 1024 ? stackalloc bool[positions.Length] : new bool[positions.Length];
        used.Clear();
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            int i0 = source[i], i1 = source[i + 1], i2 = source[i + 2];
            if (CullBackFaces)
            {
                var a = p[i0];
                var toEye = view.Orthographic ? -view.Forward : view.Eye - a;
                if (Vector3.Dot(Vector3.Cross(p[i1] - a, p[i2] - a), toEye) <= 0f)
                {
                    continue;
                }
            }

            idx[count] = (ushort)(i0 + offset);
            idx[count + 1] = (ushort)(i1 + offset);
            idx[count + 2] = (ushort)(i2 + offset);
            used[i0] = used[i1] = used[i2] = true;
            count += 3;
        }

        var colour = item.Color;
        var alpha = shape.Alpha;
        if (Unlit)
        {
            var rgb = Pack(Gamma(Math.Clamp(colour.R, 0f, 1f)), Gamma(Math.Clamp(colour.G, 0f, 1f)), Gamma(Math.Clamp(colour.B, 0f, 1f)), 0f) & 0x00FF_FFFFu;
            for (int v = 0; v < c.Length; v++)
            {
                c[v] = rgb | (uint)ToByte(colour.A * (alpha is null ? 1f : alpha[v])) << 24;
            }
        }
        else
        {
            var normals = shape.Normals;
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var surface = new Vector3(Gamma(Math.Clamp(colour.R, 0f, 1f)), Gamma(Math.Clamp(colour.G, 0f, 1f)), Gamma(Math.Clamp(colour.B, 0f, 1f)));
            for (int v = 0; v < c.Length; v++)
            {
                if (!used[v])
                {
                    continue;
                }

                var n = Vector3.Normalize(Vector3.TransformNormal(normals[v], normalMatrix));
                var light = Light(n, view);
                c[v] = Pack(surface.X * Gamma(light.X), surface.Y * Gamma(light.Y), surface.Z * Gamma(light.Z), colour.A * (alpha is null ? 1f : alpha[v]));
            }
        }

        kept[index] = count;
    }

    /// <summary>The light reaching a surface of normal <paramref name="n"/> (before the display curve): the
    /// sun and a sky-tinted ambient, as the shaders' shadeColour has it.</summary>
    internal static Vector3 Light(Vector3 n, in BatchView view)
    {
        var diffuse = MathF.Max(Vector3.Dot(n, -view.LightDir), 0f);
        var sky = 0.8f + 0.2f * n.Y;
        return view.Ambient * sky + view.LightColor * diffuse;
    }

    // The display curve, pow(x, 0.95), from a table: it runs three times a vertex. pow(a·b) = pow(a)·pow(b),
    // so a surface's colour and the light on it are curved apart.
    private const float GammaExponent = 0.95f;
    private const int GammaSteps = 2048;
    private const float GammaRange = 4f;
    private static readonly float[] GammaTable = BuildGammaTable();

    private static float[] BuildGammaTable()
    {
        var t = new float[GammaSteps + 2];
        for (var i = 0; i < t.Length; i++)
        {
            t[i] = MathF.Pow(i * GammaRange / GammaSteps, GammaExponent);
        }

        return t;
    }

    internal static float Gamma(float x)
    {
        if (!(x > 0f))
        {
            return 0f;
        }

        if (x >= GammaRange)
        {
            return MathF.Pow(x, GammaExponent);
        }

        var f = x * (GammaSteps / GammaRange);
        var i = (int)f;
        var t = GammaTable;
        return t[i] + (t[i + 1] - t[i]) * (f - i);
    }

    private static uint ToByte(float x) => (uint)(Math.Clamp(x, 0f, 1f) * 255f + 0.5f);

    private static uint Pack(float r, float g, float b, float a) => ToByte(r) | ToByte(g) << 8 | ToByte(b) << 16 | ToByte(a) << 24;

    public void Dispose()
    {
        foreach (var chunk in chunks)
        {
            chunk.Dispose();
        }

        chunks.Clear();
    }

    private readonly record struct Item(ShapeGeometry Shape, Matrix4x4 World, Color Color, int Chunk, int FirstVertex, int FirstIndex);

    /// <summary>Up to 65,535 vertices: arrays refilled every frame and the GPU mesh they are uploaded to.</summary>
    private sealed class Chunk : IDisposable
    {
        public Vector3[] PositionData = Array.Empty<Vector3>();
        public uint[] ColorData = Array.Empty<uint>();
        public ushort[] IndexData = Array.Empty<ushort>();
        public int Vertices;
        public int Indices;
        public int Kept;
        private Mesh gpu;
        private int gpuVertices;
        private int gpuIndices;

        public void EnsureCapacity()
        {
            if (Vertices > PositionData.Length)
            {
                var n = Math.Min(ChunkVertices, Math.Max(Vertices + Vertices / 2, 4096));
                PositionData = new Vector3[n];
                ColorData = new uint[n];
            }

            if (Indices > IndexData.Length)
            {
                IndexData = new ushort[Math.Max(Indices + Indices / 2, 12288)];
            }
        }

        public void Upload()
        {
            if (Kept == 0)
            {
                return;
            }

            if (gpuVertices < PositionData.Length || gpuIndices < IndexData.Length)
            {
                Dispose();
                gpuVertices = PositionData.Length;
                gpuIndices = IndexData.Length - IndexData.Length % 3;
                gpu = new Mesh(gpuVertices, gpuIndices / 3);
                gpu.AllocVertices();
                gpu.AllocColors();
                gpu.AllocIndices();
                Raylib.UploadMesh(ref gpu, true);
            }

            fixed (Vector3* p = PositionData)
            fixed (uint* c = ColorData)
            fixed (ushort* i = IndexData)
            {
                Raylib.UpdateMeshBuffer(gpu, 0, p, Vertices * sizeof(Vector3), 0);
                Raylib.UpdateMeshBuffer(gpu, 3, c, Vertices * sizeof(uint), 0);
                Raylib.UpdateMeshBuffer(gpu, IndexBuffer, i, Kept * sizeof(ushort), 0);
            }
        }

        public void Draw(Raylib_cs.Material material)
        {
            if (Kept == 0)
            {
                return;
            }

            var drawn = gpu;
            drawn.VertexCount = Vertices;
            drawn.TriangleCount = Kept / 3;
            Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
        }

        public void Dispose()
        {
            if (gpuVertices > 0)
            {
                Raylib.UnloadMesh(gpu);
                gpuVertices = 0;
                gpuIndices = 0;
            }
        }
    }

    // Raylib's slot for a mesh's index buffer among its vertex buffers.
    private const int IndexBuffer = 6;
}
