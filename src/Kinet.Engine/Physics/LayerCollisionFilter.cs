using Jitter2.Collision;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kinet.Engine;

/// <summary>
/// Broad-phase filter: layer matrix, disabled colliders and bodies, and pairs told to ignore each other
/// (jointed bodies, explicit pairs). Runs on Jitter2's worker threads; it only reads state that the
/// main thread changes between steps.
/// </summary>
internal sealed class LayerCollisionFilter : IBroadPhaseFilter
{
    private readonly HashSet<(ulong, ulong)> _ignoredBodies = new();
    private readonly Dictionary<(ulong, ulong), int> _bodyIgnoreCounts = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return true;
        }

        var ca = a.Collider;
        var cb = b.Collider;
        if (!Physics.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer))
        {
            return false;
        }

        if (ca.AttachedRigidbody is { DetectCollisions: false } || cb.AttachedRigidbody is { DetectCollisions: false })
        {
            return false;
        }

        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (ReferenceEquals(bodyA, bodyB))
        {
            return false;
        }

        if (_ignoredBodies.Count > 0 && _ignoredBodies.Contains(Key(bodyA.RigidBodyId, bodyB.RigidBodyId)))
        {
            return false;
        }

        return !Physics.CollidersIgnored(ca, cb);
    }

    /// <summary>Counted: two joints between the same bodies both have to let go.</summary>
    public void IgnoreBodies(JRigidBody a, JRigidBody b, bool ignore)
    {
        var key = Key(a.RigidBodyId, b.RigidBodyId);
        _bodyIgnoreCounts.TryGetValue(key, out int count);
        count += ignore ? 1 : -1;
        if (count <= 0)
        {
            _bodyIgnoreCounts.Remove(key);
            _ignoredBodies.Remove(key);
        }
        else
        {
            _bodyIgnoreCounts[key] = count;
            _ignoredBodies.Add(key);
        }
    }

    private static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);
}
