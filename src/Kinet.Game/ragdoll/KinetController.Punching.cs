using System.Collections;

namespace Kinet.Game.Ragdoll;

public partial class KinetController
{
    private const float PunchRecover = 0.2f;
    private const float InputPunchRecover = 0.3f;

    // How far the mouse leans the torso and raises a reaching arm, in raw target units.
    private const float BodyReachLimit = 0.9f;
    private const float ArmReachLimit = 1.2f;

    /// <summary>One complete punch with the given arm: strike now, back to rest 0.2 s later.</summary>
    public void Punch(PunchType punchType)
    {
        Strike(PunchType.Right, punchType);
        Strike(PunchType.Left, punchType);
    }

    // An arm wound up on the keys strikes too, whichever arm was asked for.
    private void Strike(PunchType side, PunchType asked)
    {
        ref var punching = ref Punching(side);
        var poses = PunchPoses.Of(side);
        if (asked == side && !punching)
        {
            punching = true;
            WindUp(side);
        }

        if (punching)
        {
            punching = false;
            SetArm(side, poses.BodyStrike, poses.UpperArmStrike(PunchPoses.StrikeHeight), poses.LowerArmStrike);
            if (!StartsWhenLowered(side))
            {
                RaisePunchStart();
            }

            StartCoroutine(LowerArmRoutine(side));
        }
    }

    /// <summary>Raises an arm and holds it out with the upper-arm height <paramref name="heigh"/>.</summary>
    public void PunchNotDown(PunchType punchType, float heigh)
    {
        HoldOut(PunchType.Right, punchType, heigh);
        HoldOut(PunchType.Left, punchType, heigh);
    }

    private void HoldOut(PunchType side, PunchType asked, float heigh)
    {
        ref var punching = ref Punching(side);
        var poses = PunchPoses.Of(side);
        if (asked == side && !punching)
        {
            punching = true;
            SetArm(side, PunchPoses.BodyHold, poses.UpperArmWindUp, poses.LowerArmWindUp);
        }

        if (punching)
        {
            punching = false;
            SetArm(side, PunchPoses.BodyHold, poses.UpperArmStrike(heigh), poses.LowerArmStrike);
            if (!StartsWhenLowered(side))
            {
                RaisePunchStart();
            }
        }
    }

    /// <summary>Raises and holds an arm at the hero's (−0.65) or an enemy's (0.04) height.</summary>
    public void PunchNotDown(PunchType punchType, bool isPlayer)
    {
        PunchNotDown(punchType, isPlayer ? PunchPoses.HeroHoldHeight : PunchPoses.LowStrikeHeight);
    }

    /// <summary>Lowers a raised arm 0.2 s from now.</summary>
    public void PunchDown(PunchType punchType)
    {
        if (!Punching(punchType) && GameObject.ActiveInHierarchy)
        {
            StartCoroutine(LowerArmRoutine(punchType));
        }
    }

    // The views count an arm's contacts as hits from the punch-start notification to the punch-complete
    // one. The right arm raises its start as it strikes or is held out, the left arm as it is lowered: the
    // window of a held-out left arm opens only as it comes down.
    private static bool StartsWhenLowered(PunchType side) => side == PunchType.Left;

    private ref bool Punching(PunchType side) => ref side == PunchType.Right ? ref punchingRight : ref punchingLeft;

    private static int UpperArm(PunchType side) => side == PunchType.Right ? UpperRightArmIndex : UpperLeftArmIndex;

    private static int LowerArm(PunchType side) => side == PunchType.Right ? LowerRightArmIndex : LowerLeftArmIndex;

    private void SetArm(PunchType side, Quaternion body, Quaternion upper, Quaternion lower)
    {
        SetTarget(BodyIndex, body);
        SetTarget(UpperArm(side), upper);
        SetTarget(LowerArm(side), lower);
    }

    private void WindUp(PunchType side)
    {
        var poses = PunchPoses.Of(side);
        SetArm(side, poses.BodyWindUp, poses.UpperArmWindUp, poses.LowerArmWindUp);
    }

    private void RestArm(PunchType side)
    {
        var right = side == PunchType.Right;
        SetTarget(UpperArm(side), right ? UpperRightArmTarget : UpperLeftArmTarget);
        SetTarget(LowerArm(side), right ? LowerRightArmTarget : LowerLeftArmTarget);
    }

    private IEnumerator LowerArmRoutine(PunchType side)
    {
        if (StartsWhenLowered(side))
        {
            RaisePunchStart();
        }

        yield return new WaitForSeconds(PunchRecover);
        RaisePunchComplete();
        RestArm(side);
    }

    // The input route: a punch winds up while its key is held and strikes, with a push, when it is let go.
    private void PlayerPunch()
    {
        KeyPunch(PunchType.Right);
        KeyPunch(PunchType.Left);
    }

    private string PunchKey(PunchType side) => side == PunchType.Right ? Settings.punchRight : Settings.punchLeft;

    private void KeyPunch(PunchType side)
    {
        ref var punching = ref Punching(side);
        if (!punching && Input.GetKey(PunchKey(side)))
        {
            punching = true;
            WindUp(side);
        }

        if (punching && !Input.GetKey(PunchKey(side)))
        {
            punching = false;
            var poses = PunchPoses.Of(side);
            SetArm(side, poses.BodyStrike, poses.UpperArmStrike(PunchPoses.LowStrikeHeight), poses.LowerArmStrike);
            var push = Root!.Transform.Forward * Settings.punchForce;
            (side == PunchType.Right ? RightHand : LeftHand)!.AddForce(push, ForceMode.Impulse);
            bodies[BodyIndex].AddForce(push, ForceMode.Impulse);
            StartCoroutine(KeyPunchRoutine(side));
        }
    }

    // The arm goes back to rest unless its key is held again by then.
    private IEnumerator KeyPunchRoutine(PunchType side)
    {
        yield return new WaitForSeconds(InputPunchRecover);
        if (!Input.GetKey(PunchKey(side)))
        {
            RestArm(side);
        }
    }

    private void PlayerReach()
    {
        var mouseY = Input.GetAxis("Mouse Y");
        if (MouseYAxisBody <= BodyReachLimit && MouseYAxisBody >= -BodyReachLimit)
        {
            MouseYAxisBody += mouseY / Settings.reachSensitivity;
        }
        else if (MouseYAxisBody > BodyReachLimit)
        {
            MouseYAxisBody = BodyReachLimit;
        }
        else
        {
            MouseYAxisBody = -BodyReachLimit;
        }

        SetTarget(BodyIndex, PunchPoses.BodyLean(MouseYAxisBody));
        Reach(PunchType.Left, mouseY);
        Reach(PunchType.Right, mouseY);
    }

    // While its axis is held an arm reaches out, stiffened and raised by the mouse; let go, it relaxes.
    private void Reach(PunchType side, float mouseY)
    {
        var right = side == PunchType.Right;
        var axis = right ? Settings.reachRight : Settings.reachLeft;
        ref var reaching = ref right ? ref reachRightAxisUsed : ref reachLeftAxisUsed;
        if (Input.GetAxisRaw(axis) != 0f && !Punching(side))
        {
            if (!reaching)
            {
                StiffenReachingArm(UpperArm(side), LowerArm(side));
                reaching = true;
            }

            AdvanceArmHeight(mouseY);
            SetTarget(UpperArm(side), PunchPoses.Of(side).UpperArmReach(MouseYAxisArms));
        }

        if (Input.GetAxisRaw(axis) == 0f && !Punching(side) && reaching)
        {
            RelaxReachingArm(UpperArm(side), LowerArm(side));
            reaching = false;
        }
    }

    private void StiffenReachingArm(int upper, int lower)
    {
        SetDrive(upper, ReachStiffness);
        SetDrive(lower, ReachStiffness);
        SetDrive(BodyIndex, CoreStiffness);
    }

    // A released arm goes back to the pose drives, or limp with the rest of a body that is down.
    private void RelaxReachingArm(int upper, int lower)
    {
        // The torso drive is changed only for a balanced body; one that is down keeps the core
        // stiffness it got when the reach began.
        if (balanced)
        {
            SetDrive(upper, PoseOn);
            SetDrive(lower, PoseOn);
            SetDrive(BodyIndex, PoseOn);
        }
        else
        {
            SetDrive(upper, DriveOff);
            SetDrive(lower, DriveOff);
        }

        ResetPose = true;
    }

    private void AdvanceArmHeight(float mouseY)
    {
        if (MouseYAxisArms <= ArmReachLimit && MouseYAxisArms >= -ArmReachLimit)
        {
            MouseYAxisArms += mouseY / Settings.reachSensitivity;
        }
        else if (MouseYAxisArms > ArmReachLimit)
        {
            MouseYAxisArms = ArmReachLimit;
        }
        else
        {
            MouseYAxisArms = -ArmReachLimit;
        }
    }
}
