using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kinet.Engine;

/// <summary>
/// Puts an object under physics control. Its colliders (on the object and its children down to the next
/// rigid body) give it shape; its pose is written back to the transform after every step, and moving the
/// transform by code teleports the body.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField]
    private float _mass = 1f;

    [SerializeField]
    private float _drag;

    [SerializeField]
    private float _angularDrag = 0.05f;

    [SerializeField]
    private bool _useGravity = true;

    [SerializeField]
    private bool _isKinematic;

    [SerializeField]
    private bool _detectCollisions = true;

    [SerializeField]
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal JRigidBody? Body { get; set; }

    protected internal override void OnEnable()
    {
        GameObject.Scene?.Physics.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveBody(this);
    }

    internal PhysicsWorld? World { get; set; }

    /// <summary>Centre of mass in the body's rotation frame, relative to the transform's origin.</summary>
    internal Vector3 LocalCenterOfMass { get; set; }

    internal List<Collider> Colliders { get; } = new();

    private Rigidbody[] _jointPartners = Array.Empty<Rigidbody>();
    private int _jointPartnerCount;

    /// <summary>Bodies joined to this one by a joint that keeps them from colliding (counted per joint).</summary>
    internal bool IsJointPartner(Rigidbody other)
    {
        var partners = _jointPartners;
        for (int i = 0; i < _jointPartnerCount; i++)
        {
            if (ReferenceEquals(partners[i], other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Held to another body by a joint that keeps the two from colliding (a ragdoll part, a held weapon).</summary>
    internal bool IsJointed => _jointPartnerCount > 0;

    internal void AddJointPartner(Rigidbody other)
    {
        if (_jointPartnerCount == _jointPartners.Length)
        {
            Array.Resize(ref _jointPartners, Math.Max(4, _jointPartners.Length * 2));
        }

        _jointPartners[_jointPartnerCount++] = other;
    }

    internal void RemoveJointPartner(Rigidbody other)
    {
        for (int i = 0; i < _jointPartnerCount; i++)
        {
            if (ReferenceEquals(_jointPartners[i], other))
            {
                _jointPartners[i] = _jointPartners[--_jointPartnerCount];
                _jointPartners[_jointPartnerCount] = null!;
                return;
            }
        }
    }

    internal int Depth { get; set; } = -1;

    /// <summary>Volume and unit-density inertia of the colliders, about the centre of mass.</summary>
    internal float ShapeVolume { get; set; }

    internal Matrix4x4 ShapeInertia { get; set; }

    internal int Hierarchy { get; set; }

    internal int Sequence { get; set; }

    internal bool HasMoveTarget { get; set; }

    /// <summary>Waiting in the world's list of bodies to bring in line with their transforms.</summary>
    internal bool QueuedForSync { get; set; }

    internal Vector3 MoveTargetPosition { get; set; }

    internal Quaternion MoveTargetRotation { get; set; }

    /// <summary>Last pose known to be finite, restored by the non-finite guard.</summary>
    internal Vector3 LastGoodPosition { get; set; }

    internal Quaternion LastGoodRotation { get; set; } = Quaternion.Identity;

    /// <summary>Centre of mass at the start of the step, for the wall guard.</summary>
    internal Vector3 StepStart { get; set; }

    /// <summary>Distance from the centre of mass to the nearest face of the body's thinnest solid shape
    /// (0: no solid shape); the wall guard lets the centre come this close to a static face, no closer.</summary>
    internal float GuardRadius { get; set; }

    /// <summary>The outermost transform above this body (or its own) that carries a body: one ragdoll's
    /// parts, and what they hold, share it.</summary>
    internal Transform? Frame { get; set; }

    /// <summary>Mass in kilograms; inertia follows the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 1e-7f ? value : 1e-7f;
            PhysicsWorld.ApplyMass(this);
        }
    }

    /// <summary>Linear drag per second: each step velocity is divided by (1 + drag·dt).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = Math.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body is moved only by code (transform, <see cref="MovePosition"/>) and pushes others.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = default;
                    Body.AngularVelocity = default;
                }
            }

            HasMoveTarget = false;
        }
    }

    /// <summary>False: the body's colliders take part in no contacts or triggers (queries still see them).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set => _detectCollisions = value;
    }

    /// <summary>Continuous collision detection: a fast body (a bullet) finds what it would otherwise pass
    /// through between two steps. Costs extra work per step; off by default.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is not null)
            {
                Body.EnableCcd = value;
            }
        }
    }

    /// <summary>Cap on the speed in m/s, held at the start of every substep, so neither a pile of
    /// impulses given between two steps nor a push out of a deep overlap carries the body further than
    /// that speed allows (infinity: no cap).</summary>
    public float MaxLinearVelocity { get; set; } = float.PositiveInfinity;

    /// <summary>Cap on the upward part of the velocity in m/s, held the same way (infinity: no cap); how
    /// fast the body falls is left alone.</summary>
    public float MaxRiseVelocity { get; set; } = float.PositiveInfinity;

    /// <summary>Cap on the angular speed in rad/s, applied after each step.</summary>
    public float MaxAngularVelocity { get; set; } = 50f;

    public Vector3 Velocity
    {
        get => Body is null ? _velocity : (Vector3)Body.Velocity;
        set
        {
            _velocity = value;
            if (Body is not null && !_isKinematic)
            {
                Body.Velocity = value;
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null && !_isKinematic)
            {
                Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>Pose of the object's origin as the physics sees it; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body is null)
            {
                return Transform.Position;
            }

            Quaternion rotation = Body.Orientation;
            return (Vector3)Body.Position - Vector3.Transform(LocalCenterOfMass, rotation);
        }
        set
        {
            Transform.Position = value;
            World?.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : (Quaternion)Body.Orientation;
        set
        {
            Transform.Rotation = value;
            World?.Teleport(this);
        }
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Body is not null)
            {
                return Body.Position;
            }

            return Transform.Position + Vector3.Transform(LocalCenterOfMass, Transform.Rotation);
        }
    }

    /// <summary>Changes the velocity at once; on a body that has not joined the world yet (made or shown
    /// since the last step) the change is kept and applies when it joins.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Vec3.IsFinite(force))
        {
            return;
        }

        if (Body is null)
        {
            _velocity += VelocityChange(force, mode);
            return;
        }

        Body.Velocity = (Vector3)Body.Velocity + VelocityChange(force, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic(out var body) || !Vec3.IsFinite(torque))
        {
            return;
        }

        body.AngularVelocity = (Vector3)body.AngularVelocity + AngularVelocityChange(body, torque, mode);
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic(out var body) || !Vec3.IsFinite(force) || !Vec3.IsFinite(position))
        {
            return;
        }

        body.Velocity = (Vector3)body.Velocity + VelocityChange(force, mode);
        var torque = Vector3.Cross(position - (Vector3)body.Position, force);
        body.AngularVelocity = (Vector3)body.AngularVelocity + AngularVelocityChange(body, torque, mode);
    }

    /// <summary>
    /// Kinematic bodies travel to the pose during the next step (pushing what is in the way); dynamic
    /// bodies are placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic && Body is not null)
        {
            MoveTargetRotation = HasMoveTarget ? MoveTargetRotation : (Quaternion)Body.Orientation;
            MoveTargetPosition = position;
            HasMoveTarget = true;
            World?.NoteMoved(this);
            return;
        }

        Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && Body is not null)
        {
            if (!HasMoveTarget)
            {
                MoveTargetPosition = Position;
            }

            MoveTargetRotation = Quaternion.Normalize(rotation);
            HasMoveTarget = true;
            World?.NoteMoved(this);
            return;
        }

        Rotation = rotation;
    }

    internal void ApplyStoredState(JRigidBody body)
    {
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuous;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!_isKinematic)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }

        ApplyDamping();
    }

    internal void RememberState()
    {
        if (Body is null)
        {
            return;
        }

        _velocity = Body.Velocity;
        _angularVelocity = Body.AngularVelocity;
    }

    private void ApplyDamping()
    {
        if (Body is null)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        Body.Damping = (Combine(BaseLinearDamping, _drag, dt), Combine(BaseAngularDamping, _angularDrag, dt));
    }

    // Linear motion is undamped at drag 0 (a thrown body keeps its speed); spin keeps Jitter2's own small
    // per-step damping, which calms stacks and resting ragdolls, with the angular drag on top.
    private const float BaseLinearDamping = 0f;
    private const float BaseAngularDamping = 0.005f;

    private static float Combine(float baseline, float drag, float dt)
    {
        float keep = (1f - baseline) / (1f + drag * dt);
        return Math.Clamp(1f - keep, 0f, 1f);
    }

    private bool IsDynamic(out JRigidBody body)
    {
        body = Body!;
        return Body is not null && !_isKinematic;
    }

    private Vector3 VelocityChange(Vector3 force, ForceMode mode) => mode switch
    {
        ForceMode.Force => force * (Time.FixedDeltaTime / _mass),
        ForceMode.Impulse => force / _mass,
        ForceMode.VelocityChange => force,
        _ => force * Time.FixedDeltaTime,
    };

    private Vector3 AngularVelocityChange(JRigidBody body, Vector3 torque, ForceMode mode)
    {
        var inverseInertia = body.Data.InverseInertiaWorld;
        Vector3 ApplyInverseInertia(Vector3 t) => Jitter2.LinearMath.JVector.Transform(t, inverseInertia);
        return mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque * Time.FixedDeltaTime),
            ForceMode.Impulse => ApplyInverseInertia(torque),
            ForceMode.VelocityChange => torque,
            _ => torque * Time.FixedDeltaTime,
        };
    }
}
