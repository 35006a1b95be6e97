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
        if (punchType == PunchType.Right && !punchingRight)
        {
            punchingRight = true;
            WindUpRight();
        }

        if (punchingRight)
        {
            punchingRight = false;
            SetTarget(BodyIndex, PunchPoses.BodyStrikeRight);
            SetTarget(UpperRightArmIndex, PunchPoses.UpperArmStrikeRight(PunchPoses.StrikeHeight));
            SetTarget(LowerRightArmIndex, PunchPoses.LowerArmStrikeRight);
            RaisePunchStart();
            StartCoroutine(RightPunchRoutine());
        }

        if (punchType == PunchType.Left && !punchingLeft)
        {
            punchingLeft = true;
            WindUpLeft();
        }

        if (punchingLeft)
        {
            punchingLeft = false;
            SetTarget(BodyIndex, PunchPoses.BodyStrikeLeft);
            SetTarget(UpperLeftArmIndex, PunchPoses.UpperArmStrikeLeft(PunchPoses.StrikeHeight));
            SetTarget(LowerLeftArmIndex, PunchPoses.LowerArmStrikeLeft);
            StartCoroutine(LeftPunchRoutine());
        }
    }

    /// <summary>Raises an arm and holds it out with the upper-arm height <paramref name="heigh"/>.</summary>
    public void PunchNotDown(PunchType punchType, float heigh)
    {
        if (punchType == PunchType.Right && !punchingRight)
        {
            punchingRight = true;
            SetTarget(BodyIndex, PunchPoses.BodyHold);
            SetTarget(UpperRightArmIndex, PunchPoses.UpperArmWindUpRight);
            SetTarget(LowerRightArmIndex, PunchPoses.LowerArmWindUpRight);
        }

        if (punchingRight)
        {
            punchingRight = false;
            SetTarget(BodyIndex, PunchPoses.BodyHold);
            SetTarget(UpperRightArmIndex, PunchPoses.UpperArmStrikeRight(heigh));
            SetTarget(LowerRightArmIndex, PunchPoses.LowerArmStrikeRight);
            RaisePunchStart();
        }

        if (punchType == PunchType.Left && !punchingLeft)
        {
            punchingLeft = true;
            SetTarget(BodyIndex, PunchPoses.BodyHold);
            SetTarget(UpperLeftArmIndex, PunchPoses.UpperArmWindUpLeft);
            SetTarget(LowerLeftArmIndex, PunchPoses.LowerArmWindUpLeft);
        }

        if (punchingLeft)
        {
            punchingLeft = false;
            SetTarget(BodyIndex, PunchPoses.BodyHold);
            SetTarget(UpperLeftArmIndex, PunchPoses.UpperArmStrikeLeft(heigh));
            SetTarget(LowerLeftArmIndex, PunchPoses.LowerArmStrikeLeft);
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
        if (punchType == PunchType.Right && !punchingRight && GameObject.ActiveInHierarchy)
        {
            StartCoroutine(RightPunchRoutine());
        }

        if (punchType == PunchType.Left && !punchingLeft && GameObject.ActiveInHierarchy)
        {
            StartCoroutine(LeftPunchRoutine());
        }
    }

    private void WindUpRight()
    {
        SetTarget(BodyIndex, PunchPoses.BodyStrikeLeft);
        SetTarget(UpperRightArmIndex, PunchPoses.UpperArmWindUpRight);
        SetTarget(LowerRightArmIndex, PunchPoses.LowerArmWindUpRight);
    }

    private void WindUpLeft()
    {
        SetTarget(BodyIndex, PunchPoses.BodyStrikeRight);
        SetTarget(UpperLeftArmIndex, PunchPoses.UpperArmWindUpLeft);
        SetTarget(LowerLeftArmIndex, PunchPoses.LowerArmWindUpLeft);
    }

    private void RestRightArm()
    {
        SetTarget(UpperRightArmIndex, UpperRightArmTarget);
        SetTarget(LowerRightArmIndex, LowerRightArmTarget);
    }

    private void RestLeftArm()
    {
        SetTarget(UpperLeftArmIndex, UpperLeftArmTarget);
        SetTarget(LowerLeftArmIndex, LowerLeftArmTarget);
    }

    private IEnumerator RightPunchRoutine()
    {
        yield return new WaitForSeconds(PunchRecover);
        RaisePunchComplete();
        RestRightArm();
    }

    private IEnumerator LeftPunchRoutine()
    {
        RaisePunchStart();
        yield return new WaitForSeconds(PunchRecover);
        RaisePunchComplete();
        RestLeftArm();
    }

    private IEnumerator RightInputPunchRoutine()
    {
        yield return new WaitForSeconds(InputPunchRecover);
        if (!Input.GetKey(Settings.punchRight))
        {
            RestRightArm();
        }
    }

    private IEnumerator LeftInputPunchRoutine()
    {
        yield return new WaitForSeconds(InputPunchRecover);
        if (!Input.GetKey(Settings.punchLeft))
        {
            RestLeftArm();
        }
    }

    private void PlayerPunch()
    {
        if (!punchingRight && Input.GetKey(Settings.punchRight))
        {
            punchingRight = true;
            WindUpRight();
        }

        if (punchingRight && !Input.GetKey(Settings.punchRight))
        {
            punchingRight = false;
            SetTarget(BodyIndex, PunchPoses.BodyStrikeRight);
            SetTarget(UpperRightArmIndex, PunchPoses.UpperArmStrikeRight(PunchPoses.LowStrikeHeight));
            SetTarget(LowerRightArmIndex, PunchPoses.LowerArmStrikeRight);
            var push = Root!.Transform.Forward * Settings.punchForce;
            RightHand!.AddForce(push, ForceMode.Impulse);
            bodies[BodyIndex].AddForce(push, ForceMode.Impulse);
            StartCoroutine(RightInputPunchRoutine());
        }

        if (!punchingLeft && Input.GetKey(Settings.punchLeft))
        {
            punchingLeft = true;
            WindUpLeft();
        }

        if (punchingLeft && !Input.GetKey(Settings.punchLeft))
        {
            punchingLeft = false;
            SetTarget(BodyIndex, PunchPoses.BodyStrikeLeft);
            SetTarget(UpperLeftArmIndex, PunchPoses.UpperArmStrikeLeft(PunchPoses.LowStrikeHeight));
            SetTarget(LowerLeftArmIndex, PunchPoses.LowerArmStrikeLeft);
            var push = Root!.Transform.Forward * Settings.punchForce;
            LeftHand!.AddForce(push, ForceMode.Impulse);
            bodies[BodyIndex].AddForce(push, ForceMode.Impulse);
            StartCoroutine(LeftInputPunchRoutine());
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

        if (Input.GetAxisRaw(Settings.reachLeft) != 0f && !punchingLeft)
        {
            if (!reachLeftAxisUsed)
            {
                StiffenReachingArm(UpperLeftArmIndex, LowerLeftArmIndex);
                reachLeftAxisUsed = true;
            }

            AdvanceArmHeight(mouseY);
            SetTarget(UpperLeftArmIndex, PunchPoses.UpperArmReachLeft(MouseYAxisArms));
        }

        if (Input.GetAxisRaw(Settings.reachLeft) == 0f && !punchingLeft && reachLeftAxisUsed)
        {
            RelaxReachingArm(UpperLeftArmIndex, LowerLeftArmIndex);
            reachLeftAxisUsed = false;
        }

        if (Input.GetAxisRaw(Settings.reachRight) != 0f && !punchingRight)
        {
            if (!reachRightAxisUsed)
            {
                StiffenReachingArm(UpperRightArmIndex, LowerRightArmIndex);
                reachRightAxisUsed = true;
            }

            AdvanceArmHeight(mouseY);
            SetTarget(UpperRightArmIndex, PunchPoses.UpperArmReachRight(MouseYAxisArms));
        }

        if (Input.GetAxisRaw(Settings.reachRight) == 0f && !punchingRight && reachRightAxisUsed)
        {
            RelaxReachingArm(UpperRightArmIndex, LowerRightArmIndex);
            reachRightAxisUsed = false;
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
