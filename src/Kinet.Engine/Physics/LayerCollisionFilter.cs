using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Kinet.Engine;

/// <summary>
/// Broad-phase filter: layer matrix, bodies that detect no collisions, the shapes of one body, jointed
/// partners and pairs told to ignore each other. Jitter2 calls it for every overlapping pair on every
/// step, from worker threads, so it stays lookup-free on the common path and only reads state that the
/// main thread changes between steps.
/// </summary>
internal sealed class LayerCollisionFilter(TriggerFilter triggers) : IBroadPhaseFilter
{
    /// <summary>The world whose pairs this filters; its continuous pass asks too.</summary>
    internal Jitter2.World? World { get; set; }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IsDiscoveringCcdContacts")]
    private static extern bool InContinuousPass(Jitter2.World world);

    /// <summary>
    /// The broad-phase tree's own pair test, the one Jitter2's default makes: two shapes of one body never
    /// pair. The tree asks it for every pair in its table on every step, and when it adds or drops pairs;
    /// the default's casts to the shape class went through the runtime's cast helper each time.
    /// </summary>
    public bool ApartBodies(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        ColliderShapes.AsShape(proxyA) is not { } a || ColliderShapes.AsShape(proxyB) is not { } b || a.RigidBody != b.RigidBody;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (ColliderShapes.OwnerOf(proxyA) is not { } ca || ColliderShapes.OwnerOf(proxyB) is not { } cb)
        {
            return true;
        }

        if (!Physics.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer))
        {
            return false;
        }

        var ra = ca.AttachedRigidbody;
        var rb = cb.AttachedRigidbody;
        if (ra is not null)
        {
            if (!ra.DetectCollisions || ReferenceEquals(ra, rb) || (rb is not null && ra.IsJointPartner(rb)))
            {
                return false;
            }
        }
        else if (rb is not null && !rb.DetectCollisions)
        {
            return false;
        }

        if (Physics.CollidersIgnored(ca, cb))
        {
            return false;
        }

        if (ca.IsTrigger || cb.IsTrigger)
        {
            // Tested and recorded here; only pairs it declines go on to the contact path.
            // Both are collider shapes, all of them rigid-body shapes: no cast to check.
            return !triggers.TestTriggerPair(Unsafe.As<RigidBodyShape>(proxyA), Unsafe.As<RigidBodyShape>(proxyB));
        }

        // A jointed body (a ragdoll's hand, a held weapon) is kept out of the static boxes by the wall
        // guard after the step, on the path its centre took. Swept against them as well, a hand that rests
        // on the floor or a wall is swept again every step, and those sweeps were half the cost of the
        // continuous pass (a third of a fight's physics step). Shots have no joints and keep their sweep:
        // they bounce off walls and a cannonball bursts on them. A hand is not swept against the rest of
        // its own body either: the step's contacts keep the two apart, and a hand flung through its own
        // chest hits nobody.
        if ((ra is null ? IsWallFor(ca, rb) : rb is null ? IsWallFor(cb, ra) : ra.Frame is { } frame && ReferenceEquals(frame, rb.Frame))
            && World is { } world && InContinuousPass(world))
        {
            return false;
        }

        return true;
    }

    private static bool IsWallFor(Collider wall, Rigidbody? body) => wall is BoxCollider && body is { IsJointed: true };
}
