using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kinet.Engine;

/// <summary>
/// A joint with a frame (X = <see cref="Axis"/>, Y = <see cref="SecondaryAxis"/>, Z = X × Y, in this
/// object's local space), per-axis linear and angular motions with limits, and an angular drive.
/// <para>
/// The drive pulls the body's rotation relative to the connected body (or the world), measured from the
/// relative rotation it had when the joint was built, toward J · normalize(<see cref="TargetRotation"/>)⁻¹ · J⁻¹
/// where J is the joint frame. It is one soft angular constraint (see <see cref="DriveMapping"/>); its
/// spring and damper are the larger of the X drive's and the YZ drive's, so twist and swing share one
/// stiffness. <see cref="JointDrive.MaximumForce"/> is not enforced.
/// </para>
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    // Stiff limits: with the default softness a 500 drive pushes a knee 15° past its stop.
    private const float LimitSoftness = 1e-4f;
    private const float LimitBias = 0.2f;
    private const float MinimumConeDegrees = 0.1f;

    [SerializeField]
    private Vector3 _axis = Vector3.UnitX;

    [SerializeField]
    private Vector3 _secondaryAxis = Vector3.UnitY;

    [SerializeField]
    private ConfigurableJointMotion _xMotion = ConfigurableJointMotion.Free;

    [SerializeField]
    private ConfigurableJointMotion _yMotion = ConfigurableJointMotion.Free;

    [SerializeField]
    private ConfigurableJointMotion _zMotion = ConfigurableJointMotion.Free;

    [SerializeField]
    private ConfigurableJointMotion _angularXMotion = ConfigurableJointMotion.Free;

    [SerializeField]
    private ConfigurableJointMotion _angularYMotion = ConfigurableJointMotion.Free;

    [SerializeField]
    private ConfigurableJointMotion _angularZMotion = ConfigurableJointMotion.Free;

    [SerializeField]
    private SoftJointLimit _lowAngularXLimit;

    [SerializeField]
    private SoftJointLimit _highAngularXLimit;

    [SerializeField]
    private SoftJointLimit _angularYLimit;

    [SerializeField]
    private SoftJointLimit _angularZLimit;

    [SerializeField]
    private SoftJointLimit _linearLimit;

    [SerializeField]
    private JointDrive _angularXDrive;

    [SerializeField]
    private JointDrive _angularYZDrive;

    [SerializeField]
    private Quaternion _targetRotation = Quaternion.Identity;

    [SerializeField]
    private float _damperPerSpring;

    private BallSocket? _socket;
    private DistanceLimit? _distance;
    private FixedAngle? _lock;
    private HingeAngle? _hinge;
    private TwistAngle? _twist;
    private ConeLimit? _cone;
    private EllipticalConeLimit? _ellipse;
    private FixedAngle? _drive;
    private Quaternion _frame = Quaternion.Identity;
    private float _step = 0.02f;

    // A drive made stiffer while the joint runs reaches its new spring over a ramp: switching a lying
    // body's drives from limp to full at once throws it into the air (0.78 m). A drive woken from limp
    // (a body getting up) ramps longer and with extra damping that fades as the spring grows, so the body
    // rises without a hop (an undamped 0.5 s ramp still overshoots its standing height by 0.45 m).
    private const float StiffeningSeconds = 0.5f;
    private const float WakingSeconds = 1.5f;
    private const float WakingDampingPerSpring = 0.4f;
    private float _effectiveSpring = -1f;
    private float _rampFrom;
    private bool _waking;
    private float _rampTime = float.PositiveInfinity;
    private int _substeps = 4;

    // The goal the drive aims at, and the one it aimed at during the last physics step: their difference
    // is the goal's own motion, which the joint's added damping must not hold back.
    private const float MaximumLeadRadians = 0.5f;
    private Quaternion _goal = Quaternion.Identity;
    private Quaternion _stepGoal = Quaternion.Identity;
    private bool _hasStepGoal;
    private bool _goalWritten;

    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            MarkDirty();
        }
    }

    public Vector3 SecondaryAxis
    {
        get => _secondaryAxis;
        set
        {
            _secondaryAxis = value;
            MarkDirty();
        }
    }

    public ConfigurableJointMotion XMotion { get => _xMotion; set { _xMotion = value; MarkDirty(); } }

    public ConfigurableJointMotion YMotion { get => _yMotion; set { _yMotion = value; MarkDirty(); } }

    public ConfigurableJointMotion ZMotion { get => _zMotion; set { _zMotion = value; MarkDirty(); } }

    public ConfigurableJointMotion AngularXMotion { get => _angularXMotion; set { _angularXMotion = value; MarkDirty(); } }

    public ConfigurableJointMotion AngularYMotion { get => _angularYMotion; set { _angularYMotion = value; MarkDirty(); } }

    public ConfigurableJointMotion AngularZMotion { get => _angularZMotion; set { _angularZMotion = value; MarkDirty(); } }

    /// <summary>Lower twist limit about the joint X axis, degrees.</summary>
    public SoftJointLimit LowAngularXLimit { get => _lowAngularXLimit; set { _lowAngularXLimit = value; MarkDirty(); } }

    /// <summary>Upper twist limit about the joint X axis, degrees.</summary>
    public SoftJointLimit HighAngularXLimit { get => _highAngularXLimit; set { _highAngularXLimit = value; MarkDirty(); } }

    /// <summary>Limit of the turn about the joint Y axis (the X axis swinging toward Z), degrees.</summary>
    public SoftJointLimit AngularYLimit { get => _angularYLimit; set { _angularYLimit = value; MarkDirty(); } }

    /// <summary>Limit of the turn about the joint Z axis (the X axis swinging toward Y), degrees.</summary>
    public SoftJointLimit AngularZLimit { get => _angularZLimit; set { _angularZLimit = value; MarkDirty(); } }

    /// <summary>Distance the anchors may move apart on limited linear axes, metres.</summary>
    public SoftJointLimit LinearLimit { get => _linearLimit; set { _linearLimit = value; MarkDirty(); } }

    public JointDrive AngularXDrive
    {
        get => _angularXDrive;
        set
        {
            _angularXDrive = value;
            ApplyDrive();
        }
    }

    public JointDrive AngularYZDrive
    {
        get => _angularYZDrive;
        set
        {
            _angularYZDrive = value;
            ApplyDrive();
        }
    }

    /// <summary>The drive's goal in joint space. Reads back exactly what was written (not normalised).</summary>
    public Quaternion TargetRotation
    {
        get => _targetRotation;
        set
        {
            _targetRotation = value;
            ApplyTarget();
        }
    }

    /// <summary>
    /// Damping this joint adds to whatever drive record it is given, in seconds: damper = this × spring
    /// (N·m·s/rad). It belongs to the joint, not to the record, so it stays when a controller swaps drive
    /// profiles; being proportional it leaves a limp drive limp and grows with a drive that wakes. It acts
    /// on the joint's motion relative to its goal's motion: the goal is led by its own rate of change times
    /// this time, so a joint following a moving goal is not held back, one pushed off a still goal is damped.
    /// </summary>
    public float DamperPerSpring
    {
        get => _damperPerSpring;
        set
        {
            _damperPerSpring = float.IsFinite(value) && value > 0f ? value : 0f;
            ApplyDrive();
        }
    }

    public JointProjectionMode ProjectionMode { get; set; }

    /// <summary>Anchor separation in metres beyond which projection moves the body back.</summary>
    public float ProjectionDistance { get; set; } = 0.1f;

    /// <summary>Angle in degrees beyond the drive target at which projection would snap the rotation; unused.</summary>
    public float ProjectionAngle { get; set; } = 180f;

    /// <summary>The relative rotation (parent⁻¹·child) the drive aims at for a given target.</summary>
    internal static Quaternion DriveGoal(Quaternion rest, Quaternion frame, Quaternion target)
    {
        float lengthSquared = target.LengthSquared();
        Quaternion unit = lengthSquared > 1e-12f && float.IsFinite(lengthSquared) ? target * (1f / MathF.Sqrt(lengthSquared)) : Quaternion.Identity;
        return Quaternion.Normalize(rest * frame * Quaternion.Conjugate(unit) * Quaternion.Conjugate(frame));
    }

    internal static Quaternion FrameRotation(Vector3 axis, Vector3 secondary)
    {
        var x = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        var y = secondary - Vector3.Dot(secondary, x) * x;
        if (y.LengthSquared() < 1e-10f)
        {
            y = MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY - x.Y * x : Vector3.UnitZ - x.Z * x;
        }

        y = Vector3.Normalize(y);
        return Quat.FromBasis(x, y, Vector3.Cross(x, y));
    }

    internal override void CreateConstraints(World world, JRigidBody parent, JRigidBody child, Vector3 anchor, Vector3 connectedAnchor, Quaternion childRotation)
    {
        _step = Time.FixedDeltaTime;
        _substeps = world.SubstepCount;
        _frame = FrameRotation(_axis, _secondaryAxis);
        Quaternion frameWorld = childRotation * _frame;
        JVector axisWorld = Vector3.Transform(Vector3.UnitX, frameWorld);

        bool anyLinear = _xMotion != ConfigurableJointMotion.Free || _yMotion != ConfigurableJointMotion.Free || _zMotion != ConfigurableJointMotion.Free;
        bool anyLimited = _xMotion == ConfigurableJointMotion.Limited || _yMotion == ConfigurableJointMotion.Limited || _zMotion == ConfigurableJointMotion.Limited;
        if (anyLinear && anyLimited && _linearLimit.Limit > 0f)
        {
            _distance = world.CreateConstraint<DistanceLimit>(parent, child);
            _distance.Initialize(connectedAnchor, anchor, new Jitter2.Dynamics.Constraints.LinearLimit(0f, _linearLimit.Limit));
        }
        else if (anyLinear)
        {
            _socket = CreateBallSocket(world, parent, child, anchor, connectedAnchor);
        }

        var ax = _angularXMotion;
        var ay = _angularYMotion;
        var az = _angularZMotion;
        bool allLocked = ax == ConfigurableJointMotion.Locked && ay == ConfigurableJointMotion.Locked && az == ConfigurableJointMotion.Locked;
        if (allLocked)
        {
            _lock = world.CreateConstraint<FixedAngle>(parent, child);
            _lock.Initialize();
            return;
        }

        if (ay == ConfigurableJointMotion.Locked && az == ConfigurableJointMotion.Locked)
        {
            _hinge = world.CreateConstraint<HingeAngle>(parent, child);
            _hinge.Initialize(axisWorld, ax == ConfigurableJointMotion.Free ? AngularLimit.Full : TwistLimit());
            _hinge.LimitSoftness = LimitSoftness;
            _hinge.LimitBias = LimitBias;
        }
        else
        {
            if (ax != ConfigurableJointMotion.Free)
            {
                _twist = world.CreateConstraint<TwistAngle>(parent, child);
                if (ax == ConfigurableJointMotion.Locked)
                {
                    _twist.Initialize(axisWorld, axisWorld);
                }
                else
                {
                    _twist.Initialize(axisWorld, axisWorld, TwistLimit());
                }

                _twist.Softness = LimitSoftness;
                _twist.Bias = LimitBias;
            }

            if (ay != ConfigurableJointMotion.Free || az != ConfigurableJointMotion.Free)
            {
                float y = SwingDegrees(ay, _angularYLimit.Limit);
                float z = SwingDegrees(az, _angularZLimit.Limit);
                if (MathF.Abs(y - z) < 0.5f && y < 179.9f)
                {
                    _cone = world.CreateConstraint<ConeLimit>(parent, child);
                    _cone.Initialize(axisWorld, AngularLimit.FromDegree(0f, MathF.Max(y, MinimumConeDegrees)));
                    _cone.Softness = LimitSoftness;
                    _cone.Bias = LimitBias;
                }
                else if (MathF.Min(y, z) < 179.9f)
                {
                    // Tilting X toward the joint's Y axis is a turn about Z, so the Z limit bounds that direction.
                    JVector yWorld = Vector3.Transform(Vector3.UnitY, frameWorld);
                    float alongY = Math.Clamp(MathF.Max(z, MinimumConeDegrees), 0f, 179f);
                    float alongZ = Math.Clamp(MathF.Max(y, MinimumConeDegrees), 0f, 179f);
                    _ellipse = world.CreateConstraint<EllipticalConeLimit>(parent, child);
                    _ellipse.Initialize(axisWorld, yWorld, AngularLimit.FromDegree(0f, alongY), AngularLimit.FromDegree(0f, alongZ));
                    _ellipse.Softness = LimitSoftness;
                    _ellipse.Bias = LimitBias;
                }
            }
        }

        _drive = world.CreateConstraint<FixedAngle>(parent, child);
        _drive.Initialize();
        ApplyDrive();
        ApplyTarget();
    }

    internal override void RemoveConstraints(World world)
    {
        _hasStepGoal = false;
        _effectiveSpring = -1f;
        _rampTime = float.PositiveInfinity;
        Remove(world, _socket);
        Remove(world, _distance);
        Remove(world, _lock);
        Remove(world, _hinge);
        Remove(world, _twist);
        Remove(world, _cone);
        Remove(world, _ellipse);
        Remove(world, _drive);
        _socket = null;
        _distance = null;
        _lock = null;
        _hinge = null;
        _twist = null;
        _cone = null;
        _ellipse = null;
        _drive = null;
    }

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = _socket is not null ? (Vector3)_socket.Impulse : Vector3.Zero;
        angular = Vector3.Zero;
        if (_lock is not null)
        {
            angular += (Vector3)_lock.Impulse;
        }

        if (_drive is not null && _drive.IsEnabled)
        {
            angular += (Vector3)_drive.Impulse;
        }

        if (_hinge is not null)
        {
            angular += (Vector3)_hinge.Impulse;
        }
    }

    internal override void AfterStep()
    {
        // A goal left alone for a step stands still: stop leading it. A joint without added damping never
        // leads its goal, so most joints have nothing to do here.
        if (_damperPerSpring > 0f)
        {
            if (!_goalWritten && _hasStepGoal && _drive is not null)
            {
                _drive.Data.Q0 = Quaternion.Conjugate(_goal);
            }

            _stepGoal = _goal;
            _hasStepGoal = true;
            _goalWritten = false;
        }

        AdvanceStiffening();
        if (ProjectionMode != JointProjectionMode.PositionAndRotation || _socket is null || BuiltBody?.Body is not { } child)
        {
            return;
        }

        JVector anchor1 = _socket.Anchor1;
        JVector anchor2 = _socket.Anchor2;
        JVector gap = anchor1 - anchor2;
        if (gap.LengthSquared() > ProjectionDistance * ProjectionDistance)
        {
            child.Position += gap;
        }
    }

    private AngularLimit TwistLimit()
    {
        float low = _lowAngularXLimit.Limit;
        float high = _highAngularXLimit.Limit;
        return AngularLimit.FromDegree(MathF.Min(low, high), MathF.Max(low, high));
    }

    private static float SwingDegrees(ConfigurableJointMotion motion, float limit) => motion switch
    {
        ConfigurableJointMotion.Locked => 0f,
        ConfigurableJointMotion.Limited => Math.Clamp(MathF.Abs(limit), 0f, 180f),
        _ => 180f,
    };

    private void ApplyDrive()
    {
        if (_drive is null)
        {
            return;
        }

        float spring = MathF.Max(_angularXDrive.PositionSpring, _angularYZDrive.PositionSpring);
        if (_effectiveSpring >= 0f && spring > _effectiveSpring)
        {
            _rampFrom = _effectiveSpring;
            _rampTime = 0f;
            _waking = _rampFrom < DriveMapping.StiffSpring;
            return;
        }

        _rampTime = float.PositiveInfinity;
        MapDrive(spring, 0f);
    }

    private void AdvanceStiffening()
    {
        if (_drive is null || !float.IsFinite(_rampTime))
        {
            return;
        }

        float spring = MathF.Max(_angularXDrive.PositionSpring, _angularYZDrive.PositionSpring);
        _rampTime += _step;
        float t = MathF.Min(1f, _rampTime / (_waking ? WakingSeconds : StiffeningSeconds));
        if (t >= 1f)
        {
            _rampTime = float.PositiveInfinity;
        }

        float damping = _waking ? WakingDampingPerSpring * spring * (1f - t) : 0f;
        MapDrive(_rampFrom + (spring - _rampFrom) * t, damping);
    }

    private void MapDrive(float spring, float extraDamping)
    {
        if (_drive is null)
        {
            return;
        }

        _effectiveSpring = spring;
        float damper = MathF.Max(_angularXDrive.PositionDamper, _angularYZDrive.PositionDamper) + extraDamping + _damperPerSpring * spring;
        if (DriveMapping.Map(spring, damper, _step, _substeps, out float softness, out float bias))
        {
            _drive.Softness = softness;
            _drive.Bias = bias;
            if (!_drive.IsEnabled)
            {
                _drive.IsEnabled = true;
            }
        }
        else if (_drive.IsEnabled)
        {
            _drive.IsEnabled = false;
        }
    }

    private void ApplyTarget()
    {
        if (_drive is null)
        {
            return;
        }

        _goal = DriveGoal(RestRelativeRotation, _frame, _targetRotation);
        _goalWritten = true;
        _drive.Data.Q0 = Quaternion.Conjugate(_hasStepGoal ? Lead(_stepGoal, _goal, _damperPerSpring / _step) : _goal);
    }

    /// <summary>The goal carried on along its motion since the last step's goal, for the given number of steps
    /// (at most <see cref="MaximumLeadRadians"/> ahead: a goal that jumps is not flung further).</summary>
    internal static Quaternion Lead(Quaternion previous, Quaternion goal, float steps)
    {
        var d = Quaternion.Conjugate(previous) * goal;
        if (d.W < 0f)
        {
            d = -d;
        }

        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (!(steps > 0f) || s < 1e-7f)
        {
            return goal;
        }

        float angle = MathF.Min(2f * MathF.Atan2(s, d.W) * steps, MaximumLeadRadians);
        return Quaternion.Normalize(goal * Quaternion.CreateFromAxisAngle(axis / s, angle));
    }
}
