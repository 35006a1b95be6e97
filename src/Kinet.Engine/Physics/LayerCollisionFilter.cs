using Jitter2.Collision;

namespace Kinet.Engine;

/// <summary>
/// Broad-phase filter: layer matrix, bodies that detect no collisions, the shapes of one body, jointed
/// partners and pairs told to ignore each other. Jitter2 calls it for every overlapping pair on every
/// step, from worker threads, so it stays lookup-free on the common path and only reads state that the
/// main thread changes between steps.
/// </summary>
internal sealed class LayerCollisionFilter(TriggerFilter triggers) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
        {
            return true;
        }

        var ca = sa.Collider;
        var cb = sb.Collider;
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
            return !triggers.TestTriggerPair((Jitter2.Collision.Shapes.RigidBodyShape)proxyA, (Jitter2.Collision.Shapes.RigidBodyShape)proxyB);
        }

        return true;
    }
}
