namespace Kinet.Game.Ragdoll;

public partial class KinetController
{
    // Seconds a body that got up by itself is given to bring its pelvis upright and lift it.
    private const float RiseTime = 1.5f;

    // A balanced body whose pelvis stays below this share of its standing height is not standing.
    private const float RisenShare = 0.5f;

    // Seconds a body lying with its own down along the floor lies still before it looks for the ground below.
    private const float StillBeforeLookingDown = 1f;

    private int groundMask = -1;
    private float risingUntil = float.NegativeInfinity;
    private float stillSince = float.PositiveInfinity;
    private bool groundFoundStraightDown;
    private Vector3 rootTravelFrom;
    private float rootTravelSince = float.NegativeInfinity;
    private float rootTravel = float.PositiveInfinity;

    // The pelvis's height over the feet as the rig was built, and since when a balanced body has had it lower.
    private float standingHeight;
    private float lowSince = float.NaN;

    /// <summary>Sets the facing goal: look along the horizontal part of <paramref name="dirMove"/>.</summary>
    public void Rotate(Vector3 dirMove)
    {
        rotateAngle = FlatLook(dirMove.X, dirMove.Z);
    }

    /// <summary>Jumps with the given launch speed, or gets up when knocked down.</summary>
    public void Jump(float force)
    {
        Settings.jumpForce = force;
        PressJump();
    }

    // A first press gets a knocked-down body up, or launches a standing one; holding it does nothing more.
    private void PressJump()
    {
        if (!jumpAxisUsed)
        {
            if (!balanced)
            {
                DeactivateRagdoll();
            }
            else if (!inAir)
            {
                jumping = true;
            }
        }

        jumpAxisUsed = true;
    }

    /// <summary>A foot touched ground.</summary>
    public void PlayerLanded()
    {
        if (inAir && !isJumping && !jumping)
        {
            inAir = false;
            ResetPose = true;
        }
    }

    /// <summary>Freezes every body of the fighter; <see cref="Reset"/> frees it again.</summary>
    public void Lock()
    {
        foreach (var rb in GameObject.GetComponentsInChildren<Rigidbody>())
        {
            rb.IsKinematic = true;
        }

        Root!.Transform.LocalPosition = Vector3.Zero;
    }

    private void GroundCheck()
    {
        if (groundMask == -1)
        {
            groundMask = LayerMask.GetMask("Ground");
        }

        MeasureRootTravel();
        var still = MathF.Min(bodies[RootIndex].Velocity.Length(), rootTravel) < 1f;
        stillSince = balanced || !still ? float.PositiveInfinity : MathF.Min(stillSince, Time.Now);
        if (StuckLow())
        {
            ActivateRagdoll();
            return;
        }

        if (FindsGround())
        {
            if (!inAir && !isJumping && !reachLeftAxisUsed && !reachRightAxisUsed)
            {
                if (balanced)
                {
                    if (isRagdoll)
                    {
                        DeactivateRagdoll();
                    }

                    return;
                }

                if (still)
                {
                    if (Settings.autoGetUpWhenPossible)
                    {
                        balanced = true;
                        risingUntil = groundFoundStraightDown ? Time.Now + RiseTime : float.NegativeInfinity;
                        if (isRagdoll)
                        {
                            DeactivateRagdoll();
                        }

                        return;
                    }

                    RaiseFallDown();
                }
            }
        }
        else
        {
            balanced = false;
        }

        if (balanced && isRagdoll)
        {
            DeactivateRagdoll();
        }

        if (!balanced && !isRagdoll)
        {
            ActivateRagdoll();
        }
    }

    // Switching the drives back on stands up a body lying in most ways, but not one stretched out flat,
    // sitting with its legs out or wedged against a wall, and a standing body can be shoved down onto its
    // seat without a hit hard enough to knock it out: with its pelvis on the floor it would count as standing
    // for good. A balanced body whose pelvis stays below half its standing height over its feet for longer
    // than a get-up takes is down: it goes limp, to get up again once it lies still.
    private bool StuckLow()
    {
        var pelvisOverFeet = Root!.Transform.Position.Y - MathF.Min(RightFoot!.Transform.Position.Y, LeftFoot!.Transform.Position.Y);
        if (!balanced || isRagdoll || inAir || isJumping || pelvisOverFeet >= RisenShare * standingHeight)
        {
            lowSince = float.NaN;
            return false;
        }

        if (float.IsNaN(lowSince))
        {
            lowSince = Time.Now;
        }

        if (Time.Now - lowSince <= RiseTime)
        {
            return false;
        }

        lowSince = float.NaN;
        return true;
    }

    // How fast the pelvis actually travelled over the physics steps since the last frame that had one. A
    // body jammed against a wall or wedged under another reads a velocity of metres a second that carries it
    // nowhere; judged by that reading alone it would count as moving, and never get up.
    private void MeasureRootTravel()
    {
        var at = Root!.Transform.Position;
        var elapsed = Time.FixedTime - rootTravelSince;
        if (elapsed <= 0f)
        {
            return;
        }

        rootTravel = float.IsFinite(rootTravelSince) ? Vector3.Distance(at, rootTravelFrom) / elapsed : float.PositiveInfinity;
        rootTravelFrom = at;
        rootTravelSince = Time.FixedTime;
    }

    // Ground within balanceHeight below the pelvis, along the pelvis's own down. Lying on its front, back or
    // side a body points its own down along the floor, where that ray finds nothing, so it would never get up
    // however still it lay: once it has lain still for a while it also looks straight down, and after getting
    // up that way it keeps looking straight down while it rises, or it would drop again in the next frame,
    // before its pelvis had turned upright. A body that comes to rest sitting or crouched finds the ground
    // along its own down and rises from there, as calmly as before.
    private bool FindsGround()
    {
        var root = Root!.Transform;
        var down = Vector3.Transform(-Vector3.UnitY, root.Rotation);
        if (Physics.Raycast(root.Position, down, out _, Settings.balanceHeight, groundMask))
        {
            groundFoundStraightDown = false;
            return true;
        }

        var lookStraightDown = balanced ? Time.Now < risingUntil : Time.Now - stillSince >= StillBeforeLookingDown;
        groundFoundStraightDown = lookStraightDown && Physics.Raycast(root.Position, -Vector3.UnitY, out _, Settings.balanceHeight, groundMask);
        return groundFoundStraightDown;
    }

    private void CenterOfMass()
    {
        var weighted = Vector3.Zero;
        var mass = 0f;
        for (var i = 0; i <= LeftFootIndex; i++)
        {
            var m = bodies[i].Mass;
            weighted += Kinet_Parts[i].Transform.Position * m;
            mass += m;
        }

        CenterOfMassPoint = weighted / mass;
        COMP!.Position = CenterOfMassPoint;
    }

    private void PlayerRotate()
    {
        var current = GetTarget(RootIndex);
        if (SameRotation(current, rotateAngle))
        {
            return;
        }

        SetTarget(RootIndex, Quaternion.Slerp(current, Quaternion.Inverse(rotateAngle), Time.FixedDeltaTime * Settings.turnSpeed));
    }

    private void PlayerRotation()
    {
        if (Settings.forwardIsCameraDirection)
        {
            if (cam is null)
            {
                return;
            }

            // The camera's view is the facing goal on this route. Turning toward it while the step that
            // turns toward the last Rotate goal pulls back would leave the body halfway between the two.
            var f = cam.Transform.Forward;
            var goal = FlatLook(f.X, f.Z);
            rotateAngle = goal;
            SetTarget(RootIndex, Quaternion.Slerp(GetTarget(RootIndex), Quaternion.Inverse(goal), Time.FixedDeltaTime * Settings.turnSpeed));
            return;
        }

        var a = Input.GetAxisRaw(Settings.leftRight);
        if (a != 0f)
        {
            var t = GetTarget(RootIndex);
            var toward = new Quaternion(t.X, t.Y - a * Settings.turnSpeed, t.Z, t.W);
            SetTarget(RootIndex, Quat.LerpUnclamped(t, toward, Time.FixedDeltaTime * 6f));
        }

        var q = GetTarget(RootIndex);
        if (q.Y < -0.98f)
        {
            SetTarget(RootIndex, q.X, 0.98f, q.Z, q.W);
        }
        else if (q.Y > 0.98f)
        {
            SetTarget(RootIndex, q.X, -0.98f, q.Z, q.W);
        }
    }

    private void ResetPlayerPose()
    {
        if (ResetPose && !jumping)
        {
            SetTarget(BodyIndex, BodyTarget);
            SetTarget(UpperRightArmIndex, UpperRightArmTarget);
            SetTarget(LowerRightArmIndex, LowerRightArmTarget);
            SetTarget(UpperLeftArmIndex, UpperLeftArmTarget);
            SetTarget(LowerLeftArmIndex, LowerLeftArmTarget);
            MouseYAxisArms = 0f;
            ResetPose = false;
        }
    }

    private void UpdateJump()
    {
        LaunchWhileJumping();
        if (isJumping)
        {
            timer += Time.FixedDeltaTime;
            if (timer > 0.05f)
            {
                timer = 0f;
                jumping = false;
                isJumping = false;
                inAir = true;
                jumpAxisUsed = false;
            }
        }
    }

    // The launch speed is held on the pelvis for every step of the jump's first moments.
    private void LaunchWhileJumping()
    {
        if (jumping)
        {
            isJumping = true;
            var rb = bodies[RootIndex];
            var v = rb.Velocity;
            var up = Vector3.Transform(Vector3.UnitY, Root!.Transform.Rotation);
            rb.Velocity = new Vector3(v.X, up.Y * Settings.jumpForce, v.Z);
        }
    }

    // Looking along a direction with no horizontal part means no turn at all.
    private static Quaternion FlatLook(float x, float z)
    {
        var flat = new Vector3(x, 0f, z);
        if (flat.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        return Quat.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }

    // Two quaternions count as the same rotation when their normalised dot product is within float noise of one.
    private static bool SameRotation(Quaternion a, Quaternion b)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-12f || lb < 1e-12f)
        {
            return false;
        }

        return Quaternion.Dot(a, b) / (la * lb) > 0.999999f;
    }
}
