using Raylib_cs;

namespace Kinet.Engine;

/// <summary>
/// Opaque primitive shapes of one camera pass gathered into shared indexed vertex buffers, placed in
/// the world on the CPU and drawn with one call per 65,535 vertices. On the software renderer every
/// draw call has a fixed cost that hundreds of body parts multiply, and every vertex is shaded on the
/// main thread: shared corners are shaded once. Lighting is per vertex: the shapes are flat-coloured,
/// so faces look the same and pixels cost less.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    // Raylib draws with 16-bit indices.
    private const int ChunkVertices = 65_535;

    // Above this many vertices the placing is shared among threads.
    private const int ParallelVertices = 24_000;

    private readonly Dictionary<uint, Source> sources = new();
    private readonly List<Item> items = new();
    private readonly List<Chunk> chunks = new();
    private readonly Action<int> fill;
    private int used;
    private int total;

    public MeshBatch()
    {
        fill = Fill;
    }

    /// <summary>Vertices gathered since <see cref="Clear"/>.</summary>
    public int VertexCount => total;

    public void Clear()
    {
        items.Clear();
        foreach (var c in chunks)
        {
            c.Vertices = 0;
            c.Indices = 0;
        }

        used = 0;
        total = 0;
    }

    /// <summary>Adds a shape: <paramref name="mesh"/> (a triangle mesh whose CPU-side data Raylib keeps)
    /// placed by <paramref name="world"/> (row-vector S·R·T) in a flat colour.</summary>
    public void Add(in Mesh mesh, in Matrix4x4 world, Color color)
    {
        if (!sources.TryGetValue(mesh.VaoId, out var source))
        {
            source = Source.From(mesh);
            sources[mesh.VaoId] = source;
        }

        if (source.Positions.Length > ChunkVertices || !Matrix4x4.Invert(world, out var inverse))
        {
            return;
        }

        if (used == chunks.Count || chunks[used].Vertices + source.Positions.Length > ChunkVertices)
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
        var c = (uint)color.R8 | ((uint)color.G8 << 8) | ((uint)color.B8 << 16) | ((uint)color.A8 << 24);
        items.Add(new Item(source, world, Matrix4x4.Transpose(inverse), c, chunk, chunk.Vertices, chunk.Indices));
        chunk.Vertices += source.Positions.Length;
        chunk.Indices += source.Indices.Length;
        total += source.Positions.Length;
    }

    /// <summary>Places the gathered vertices, uploads them and draws them with <paramref name="material"/>.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (total == 0)
        {
            return;
        }

        foreach (var chunk in chunks)
        {
            chunk.EnsureCapacity();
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

        foreach (var chunk in chunks)
        {
            chunk.Draw(material);
        }
    }

    private void Fill(int index)
    {
        var item = items[index];
        var source = item.Source;
        var positions = source.Positions;
        var normals = source.Normals;
        var world = item.World;
        var normalMatrix = item.NormalMatrix;
        var gpu = item.Chunk.Gpu;
        var p = (Vector3*)gpu.Vertices + item.FirstVertex;
        var n = (Vector3*)gpu.Normals + item.FirstVertex;
        var c = (uint*)gpu.Colors + item.FirstVertex;
        for (int v = 0; v < positions.Length; v++)
        {
            p[v] = Vector3.Transform(positions[v], world);
            n[v] = Vector3.Normalize(Vector3.TransformNormal(normals[v], normalMatrix));
            c[v] = item.Color;
        }

        var indices = source.Indices;
        var idx = gpu.Indices + item.FirstIndex;
        var offset = (ushort)item.FirstVertex;
        for (int i = 0; i < indices.Length; i++)
        {
            idx[i] = (ushort)(indices[i] + offset);
        }
    }

    public void Dispose()
    {
        foreach (var chunk in chunks)
        {
            chunk.Dispose();
        }

        chunks.Clear();
    }

    private readonly record struct Item(Source Source, Matrix4x4 World, Matrix4x4 NormalMatrix, uint Color, Chunk Chunk, int FirstVertex, int FirstIndex);

    /// <summary>One GPU mesh of up to 65,535 vertices, refilled every frame.</summary>
    private sealed class Chunk : IDisposable
    {
        public Mesh Gpu;
        public int Vertices;
        public int Indices;
        private int vertexCapacity;
        private int indexCapacity;

        public void EnsureCapacity()
        {
            if (Vertices <= vertexCapacity && Indices <= indexCapacity)
            {
                return;
            }

            Dispose();
            vertexCapacity = Math.Min(ChunkVertices, Math.Max(Vertices + Vertices / 2, 4096));
            indexCapacity = Math.Max(Indices + Indices / 2, 12288);
            indexCapacity -= indexCapacity % 3;
            Gpu = new Mesh(vertexCapacity, indexCapacity / 3);
            Gpu.AllocVertices();
            Gpu.AllocNormals();
            Gpu.AllocColors();
            Gpu.AllocIndices();
            Raylib.UploadMesh(ref Gpu, true);
        }

        public void Draw(Raylib_cs.Material material)
        {
            if (Vertices == 0)
            {
                return;
            }

            Raylib.UpdateMeshBuffer(Gpu, 0, Gpu.Vertices, Vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(Gpu, 2, Gpu.Normals, Vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(Gpu, 3, Gpu.Colors, Vertices * 4, 0);
            Raylib.UpdateMeshBuffer(Gpu, IndexBuffer, Gpu.Indices, Indices * sizeof(ushort), 0);
            var drawn = Gpu;
            drawn.VertexCount = Vertices;
            drawn.TriangleCount = Indices / 3;
            Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
        }

        public void Dispose()
        {
            if (vertexCapacity > 0)
            {
                Raylib.UnloadMesh(Gpu);
                vertexCapacity = 0;
                indexCapacity = 0;
            }
        }
    }

    // Raylib's slot for a mesh's index buffer among its vertex buffers.
    private const int IndexBuffer = 6;

    /// <summary>A mesh's corners and triangles, in the mesh's own space.</summary>
    private sealed class Source
    {
        public required Vector3[] Positions { get; init; }

        public required Vector3[] Normals { get; init; }

        public required ushort[] Indices { get; init; }

        public static Source From(in Mesh mesh)
        {
            var vertices = (Vector3*)mesh.Vertices;
            var normals = (Vector3*)mesh.Normals;
            var p = new Vector3[mesh.VertexCount];
            var n = new Vector3[mesh.VertexCount];
            for (int i = 0; i < p.Length; i++)
            {
                p[i] = vertices[i];
                n[i] = normals != null ? normals[i] : Vector3.UnitY;
            }

            var corners = mesh.TriangleCount * 3;
            var idx = new ushort[corners];
            for (int i = 0; i < corners; i++)
            {
                idx[i] = mesh.Indices != null ? mesh.Indices[i] : (ushort)i;
            }

            return new Source { Positions = p, Normals = n, Indices = idx };
        }
    }
}
