namespace Kinet.Engine;

/// <summary>Draws a lit primitive shape in a flat colour at the object's pose.
/// Size: cube = full extents; sphere = diameter (x); capsule and cylinder = diameter (x) and full height
/// (y) along the local y axis; plane = extents x and z.</summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> enabled = new();

    static MeshRenderer() => StaticReset.Register(enabled.Clear);

    public PrimitiveType Shape = PrimitiveType.Cube;

    public Vector3 Size = Vector3.One;

    public Color Color = Color.White;

    /// <summary>Pose of the shape relative to the object.</summary>
    public Vector3 Offset;

    public Quaternion LocalRotation = Quaternion.Identity;

    /// <summary>Whether a soft blob shadow is drawn on the ground below the shape (none while the shape
    /// rides on a body that casts one shadow for all its parts, see <see cref="BlobShadow"/>).</summary>
    public bool CastShadow;

    /// <summary>Lighting off: the colour as it is (for markers and effects).</summary>
    public bool Unlit;

    internal static List<MeshRenderer> AllEnabled => enabled;

    public static MeshRenderer Add(GameObject go, PrimitiveType shape, Vector3 size, Color color, bool shadow = false)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        r.CastShadow = shadow;
        return r;
    }

    protected internal override void OnEnable() => enabled.Add(this);

    protected internal override void OnDisable() => enabled.Remove(this);

    /// <summary>World matrix of the shape (System.Numerics row-vector convention: S · R · T).</summary>
    internal Matrix4x4 WorldMatrix(Vector3 shapeScale)
    {
        var t = Transform;
        var rot = Quaternion.Normalize(t.Rotation * LocalRotation);
        var pos = t.TransformPoint(Offset);
        return Matrix4x4.CreateScale(shapeScale * t.LossyScale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
    }
}
