namespace Kinet.Engine;

/// <summary>Draws a polyline through world positions as a flat ribbon of constant width lying across the
/// camera's view, in the colour "_Color" of its material. The points are set all at once, as a whole list.</summary>
public sealed class LineRenderer : Behaviour, IWorldDrawer
{
    private readonly List<Vector3> positions = new();
    private Vector3[] sides = Array.Empty<Vector3>();
    private Material? ownMaterial;

    /// <summary>Ribbon width in world units.</summary>
    public float Width = 0.1f;

    /// <summary>The template's material, shared with every copy of it.</summary>
    public Material? SharedMaterial;

    /// <summary>This renderer's own material: made from the shared one on first use and drawn from then on.</summary>
    public Material Material
    {
        get => ownMaterial ??= SharedMaterial is null ? new Material(Color.White) : new Material(SharedMaterial);
        set => ownMaterial = value;
    }

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < positions.Count)
            {
                positions.RemoveRange(value, positions.Count - value);
            }

            while (positions.Count < value)
            {
                positions.Add(Vector3.Zero);
            }
        }
    }

    int IWorldDrawer.Layer => GameObject.Layer;

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    /// <summary>Replaces the points with <paramref name="points"/> (the count becomes theirs).</summary>
    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        positions.Clear();
        for (var i = 0; i < points.Count; i++)
        {
            positions.Add(points[i]);
        }
    }

    /// <summary>The colour the ribbon is drawn in.</summary>
    public Color DrawColor => (ownMaterial ?? SharedMaterial)?.GetColor(Material.MainColor) ?? Color.White;

    protected internal override void OnEnable() => RenderHooks.World.Add(this);

    protected internal override void OnDisable() => RenderHooks.World.Remove(this);

    void IWorldDrawer.DrawWorld(Camera camera, IWorldCanvas canvas)
    {
        var color = DrawColor;
        if (positions.Count < 2 || color.A <= 0.003f || Width <= 0f)
        {
            return;
        }

        // One side offset per point, from the direction through its neighbours, so consecutive quads share
        // their edges and a see-through line is not darker at the joints.
        if (sides.Length < positions.Count)
        {
            sides = new Vector3[Math.Max(positions.Count, sides.Length * 2)];
        }

        var view = camera.Transform.Forward;
        var half = Width * 0.5f;
        var last = Vector3.UnitX;
        for (var i = 0; i < positions.Count; i++)
        {
            var along = Neighbour(i, +1) - Neighbour(i, -1);
            var side = Vector3.Cross(along, view);
            var length = side.Length();
            last = length > 1e-9f ? side / length : last;
            sides[i] = last * half;
        }

        for (var i = 1; i < positions.Count; i++)
        {
            var a = positions[i - 1];
            var b = positions[i];
            if (a == b)
            {
                continue;
            }

            canvas.Quad(a - sides[i - 1], b - sides[i], b + sides[i], a + sides[i - 1], color);
        }
    }

    // The nearest point in the given direction that differs from point i (the stroke repeats points).
    private Vector3 Neighbour(int i, int step)
    {
        var p = positions[i];
        for (var j = i + step; j >= 0 && j < positions.Count; j += step)
        {
            if (positions[j] != p)
            {
                return positions[j];
            }
        }

        return p;
    }
}
