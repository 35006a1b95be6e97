/*
 * Holds two bodies in a fixed relative pose with two constraints: a ball socket pins the anchor
 * points together and a fixed angle blocks relative rotation. Joint.Build and Joint.Teardown
 * create and remove the pair, and Joint.MeasureLoad turns their impulses into the load that is
 * compared with the break limits.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kinet.Engine;

/// <summary>Welds this object's rigid body to the connected body (or the world) in their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    private BallSocket? _socket;
    private FixedAngle? _angle;

    internal override void CreateConstraints(World world, JRigidBody parent, JRigidBody child, Vector3 anchor, Vector3 connectedAnchor, Quaternion childRotation)
    {
        _socket = CreateBallSocket(world, parent, child, anchor, connectedAnchor);
        _angle = world.CreateConstraint<FixedAngle>(parent, child);
        _angle.Initialize();
    }

    internal override void RemoveConstraints(World world)
    {
        Remove(world, _socket);
        Remove(world, _angle);
        // Without constraints ReadImpulses reports zero, so a removed joint shows no load.
        _socket = null;
        _angle = null;
    }

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = _socket is not null ? (Vector3)_socket.Impulse : Vector3.Zero;
        angular = _angle is not null ? (Vector3)_angle.Impulse : Vector3.Zero;
    }
}
