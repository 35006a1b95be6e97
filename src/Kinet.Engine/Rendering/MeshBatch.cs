using Raylib_cs;

namespace Kinet.Engine;

/// <summary>
/// Opaque primitive shapes of one camera pass gathered into one vertex buffer, placed in the world on
/// the CPU and drawn with a single call. On the software renderer every draw call has a fixed cost that
/// hundreds of body parts multiply; a few hundred thousand vertices transformed here cost less.
/// Lighting is per vertex: the shapes are flat-coloured, so faces look the same and pixels cost less.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    // Above this many vertices the placing is shared among threads.
    private const int ParallelVertices = 24_000;

    private readonly Dictionary<uint, Source> sources = new();
    private readonly List<Item> items = new();
    private readonly Action<int> fill;
    private Mesh gpu;
    private int capacity;
    private int count;

    public MeshBatch()
    {
        fill = Fill;
    }

    /// <summary>Vertices gathered since <see cref="Clear"/>.</summary>
    public int VertexCount => count;

    public void Clear()
    {
        items.Clear();
        count = 0;
    }

    /// <summary>Adds a shape: <paramref name="mesh"/> (an indexed or plain triangle mesh whose CPU-side
    /// data Raylib keeps) placed by <paramref name="world"/> (row-vector S·R·T) in a flat colour.</summary>
    public void Add(in Mesh mesh, in Matrix4x4 world, Color color)
    {
        if (!sources.TryGetValue(mesh.VaoId, out var source))
        {
            source = Source.From(mesh);
            sources[mesh.VaoId] = source;
        }

        if (!Matrix4x4.Invert(world, out var inverse))
        {
            return;
        }

        var c = (uint)color.R8 | ((uint)color.G8 << 8) | ((uint)color.B8 << 16) | ((uint)color.A8 << 24);
        items.Add(new Item(source, world, Matrix4x4.Transpose(inverse), c, count));
        count += source.Positions.Length;
    }

    /// <summary>Places the gathered vertices, uploads them and draws them with <paramref name="material"/>.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (count == 0)
        {
            return;
        }

        EnsureCapacity(count);
        if (count >= ParallelVertices)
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

        Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, 3, gpu.Colors, count * 4, 0);
        var drawn = gpu;
        drawn.VertexCount = count;
        drawn.TriangleCount = count / 3;
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
    }

    private void Fill(int index)
    {
        var item = items[index];
        var positions = item.Source.Positions;
        var normals = item.Source.Normals;
        var world = item.World;
        var normalMatrix = item.NormalMatrix;
        var p = (Vector3*)gpu.Vertices + item.Offset;
        var n = (Vector3*)gpu.Normals + item.Offset;
        var c = (uint*)gpu.Colors + item.Offset;
        for (int v = 0; v < positions.Length; v++)
        {
            p[v] = Vector3.Transform(positions[v], world);
            n[v] = Vector3.Normalize(Vector3.TransformNormal(normals[v], normalMatrix));
            c[v] = item.Color;
        }
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= capacity)
        {
            return;
        }

        if (capacity > 0)
        {
            Raylib.UnloadMesh(gpu);
        }

        capacity = Math.Max(needed + needed / 2, 4096);
        capacity -= capacity % 3;
        gpu = new Mesh(capacity, capacity / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        Raylib.UploadMesh(ref gpu, true);
    }

    public void Dispose()
    {
        if (capacity > 0)
        {
            Raylib.UnloadMesh(gpu);
            capacity = 0;
        }
    }

    private readonly record struct Item(Source Source, Matrix4x4 World, Matrix4x4 NormalMatrix, uint Color, int Offset);

    /// <summary>A mesh's triangles as a plain list of corners, in the mesh's own space.</summary>
    private sealed class Source
    {
        public required Vector3[] Positions { get; init; }

        public required Vector3[] Normals { get; init; }

        public static Source From(in Mesh mesh)
        {
            var vertices = (Vector3*)mesh.Vertices;
            var normals = (Vector3*)mesh.Normals;
            int corners = mesh.TriangleCount * 3;
            var p = new Vector3[corners];
            var n = new Vector3[corners];
            for (int i = 0; i < corners; i++)
            {
                int v = mesh.Indices != null ? mesh.Indices[i] : i;
                p[i] = vertices[v];
                n[i] = normals != null ? normals[v] : Vector3.UnitY;
            }

            return new Source { Positions = p, Normals = n };
        }
    }
}
