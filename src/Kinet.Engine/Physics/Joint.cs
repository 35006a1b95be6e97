using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kinet.Engine;

/// <summary>
/// Joins the rigid body on this object to <see cref="ConnectedBody"/>, or to the world when that is null.
/// The joint is built at the next physics step after its settings change, so set them right after adding
/// the component. Joined bodies do not collide unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    [SerializeField]
    private Rigidbody? _connectedBody;

    [SerializeField]
    private Vector3 _anchor;

    [SerializeField]
    private Vector3 _connectedAnchor;

    [SerializeField]
    private bool _autoConfigureConnectedAnchor = true;

    [SerializeField]
    private bool _enableCollision;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            RestCaptured = false;
            MarkDirty();
        }
    }

    /// <summary>Pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            MarkDirty();
        }
    }

    /// <summary>Pivot in the connected body's local space (world space without one).</summary>
    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            MarkDirty();
        }
    }

    /// <summary>True: <see cref="ConnectedAnchor"/> is computed from <see cref="Anchor"/> when the joint is built.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set
        {
            _autoConfigureConnectedAnchor = value;
            MarkDirty();
        }
    }

    /// <summary>Force in newtons above which the joint breaks after a step (infinity: never).</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    /// <summary>Torque in N·m above which the joint breaks after a step (infinity: never).</summary>
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Physics steps in a row the load must stay above a break limit before the joint breaks
    /// (1: the first such step). Above 1, a one-step spike of the solver does not break it, a sustained
    /// push does.</summary>
    public int BreakSteps { get; set; } = 1;

    private int _overloadedSteps;

    /// <summary>False (default): the two joined bodies pass through each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            MarkDirty();
        }
    }

    /// <summary>Force and torque the joint carried in the last step.</summary>
    public Vector3 CurrentForce { get; private set; }

    public Vector3 CurrentTorque { get; private set; }

    internal PhysicsWorld? World { get; set; }

    internal bool IsBuilt { get; private set; }

    internal bool NeedsBuild
    {
        get => _needsBuild;
        set
        {
            _needsBuild = value;
            if (value && World is { } world)
            {
                world.JointsDirty = true;
            }
        }
    }

    private bool _needsBuild = true;

    internal bool Broken { get; set; }

    internal Rigidbody? BuiltBody { get; private set; }

    private bool IgnoresPartner { get; set; }

    internal Rigidbody? BuiltConnected { get; private set; }

    /// <summary>Relative rotation parent⁻¹·child when the joint was first built; drives measure from it.</summary>
    internal Quaternion RestRelativeRotation { get; private set; } = Quaternion.Identity;

    internal bool RestCaptured { get; set; }

    internal bool Breakable => float.IsFinite(BreakForce) || float.IsFinite(BreakTorque);

    protected internal override void OnEnable()
    {
        GameObject.Scene?.Physics.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveJoint(this);
    }

    protected void MarkDirty()
    {
        NeedsBuild = true;
    }

    /// <summary>Creates the constraints; both bodies are registered and their poses current.</summary>
    internal void Build(PhysicsWorld physics)
    {
        Teardown(physics);
        var own = GameObject.GetComponent<Rigidbody>();
        if (own?.Body is null || Broken)
        {
            return;
        }

        var connected = _connectedBody;
        if (connected is not null && connected.Body is null)
        {
            return;
        }

        var world = physics.JitterWorld;
        JRigidBody child = own.Body;
        JRigidBody parent = connected?.Body ?? world.NullBody;
        if (ReferenceEquals(child, parent))
        {
            return;
        }

        Quaternion parentRotation = connected is null ? Quaternion.Identity : connected.Transform.Rotation;
        Quaternion childRotation = own.Transform.Rotation;
        if (!RestCaptured)
        {
            RestRelativeRotation = Quaternion.Normalize(Quaternion.Inverse(parentRotation) * childRotation);
            RestCaptured = true;
        }

        Vector3 anchorWorld = own.Transform.TransformPoint(_anchor);
        Vector3 connectedWorld;
        if (_autoConfigureConnectedAnchor)
        {
            connectedWorld = anchorWorld;
            _connectedAnchor = connected is null ? anchorWorld : connected.Transform.InverseTransformPoint(anchorWorld);
        }
        else
        {
            connectedWorld = connected is null ? _connectedAnchor : connected.Transform.TransformPoint(_connectedAnchor);
        }

        CreateConstraints(world, parent, child, anchorWorld, connectedWorld, childRotation);
        BuiltBody = own;
        BuiltConnected = connected;
        IsBuilt = true;
        NeedsBuild = false;
        IgnoresPartner = !_enableCollision && connected is not null;
        if (IgnoresPartner)
        {
            PhysicsWorld.IgnoreBodyPair(own, connected!, true);
        }
    }

    internal void Teardown(PhysicsWorld physics)
    {
        if (!IsBuilt)
        {
            return;
        }

        RemoveConstraints(physics.JitterWorld);
        if (IgnoresPartner && BuiltConnected is { } parent && BuiltBody is { } child)
        {
            PhysicsWorld.IgnoreBodyPair(child, parent, false);
        }

        IgnoresPartner = false;

        IsBuilt = false;
        _overloadedSteps = 0;
        BuiltBody = null;
        BuiltConnected = null;
        CurrentForce = default;
        CurrentTorque = default;
    }

    /// <summary>Reads the last step's load; true when it has exceeded a break limit for
    /// <see cref="BreakSteps"/> steps in a row.</summary>
    internal bool MeasureLoad(float inverseSubstep, out float force)
    {
        ReadImpulses(out var linear, out var angular);
        CurrentForce = linear * inverseSubstep;
        CurrentTorque = angular * inverseSubstep;
        force = CurrentForce.Length();
        if (!(force > BreakForce || CurrentTorque.Length() > BreakTorque))
        {
            _overloadedSteps = 0;
            return false;
        }

        _overloadedSteps++;
        return _overloadedSteps >= Math.Max(1, BreakSteps);
    }

    internal abstract void CreateConstraints(World world, JRigidBody parent, JRigidBody child, Vector3 anchor, Vector3 connectedAnchor, Quaternion childRotation);

    internal abstract void RemoveConstraints(World world);

    internal abstract void ReadImpulses(out Vector3 linear, out Vector3 angular);

    internal virtual void AfterStep()
    {
    }

    protected static BallSocket CreateBallSocket(World world, JRigidBody parent, JRigidBody child, Vector3 anchor, Vector3 connectedAnchor)
    {
        var socket = world.CreateConstraint<BallSocket>(parent, child);
        socket.Initialize(anchor);
        if (Vector3.DistanceSquared(anchor, connectedAnchor) > 1e-12f)
        {
            ref var data = ref socket.Data;
            data.LocalAnchor1 = JVector.ConjugatedTransform((JVector)connectedAnchor - parent.Position, parent.Orientation);
        }

        return socket;
    }

    protected static void Remove(World world, Constraint? constraint)
    {
        if (constraint is not null && constraint.IsValid)
        {
            world.Remove(constraint);
        }
    }
}
