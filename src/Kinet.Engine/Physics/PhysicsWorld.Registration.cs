/*
 * Keeps bodies, colliders and joints linked to one another and to the Jitter2 world as they come
 * and go. A collider belongs to the nearest body at or above it that is in this world, and is
 * static when there is none, so adding or removing a body hands colliders over. Changing a body's
 * colliders rebuilds the body and marks its joints for building again. Sorting bodies and
 * refreshing the wall list are only flagged here and done later.
 */
namespace Kinet.Engine;

// Bodies, colliders and joints joining and leaving the world.
public sealed partial class PhysicsWorld
{
    internal void AddBody(Rigidbody rb)
    {
        if (rb.World is not null)
        {
            return;
        }

        var body = JitterWorld.CreateRigidBody();
        body.Tag = rb;
        body.BeginCollide += _onBeginCollide;
        // Set before the collider loop below, because FindOwner only recognises bodies whose World
        // is this one.
        rb.World = this;
        rb.Body = body;
        rb.Transform.SimulatedBody = rb;
        NoteMoved(rb);
        // A body that leaves and returns gets a new number, so it moves to the end of the order
        // WriteBodyState uses.
        rb.Sequence = _nextSequence++;
        PlaceInHierarchy(rb);
        rb.ApplyStoredState(body);
        _bodies.Add(rb);
        _bodiesSorted = false;

        // Takes over colliders that were static or belonged to a body higher up. Removing and
        // adding each one also rebuilds its former owner. Colliders below a nearer body stay with
        // that body, as FindOwner stops there first.
        foreach (var collider in rb.GameObject.GetComponentsInChildren<Collider>(false))
        {
            if (collider.IsRegistered && FindOwner(collider) == rb && collider.AttachedRigidbody != rb)
            {
                RemoveCollider(collider);
                AddCollider(collider);
            }
        }

        RebuildBody(rb);
        MarkJointsOf(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is null)
        {
            return;
        }

        rb.RememberState();
        // Joints built on this body come down before it leaves the Jitter2 world. They stay in the
        // list, marked to be built again.
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.BuiltBody == rb || joint.BuiltConnected == rb)
            {
                joint.Teardown(this);
                joint.NeedsBuild = true;
            }
        }

        // A copy, since the body's own list is cleared below while the last loop still needs the
        // colliders.
        var colliders = rb.Colliders.ToArray();
        var body = rb.Body;
        body.BeginCollide -= _onBeginCollide;
        foreach (var collider in colliders)
        {
            DetachShape(collider);
        }

        rb.Colliders.Clear();
        JitterWorld.Remove(body);
        rb.Body = null;
        rb.World = null;
        if (ReferenceEquals(rb.Transform.SimulatedBody, rb))
        {
            rb.Transform.SimulatedBody = null;
        }

        _bodies.Remove(rb);
        _bodiesSorted = false;

        // This body's World is already null, so FindOwner now passes over it: a collider that
        // registers again goes to the next body up, or becomes static. Its own World must be
        // cleared first, or AddCollider would return at once.
        foreach (var collider in colliders)
        {
            collider.World = null;
            collider.AttachedRigidbody = null;
            collider.TryRegister();
        }
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.World is not null)
        {
            return;
        }

        collider.World = this;
        var owner = FindOwner(collider);
        if (owner is not null)
        {
            collider.AttachedRigidbody = owner;
            owner.Colliders.Add(collider);
            RebuildBody(owner);
            MarkJointsOf(owner);
        }
        else
        {
            collider.AttachedRigidbody = null;
            BuildStatic(collider);
            _staticColliders.Add(collider);
            // Makes the wall guard collect its static boxes afresh before it next scans them.
            _wallsDirty = true;
        }
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        // Detached while the collider still has its owner and world, and before the owner is
        // rebuilt without it.
        DetachShape(collider);
        var owner = collider.AttachedRigidbody;
        if (owner is not null)
        {
            owner.Colliders.Remove(collider);
            if (owner.Body is not null)
            {
                RebuildBody(owner);
                MarkJointsOf(owner);
            }
        }
        else
        {
            _staticColliders.Remove(collider);
            _wallsDirty = true;
        }

        collider.World = null;
        collider.AttachedRigidbody = null;
    }

    /// <summary>
    /// A body's collider causes the whole body to be rebuilt, joints included; a static one only
    /// has its own shape replaced.
    /// </summary>
    internal void ColliderGeometryChanged(Collider collider)
    {
        if (collider.AttachedRigidbody is { } owner)
        {
            RebuildBody(owner);
            MarkJointsOf(owner);
        }
        else if (collider.World == this)
        {
            DetachShape(collider);
            BuildStatic(collider);
        }
    }

    internal void ColliderMaterialChanged(Collider collider)
    {
        if (collider.AttachedRigidbody?.Body is { } body)
        {
            // The body's material is worked out from its whole collider list, not just the one
            // that changed.
            ApplyMaterial(body, collider.AttachedRigidbody.Colliders);
        }
        else if (collider.StaticBody is { } staticBody)
        {
            staticBody.Friction = collider.Friction;
            staticBody.Restitution = collider.Bounciness;
        }
    }

    internal void AddJoint(Joint joint)
    {
        if (joint.World is not null)
        {
            return;
        }

        joint.World = this;
        joint.NeedsBuild = true;
        JointsDirty = true;
        _joints.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        if (joint.World != this)
        {
            return;
        }

        joint.Teardown(this);
        joint.World = null;
        _joints.Remove(joint);
    }

    internal static void IgnoreBodyPair(Rigidbody a, Rigidbody b, bool ignore)
    {
        if (ignore)
        {
            // Recorded on both bodies, so the pair is found from either side; undoing it must
            // likewise touch both.
            a.AddJointPartner(b);
            b.AddJointPartner(a);
        }
        else
        {
            a.RemoveJointPartner(b);
            b.RemoveJointPartner(a);
        }
    }

    /// <summary>
    /// Walks up from the collider's own transform. With bodies on both arm and root, a collider
    /// under the arm belongs to the arm; once the arm's body leaves this world, it belongs to the
    /// root.
    /// </summary>
    private Rigidbody? FindOwner(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.World == this)
            {
                return rb;
            }
        }

        return null;
    }

    private void MarkJointsOf(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            // Checks the ends the joint was last built with as well as those it is set to now,
            // which can differ until it is built again.
            if (joint.BuiltBody == rb || joint.BuiltConnected == rb || joint.ConnectedBody == rb || joint.GameObject == rb.GameObject)
            {
                joint.NeedsBuild = true;
            }
        }
    }

    /// <summary>Records where the body sits in its hierarchy; re-sorts the bodies when that changed.</summary>
    private void PlaceInHierarchy(Rigidbody rb)
    {
        int depth = 0;
        var root = rb.Transform;
        var frame = rb.Transform;
        while (root.Parent is { } parent)
        {
            root = parent;
            depth++;
            if (parent.GameObject.GetComponent<Rigidbody>() is not null)
            {
                // Overwritten on the way up, so the frame ends as the topmost ancestor with a
                // Rigidbody, or the body's own transform when there is none.
                frame = parent;
            }
        }

        rb.Frame = frame;

        int hierarchy = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(root);
        // Teleport comes through here too, so the sort order is dropped only when the depth or
        // root really changed.
        if (depth != rb.Depth || hierarchy != rb.Hierarchy)
        {
            rb.Depth = depth;
            rb.Hierarchy = hierarchy;
            _bodiesSorted = false;
        }
    }
}
