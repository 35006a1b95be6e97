using System.Numerics;

namespace Kinet.Engine;

// Before a step or a query: bodies that code moved, or set on a kinematic path, follow their transforms.
public sealed partial class PhysicsWorld
{
    private static void PrepareKinematicMove(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        Vector3 targetCom = rb.MoveTargetPosition + Vector3.Transform(rb.LocalCenterOfMass, rb.MoveTargetRotation);
        body.Velocity = (targetCom - (Vector3)body.Position) / dt;
        Quaternion current = body.Orientation;
        Quaternion delta = Quaternion.Normalize(rb.MoveTargetRotation * Quaternion.Conjugate(current));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
        Vector3 angular = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }

        body.AngularVelocity = angular;
    }

    internal void Teleport(Rigidbody rb)
    {
        var body = rb.Body;
        var transform = rb.Transform;
        if (body is null)
        {
            return;
        }

        Quaternion rotation = Quaternion.Normalize(transform.Rotation);
        Vector3 position = transform.Position;
        if (!Vec3.IsFinite(position) || !float.IsFinite(rotation.W + rotation.X + rotation.Y + rotation.Z))
        {
            Log.Error($"Physics: \"{rb.GameObject.Name}\" was moved to a non-finite pose; ignored");
            transform.SetWorldPoseFromSimulation(rb.LastGoodPosition, rb.LastGoodRotation);
            return;
        }

        body.Orientation = rotation;
        body.Position = position + Vector3.Transform(rb.LocalCenterOfMass, rotation);
        PlaceInHierarchy(rb);
        rb.LastGoodPosition = position;
        rb.LastGoodRotation = rotation;
        transform.HasChanged = false;
    }

    /// <summary>Brings the body in line with its transform or kinematic target before the next step.</summary>
    internal void NoteMoved(Rigidbody rb)
    {
        _teleportsPending = true;
        if (!rb.QueuedForSync)
        {
            rb.QueuedForSync = true;
            _moved.Add(rb);
        }
    }

    private void SyncStaticColliders()
    {
        bool movedStatic = false;
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var collider = _staticColliders[i];
            if (collider.Transform.HasChanged && collider.StaticBody is { } body)
            {
                body.Position = collider.Transform.Position;
                body.Orientation = Quaternion.Normalize(collider.Transform.Rotation);
                movedStatic = true;
            }
        }

        // Cleared only now: several static colliders may share one transform.
        if (movedStatic)
        {
            for (int i = 0; i < _staticColliders.Count; i++)
            {
                _staticColliders[i].Transform.HasChanged = false;
            }
        }
    }

    /// <summary>Puts the bodies and static colliders that code moved where their transforms now say, so a
    /// query between two steps finds them there and not where the last step left them. The bodies stay
    /// queued: a kinematic move target is still the step's to prepare, and a body moved again before the
    /// step is teleported again.</summary>
    internal void SyncMovedBodies()
    {
        SyncStaticColliders();
        if (!_teleportsPending)
        {
            return;
        }

        _teleportsPending = false;
        for (int i = 0; i < _moved.Count; i++)
        {
            var rb = _moved[i];
            if (rb.World == this && rb.Body is not null && rb.Transform.HasChanged)
            {
                Teleport(rb);
            }
        }
    }
}
