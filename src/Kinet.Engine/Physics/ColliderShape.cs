using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kinet.Engine;

/// <summary>A Jitter2 shape that knows which collider it stands for, so filters and queries need no lookups.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
