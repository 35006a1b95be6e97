using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kinet.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/> (local space; the largest scale axis applies).</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var s = Vector3.Abs(scale);
        float radius = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return new SphereShape(MathF.Max(radius, 1e-4f));
    }
}
