/*
 * Drives a fifteen-part jointed body by writing target rotations and spring drives to its joints.
 * Awake runs PlayerSetup, which checks the rig, fills arrays that share one part index, and
 * records the starting pose that later code can return to. Update then reads input, decides on
 * steps and checks the ground, while FixedUpdate turns, walks, swings the arms and jumps in
 * physics time. The two halves communicate through the public flags, timers and targets, and reach
 * the joints through the small SetTarget, AddTargetX and SetDrive helpers near the end.
 */
namespace Kinet.Game.Ragdoll;

/// <summary>Turns a fifteen-part jointed rig into an active ragdoll: drives hold the pose, the pelvis
/// target sets the facing, leg targets step, arm targets punch, and the drives go limp on a knock-down.</summary>
public partial class KinetController : Behaviour
{
    public event Action? punchStartCallBack;
    public event Action? punchCompleteCallBack;

    public GameObject? Root;
    public GameObject? Body;
    public GameObject? Head;
    public GameObject? UpperRightArm;
    public GameObject? LowerRightArm;
    public GameObject? UpperLeftArm;
    public GameObject? LowerLeftArm;
    public GameObject? UpperRightLeg;
    public GameObject? LowerRightLeg;
    public GameObject? UpperLeftLeg;
    public GameObject? LowerLeftLeg;
    public GameObject? RightFoot;
    public GameObject? LeftFoot;
    public Rigidbody? RightHand;
    public Rigidbody? LeftHand;

    public Transform? COMP;
    public HandContact? GrabRight;
    public HandContact? GrabLeft;

    /// <summary>This fighter's tuning. The drive springs are read once, at creation; the rest every time
    /// they are used.</summary>
    public KinetSettings Settings = new();

    public List<AudioClip> Impacts = new();
    public List<AudioClip> Hits = new();
    public AudioSource? SoundSource;

    public float timer;
    public float Step_R_timer;
    public float Step_L_timer;
    public float MouseYAxisArms;
    public float MouseYAxisBody;
    public bool WalkForward;
    public bool WalkBackward;
    public bool StepRight;
    public bool StepLeft;
    public bool Alert_Leg_Right;
    public bool Alert_Leg_Left;
    public bool balanced = true;
    public bool ResetPose;
    public bool isRagdoll;
    public bool isKeyDown;
    public bool moveAxisUsed;
    public bool jumpAxisUsed;
    public bool reachLeftAxisUsed;
    public bool reachRightAxisUsed;
    public bool jumping;
    public bool isJumping;
    public bool inAir;
    public bool punchingRight;
    public bool punchingLeft;

    [NonSerialized] public Camera? cam;
    [NonSerialized] public Vector3 Direction;
    [NonSerialized] public Vector3 CenterOfMassPoint;
    [NonSerialized] public List<GameObject> Kinet_Parts = new(PartCount);

    /// <summary>
    /// Built from Settings in PlayerSetup and handed to SetDrive by value, so changing a spring in
    /// Settings later leaves these profiles as they were.
    /// </summary>
    [NonSerialized] public JointDrive BalanceOn;
    [NonSerialized] public JointDrive PoseOn;
    [NonSerialized] public JointDrive CoreStiffness;
    [NonSerialized] public JointDrive ReachStiffness;
    [NonSerialized] public JointDrive DriveOff;

    /// <summary>
    /// The target rotations that the joints held when PlayerSetup ran; they are the reference pose,
    /// so code that bends a limb should write to the joint and not to these.
    /// </summary>
    [NonSerialized] public Quaternion HeadTarget;
    [NonSerialized] public Quaternion BodyTarget;
    [NonSerialized] public Quaternion UpperRightArmTarget;
    [NonSerialized] public Quaternion LowerRightArmTarget;
    [NonSerialized] public Quaternion UpperLeftArmTarget;
    [NonSerialized] public Quaternion LowerLeftArmTarget;
    [NonSerialized] public Quaternion UpperRightLegTarget;
    [NonSerialized] public Quaternion LowerRightLegTarget;
    [NonSerialized] public Quaternion UpperLeftLegTarget;
    [NonSerialized] public Quaternion LowerLeftLegTarget;

    public event Action? FallDown;

    [NonSerialized] public Quaternion rotateAngle;
    [NonSerialized] public Quaternion RootTarget;
    [NonSerialized] public Quaternion RightFootTarget;
    [NonSerialized] public Quaternion LeftFootTarget;
    [NonSerialized] public Quaternion RightHandTarget;
    [NonSerialized] public Quaternion LeftHandTarget;

    /// <summary>
    /// These indices address Kinet_Parts, joints, bodies and the rest arrays alike, and must match
    /// the order of the slots list in PlayerSetup. Adding a part means changing the count, the
    /// index and that list together.
    /// </summary>
    internal const int PartCount = 15;
    internal const int RootIndex = 0;
    internal const int BodyIndex = 1;
    internal const int HeadIndex = 2;
    internal const int UpperRightArmIndex = 3;
    internal const int LowerRightArmIndex = 4;
    internal const int UpperLeftArmIndex = 5;
    internal const int LowerLeftArmIndex = 6;
    internal const int UpperRightLegIndex = 7;
    internal const int LowerRightLegIndex = 8;
    internal const int UpperLeftLegIndex = 9;
    internal const int LowerLeftLegIndex = 10;
    internal const int RightFootIndex = 11;
    internal const int LeftFootIndex = 12;
    internal const int RightHandIndex = 13;
    internal const int LeftHandIndex = 14;

    // Joints and bodies of Kinet_Parts, looked up once so the per-step work never searches components.
    private readonly ConfigurableJoint[] joints = new ConfigurableJoint[PartCount];
    private readonly Rigidbody[] bodies = new Rigidbody[PartCount];
    /// <summary>
    /// Each part's position and rotation relative to its parent at setup, under the same index as
    /// its joint.
    /// </summary>
    private readonly Vector3[] restLocalPositions = new Vector3[PartCount];
    private readonly Quaternion[] restLocalRotations = new Quaternion[PartCount];
    /// <summary>
    /// Becomes true only on the last line of PlayerSetup, so it stays false when a part or the
    /// centre-of-mass marker is missing.
    /// </summary>
    private bool setUp;

    /// <summary>The fifteen body parts in rig order.</summary>
    public List<GameObject> Parts => Kinet_Parts;

    /// <summary>
    /// Check this before using PartBody or PartJoint from outside: until setup has reached a part,
    /// its array entry is null despite the non-nullable type.
    /// </summary>
    internal bool IsSetUp => setUp;

    protected internal override void Awake()
    {
        PlayerSetup();
    }

    /// <summary>
    /// Order matters here: the parts are checked and stored first, then the standing height and
    /// targets are read from them, and the legs are separated last because that looks colliders up
    /// through Kinet_Parts.
    /// </summary>
    private void PlayerSetup()
    {
        cam = Camera.Main;

        BalanceOn = MakeDrive(Settings.balanceStrength);
        PoseOn = MakeDrive(Settings.limbStrength);
        CoreStiffness = MakeDrive(Settings.coreStrength);
        ReachStiffness = MakeDrive(Settings.armReachStiffness);
        // Limp still means a weak spring of 25 rather than none, so a knocked-down limb keeps a
        // slight pull toward its target.
        DriveOff = MakeDrive(25f);

        // Emptied first because the loop below appends; leftover entries would shift each part
        // away from its index in the joint and body arrays.
        Kinet_Parts.Clear();
        GameObject?[] slots =
        [
            Root, Body, Head, UpperRightArm, LowerRightArm, UpperLeftArm, LowerLeftArm,
            UpperRightLeg, LowerRightLeg, UpperLeftLeg, LowerLeftLeg, RightFoot, LeftFoot,
            RightHand?.GameObject, LeftHand?.GameObject,
        ];

        // An incomplete rig cannot be driven; refuse it once, loudly, instead of failing every step.
        for (var i = 0; i < PartCount; i++)
        {
            var part = slots[i];
            var joint = part?.GetComponent<ConfigurableJoint>();
            var body = part?.GetComponent<Rigidbody>();
            // Stops at the first incomplete part. If the right hand were unset, i would be 13,
            // parts 0 to 12 would already be stored, and setUp would remain false.
            if (part is null || joint is null || body is null)
            {
                Log.Error($"KinetController on '{GameObject.Name}': rig part {i} is missing its object, rigid body or joint");
                Enabled = false;
                return;
            }

            Kinet_Parts.Add(part);
            joints[i] = joint;
            bodies[i] = body;
            restLocalPositions[i] = part.Transform.LocalPosition;
            restLocalRotations[i] = part.Transform.LocalRotation;
        }

        // Pelvis height above the lower foot: with the pelvis at 1.0 and the feet at 0.10 and
        // 0.05, this gives 0.95. The loop above has already proved these three objects present.
        standingHeight = Root!.Transform.Position.Y - MathF.Min(RightFoot!.Transform.Position.Y, LeftFoot!.Transform.Position.Y);

        // The marker is not one of the fifteen parts, so the loop does not cover it; OnDrawGizmos
        // later relies on this check when it reads COMP without testing it.
        if (COMP is null)
        {
            Log.Error($"KinetController on '{GameObject.Name}': the centre-of-mass marker is missing");
            Enabled = false;
            return;
        }

        RootTarget = joints[RootIndex].TargetRotation;
        BodyTarget = joints[BodyIndex].TargetRotation;
        HeadTarget = joints[HeadIndex].TargetRotation;
        UpperRightArmTarget = joints[UpperRightArmIndex].TargetRotation;
        LowerRightArmTarget = joints[LowerRightArmIndex].TargetRotation;
        UpperLeftArmTarget = joints[UpperLeftArmIndex].TargetRotation;
        LowerLeftArmTarget = joints[LowerLeftArmIndex].TargetRotation;
        UpperRightLegTarget = joints[UpperRightLegIndex].TargetRotation;
        LowerRightLegTarget = joints[LowerRightLegIndex].TargetRotation;
        UpperLeftLegTarget = joints[UpperLeftLegIndex].TargetRotation;
        LowerLeftLegTarget = joints[LowerLeftLegIndex].TargetRotation;
        RightFootTarget = joints[RightFootIndex].TargetRotation;
        LeftFootTarget = joints[LeftFootIndex].TargetRotation;
        RightHandTarget = joints[RightHandIndex].TargetRotation;
        LeftHandTarget = joints[LeftHandIndex].TargetRotation;

        // The torso's working angle starts from its captured target, so the first use continues
        // from the starting pose.
        rotateAngle = BodyTarget;
        SeparateLegs();
        setUp = true;
    }

    // A stepping foot brushing past the other shin would catch on it and trip the body; legs pass.
    private void SeparateLegs()
    {
        // Made into a list because it is walked once per right-leg collider; left lazy, the
        // component search would repeat each time. Three colliders on each leg give nine ignored
        // pairs.
        var left = PartColliders(UpperLeftLegIndex, LowerLeftLegIndex, LeftFootIndex).ToList();
        foreach (var right in PartColliders(UpperRightLegIndex, LowerRightLegIndex, RightFootIndex))
        {
            foreach (var l in left)
            {
                Physics.IgnoreCollision(right, l);
            }
        }
    }

    private IEnumerable<Collider> PartColliders(params int[] parts) =>
        parts.SelectMany(p => Kinet_Parts[p].GetComponents<Collider>());

    /// <summary>
    /// With no damping and no force limit, the spring value alone distinguishes one profile from
    /// another.
    /// </summary>
    private static JointDrive MakeDrive(float spring) => new()
    {
        PositionSpring = spring,
        PositionDamper = 0f,
        MaximumForce = float.PositiveInfinity,
    };

    protected internal override void Update()
    {
        if (Settings.useControls)
        {
            // In the air, walking and punching keys are not read, but reaching still is.
            if (!inAir)
            {
                PlayerMovement();
                if (Settings.canPunch)
                {
                    PlayerPunch();
                }
            }

            PlayerReach();
        }

        // Automatic steps are taken only while balanced; with prediction switched off, the walk
        // cycle is reset every frame instead.
        if (balanced && Settings.useStepPrediction)
        {
            StepPrediction();
        }

        if (!Settings.useStepPrediction)
        {
            ResetWalkCycle();
        }

        // These come after the input and step decisions, so anything they update is seen by those
        // calls on the next frame.
        GroundCheck();
        CenterOfMass();
    }

    /// <summary>
    /// The first four calls run for every fighter, including those moved by operations. Turning by
    /// input, resetting the pose and getting up or jumping by key depend on useControls.
    /// </summary>
    protected internal override void FixedUpdate()
    {
        PlayerRotate();
        Walking();
        SwingArms();
        UpdateJump();
        if (Settings.useControls)
        {
            PlayerRotation();
            ResetPlayerPose();
            PlayerGetUpJumping();
        }
    }

    protected internal override void OnDrawGizmos()
    {
        // Besides the debug switch, setUp must hold, since it guarantees that Root and COMP are
        // not null below.
        if (!Settings.editorDebugMode || !setUp)
        {
            return;
        }

        var root = Root!.Transform;
        // Uses the pelvis's own downward direction, so the line tilts with the body instead of
        // staying vertical.
        var down = Vector3.Transform(-Vector3.UnitY, root.Rotation);
        DebugDraw.Line(root.Position, root.Position + down * Settings.balanceHeight, Color.Green);
        if (Settings.useStepPrediction)
        {
            DebugDraw.WireSphere(COMP!.Position, 0.3f, Color.Yellow);
        }
    }

    private Quaternion GetTarget(int part) => joints[part].TargetRotation;

    private void SetTarget(int part, Quaternion target) => joints[part].TargetRotation = target;

    private void SetTarget(int part, float x, float y, float z, float w) =>
        joints[part].TargetRotation = new Quaternion(x, y, z, w);

    // Adds to the x component of the value read back, as the stepping cycle accumulates its bends.
    private void AddTargetX(int part, float amount)
    {
        var q = joints[part].TargetRotation;
        q.X += amount;
        joints[part].TargetRotation = q;
    }

    /// <summary>
    /// Sets both angular drives alike, so the joint is equally stiff about all its axes; the target
    /// rotation is left untouched.
    /// </summary>
    private void SetDrive(int part, JointDrive drive)
    {
        var joint = joints[part];
        joint.AngularXDrive = drive;
        joint.AngularYZDrive = drive;
    }

    private void RaisePunchStart() => punchStartCallBack?.Invoke();

    private void RaisePunchComplete() => punchCompleteCallBack?.Invoke();

    private void RaiseFallDown() => FallDown?.Invoke();

    internal Rigidbody PartBody(int part) => bodies[part];

    internal ConfigurableJoint PartJoint(int part) => joints[part];
}
