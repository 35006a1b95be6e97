namespace Kinet.Game.Ragdoll;

/// <summary>
/// One arm's drive targets for a punch, a held arm and a reach, with the torso's turn that goes with them.
/// Each is written once for the right arm; the left arm's are their mirror images. Raw quaternions as the
/// drives take them (a drive normalises its goal).
/// </summary>
internal sealed class PunchPoses
{
    // The right arm's: the torso turned by its strike, the arm drawn back before it and thrown out in it.
    // Declared before the two arms, which are built from them.
    private static readonly Quaternion BodyStrikeRight = new(-0.15f, 0.15f, 0f, 1f);
    private static readonly Quaternion UpperArmWindUpRight = new(-0.62f, -0.51f, 0.02f, 1f);
    private static readonly Quaternion LowerArmWindUpRight = new(1.31f, 0.5f, -0.5f, 1f);
    private static readonly Quaternion LowerArmStrikeRight = new(0.2f, 0f, 0f, 1f);

    public static readonly PunchPoses Right = new(mirrored: false);
    public static readonly PunchPoses Left = new(mirrored: true);

    /// <summary>The torso while an arm is raised or held out, whichever arm it is.</summary>
    public static readonly Quaternion BodyHold = new(-0.05f, 0f, 0f, 1f);

    /// <summary>A one-off punch's fist height.</summary>
    public const float StrikeHeight = -0.26f;

    /// <summary>The fist height of a punch from the keys and of an enemy's held arm.</summary>
    public const float LowStrikeHeight = 0.04f;

    /// <summary>The fist height of the hero's held arm.</summary>
    public const float HeroHoldHeight = -0.65f;

    private readonly bool mirrored;

    private PunchPoses(bool mirrored)
    {
        this.mirrored = mirrored;
        BodyStrike = mirrored ? MirrorBody(BodyStrikeRight) : BodyStrikeRight;
        // Winding one arm up turns the torso as a strike with the other arm does.
        BodyWindUp = mirrored ? BodyStrikeRight : MirrorBody(BodyStrikeRight);
        // Both upper arms wind up with the same +0.02 z: the left's is the right's mirror but for z.
        UpperArmWindUp = mirrored ? (MirrorArm(UpperArmWindUpRight) with { Z = UpperArmWindUpRight.Z }) : UpperArmWindUpRight;
        LowerArmWindUp = ForThisArm(LowerArmWindUpRight);
        LowerArmStrike = ForThisArm(LowerArmStrikeRight);
    }

    public static PunchPoses Of(PunchType side) => side == PunchType.Right ? Right : Left;

    public Quaternion BodyWindUp { get; }

    public Quaternion UpperArmWindUp { get; }

    public Quaternion LowerArmWindUp { get; }

    public Quaternion BodyStrike { get; }

    public Quaternion LowerArmStrike { get; }

    /// <summary>The torso leant by a reach (the mouse's body axis).</summary>
    public static Quaternion BodyLean(float lean) => new(lean, 0f, 0f, 1f);

    /// <summary>The upper arm thrown out; <paramref name="height"/> (its y) sets how high the fist goes.</summary>
    public Quaternion UpperArmStrike(float height) => ForThisArm(new Quaternion(0.74f, height, 0f, 1f));

    /// <summary>An upper arm reaching out, raised by <paramref name="raise"/> (the mouse's arm axis).</summary>
    public Quaternion UpperArmReach(float raise) => ForThisArm(new Quaternion(0.58f + raise, -0.88f - raise, 0.8f, 1f));

    private Quaternion ForThisArm(Quaternion right) => mirrored ? MirrorArm(right) : right;

    // A part is mirrored as 0 − v rather than −v: a zero stays +0 (not −0), so each mirrored pose holds
    // exactly the bits of the one written out for that side.

    /// <summary>Left-right mirror of a torso target: its joint frame is the pelvis's, symmetric about the
    /// body's middle plane, so y and z change sign.</summary>
    public static Quaternion MirrorBody(Quaternion q) => new(q.X, 0f - q.Y, 0f - q.Z, q.W);

    /// <summary>The other arm's target for the same motion: the left arm's joint frame is the right's turned
    /// half a turn about z (X along −x, Y down), so x and z change sign.</summary>
    public static Quaternion MirrorArm(Quaternion q) => new(0f - q.X, q.Y, 0f - q.Z, q.W);
}
