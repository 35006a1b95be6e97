namespace Kinet.Game.Ragdoll;

public partial class KinetController
{
    // Fraction per second by which the swing follows its sway, and by which it settles once the walk ends.
    private const float ArmSwingRate = 15f;

    private const float ArmRestRate = 4f;

    // The swing angle of both upper arms (+ raises the right arm forward and the left arm back, as each
    // arm's joint frame is the other's mirror image).
    [NonSerialized] private float armSwing;
    [NonSerialized] private Quaternion swungRight;
    [NonSerialized] private Quaternion swungLeft;

    // Arms swing against the legs: back on the side whose leg steps forward, forward on the other, while a
    // walk is commanded (steps that only catch the balance leave the arms hanging). An arm that a punch, a
    // reach or a held weapon has taken (its target is neither its rest nor the last swing) is left alone,
    // and picked up again once it is back at rest.
    private void SwingArms()
    {
        if (isRagdoll)
        {
            return;
        }

        // A smooth swing, one sway a step: each arm is furthest out as a foot lands and passes the hip
        // mid-step, like a pendulum, so it never jerks the torso at the change of legs.
        var goal = 0f;
        if ((WalkForward || WalkBackward) && isKeyDown)
        {
            if (StepRight)
            {
                goal = Settings.armSwingAngle * MathF.Cos(MathF.PI * MathF.Min(1f, Step_R_timer / Settings.StepDuration));
            }
            else if (StepLeft)
            {
                goal = -Settings.armSwingAngle * MathF.Cos(MathF.PI * MathF.Min(1f, Step_L_timer / Settings.StepDuration));
            }
        }

        var rate = goal == 0f ? ArmRestRate : ArmSwingRate;
        armSwing += (goal - armSwing) * MathF.Min(1f, Time.FixedDeltaTime * rate);
        if (MathF.Abs(armSwing) < 1e-3f && goal == 0f)
        {
            armSwing = 0f;
        }

        SwingArm(UpperRightArmIndex, UpperRightArmTarget, armSwing, ref swungRight);
        SwingArm(UpperLeftArmIndex, UpperLeftArmTarget, armSwing, ref swungLeft);
    }

    private void SwingArm(int part, Quaternion rest, float angle, ref Quaternion last)
    {
        var current = GetTarget(part);
        if (current != rest && current != last)
        {
            return;
        }

        var target = angle == 0f ? rest : Quaternion.Normalize(rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle));
        SetTarget(part, target);
        last = target;
    }
}
