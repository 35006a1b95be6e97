using System.Collections;

namespace Kinet.Game.Ragdoll;

public partial class KinetController
{
    private const float PunchRecover = 0.2f;
    private const float InputPunchRecover = 0.3f;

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
            SetTarget(BodyIndex, -0.15f, 0.15f, 0f, 1f);
            SetTarget(UpperRightArmIndex, 0.74f, -0.26f, 0f, 1f);
            SetTarget(LowerRightArmIndex, 0.2f, 0f, 0f, 1f);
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
            SetTarget(BodyIndex, -0.15f, -0.15f, 0f, 1f);
            SetTarget(UpperLeftArmIndex, -0.74f, -0.26f, 0f, 1f);
            SetTarget(LowerLeftArmIndex, -0.2f, 0f, 0f, 1f);
            StartCoroutine(LeftPunchRoutine());
        }
    }

    /// <summary>Raises an arm and holds it out with the upper-arm height <paramref name="heigh"/>.</summary>
    public void PunchNotDown(PunchType punchType, float heigh)
    {
        if (punchType == PunchType.Right && !punchingRight)
        {
            punchingRight = true;
            SetTarget(BodyIndex, -0.05f, 0f, 0f, 1f);
            SetTarget(UpperRightArmIndex, -0.62f, -0.51f, 0.02f, 1f);
            SetTarget(LowerRightArmIndex, 1.31f, 0.5f, -0.5f, 1f);
        }

        if (punchingRight)
        {
            punchingRight = false;
            SetTarget(BodyIndex, -0.05f, 0f, 0f, 1f);
            SetTarget(UpperRightArmIndex, 0.74f, heigh, 0f, 1f);
            SetTarget(LowerRightArmIndex, 0.2f, 0f, 0f, 1f);
            RaisePunchStart();
        }

        if (punchType == PunchType.Left && !punchingLeft)
        {
            punchingLeft = true;
            SetTarget(BodyIndex, -0.05f, 0f, 0f, 1f);
            SetTarget(UpperLeftArmIndex, 0.62f, -0.51f, 0.02f, 1f);
            SetTarget(LowerLeftArmIndex, -1.31f, 0.5f, 0.5f, 1f);
        }

        if (punchingLeft)
        {
            punchingLeft = false;
            SetTarget(BodyIndex, -0.05f, 0f, 0f, 1f);
            SetTarget(UpperLeftArmIndex, -0.74f, heigh, 0f, 1f);
            SetTarget(LowerLeftArmIndex, -0.2f, 0f, 0f, 1f);
        }
    }

    /// <summary>Raises and holds an arm at the hero's (−0.65) or an enemy's (0.04) height.</summary>
    public void PunchNotDown(PunchType punchType, bool isPlayer)
    {
        PunchNotDown(punchType, isPlayer ? -0.65f : 0.04f);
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
        SetTarget(BodyIndex, -0.15f, -0.15f, 0f, 1f);
        SetTarget(UpperRightArmIndex, -0.62f, -0.51f, 0.02f, 1f);
        SetTarget(LowerRightArmIndex, 1.31f, 0.5f, -0.5f, 1f);
    }

    private void WindUpLeft()
    {
        SetTarget(BodyIndex, -0.15f, 0.15f, 0f, 1f);
        SetTarget(UpperLeftArmIndex, 0.62f, -0.51f, 0.02f, 1f);
        SetTarget(LowerLeftArmIndex, -1.31f, 0.5f, 0.5f, 1f);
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
        if (!Input.GetKey(punchRight))
        {
            RestRightArm();
        }
    }

    private IEnumerator LeftInputPunchRoutine()
    {
        yield return new WaitForSeconds(InputPunchRecover);
        if (!Input.GetKey(punchLeft))
        {
            RestLeftArm();
        }
    }

    private void PlayerPunch()
    {
        if (!punchingRight && Input.GetKey(punchRight))
        {
            punchingRight = true;
            WindUpRight();
        }

        if (punchingRight && !Input.GetKey(punchRight))
        {
            punchingRight = false;
            SetTarget(BodyIndex, -0.15f, 0.15f, 0f, 1f);
            SetTarget(UpperRightArmIndex, 0.74f, 0.04f, 0f, 1f);
            SetTarget(LowerRightArmIndex, 0.2f, 0f, 0f, 1f);
            var push = Root!.Transform.Forward * punchForce;
            RightHand!.AddForce(push, ForceMode.Impulse);
            bodies[BodyIndex].AddForce(push, ForceMode.Impulse);
            StartCoroutine(RightInputPunchRoutine());
        }

        if (!punchingLeft && Input.GetKey(punchLeft))
        {
            punchingLeft = true;
            WindUpLeft();
        }

        if (punchingLeft && !Input.GetKey(punchLeft))
        {
            punchingLeft = false;
            SetTarget(BodyIndex, -0.15f, -0.15f, 0f, 1f);
            SetTarget(UpperLeftArmIndex, -0.74f, 0.04f, 0f, 1f);
            SetTarget(LowerLeftArmIndex, -0.2f, 0f, 0f, 1f);
            var push = Root!.Transform.Forward * punchForce;
            LeftHand!.AddForce(push, ForceMode.Impulse);
            bodies[BodyIndex].AddForce(push, ForceMode.Impulse);
            StartCoroutine(LeftInputPunchRoutine());
        }
    }

    private void PlayerReach()
    {
        var mouseY = Input.GetAxis("Mouse Y");
        if (MouseYAxisBody <= 0.9f && MouseYAxisBody >= -0.9f)
        {
            MouseYAxisBody += mouseY / reachSensitivity;
        }
        else if (MouseYAxisBody > 0.9f)
        {
            MouseYAxisBody = 0.9f;
        }
        else
        {
            MouseYAxisBody = -0.9f;
        }

        SetTarget(BodyIndex, MouseYAxisBody, 0f, 0f, 1f);

        if (Input.GetAxisRaw(reachLeft) != 0f && !punchingLeft)
        {
            if (!reachLeftAxisUsed)
            {
                StiffenReachingArm(UpperLeftArmIndex, LowerLeftArmIndex);
                reachLeftAxisUsed = true;
            }

            AdvanceArmHeight(mouseY);
            var a = MouseYAxisArms;
            SetTarget(UpperLeftArmIndex, -0.58f - a, -0.88f - a, -0.8f, 1f);
        }

        if (Input.GetAxisRaw(reachLeft) == 0f && !punchingLeft && reachLeftAxisUsed)
        {
            RelaxReachingArm(UpperLeftArmIndex, LowerLeftArmIndex);
            reachLeftAxisUsed = false;
        }

        if (Input.GetAxisRaw(reachRight) != 0f && !punchingRight)
        {
            if (!reachRightAxisUsed)
            {
                StiffenReachingArm(UpperRightArmIndex, LowerRightArmIndex);
                reachRightAxisUsed = true;
            }

            AdvanceArmHeight(mouseY);
            var a = MouseYAxisArms;
            SetTarget(UpperRightArmIndex, 0.58f + a, -0.88f - a, 0.8f, 1f);
        }

        if (Input.GetAxisRaw(reachRight) == 0f && !punchingRight && reachRightAxisUsed)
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
        if (MouseYAxisArms <= 1.2f && MouseYAxisArms >= -1.2f)
        {
            MouseYAxisArms += mouseY / reachSensitivity;
        }
        else if (MouseYAxisArms > 1.2f)
        {
            MouseYAxisArms = 1.2f;
        }
        else
        {
            MouseYAxisArms = -1.2f;
        }
    }
}
