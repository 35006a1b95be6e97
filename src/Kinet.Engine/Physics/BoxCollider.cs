using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kinet.Engine;

/// <summary>A box volume of <see cref="Size"/> (full extents) around <see cref="Center"/>, both in local space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f));
        return new BoxShape(size.X, size.Y, size.Z);
    }
}
