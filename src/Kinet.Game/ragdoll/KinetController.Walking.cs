/*
 * Moves the pelvis and cycles the legs, for commanded walks and for steps that catch the balance.
 * Move and PlayerMovement set the pelvis velocity and the walk command; StepPrediction sets the
 * same WalkForward and WalkBackward flags when the centre of mass lies beyond both feet. Walking
 * turns those flags into alternating leg steps. StepPrediction reads the point that CenterOfMass
 * places, so that has to be up to date first.
 */
namespace Kinet.Game.Ragdoll;

public partial class KinetController
{
    /// <summary>Walks along <paramref name="dirMove"/> at <paramref name="speed"/> (dir above 0 forward,
    /// below 0 backward), or stops the stepping cycle when dir is 0.</summary>
    public void Move(int dir, Vector3 dirMove, float speed)
    {
        if (dir != 0)
        {
            // The size of dir counts as well as its sign: dir -2 at speed 3 moves at 6 against a
            // unit dirMove. The vertical velocity is kept, so falls and jumps carry on.
            var v = dirMove * (dir * speed);
            var rb = bodies[RootIndex];
            rb.Velocity = new Vector3(v.X, rb.Velocity.Y, v.Z);
            StartWalkCommand(dir > 0);
            return;
        }

        StopWalkCommand();
    }

    // A held walk command is not restarted; a body lying down gets its legs back to step with.
    private void StartWalkCommand(bool forward)
    {
        // moveAxisUsed latches the first direction, so the opposite one is ignored until
        // StopWalkCommand clears it.
        if ((forward ? WalkForward : WalkBackward) || moveAxisUsed)
        {
            return;
        }

        WalkForward = forward;
        WalkBackward = !forward;
        isKeyDown = true;
        moveAxisUsed = true;
        if (isRagdoll)
        {
            SetLegDrives(PoseOn);
        }
    }

    private void StopWalkCommand()
    {
        // A forward walk ends here even if only balance started it, while a backward balance step
        // without a command is left to finish.
        if (WalkForward || (WalkBackward && moveAxisUsed))
        {
            WalkForward = false;
            WalkBackward = false;
            isKeyDown = false;
            moveAxisUsed = false;
            if (isRagdoll)
            {
                SetLegDrives(DriveOff);
            }
        }
    }

    private void SetLegDrives(JointDrive drive)
    {
        // Relies on the leg and foot parts having consecutive indices, ending with the left foot.
        for (var i = UpperRightLegIndex; i <= LeftFootIndex; i++)
        {
            SetDrive(i, drive);
        }
    }

    private void ResetWalkCycle()
    {
        // The Alert flags are cleared only here, so Walking chooses a starting leg once per walk
        // and StepLeg alternates the legs from then on.
        if (!WalkForward && !WalkBackward)
        {
            Step_R_timer = 0f;
            Step_L_timer = 0f;
            StepRight = false;
            StepLeft = false;
            Alert_Leg_Right = false;
            Alert_Leg_Left = false;
        }
    }

    // Feet and centre of mass are compared along the pelvis's horizontal facing. Measured along world z,
    // a body facing -z that leans forward reads as falling backward, takes backward steps that cannot catch
    // it, and runs off crouching; for a body facing +z the two measures agree.
    private Vector3 StepAxis()
    {
        var f = Root!.Transform.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        var length = flat.Length();
        // A pelvis facing straight up or down has no usable horizontal part, and dividing by its
        // length would blow up, so world z stands in.
        return length > 1e-4f ? flat / length : Vector3.UnitZ;
    }

    private void StepPrediction()
    {
        ResetWalkCycle();
        var axis = StepAxis();
        var comZ = Vector3.Dot(COMP!.Position, axis);
        var rightZ = Vector3.Dot(RightFoot!.Transform.Position, axis);
        var leftZ = Vector3.Dot(LeftFoot!.Transform.Position, axis);

        // With the feet at 0.1 and 0.2 along the axis, a centre of mass at 0 steps backward, one
        // at 0.3 steps forward, and one at 0.15 clears both flags. While isKeyDown is set nothing
        // is cleared, so a commanded walk goes on over balanced feet.
        if (comZ < rightZ && comZ < leftZ)
        {
            WalkBackward = true;
        }
        else if (!isKeyDown)
        {
            WalkBackward = false;
        }

        if (comZ > rightZ && comZ > leftZ)
        {
            WalkForward = true;
        }
        else if (!isKeyDown)
        {
            WalkForward = false;
        }
    }

    private void Walking()
    {
        if (inAir)
        {
            return;
        }

        var step = Time.FixedDeltaTime;
        var axis = StepAxis();
        var rightZ = Vector3.Dot(RightFoot!.Transform.Position, axis);
        var leftZ = Vector3.Dot(LeftFoot!.Transform.Position, axis);
        if (WalkForward)
        {
            // Walking forward, the rear leg goes first: right at 0.1 and left at 0.3 starts the
            // right. Feet exactly level start neither.
            if (rightZ < leftZ && !StepLeft && !Alert_Leg_Right)
            {
                StepRight = true;
                Alert_Leg_Right = true;
                Alert_Leg_Left = true;
            }

            if (rightZ > leftZ && !StepRight && !Alert_Leg_Left)
            {
                StepLeft = true;
                Alert_Leg_Right = true;
                Alert_Leg_Left = true;
            }
        }

        if (WalkBackward)
        {
            // Walking backward, the leg in front goes first instead.
            if (rightZ > leftZ && !StepLeft && !Alert_Leg_Right)
            {
                StepRight = true;
                Alert_Leg_Right = true;
                Alert_Leg_Left = true;
            }

            if (rightZ < leftZ && !StepRight && !Alert_Leg_Left)
            {
                StepLeft = true;
                Alert_Leg_Right = true;
                Alert_Leg_Left = true;
            }
        }

        // The right leg is handled before the left, so a right step that ends here starts the left
        // one in the same pass, while a left step that ends hands over to the right in the next.
        if (StepRight)
        {
            StepLeg(ref Step_R_timer, ref StepRight, ref StepLeft, RightFootIndex, UpperRightLegIndex, LowerRightLegIndex, UpperLeftLegIndex);
        }
        else
        {
            // The rates are shares of the remaining gap: a 0.02 s physics step closes 16% for the
            // thigh and 34% for the lower leg. The blend is unclamped, so a share above 1 would
            // overshoot.
            RestLeg(UpperRightLegIndex, UpperRightLegTarget, step * 8f, LowerRightLegIndex, LowerRightLegTarget, step * 17f);
        }

        if (StepLeft)
        {
            StepLeg(ref Step_L_timer, ref StepLeft, ref StepRight, LeftFootIndex, UpperLeftLegIndex, LowerLeftLegIndex, UpperRightLegIndex);
        }
        else
        {
            RestLeg(UpperLeftLegIndex, UpperLeftLegTarget, step * 7f, LowerLeftLegIndex, LowerLeftLegTarget, step * 18f);
        }
    }

    // One physics step of a leg's step: it bends along the walking direction while the other thigh swings
    // the opposite way; once the step has lasted its duration it hands over to the other leg.
    private void StepLeg(ref float timer, ref bool stepping, ref bool otherStepping, int foot, int upper, int lower, int otherUpper)
    {
        timer += Time.FixedDeltaTime;
        PressFoot(foot);
        if (WalkForward)
        {
            // These amounts are added in each physics step, so the bend grows over the whole step.
            // At StepHeight 1 the thigh gets 0.09, the lower leg -0.18 and the other thigh -0.06.
            AddTargetX(upper, 0.09f * Settings.StepHeight);
            AddTargetX(lower, -0.09f * Settings.StepHeight * 2f);
            AddTargetX(otherUpper, -0.12f * Settings.StepHeight * 0.5f);
        }

        if (WalkBackward)
        {
            // Backward, the stepping thigh gets no bend of its own; the lower leg does the work.
            AddTargetX(upper, -0f * Settings.StepHeight);
            AddTargetX(lower, -0.07f * Settings.StepHeight * 2f);
            AddTargetX(otherUpper, 0.02f * Settings.StepHeight * 0.5f);
        }

        if (timer > Settings.StepDuration)
        {
            timer = 0f;
            stepping = false;
            // Without a walk flag no leg takes over, and both ease back to rest.
            if (WalkForward || WalkBackward)
            {
                otherStepping = true;
            }
        }
    }

    // A leg that is not stepping eases back toward its rest pose, both feet held down.
    private void RestLeg(int upper, Quaternion upperRest, float upperRate, int lower, Quaternion lowerRest, float lowerRate)
    {
        SetTarget(upper, Quat.LerpUnclamped(GetTarget(upper), upperRest, upperRate));
        SetTarget(lower, Quat.LerpUnclamped(GetTarget(lower), lowerRest, lowerRate));
        PressFoot(RightFootIndex);
        PressFoot(LeftFootIndex);
    }

    private void PressFoot(int foot)
    {
        // Force times step length is the impulse of a steady force, so the push per second does
        // not depend on the physics rate.
        bodies[foot].AddForce(-Vector3.UnitY * (Settings.FeetMountForce * Time.FixedDeltaTime), ForceMode.Impulse);
    }

    private void PlayerMovement()
    {
        var h = Input.GetAxisRaw(Settings.leftRight);
        var v = Input.GetAxisRaw(Settings.forwardBackward);
        var rb = bodies[RootIndex];

        if (Settings.forwardIsCameraDirection)
        {
            var dir = Vector3.Transform(new Vector3(h, 0f, v), Root!.Transform.Rotation);
            dir.Y = 0f;
            Direction = dir;
            var vel = rb.Velocity;
            // Each call covers 80% of the gap to the wanted velocity: from 0 toward 5 it gives 4,
            // then 4.8. With no input the goal is zero, so the same line brakes. The goal carries
            // the current vertical speed, which therefore stays unchanged.
            rb.Velocity = Vec3.LerpUnclamped(vel, Direction * Settings.moveSpeed + new Vector3(0f, vel.Y, 0f), 0.8f);

            // Sideways input starts the legs even off balance, forward or backward input only when
            // balanced. This route uses the forward cycle for all directions.
            if (h != 0f || (v != 0f && balanced))
            {
                if (!WalkForward && !moveAxisUsed)
                {
                    WalkForward = true;
                    moveAxisUsed = true;
                    isKeyDown = true;
                }
            }
            else if (h == 0f && v == 0f && WalkForward && moveAxisUsed)
            {
                WalkForward = false;
                isKeyDown = false;
                moveAxisUsed = false;
            }

            return;
        }

        // Without input the velocity is left to the physics here, unlike the braking of the camera
        // route.
        if (v != 0f)
        {
            var f = Root!.Transform.Forward;
            var vel = rb.Velocity;
            rb.Velocity = new Vector3(f.X * v * Settings.moveSpeed, vel.Y, f.Z * v * Settings.moveSpeed);
        }

        if (v > 0f)
        {
            StartWalkCommand(forward: true);
        }
        else if (v < 0f)
        {
            StartWalkCommand(forward: false);
        }
        else
        {
            StopWalkCommand();
        }
    }
}
