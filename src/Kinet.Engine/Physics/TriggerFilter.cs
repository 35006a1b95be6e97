using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kinet.Engine;

/// <summary>
/// Narrow-phase filter: a touching pair that involves a trigger is recorded and produces no contact.
/// Runs on worker threads, so recording takes a lock (triggers are few).
/// </summary>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    private readonly object _gate = new();

    public List<(RigidBodyShape A, RigidBodyShape B)> Touching { get; } = new(64);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape a || shapeB is not IColliderShape b)
        {
            return true;
        }

        if (!a.Collider.IsTrigger && !b.Collider.IsTrigger)
        {
            return true;
        }

        if (penetration >= 0f)
        {
            lock (_gate)
            {
                Touching.Add(shapeA.ShapeId < shapeB.ShapeId ? (shapeA, shapeB) : (shapeB, shapeA));
            }
        }

        return false;
    }
}
