using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kinet.Engine;

/// <summary>
/// Records the touching pairs that involve a trigger; such a pair produces no contact. The broad phase
/// hands trigger pairs here before Jitter2's contact narrow phase: a trigger only needs to know whether
/// it overlaps, and the large skill volumes sink deep into the bodies they cover, where the contact path
/// would refine every pair with EPA on every step. Runs on worker threads: a volume covering whole
/// ragdolls records dozens of pairs a step, so each claims a slot with one interlocked add instead of
/// queueing on a lock; only an overflow of the slots takes the lock.
/// </summary>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    private readonly object _gate = new();
    private readonly List<(RigidBodyShape A, RigidBodyShape B)> _overflow = new();
    private (RigidBodyShape A, RigidBodyShape B)[] _slots = new (RigidBodyShape, RigidBodyShape)[128];
    private int _claimed;

    /// <summary>The pairs recorded since the last <see cref="Gather"/>, in no fixed order.</summary>
    public List<(RigidBodyShape A, RigidBodyShape B)> Touching { get; } = new(128);

    /// <summary>Moves the recorded pairs into <see cref="Touching"/>. Main thread, between steps.</summary>
    public void Gather()
    {
        int n = Math.Min(_claimed, _slots.Length);
        for (int i = 0; i < n; i++)
        {
            Touching.Add(_slots[i]);
            _slots[i] = default;
        }

        if (_overflow.Count > 0)
        {
            Touching.AddRange(_overflow);
            _overflow.Clear();
            _slots = new (RigidBodyShape, RigidBodyShape)[Math.Max(_slots.Length * 2, _claimed)];
        }

        _claimed = 0;
    }

    /// <summary>Tests a pair of which at least one collider is a trigger and records it when the shapes
    /// overlap, with the same test and skips as the contact path. False when the pair is left to the
    /// contact path: shapes still apart of which one is swept for continuous detection go on to it and
    /// its sweep, like any pair of a swept body. An overlapping pair is settled here either way (a sweep
    /// that starts in overlap finds nothing), which spares the contact path's EPA on a hand or a weapon
    /// deep inside a large volume.</summary>
    public bool TestTriggerPair(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        RigidBody? bodyA = shapeA.RigidBody;
        RigidBody? bodyB = shapeB.RigidBody;
        if (bodyA is null || bodyB is null)
        {
            return false;
        }

        // In the contact path's order, so that a pair touching at the very edge is judged alike.
        if (shapeB.ShapeId < shapeA.ShapeId)
        {
            (shapeA, shapeB) = (shapeB, shapeA);
            (bodyA, bodyB) = (bodyB, bodyA);
        }

        ref RigidBodyData a = ref bodyA.Data;
        ref RigidBodyData b = ref bodyB.Data;
        if ((!a.IsActive && !b.IsActive) || (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic))
        {
            return true;
        }

        // The contact path's test without its EPA refinement, which sharpens the depth and normal of a
        // deep overlap but never decides whether there is one.
        if (NarrowPhase.MprEpa(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position,
                out _, out _, out _, out float penetration, float.PositiveInfinity) && penetration >= 0f)
        {
            Record(shapeA, shapeB);
            return true;
        }

        return !bodyA.EnableCcd && !bodyB.EnableCcd;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (ColliderShapes.OwnerOf(shapeA) is not { } a || ColliderShapes.OwnerOf(shapeB) is not { } b)
        {
            return true;
        }

        if (!a.IsTrigger && !b.IsTrigger)
        {
            return true;
        }

        if (penetration >= 0f)
        {
            Record(shapeA, shapeB);
        }

        return false;
    }

    private void Record(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        var pair = shapeA.ShapeId < shapeB.ShapeId ? (shapeA, shapeB) : (shapeB, shapeA);
        int slot = Interlocked.Increment(ref _claimed) - 1;
        if (slot < _slots.Length)
        {
            _slots[slot] = pair;
            return;
        }

        lock (_gate)
        {
            _overflow.Add(pair);
        }
    }
}
