/*
 * Turns a radius, full height and axis choice into a Jitter2 capsule, which stands along y, and
 * expresses the other directions through the returned rotation; each setter calls GeometryChanged
 * so a registered collider's world hears of the change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kinet.Engine;

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> is the full length including both caps,
/// along local x, y or z as <see cref="Direction"/> says (0, 1, 2).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField]
    private float _radius = 0.5f;

    [SerializeField]
    private float _height = 2f;

    [SerializeField]
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            GeometryChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // Out-of-range values snap to the nearest axis: 5 becomes 2 (z).
            _direction = Math.Clamp(value, 0, 2);
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        var s = Vector3.Abs(scale);
        float axisScale;
        float radiusScale;
        switch (_direction)
        {
            case 0:
                axisScale = s.X;
                // The cross-section must stay round, so the larger sideways scale wins: scale (1,
                // 2, 3) gives 3 here.
                radiusScale = MathF.Max(s.Y, s.Z);
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                axisScale = s.Z;
                radiusScale = MathF.Max(s.X, s.Y);
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                axisScale = s.Y;
                radiusScale = MathF.Max(s.X, s.Z);
                axisRotation = Quaternion.Identity;
                break;
        }

        // The floor keeps the radius positive when size or scale is zero.
        float radius = MathF.Max(MathF.Abs(_radius) * radiusScale, 1e-4f);
        // Jitter2's length leaves out the caps: the defaults at unit scale give 2 - 2 * 0.5 = 1. A
        // height below two radii gives 0, a sphere.
        float length = MathF.Max(MathF.Abs(_height) * axisScale - 2f * radius, 0f);
        return new CapsuleShape(radius, length);
    }
}
