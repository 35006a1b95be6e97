namespace Kinet.Game.Ragdoll;

public partial class KinetController
{
    /// <summary>Goes limp: every driven part but the torso, the hands and a reaching arm gets the faint spring.</summary>
    public void ActivateRagdoll()
    {
        isRagdoll = true;
        balanced = false;
        ApplyModeDrives(DriveOff, DriveOff);
    }

    /// <summary>Stands up again: the pelvis and the limbs get their full drives back.</summary>
    public void DeactivateRagdoll()
    {
        isRagdoll = false;
        balanced = true;
        ApplyModeDrives(BalanceOn, PoseOn);
        ResetPose = true;
    }

    private void ApplyModeDrives(JointDrive root, JointDrive pose)
    {
        SetDrive(RootIndex, root);
        SetDrive(HeadIndex, pose);
        if (!reachRightAxisUsed)
        {
            SetDrive(UpperRightArmIndex, pose);
            SetDrive(LowerRightArmIndex, pose);
        }

        if (!reachLeftAxisUsed)
        {
            SetDrive(UpperLeftArmIndex, pose);
            SetDrive(LowerLeftArmIndex, pose);
        }

        for (var i = UpperRightLegIndex; i <= LeftFootIndex; i++)
        {
            SetDrive(i, pose);
        }
    }

    /// <summary>Puts the body back on its feet at <paramref name="resetPoint"/>, freed, at rest, not walking.</summary>
    public void Reset(Transform resetPoint)
    {
        var rigidbodies = GameObject.GetComponentsInChildren<Rigidbody>();
        Root!.Transform.LocalPosition = Vector3.Zero;
        Transform.Position = resetPoint.Position;

        // Moving the top object alone would carry a locked, lying body to the point still lying, and with
        // its pelvis pointing sideways the ground check would drop it again: lay the parts out as built.
        for (var i = 0; i < PartCount; i++)
        {
            var t = Kinet_Parts[i].Transform;
            t.LocalPosition = i == RootIndex ? Vector3.Zero : restLocalPositions[i];
            t.LocalRotation = restLocalRotations[i];
        }

        SetTarget(RootIndex, RootTarget);
        SetTarget(BodyIndex, BodyTarget);
        SetTarget(HeadIndex, HeadTarget);
        SetTarget(UpperRightArmIndex, UpperRightArmTarget);
        SetTarget(LowerRightArmIndex, LowerRightArmTarget);
        SetTarget(UpperLeftArmIndex, UpperLeftArmTarget);
        SetTarget(LowerLeftArmIndex, LowerLeftArmTarget);
        SetTarget(UpperRightLegIndex, UpperRightLegTarget);
        SetTarget(LowerRightLegIndex, LowerRightLegTarget);
        SetTarget(UpperLeftLegIndex, UpperLeftLegTarget);
        SetTarget(LowerLeftLegIndex, LowerLeftLegTarget);
        SetTarget(RightFootIndex, RightFootTarget);
        SetTarget(LeftFootIndex, LeftFootTarget);
        SetTarget(RightHandIndex, RightHandTarget);
        SetTarget(LeftHandIndex, LeftHandTarget);

        foreach (var rb in rigidbodies)
        {
            rb.IsKinematic = false;
        }

        DeactivateRagdoll();
        Move(0, Vector3.Zero, 1f);
    }

    private void PlayerGetUpJumping()
    {
        if (Input.GetAxis(Settings.jump) > 0f)
        {
            PressJump();
        }
        else
        {
            jumpAxisUsed = false;
        }

        LaunchWhileJumping();
        if (isJumping)
        {
            timer += Time.FixedDeltaTime;
            if (timer > 0.2f)
            {
                timer = 0f;
                jumping = false;
                isJumping = false;
                inAir = true;
            }
        }
    }
}
