/*
 * Tests the walk cycle: starting, alternating legs, stopping, catching a push, and what Move does
 * to a body that is limp or in the air. Move acts at once on the flags and the pelvis velocity,
 * and the stepping follows as physics runs, so some checks come straight after the call and others
 * after world.Run. Walks that last are driven through EveryPhysicsStep, whose callback stays in
 * place over later runs; tests that stop midway switch it with a captured walking flag.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Game.Tests.Ragdoll;

[Collection("Engine")]
public sealed class WalkingTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.6f, -0.8f)]
    public void Move_EveryPhysicsStep_WalksSixUnitsInFiveSeconds_Alternating(float x, float z)
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        var dir = Vector3.Normalize(new Vector3(x, 0f, z));
        // The body turns for a second before the start is taken, so the distance holds walking
        // only.
        body.Rotate(dir);
        world.Run(1f);

        var start = body.Root!.Transform.Position;
        var sawRight = false;
        var sawLeft = false;
        var fell = false;
        var worstTilt = 0f;
        world.EveryPhysicsStep(() =>
        {
            body.Move(1, dir, 2f);
            worstTilt = MathF.Max(worstTilt, RagdollWorld.TorsoTilt(body));
            // The legs take turns, so the two flags are gathered over the walk; one sample would
            // show at most a moment of it.
            sawRight |= body.StepRight;
            sawLeft |= body.StepLeft;
            fell |= !body.balanced;
        });
        world.Run(5f);

        // The dot product with the unit direction counts progress along it and ignores sideways
        // drift. Six units in five seconds is 1.2 a second, well under the commanded speed of 2.
        var travelled = Vector3.Dot(body.Root.Transform.Position - start, dir);
        Assert.True(travelled >= 6f, $"travelled {travelled:F2}");
        Assert.True(sawRight && sawLeft, "both legs should step");
        Assert.False(fell);
        Assert.True(worstTilt < 18f, $"torso tilted {worstTilt:F1} degrees while walking");
    }

    [Fact]
    public void MoveZero_StopsTheCycle_AndTheBodyComesToRest()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        world.Run(0.5f);
        var walking = true;
        world.EveryPhysicsStep(() =>
        {
            if (walking)
            {
                body.Move(1, Vector3.UnitZ, 2f);
            }
        });
        world.Run(1.5f);
        // The flag goes down before the single stop, otherwise the callback would start the walk
        // again at the next physics step.
        walking = false;
        body.Move(0, Vector3.Zero, 0f);
        Assert.False(body.WalkForward);
        Assert.False(body.isKeyDown);
        Assert.False(body.moveAxisUsed);
        world.Run(4f);

        // A step under way may finish after the stop, so the leg flags are checked only now,
        // whereas the walking flags had to drop at once.
        Assert.False(body.StepRight || body.StepLeft, $"R={body.StepRight} L={body.StepLeft} WF={body.WalkForward} WB={body.WalkBackward}");
        Assert.True(body.balanced);
        Assert.True(body.PartBody(0).Velocity.Length() < 0.3f, $"pelvis speed {body.PartBody(0).Velocity.Length():F2}");
    }

    // An enemy walks at its walking speed and gets a stop command every physics step once its target is in reach; where
    // the stop lands depends on the phase of the step it cuts, so it is cut at several.
    [Theory]
    [InlineData(3.0f)]
    [InlineData(3.1f)]
    [InlineData(3.2f)]
    [InlineData(3.3f)]
    public void AnEnemyToldToStopEveryStep_ComesToRestWhereItStopped_NotBehindIt(float walkSeconds)
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero, RagdollLook.Enemy);
        world.Run(1.5f);
        var walking = true;
        world.EveryPhysicsStep(() =>
        {
            if (walking)
            {
                body.Rotate(Vector3.UnitZ);
                body.Move(1, Vector3.UnitZ, EnemyItemView.WalkSpeed);
            }
            else
            {
                // The stop is repeated every step and still carries the walking speed, so a
                // direction of 0 alone has to mean stop.
                body.Move(0, Vector3.Zero, EnemyItemView.WalkSpeed);
            }
        });
        world.Run(walkSeconds);
        walking = false;
        var stoppedAt = body.Root!.Transform.Position.Z;
        // Keeps the furthest the body swings back at any time, which its final position would hide
        // if it came forward again.
        var least = float.PositiveInfinity;
        world.Run(3f, () => least = MathF.Min(least, body.Root.Transform.Position.Z - stoppedAt));

        var rest = body.Root.Transform.Position.Z - stoppedAt;
        Assert.True(least > -0.05f, $"swung back {-least:F2} m behind where it stopped");
        // A stop leaves the velocity alone, so the body slides on, at most about one stride.
        Assert.InRange(rest, -0.05f, 0.55f);
        Assert.True(body.PartBody(0).Velocity.Length() < 0.1f, $"pelvis speed {body.PartBody(0).Velocity.Length():F2}");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void APushedBody_StepsToCatchItself_ThenStopsStepping(float x, float z)
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        var facing = new Vector3(x, 0f, z);
        body.Rotate(facing);
        world.Run(2f);
        Assert.False(body.StepRight || body.StepLeft);

        // Part 1 is the torso. Shared over the whole mass of 67.6, an impulse of 70 adds about 1
        // unit a second, and it acts along the facing, so in both cases the body is pushed
        // forwards.
        body.PartBody(1).AddForce(facing * 70f, ForceMode.Impulse);
        var stepped = false;
        world.Run(1.5f, () => stepped |= body.StepRight || body.StepLeft);
        Assert.True(stepped, "the push should make the body step");
        world.Run(3f);
        Assert.True(body.balanced);
        Assert.False(body.WalkForward || body.WalkBackward);
        Assert.True(RagdollWorld.TorsoTilt(body) < 10f);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(-1, false, true)]
    public void Move_SetsTheWalkingDirectionOnce(int dir, bool forward, bool backward)
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        // Without step prediction the body does not choose steps for itself, so the walking flags
        // show what Move set.
        body.Settings.useStepPrediction = false;
        body.Move(dir, Vector3.UnitZ, 1.5f);
        Assert.Equal(forward, body.WalkForward);
        Assert.Equal(backward, body.WalkBackward);
        Assert.True(body.isKeyDown && body.moveAxisUsed);
        // No physics step has run yet, so Move writes the velocity directly: a direction of -1 at
        // speed 1.5 gives -1.5 along Z.
        Assert.Equal(dir * 1.5f, body.PartBody(0).Velocity.Z, 3);

        body.Move(0, Vector3.Zero, 1f);
        Assert.False(body.WalkForward || body.WalkBackward || body.isKeyDown || body.moveAxisUsed);
    }

    [Fact]
    public void Move_OnAKnockedDownBody_DrivesOnlyTheLegs()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        body.ActivateRagdoll();
        body.Move(1, Vector3.UnitZ, 0f);
        // 7 to 12 are the thighs, shins and feet of both sides. They must get the pose spring of
        // 500 while the pelvis stays at the limp 25, and the stop further down must hand the legs
        // back to 25.
        for (var i = 7; i <= 12; i++)
        {
            Assert.Equal(500f, body.PartJoint(i).AngularXDrive.PositionSpring);
            Assert.Equal(500f, body.PartJoint(i).AngularYZDrive.PositionSpring);
        }

        Assert.Equal(25f, body.PartJoint(0).AngularXDrive.PositionSpring);
        body.Move(0, Vector3.Zero, 0f);
        Assert.Equal(25f, body.PartJoint(7).AngularXDrive.PositionSpring);
    }

    [Fact]
    public void Walking_InTheAir_FreezesTheCycle()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        body.Settings.useStepPrediction = false;
        body.Move(1, Vector3.UnitZ, 0f);
        world.Run(0.1f);
        // The flag is raised by hand once the cycle is under way, so the timers and the thigh
        // target hold values from mid-step. Exact equality is right, because a frozen cycle writes
        // nothing new.
        body.inAir = true;
        var timer = (body.Step_R_timer, body.Step_L_timer);
        var thigh = body.PartJoint(7).TargetRotation;
        world.Run(0.2f);
        Assert.Equal(timer, (body.Step_R_timer, body.Step_L_timer));
        Assert.Equal(thigh, body.PartJoint(7).TargetRotation);
    }
}
