/*
 * Tests how a body keeps its balance, turns, goes limp without ground and gets through a jump. The
 * tests command it with Rotate or Jump, or set its state fields, and world.Run lets the physics
 * answer; some pass Run a callback that records the worst value seen on the way, which a check at
 * the end alone would miss. Angles are compared through Mathf.DeltaAngle, so that a facing near
 * 180 degrees is not a whole turn away from one near -180.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Game.Tests.Ragdoll;

[Collection("Engine")]
public sealed class StandingTests
{
    [Fact]
    public void BodyLeftAlone_StandsTwentySeconds()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        var start = body.Root!.Transform.Position.Y;
        var t = 0f;
        var worstHeight = 0f;
        var worstTilt = 0f;
        world.Run(20f, () =>
        {
            t += world.Host.HeadlessFrameTime;
            // The first second is left out so that settling after the spawn does not count as
            // swaying. The reference height is still the one at the spawn, so a lasting sag counts
            // towards the 0.1 limit.
            if (t < 1f)
            {
                return;
            }

            worstHeight = MathF.Max(worstHeight, MathF.Abs(body.Root.Transform.Position.Y - start));
            worstTilt = MathF.Max(worstTilt, RagdollWorld.TorsoTilt(body));
        });

        Assert.True(worstHeight < 0.1f, $"pelvis height moved {worstHeight:F3}");
        Assert.True(worstTilt < 10f, $"torso tilted {worstTilt:F1} degrees");
        Assert.True(body.balanced);
        Assert.False(body.isRagdoll);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    public void Rotate_TurnsThePelvisWithinASecond(float x, float z)
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        world.Run(0.5f);
        // The arguments are x then z, so yaw is measured from +Z towards +X: (1, 0) gives 90
        // degrees and (-1, 0) gives -90.
        var goal = MathF.Atan2(x, z) * Quat.Rad2Deg;
        body.Rotate(new Vector3(x, 0f, z));
        world.Run(1f);

        var error = MathF.Abs(Mathf.DeltaAngle(RagdollWorld.Facing(body), goal));
        Assert.True(error < 5f, $"facing off by {error:F1} degrees");
        Assert.True(body.balanced);
        Assert.True(RagdollWorld.TorsoTilt(body) < 15f);
    }

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(-0.7f, -0.7f)]
    public void TurningAround_ThenStandsInPlace(float x, float z)
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        world.Run(0.5f);
        body.Rotate(new Vector3(x, 0f, z));
        world.Run(1.5f);
        // The position is taken only after the turn has had 1.5 seconds, so drift covers standing
        // alone. It compares end with start, while lowest keeps the deepest dip in between.
        var settled = body.Root!.Transform.Position;
        var lowest = float.MaxValue;
        world.Run(3f, () => lowest = MathF.Min(lowest, body.Root.Transform.Position.Y));

        var drift = Vector3.Distance(body.Root.Transform.Position, settled);
        Assert.True(drift < 0.4f, $"drifted {drift:F2} after turning");
        Assert.True(lowest > 0.88f, $"pelvis sank to {lowest:F2}");
        Assert.True(MathF.Abs(Mathf.DeltaAngle(RagdollWorld.Facing(body), MathF.Atan2(x, z) * Quat.Rad2Deg)) < 5f);
    }

    [Fact]
    public void SpawnedWithARotation_TurnsToIt_AndLaterFacingsStayInWorldTerms()
    {
        using var world = new RagdollWorld();
        var body = RagdollTemplate.Spawn("Turned", RagdollLook.Enemy, Vector3.Zero, Quat.Euler(0f, 90f, 0f));
        body.Settings.useControls = false;
        world.Run(1.5f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(RagdollWorld.Facing(body), 90f)) < 5f);
        // UnitZ is yaw 0 in the world. Taken relative to the spawn rotation it would leave the
        // body at 90, which the last check would catch.
        body.Rotate(Vector3.UnitZ);
        world.Run(1.5f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(RagdollWorld.Facing(body), 0f)) < 5f);
    }

    [Fact]
    public void Rotate_WithNoHorizontalPart_FacesTheIdentity()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        // A vertical vector has no yaw, so Rotate must fall back to the identity. The result is
        // there at once, without a physics step.
        body.Rotate(new Vector3(0f, 1f, 0f));
        Assert.Equal(Quaternion.Identity, body.rotateAngle);
    }

    [Fact]
    public void NoGroundUnderThePelvis_GoesLimp()
    {
        using var world = new RagdollWorld();
        var body = world.Body(new Vector3(0f, 4f, 0f));
        world.Run(0.05f);
        Assert.True(body.isRagdoll);
        Assert.False(body.balanced);
        // 25 is the spring of DriveOff, so the pelvis joint has really let go and not just raised
        // the flag.
        Assert.Equal(25f, body.PartJoint(0).AngularXDrive.PositionSpring);
    }

    [Fact]
    public void Jump_LaunchesForThreeStepsThenFlagsInAir()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        world.Run(0.5f);
        body.Jump(5f);
        Assert.True(body.jumping);
        Assert.True(body.jumpAxisUsed);
        world.Run(0.1f);
        Assert.True(body.inAir);
        // The launch flags must be cleared by now while inAir stays up until the landing, which
        // the longer run below waits for.
        Assert.False(body.jumping);
        Assert.False(body.jumpAxisUsed);
        Assert.Equal(5f, body.Settings.jumpForce);
        world.Run(1.5f);
        Assert.False(body.inAir);
        Assert.True(body.balanced);
    }

    [Fact]
    public void PlayerLanded_DuringLaunch_DoesNothing()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        // The flags are set by hand to reach the moment of launch, when feet still near the floor
        // could report a landing. While jumping is set, PlayerLanded must leave inAir alone; once
        // it is cleared, the same call ends the flight and asks for the pose to be reset.
        body.inAir = true;
        body.jumping = true;
        body.PlayerLanded();
        Assert.True(body.inAir);
        body.jumping = false;
        body.PlayerLanded();
        Assert.False(body.inAir);
        Assert.True(body.ResetPose);
    }
}
