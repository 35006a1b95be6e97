/*
 * Steers the ragdoll through simulated keys and mouse buttons instead of direct calls, and checks
 * the flags, joint targets and movement that follow. A test builds a RagdollWorld, takes a body,
 * changes Input.Simulated and then runs the world, because input has an effect only once frames
 * read it. A key counts as held until it is removed, so press and release are separate steps with
 * time run between them.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Game.Tests.Ragdoll;

/// <summary>
/// Input.Simulated is static, and xUnit runs the classes of one collection one after another, so
/// held keys cannot leak into a test running at the same time.
/// </summary>
[Collection("Engine")]
public sealed class InputRouteTests
{
    /// <summary>
    /// RagdollWorld.Body hands out bodies with useControls off, so it has to be switched on here
    /// before any key can matter.
    /// </summary>
    private static KinetController Controlled(RagdollWorld world, bool cameraRelative = false)
    {
        var body = world.Body(Vector3.Zero);
        body.Settings.useControls = true;
        body.Settings.forwardIsCameraDirection = cameraRelative;
        body.Settings.moveSpeed = 2f;
        return body;
    }

    [Fact]
    public void HeldW_WalksForward_AndReleasingStops()
    {
        using var world = new RagdollWorld();
        var body = Controlled(world);
        world.Run(0.5f);
        var start = body.Root!.Transform.Position.Z;
        Input.Simulated.Keys.Add(KeyCode.W);
        world.Run(2f);
        Assert.True(body.WalkForward && body.moveAxisUsed && body.isKeyDown);
        Assert.True(body.Root.Transform.Position.Z - start > 2.5f, $"walked {body.Root.Transform.Position.Z - start:F2}");

        Input.Simulated.Keys.Remove(KeyCode.W);
        // The flags must clear within a few frames of the release; the two seconds after that are
        // for the body to steady itself.
        world.Run(0.05f);
        Assert.False(body.moveAxisUsed || body.isKeyDown);
        world.Run(2f);
        Assert.True(body.balanced);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(-90f)]
    public void CameraRelative_TheBodyTurnsToFaceTheCamerasView(float cameraYaw)
    {
        using var world = new RagdollWorld();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // The 20° pitch is there to be ignored: only the camera's yaw may decide where the body
        // faces.
        camera.Transform.Rotation = Quat.Euler(20f, cameraYaw, 0f);
        var body = Controlled(world, cameraRelative: true);
        world.Run(3f);

        // DeltaAngle measures the short way round, so a facing of -179 against a yaw of 179 is 2°
        // off, not 358.
        var off = MathF.Abs(Mathf.DeltaAngle(RagdollWorld.Facing(body), cameraYaw));
        Assert.True(off < 5f, $"facing {RagdollWorld.Facing(body):F1} for a camera at {cameraYaw}");
        Assert.True(body.balanced);
    }

    [Fact]
    public void HeldE_WindsUp_ReleaseStrikesWithAnImpulse_AndTheArmReturns()
    {
        using var world = new RagdollWorld();
        var body = Controlled(world);
        world.Run(0.5f);
        Input.Simulated.Keys.Add(KeyCode.E);
        world.Run(0.3f);
        Assert.True(body.punchingRight);
        // Exact equality works because the target is stored as written, not normalised; the
        // numbers are those of PunchPoses.Right.UpperArmWindUp.
        Assert.Equal(new Quaternion(-0.62f, -0.51f, 0.02f, 1f), body.PartJoint(3).TargetRotation);

        Input.Simulated.Keys.Remove(KeyCode.E);
        // A single frame, so that the strike pose and the hand's speed are read before the arm is
        // sent back to rest.
        world.Run(1f / 60f);
        Assert.False(body.punchingRight);
        Assert.Equal(new Quaternion(0.74f, 0.04f, 0f, 1f), body.PartJoint(3).TargetRotation);
        Assert.True(body.RightHand!.Velocity.Z > 3f, $"hand speed {body.RightHand.Velocity.Z:F2}");

        world.Run(0.4f);
        Assert.Equal(Quaternion.Identity, body.PartJoint(3).TargetRotation);
    }

    [Fact]
    public void HeldFire1_ReachesWithTheLeftArm_ReleaseRestoresThePose()
    {
        using var world = new RagdollWorld();
        var body = Controlled(world);
        world.Run(0.5f);
        Input.Simulated.MouseButtons[0] = true;
        world.Run(0.2f);
        Assert.True(body.reachLeftAxisUsed);
        // Reaching stiffens the arm joint to 2000 and joint 1 to 1500; on release the arm must
        // return to both its 500 spring and its neutral target.
        Assert.Equal(2000f, body.PartJoint(5).AngularXDrive.PositionSpring);
        Assert.Equal(1500f, body.PartJoint(1).AngularXDrive.PositionSpring);
        Assert.Equal(new Quaternion(-0.58f, -0.88f, -0.8f, 1f), body.PartJoint(5).TargetRotation);

        Input.Simulated.MouseButtons[0] = false;
        world.Run(0.1f);
        Assert.False(body.reachLeftAxisUsed);
        Assert.Equal(500f, body.PartJoint(5).AngularXDrive.PositionSpring);
        Assert.Equal(Quaternion.Identity, body.PartJoint(5).TargetRotation);
    }

    [Fact]
    public void Space_WhileDown_GetsUp_AndWhileStandingJumps()
    {
        using var world = new RagdollWorld();
        var body = Controlled(world);
        world.Run(0.5f);
        // Otherwise the body could rise by itself and the test would not show that Space did it.
        body.Settings.autoGetUpWhenPossible = false;
        body.ActivateRagdoll();
        world.Run(1.5f);
        Assert.True(body.isRagdoll);

        Input.Simulated.Keys.Add(KeyCode.Space);
        world.Run(0.1f);
        Assert.False(body.isRagdoll);
        // The same key has two meanings: pressed while down it only gets the body up, and that
        // press must not turn into a jump.
        Assert.False(body.jumping);
        Input.Simulated.Keys.Remove(KeyCode.Space);
        world.Run(3f);
        Assert.True(body.balanced);

        Input.Simulated.Keys.Add(KeyCode.Space);
        var rose = 0f;
        var start = body.Root!.Transform.Position.Y;
        // The highest point is kept frame by frame, since the body may be on its way down again
        // when the run ends.
        world.Run(0.6f, () => rose = MathF.Max(rose, body.Root.Transform.Position.Y - start));
        Input.Simulated.Keys.Remove(KeyCode.Space);
        Assert.True(rose > 0.3f, $"rose {rose:F2}");
    }

    [Fact]
    public void ControlsOff_ReadNoInput()
    {
        using var world = new RagdollWorld();
        // Taken straight from the world, so useControls stays off and the held keys must have no
        // effect.
        var body = world.Body(Vector3.Zero);
        world.Run(0.3f);
        Input.Simulated.Keys.Add(KeyCode.W);
        Input.Simulated.Keys.Add(KeyCode.E);
        world.Run(0.5f);
        Assert.False(body.WalkForward && body.moveAxisUsed);
        Assert.False(body.punchingRight);
    }
}
