/*
 * Checks the timing, events and arm targets of punches started by method calls instead of input.
 * Punch and PunchDown raise the start callback inside the call and the complete callback about 0.2
 * seconds later, once enough frames have run. PunchNotDown sets the wind-up pose and leaves it
 * until PunchDown strikes. Joint 3 is the upper right arm and joint 5 the upper left.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Game.Tests.Ragdoll;

[Collection("Engine")]
public sealed class PunchingTests
{
    [Theory]
    [InlineData(PunchType.Right)]
    [InlineData(PunchType.Left)]
    public void Punch_RaisesStartThenCompleteAfterTwoTenths_AndThrowsTheFist(PunchType side)
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        world.Run(0.5f);

        // A negative start value means that the callback has not run, so a missing completion
        // falls outside the range below.
        var started = -1f;
        var completed = -1f;
        body.punchStartCallBack += () => started = Time.Now;
        body.punchCompleteCallBack += () => completed = Time.Now;
        var hand = side == PunchType.Right ? body.RightHand! : body.LeftHand!;
        var torso = body.Body!.Transform;
        var reach = float.MinValue;

        var t0 = Time.Now;
        body.Punch(side);
        // Exact equality works because time only advances with frames, and none has run since t0
        // was read.
        Assert.Equal(t0, started);
        Assert.False(body.punchingRight || body.punchingLeft);
        world.Run(0.35f, () =>
        {
            // Reach is the hand's offset from the torso measured along the pelvis's forward
            // direction, so sideways or upward movement does not count. The largest value is kept
            // because the arm is back before the run ends.
            var ahead = Vector3.Dot(hand.Transform.Position - torso.Position, body.Root!.Transform.Forward);
            reach = MathF.Max(reach, ahead);
        });

        // The delay is 0.2 seconds, with room for the frame on which it is noticed.
        Assert.InRange(completed - t0, 0.19f, 0.24f);
        Assert.True(reach >= 0.3f, $"fist reached {reach:F2} ahead of the torso");
        var upper = side == PunchType.Right ? 3 : 5;
        Assert.Equal(Quaternion.Identity, body.PartJoint(upper).TargetRotation);
    }

    [Fact]
    public void PunchNotDown_Left_RaisesNothing_AndPunchDownRaisesBoth()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        var starts = 0;
        var completes = 0;
        body.punchStartCallBack += () => starts++;
        body.punchCompleteCallBack += () => completes++;

        // Winding up the left arm raises no start, unlike the right arm in the next test.
        body.PunchNotDown(PunchType.Left, true);
        Assert.Equal(0, starts);
        Assert.Equal(new Quaternion(-0.74f, -0.65f, 0f, 1f), body.PartJoint(5).TargetRotation);
        world.Run(0.5f);
        // The pose is unchanged after half a second, so the wind-up does not time out.
        Assert.Equal(new Quaternion(-0.74f, -0.65f, 0f, 1f), body.PartJoint(5).TargetRotation);

        body.PunchDown(PunchType.Left);
        Assert.Equal(1, starts);
        Assert.Equal(0, completes);
        world.Run(0.25f);
        Assert.Equal(1, completes);
        Assert.Equal(Quaternion.Identity, body.PartJoint(5).TargetRotation);
    }

    /// <summary>
    /// Only the second component of the arm target depends on isPlayer: -0.65 for the player and
    /// 0.04 otherwise. The torso's target is the same for both.
    /// </summary>
    [Theory]
    [InlineData(true, -0.65f)]
    [InlineData(false, 0.04f)]
    public void PunchNotDown_Right_HoldsAtTheFightersHeight_AndRaisesStart(bool isPlayer, float heigh)
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        var starts = 0;
        body.punchStartCallBack += () => starts++;
        body.PunchNotDown(PunchType.Right, isPlayer);
        Assert.Equal(1, starts);
        Assert.Equal(new Quaternion(0.74f, heigh, 0f, 1f), body.PartJoint(3).TargetRotation);
        Assert.Equal(new Quaternion(-0.05f, 0f, 0f, 1f), body.PartJoint(1).TargetRotation);
    }

    /// <summary>
    /// The second punch comes 0.1 seconds into the first one's delay. It must neither cancel nor
    /// postpone the first completion, and its own follows, so both have arrived by 0.5 seconds.
    /// </summary>
    [Fact]
    public void TwoPunchesWithinTheWindow_CompleteTwice()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        var completes = new List<float>();
        body.punchCompleteCallBack += () => completes.Add(Time.Now);
        var t0 = Time.Now;
        body.Punch(PunchType.Right);
        world.Run(0.1f);
        body.Punch(PunchType.Right);
        world.Run(0.4f);
        Assert.Equal(2, completes.Count);
        Assert.InRange(completes[0] - t0, 0.19f, 0.24f);
    }

    [Fact]
    public void PunchDown_WhileTheSideIsHeld_OrTheObjectInactive_DoesNothing()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        var starts = 0;
        body.punchStartCallBack += () => starts++;
        body.punchingLeft = true;
        body.PunchDown(PunchType.Left);
        Assert.Equal(0, starts);
        // The held flag is cleared first, so that the inactive object is the only thing left to
        // stop the second call.
        body.punchingLeft = false;
        body.GameObject.SetActive(false);
        body.PunchDown(PunchType.Left);
        Assert.Equal(0, starts);
    }
}
