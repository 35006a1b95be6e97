/*
 * Turns Jitter2's contacts and the narrow phase's trigger overlaps into enter, stay and exit
 * callbacks. OnBeginCollide notes approach velocities during a step; TrackContacts and
 * TrackTriggers then compare the step's pairs with those kept from earlier steps, stamp the ones
 * they see with StepCount and queue events, including an exit for each pair left unstamped.
 * Dispatch delivers the queue afterwards, so callbacks run outside the tracking loops. Pairs that
 * ended return to their pools only when Dispatch finishes, because queued events still hold their
 * collision views. Sorting by shape id keeps the event order repeatable.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kinet.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The error log in DeliverTo builds the callback's name from "On" plus the member name, so
    /// these names should match the Behaviour methods.
    /// </summary>
    private enum EventKind
    {
        CollisionEnter,
        CollisionStay,
        CollisionExit,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        JointBreak,
    }

    /// <summary>
    /// Self, Other and the colliders' data are set for every kind but JointBreak, which carries
    /// only Joint and Force. Collision is null for trigger events.
    /// </summary>
    private readonly record struct PendingEvent(EventKind Kind, Collider? Self, Collider? Other, Collision? Collision, Joint? Joint, float Force);

    /// <summary>A pair of colliders in touch (or overlapping, for triggers), kept from step to step.</summary>
    private class ShapePair
    {
        public RigidBodyShape A = null!;
        public RigidBodyShape B = null!;
        public Collider ColliderA = null!;
        public Collider ColliderB = null!;
        /// <summary>
        /// StepCount of the last step that reported the pair. A pair whose stamp differs from the
        /// current step has ended.
        /// </summary>
        public long LastSeen;

        public bool Involves(RigidBodyShape shape) => ReferenceEquals(A, shape) || ReferenceEquals(B, shape);
    }

    /// <summary>A contact pair; its two collision views are reused.</summary>
    private sealed class ContactPair : ShapePair
    {
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }

    /// <summary>
    /// Keyed by the two shape ids, in the order the contact key or the trigger report gives them.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), ContactPair> _contacts = new();
    private readonly Dictionary<(ulong, ulong), ShapePair> _triggers = new();
    /// <summary>
    /// Relative velocity when a contact began, kept for one step. By the time TrackContacts runs,
    /// the solver has already changed the bodies' velocities, so the speed of the hit can't be read
    /// from them any more.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), Vector3> _enterVelocities = new();
    private readonly Stack<ContactPair> _contactPool = new();
    private readonly Stack<ShapePair> _triggerPool = new();
    /// <summary>
    /// Scratch list shared by contact tracking, trigger tracking and DropPairsWith. Each adds
    /// without clearing first, so each must leave it empty.
    /// </summary>
    private readonly List<(ulong, ulong)> _stale = new();
    /// <summary>
    /// Ended pairs wait here until Dispatch is done; pooling them at once would let a new contact
    /// overwrite the views a queued exit event points to.
    /// </summary>
    private readonly List<ContactPair> _releasedContacts = new();
    private readonly List<ShapePair> _releasedTriggers = new();
    private readonly List<PendingEvent> _events = new(256);
    private readonly List<(ulong Key1, ulong Key2, int Index)> _contactOrder = new(256);
    /// <summary>
    /// One list serves every delivery, which works because Dispatch refuses to run inside itself.
    /// </summary>
    private readonly List<Behaviour> _receivers = new(16);
    private bool _dispatching;

    /// <summary>Pairs currently in contact (for the debug overlay and tests).</summary>
    internal int ContactPairCount => _contacts.Count;

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        // The first begin in a step wins, so a pair that begins again keeps its earlier velocity.
        if (_enterVelocities.ContainsKey(key))
        {
            return;
        }

        _enterVelocities[key] = PointVelocity(arbiter.Body2, data.Contact0.RelativePosition2) - PointVelocity(arbiter.Body1, data.Contact0.RelativePosition1);
    }

    /// <summary>
    /// Velocity of a point fixed to the body: linear velocity plus spin × arm, with the arm
    /// measured from the body's position. A spin of (0, 0, 2) and an arm of (1, 0, 0) add (0, 2,
    /// 0).
    /// </summary>
    private static Vector3 PointVelocity(JRigidBody body, JVector relative)
    {
        ref var d = ref body.Data;
        return (Vector3)d.Velocity + Vector3.Cross(d.AngularVelocity, relative);
    }

    private void TrackContacts()
    {
        long step = StepCount;
        var contacts = JitterWorld.RawData.Contacts;

        // The contact store fills in whatever order the narrow phase's threads happen to finish; callbacks
        // go out by shape ids instead, so a run's events come in the same order every time.
        _contactOrder.Clear();
        // The index is stored with the key so that the sorted list leads back to the contact in
        // the raw store, which itself stays in place.
        for (int i = 0; i < contacts.Length; i++)
        {
            _contactOrder.Add((contacts[i].Key.Key1, contacts[i].Key.Key2, i));
        }

        _contactOrder.Sort();
        foreach (var (_, _, i) in _contactOrder)
        {
            ref ContactData data = ref contacts[i];
            // Bits 0-3 are the slots still valid after the step, bits 4-7 the slots the solver used in it:
            // a fast hit that bounces apart within one step is only in the upper bits, and still a contact.
            if ((data.UsageMask & 0xFFu) == 0)
            {
                continue;
            }

            // Contacts whose shape is no longer registered are passed over; they get no stamp
            // either.
            if (!_shapes.TryGetValue(data.Key.Key1, out var a) || !_shapes.TryGetValue(data.Key.Key2, out var b))
            {
                continue;
            }

            var key = (data.Key.Key1, data.Key.Key2);
            var ca = ColliderShapes.OwnerOf(a)!;
            var cb = ColliderShapes.OwnerOf(b)!;
            JRigidBody body1 = a.RigidBody;
            JRigidBody body2 = b.RigidBody;
            // The first shape of the key need not belong to the contact's first body. The
            // contact's points and normal are given per body, so the bodies are swapped to match
            // the contact, while a and b keep the key's order.
            if (!data.Body1.Equals(body1.Handle))
            {
                (body1, body2) = (body2, body1);
            }

            bool entered = !_contacts.TryGetValue(key, out var pair);
            Vector3 relative;
            if (entered)
            {
                pair = _contactPool.Count > 0 ? _contactPool.Pop() : new ContactPair();
                pair.A = a;
                pair.B = b;
                pair.ColliderA = ca;
                pair.ColliderB = cb;
                _contacts.Add(key, pair);
                // The noted velocity is preferred; a pair new to this map without a noted begin
                // falls back to the velocity after the step.
                if (!_enterVelocities.TryGetValue(key, out relative))
                {
                    relative = PointVelocity(body2, data.Contact0.RelativePosition2) - PointVelocity(body1, data.Contact0.RelativePosition1);
                }
            }
            else
            {
                relative = PointVelocity(body2, data.Contact0.RelativePosition2) - PointVelocity(body1, data.Contact0.RelativePosition1);
            }

            pair!.LastSeen = step;

            // relative is body2's velocity minus body1's; each side sees the other's velocity relative to itself.
            bool aIsBody1 = ReferenceEquals(a.RigidBody, body1);
            var forA = pair.ForA;
            var forB = pair.ForB;
            // Both views are overwritten on every step the pair lasts, so a callback that keeps
            // its Collision will see the contents change.
            forA.Reset(cb, aIsBody1 ? relative : -relative);
            forB.Reset(ca, aIsBody1 ? -relative : relative);
            AddPoints(ref data, body1, body2, aIsBody1, ca, cb, forA, forB);

            // A side nobody there listens to gets no event (a floor under a crowd, links of a chain).
            var kind = entered ? EventKind.CollisionEnter : EventKind.CollisionStay;
            if (Answers(ca))
            {
                _events.Add(new PendingEvent(kind, ca, cb, forA, null, 0f));
            }

            if (Answers(cb))
            {
                _events.Add(new PendingEvent(kind, cb, ca, forB, null, 0f));
            }
        }

        // Entries of contacts skipped above must go too, or a later step would take an old
        // velocity for a new hit.
        _enterVelocities.Clear();

        CollectUnseen(_contacts, step);
        foreach (var key in _stale)
        {
            var pair = _contacts[key];
            _contacts.Remove(key);
            // An exit carries the other collider but zero velocity, and no points are added to it.
            pair.ForA.Reset(pair.ColliderB, Vector3.Zero);
            pair.ForB.Reset(pair.ColliderA, Vector3.Zero);
            if (Answers(pair.ColliderA))
            {
                _events.Add(new PendingEvent(EventKind.CollisionExit, pair.ColliderA, pair.ColliderB, pair.ForA, null, 0f));
            }

            if (Answers(pair.ColliderB))
            {
                _events.Add(new PendingEvent(EventKind.CollisionExit, pair.ColliderB, pair.ColliderA, pair.ForB, null, 0f));
            }

            _releasedContacts.Add(pair);
        }

        _stale.Clear();
    }

    /// <summary>Whether a behaviour on the collider's object or on its body's object takes physics callbacks
    /// (the two objects events are delivered to).</summary>
    private static bool Answers(Collider collider)
    {
        // Looks at the same two objects Deliver sends to. If the two ever differ, events are
        // either queued for nobody or lost.
        var own = collider.GameObject;
        if (own.HasPhysicsReceivers)
        {
            return true;
        }

        var body = collider.AttachedRigidbody?.GameObject;
        return body is not null && body != own && body.HasPhysicsReceivers;
    }

    private static void AddPoints(ref ContactData data, JRigidBody body1, JRigidBody body2, bool aIsBody1, Collider a, Collider b, Collision forA, Collision forB)
    {
        // Folds the solver's slots onto the valid ones: 0x21 has slot 0 in the low bits and slot 1
        // in the high bits, giving 0b0011, so both points are reported.
        uint mask = (data.UsageMask | (data.UsageMask >> 4)) & 0xFu;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0)
            {
                continue;
            }

            ref ContactData.Contact contact = ref PointAt(ref data, i);

            Vector3 p1 = (Vector3)body1.Data.Position + (Vector3)contact.RelativePosition1;
            Vector3 p2 = (Vector3)body2.Data.Position + (Vector3)contact.RelativePosition2;

            // Jitter2's contact normal points from body 1 toward body 2.
            Vector3 toward1 = -(Vector3)contact.Normal;
            // Negative when the bodies overlap: with the contact normal along +X, p1 at 0.1 and p2
            // at 0, the result is 0.1 · -1 = -0.1. It is the same seen from either side.
            float separation = Vector3.Dot(p1 - p2, toward1);
            var on1 = aIsBody1 ? a : b;
            var on2 = aIsBody1 ? b : a;
            var point1 = new ContactPoint { Point = p1, Normal = toward1, ThisCollider = on1, OtherCollider = on2, Separation = separation };
            var point2 = new ContactPoint { Point = p2, Normal = -toward1, ThisCollider = on2, OtherCollider = on1, Separation = separation };
            (aIsBody1 ? forA : forB).AddPoint(point1);
            (aIsBody1 ? forB : forA).AddPoint(point2);
        }
    }

    /// <summary>
    /// Returns a reference into the contact data, so nothing is copied. The index must be 0 to 3;
    /// anything else ends up at the last slot.
    /// </summary>
    private static ref ContactData.Contact PointAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }

    private void TrackTriggers()
    {
        long step = StepCount;
        // Gather has to come before Touching is read, as the workers' finds are brought together
        // there.
        _narrowPhase.Gather();
        var touching = _narrowPhase.Touching;

        // Filled by the narrow phase's worker threads in no fixed order.
        touching.Sort(static (x, y) =>
        {
            int c = x.A.ShapeId.CompareTo(y.A.ShapeId);
            return c != 0 ? c : x.B.ShapeId.CompareTo(y.B.ShapeId);
        });
        for (int i = 0; i < touching.Count; i++)
        {
            var (a, b) = touching[i];
            if (!_shapes.ContainsKey(a.ShapeId) || !_shapes.ContainsKey(b.ShapeId))
            {
                continue;
            }

            var key = (a.ShapeId, b.ShapeId);
            var ca = ColliderShapes.OwnerOf(a)!;
            var cb = ColliderShapes.OwnerOf(b)!;
            if (_triggers.TryGetValue(key, out var pair))
            {
                // The same pair can be listed more than once in a step. The stamp, set on entering
                // as well, lets only the first one raise events.
                if (pair.LastSeen == step)
                {
                    continue;
                }

                pair.LastSeen = step;
                // Both sides are queued without asking Answers, unlike contacts; an object without
                // receivers simply has an empty list at delivery.
                _events.Add(new PendingEvent(EventKind.TriggerStay, ca, cb, null, null, 0f));
                _events.Add(new PendingEvent(EventKind.TriggerStay, cb, ca, null, null, 0f));
            }
            else
            {
                pair = _triggerPool.Count > 0 ? _triggerPool.Pop() : new ShapePair();
                pair.A = a;
                pair.B = b;
                pair.ColliderA = ca;
                pair.ColliderB = cb;
                pair.LastSeen = step;
                _triggers.Add(key, pair);
                _events.Add(new PendingEvent(EventKind.TriggerEnter, ca, cb, null, null, 0f));
                _events.Add(new PendingEvent(EventKind.TriggerEnter, cb, ca, null, null, 0f));
            }
        }

        // The list belongs to the narrow phase and is emptied here once read, so this step's
        // overlaps aren't taken for the next step's.
        touching.Clear();

        CollectUnseen(_triggers, step);
        foreach (var key in _stale)
        {
            var pair = _triggers[key];
            _triggers.Remove(key);
            _events.Add(new PendingEvent(EventKind.TriggerExit, pair.ColliderA, pair.ColliderB, null, null, 0f));
            _events.Add(new PendingEvent(EventKind.TriggerExit, pair.ColliderB, pair.ColliderA, null, null, 0f));
            _releasedTriggers.Add(pair);
        }

        _stale.Clear();
    }

    /// <summary>Drops every pair the shape is part of, without exit callbacks (the collider went away).</summary>
    private void ForgetShape(RigidBodyShape shape)
    {
        DropPairsWith(_contacts, shape);
        DropPairsWith(_triggers, shape);
    }

    /// <summary>
    /// Dropped pairs are not pooled: a callback may remove a collider while events that hold the
    /// pair's views are still queued.
    /// </summary>
    private void DropPairsWith<TPair>(Dictionary<(ulong, ulong), TPair> pairs, RigidBodyShape shape)
        where TPair : ShapePair
    {
        foreach (var (key, pair) in pairs)
        {
            if (pair.Involves(shape))
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            pairs.Remove(key);
        }

        _stale.Clear();
    }

    /// <summary>Adds to the stale keys every pair not seen in this step, in key order.</summary>
    private void CollectUnseen<TPair>(Dictionary<(ulong, ulong), TPair> pairs, long step)
        where TPair : ShapePair
    {
        foreach (var (key, pair) in pairs)
        {
            if (pair.LastSeen != step)
            {
                _stale.Add(key);
            }
        }

        // Dictionary order isn't dependable, so sorting makes exits come out in the same order on
        // each run.
        _stale.Sort();
    }

    private void QueueJointBreak(Joint joint, float force)
    {
        _events.Add(new PendingEvent(EventKind.JointBreak, null, null, null, joint, force));
    }

    private void Dispatch()
    {
        // A callback may lead back here. The outer call is still walking the queue, so the inner
        // one leaves everything to it.
        if (_dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            // Count is read anew on each pass, so events queued by a callback are delivered in
            // this same run.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Kind == EventKind.JointBreak)
                {
                    DispatchJointBreak(e.Joint!, e.Force);
                    continue;
                }

                var self = e.Self!;
                var other = e.Other!;
                bool exit = e.Kind is EventKind.CollisionExit or EventKind.TriggerExit;
                // An earlier callback may have taken a collider out of play, which cancels enter
                // and stay. Exits still go out, so whoever saw the enter can clean up.
                if (!exit && (!self.TakesPart || !other.TakesPart))
                {
                    continue;
                }

                Deliver(e.Kind, self, other, e.Collision);
            }
        }
        finally
        {
            // Runs even if something above throws; otherwise old events would be sent again and
            // _dispatching would block every later call.
            _events.Clear();
            foreach (var pair in _releasedContacts)
            {
                _contactPool.Push(pair);
            }

            foreach (var pair in _releasedTriggers)
            {
                _triggerPool.Push(pair);
            }

            _releasedContacts.Clear();
            _releasedTriggers.Clear();
            _dispatching = false;
        }
    }

    private void Deliver(EventKind kind, Collider self, Collider other, Collision? collision)
    {
        var own = self.GameObject;
        DeliverTo(own, kind, other, collision);
        var body = self.AttachedRigidbody?.GameObject;
        // When the collider sits on the body's own object the two are the same, and a second
        // delivery would call each behaviour twice.
        if (body is not null && body != own)
        {
            DeliverTo(body, kind, other, collision);
        }
    }

    private void DeliverTo(GameObject target, EventKind kind, Collider other, Collision? collision)
    {
        // Only the behaviours that take physics callbacks; copied, since a callback may add or remove some.
        _receivers.Clear();
        _receivers.AddRange(target.PhysicsReceivers);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var behaviour = _receivers[i];
            // Checked just before each call, since a callback earlier in the list may have
            // disabled or destroyed this behaviour.
            if (!behaviour.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter:
                        behaviour.OnCollisionEnter(collision!);
                        break;
                    case EventKind.CollisionStay:
                        behaviour.OnCollisionStay(collision!);
                        break;
                    case EventKind.CollisionExit:
                        behaviour.OnCollisionExit(collision!);
                        break;
                    case EventKind.TriggerEnter:
                        behaviour.OnTriggerEnter(other);
                        break;
                    case EventKind.TriggerStay:
                        behaviour.OnTriggerStay(other);
                        break;
                    case EventKind.TriggerExit:
                        behaviour.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                // Caught per behaviour, so one failing callback doesn't keep the event from the
                // remaining receivers.
                Log.Error($"Exception in {behaviour.GetType().Name}.On{kind} on '{behaviour.Name}': {ex}");
            }
        }

        _receivers.Clear();
    }

    /// <summary>
    /// Joint breaks go to every behaviour on the object except colliders, taken from the full
    /// component list and not from PhysicsReceivers.
    /// </summary>
    private void CollectReceivers(GameObject target)
    {
        _receivers.Clear();
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour and not Collider)
            {
                _receivers.Add(behaviour);
            }
        }
    }

    private void DispatchJointBreak(Joint joint, float force)
    {
        CollectReceivers(joint.GameObject);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var behaviour = _receivers[i];
            if (!behaviour.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                behaviour.OnJointBreak(force);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in {behaviour.GetType().Name}.OnJointBreak on '{behaviour.Name}': {ex}");
            }
        }

        _receivers.Clear();
        // Destroyed only after the callbacks, so that receivers can still find the joint on its
        // object.
        Object.Destroy(joint);
    }
}
