namespace Kinet.Game.Ragdoll;

/// <summary>
/// The tuning of one <see cref="KinetController"/>: input names, speeds, drive strengths, step shape and
/// knock-down thresholds. The defaults are a new component's; a fighter's template sets its own.
/// </summary>
/// <remarks>Marked serializable so that copying a template gives every copy a settings object of its own:
/// <see cref="KinetController.Jump"/> writes <see cref="jumpForce"/>, and the views write
/// <see cref="moveSpeed"/> and <see cref="autoGetUpWhenPossible"/> on one fighter only.</remarks>
[Serializable]
public sealed class KinetSettings
{
    /// <summary>Reads the named axes and keys itself every frame; off for fighters the game drives by
    /// operations, as idle input would stop every walk they are told to make.</summary>
    public bool useControls = true;

    // Input names of the keyboard-and-mouse route; fields so that a template may rename them.
    public string forwardBackward = "Vertical";
    public string leftRight = "Horizontal";
    public string jump = "Jump";
    public string reachLeft = "Fire1";
    public string reachRight = "Fire2";
    public string punchLeft = "q";
    public string punchRight = "e";

    /// <summary>Collision layer name of this fighter's own parts, which the out-of-bounds volumes test for.</summary>
    public string thisPlayerLayer = "Player_1";

    /// <summary>Input route: walk and face relative to the camera rather than the pelvis.</summary>
    public bool forwardIsCameraDirection = true;

    /// <summary>Walking speed of the input route, world units per second.</summary>
    public float moveSpeed = 10f;

    /// <summary>Rate factor of turning toward the facing goal, per second.</summary>
    public float turnSpeed = 6f;

    /// <summary>Upward launch speed of a jump, world units per second.</summary>
    public float jumpForce = 18f;

    /// <summary>Get up by itself once lying still on ground; off, it raises the fall-down callback instead.</summary>
    public bool autoGetUpWhenPossible = true;

    /// <summary>Step when the centre of mass passes beyond both feet, so a shoved body catches itself.</summary>
    public bool useStepPrediction = true;

    /// <summary>Length of the ground ray down from the pelvis, world units.</summary>
    public float balanceHeight = 2.5f;

    // Springs of the drive profiles, read once when the controller is created.
    public float balanceStrength = 5000f;
    public float coreStrength = 1500f;
    public float limbStrength = 500f;

    /// <summary>Length of one step, seconds.</summary>
    public float StepDuration = 0.2f;

    /// <summary>Scale of the leg target changes per step.</summary>
    public float StepHeight = 1.7f;

    /// <summary>Downward press on the feet while walking, impulse per second.</summary>
    public float FeetMountForce = 25f;

    /// <summary>Divisor of the pointer's vertical motion while reaching.</summary>
    public float reachSensitivity = 25f;

    /// <summary>Spring of a reaching arm's drives.</summary>
    public float armReachStiffness = 2000f;

    /// <summary>Hard contacts knock the body down.</summary>
    public bool canBeKnockoutByImpact = true;

    /// <summary>Contact speed above which the body is knocked down, world units per second.</summary>
    public float requiredForceToBeKO = 20f;

    /// <summary>The input route may punch.</summary>
    public bool canPunch = true;

    /// <summary>Impulse of a punch from the keys, on the hand and the torso.</summary>
    public float punchForce = 15f;

    /// <summary>Contact speed above which an impact sound plays, world units per second.</summary>
    public float ImpactForce = 10f;

    /// <summary>Draw the ground ray and the centre-of-mass marker in the editor overlay.</summary>
    public bool editorDebugMode;

    /// <summary>How far an arm swings forward and back from hanging while the body walks, in radians.</summary>
    public float armSwingAngle = 0.3f;
}
