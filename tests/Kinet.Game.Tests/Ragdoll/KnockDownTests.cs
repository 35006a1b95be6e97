/*
 * Checks when the ragdoll goes limp, when it gets up again and what the switch does to its joint
 * drives. Bodies are brought down by a thrown box, an impulse, a lowered lid or a direct
 * ActivateRagdoll, then watched through isRagdoll, balanced and the pelvis height while the world
 * runs. Tests switch autoGetUpWhenPossible off to keep a body down, and some switch it on again to
 * see whether it rises. Watching is done in the per-frame callback, because a state can come and
 * go within one run.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Game.Tests.Ragdoll;

[Collection("Engine")]
public sealed class KnockDownTests
{
    /// <summary>
    /// Without gravity the box flies level and arrives at the height and speed it was given, so the
    /// speed alone sets how hard the hit is.
    /// </summary>
    private static Rigidbody ThrowBox(Vector3 at, Vector3 velocity)
    {
        var go = new GameObject("Projectile");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 8f;
        rb.UseGravity = false;
        rb.Velocity = velocity;
        return rb;
    }

    [Fact]
    public void BoxAtTwentyFive_KnocksDown_ThenTheBodyGetsUpByItself()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        world.Run(0.5f);
        var standing = body.Root!.Transform.Position.Y;
        ThrowBox(body.Body!.Transform.Position - new Vector3(0f, 0f, 1.2f), new Vector3(0f, 0f, 25f));

        var knocked = false;
        var lowest = float.MaxValue;
        world.Run(1.5f, () =>
        {
            // Latched with |=, because the body may already be up again when the run ends.
            knocked |= body.isRagdoll;
            lowest = MathF.Min(lowest, body.Root.Transform.Position.Y);
        });

        Assert.True(knocked, "the hit should knock the body down");
        Assert.True(lowest < standing * 0.6f, $"pelvis only fell to {lowest:F2} of {standing:F2}");

        // Getting up is the drives stiffening: the body rises to its height without leaping off the floor.
        var highest = 0f;
        // Tracks the peak of the whole rise; the final height alone would hide a leap that had
        // already come down.
        world.Run(6f, () => highest = MathF.Max(highest, body.Root.Transform.Position.Y));
        Assert.True(highest < standing + 0.2f, $"pelvis leapt to {highest:F2}");
        Assert.True(body.balanced);
        Assert.False(body.isRagdoll);
        Assert.True(body.Root.Transform.Position.Y > standing * 0.8f, $"pelvis at {body.Root.Transform.Position.Y:F2}");
        Assert.True(RagdollWorld.TorsoTilt(body) < 20f);
    }

    /// <summary>Knocked over every way round, a body comes to rest on its front, back or side and gets up
    /// once still; among them one lands with its pelvis's own down pointing along or above the floor, where
    /// its ground ray finds nothing, and gets up all the same.</summary>
    [Fact]
    public void KnockedOverEveryWayRound_EachGetsUpOnceStill()
    {
        // Counts the runs that reach the awkward pose, so the test fails if its pushes ever stop
        // producing it.
        var alongTheFloor = 0;
        foreach (var part in new[] { "Body", "Head", "Legs" })
        {
            for (var k = 0; k < 8; k++)
            {
                using var world = new RagdollWorld();
                var body = world.Body(Vector3.Zero);
                world.Run(0.3f);
                // Has to be off before the body goes limp, or it could rise during the three
                // seconds it is meant to lie still.
                body.Settings.autoGetUpWhenPossible = false;
                body.ActivateRagdoll();
                var a = k * MathF.Tau / 8;
                // Eight directions 45° apart with a slight lift: k = 2 gives about (160, 48, 0).
                var push = new Vector3(MathF.Sin(a), 0.3f, MathF.Cos(a)) * 160f;
                var hit = part switch { "Body" => body.Body!, "Head" => body.Head!, _ => body.LowerRightLeg! };
                // The leg is pushed the opposite way, sweeping the feet from under the body so
                // that the trunk tips towards the same side as in the other cases.
                hit.GetComponent<Rigidbody>()!.AddForce(part == "Legs" ? -push : push, ForceMode.Impulse);
                world.Run(3f);
                var root = body.Root!.Transform;
                Assert.True(root.Position.Y < 0.5f, $"{part} {k}: not knocked over");
                // The pelvis's local down in world space. For a lying body it can run level or
                // upwards, and then the ray of balanceHeight misses the ground.
                var ownDown = Vector3.Transform(-Vector3.UnitY, root.Rotation);
                if (!Physics.Raycast(root.Position, ownDown, body.Settings.balanceHeight, LayerMask.GetMask("Ground")))
                {
                    alongTheFloor++;
                }

                body.Settings.autoGetUpWhenPossible = true;
                var upAt = float.NaN;
                // Keeps the first moment the body is up; NaN means not yet. Being balanced is not
                // enough, since that flag is set as soon as the ragdoll is switched off, while the
                // body still lies on the floor, hence the height test as well.
                world.Run(6f, () => upAt = float.IsNaN(upAt) && body.balanced && root.Position.Y > 0.85f ? Time.Now : upAt);
                Assert.False(float.IsNaN(upAt), $"{part} {k}: still down, pelvis at {root.Position.Y:F2}");
                Assert.False(body.isRagdoll);
            }
        }

        Assert.True(alongTheFloor > 0, "no knock-down left the pelvis pointing along the floor");
    }

    /// <summary>A body jammed against a wall or under another reads a pelvis velocity of metres a second that
    /// carries it nowhere: still in fact, it gets up; one that really moves that fast stays down.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ALyingBody_GetsUpByHowFastItsPelvisTravels_NotByItsVelocityReading(bool reallyMoves, bool getsUp)
    {
        using var world = new RagdollWorld();
        var phantom = new GameObject("Phantom").AddComponent<PhantomVelocity>();
        var body = world.Body(Vector3.Zero);
        world.Run(0.3f);
        body.Settings.autoGetUpWhenPossible = false;
        body.ActivateRagdoll();
        body.Body!.GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 0f, 60f), ForceMode.Impulse);
        world.Run(3f);
        Assert.True(body.Root!.Transform.Position.Y < 0.5f);

        // Until this is set the phantom does nothing, so the body falls and settles undisturbed.
        phantom.Pelvis = body.Root.GetComponent<Rigidbody>();
        phantom.Carries = reallyMoves;
        // Gives the ground check some frames of the phantom velocity before getting up is allowed;
        // otherwise the body might rise on the calm readings from before.
        world.Run(0.1f);
        body.Settings.autoGetUpWhenPossible = true;
        var up = false;
        world.Run(2f, () => up |= body.balanced);

        Assert.Equal(getsUp, up);
    }

    /// <summary>A lid pressing a standing body down onto the floor, too slowly to knock it out, leaves it
    /// balanced with its pelvis on the floor; that is not standing: it goes limp, and once the lid is gone it
    /// gets up.</summary>
    [Fact]
    public void ABodyPressedDownOntoTheFloor_GoesLimp_AndGetsUpOnceFreed()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        world.Run(0.3f);
        var lid = new GameObject("Lid");
        lid.Transform.Position = new Vector3(0f, 2.2f, 0f);
        lid.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
        var press = lid.AddComponent<Rigidbody>();
        // Kinematic, so the lid follows MovePosition however hard the body pushes back.
        press.IsKinematic = true;
        var height = 2.2f;
        var wentLimp = false;
        world.Run(4f, () =>
        {
            // Sinks 1/60 a frame, about 1 m/s: from 2.2 it takes 105 frames to reach 0.45, then
            // holds there for the rest of the four seconds. The lid is 0.2 thick, so its underside
            // stops at 0.35.
            height = MathF.Max(0.45f, height - 1f / 60f);
            press.MovePosition(new Vector3(0f, height, 0f));
            wentLimp |= body.isRagdoll;
        });
        Assert.True(body.Root!.Transform.Position.Y < 0.5f, "the lid pressed the body down");
        Assert.True(wentLimp, "held down onto the floor, the body still counted as standing");

        // Carries on from the height the lid was left at and raises it at twice the lowering
        // speed, well clear of a standing body.
        world.Run(3f, () => press.MovePosition(new Vector3(0f, height += 1f / 30f, 0f)));
        var up = false;
        world.Run(5f, () => up |= body.balanced && body.Root.Transform.Position.Y > 0.85f);
        Assert.True(up);
    }

    [Fact]
    public void WithoutAutoGetUp_StaysDown_AndRaisesFallDown()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        body.Settings.autoGetUpWhenPossible = false;
        var falls = 0;
        body.FallDown += () => falls++;
        world.Run(0.5f);
        ThrowBox(body.Body!.Transform.Position - new Vector3(0f, 0f, 1.2f), new Vector3(0f, 0f, 25f));
        world.Run(6f);

        Assert.True(body.isRagdoll);
        Assert.False(body.balanced);
        // The event repeats while the body stays down instead of firing once per fall, so handlers
        // must cope with many calls.
        Assert.True(falls > 10, $"FallDown raised {falls} times");
        Assert.True(body.Root!.Transform.Position.Y < 0.6f);
    }

    /// <summary>
    /// Places the knock-out threshold between 15 and 25 for this box without fixing its exact
    /// value.
    /// </summary>
    [Theory]
    [InlineData(15f, false)]
    [InlineData(25f, true)]
    public void ImpactContact_KnocksDownOnlyAboveTheThreshold(float speed, bool expectDown)
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        world.Run(0.5f);
        ThrowBox(body.Body!.Transform.Position - new Vector3(0f, 0f, 1.2f), new Vector3(0f, 0f, speed));
        var down = false;
        // Even at 15 m/s the box covers the 1.2 m in 0.08 s, so 0.3 s is ample for the contact.
        world.Run(0.3f, () => down |= body.isRagdoll);
        Assert.Equal(expectDown, down);
    }

    [Fact]
    public void RagdollSwitch_LeavesTorsoHandsAndAReachingArmAlone()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        // Set before the switch, because it is what exempts joint 3, the right upper arm, from
        // going limp.
        body.reachRightAxisUsed = true;
        // Drives are captured beforehand and compared afterwards with no frame run, so any
        // difference comes from ActivateRagdoll itself.
        var torso = body.PartJoint(1).AngularXDrive;
        var hand = body.PartJoint(13).AngularXDrive;
        var arm = body.PartJoint(3).AngularXDrive;

        body.ActivateRagdoll();
        Assert.Equal(torso, body.PartJoint(1).AngularXDrive);
        Assert.Equal(hand, body.PartJoint(13).AngularXDrive);
        Assert.Equal(arm, body.PartJoint(3).AngularXDrive);
        // The joints that do go limp drop to a spring of 25; switching back restores 5000 at joint
        // 0 and 500 at joint 5.
        Assert.Equal(25f, body.PartJoint(5).AngularYZDrive.PositionSpring);
        Assert.Equal(25f, body.PartJoint(2).AngularXDrive.PositionSpring);

        body.DeactivateRagdoll();
        Assert.Equal(5000f, body.PartJoint(0).AngularXDrive.PositionSpring);
        Assert.Equal(500f, body.PartJoint(5).AngularYZDrive.PositionSpring);
        Assert.True(body.ResetPose);
        Assert.True(body.balanced);
    }

    [Fact]
    public void Jump_WhileDown_GetsUpWithoutJumping_AndLaterJumpsDoNothing()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        body.Settings.autoGetUpWhenPossible = false;
        body.ActivateRagdoll();
        // While the body is down, a jump request is used up on getting up, which takes effect
        // within the call and leaves jumping false.
        body.Jump(18f);
        Assert.True(body.balanced);
        Assert.False(body.isRagdoll);
        Assert.False(body.jumping);
        // Now balanced, yet a second request still does not start a jump.
        body.Jump(18f);
        Assert.False(body.jumping);
    }

    [Fact]
    public void Reset_StandsALockedBodyAtThePoint()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        world.Run(0.5f);
        body.ActivateRagdoll();
        body.Settings.autoGetUpWhenPossible = false;
        world.Run(2f);
        // Leaves walking flags behind on purpose, so that the check after Reset shows they are
        // cleared.
        body.Move(1, Vector3.UnitZ, 0f);
        body.Lock();
        Assert.All(body.GameObject.GetComponentsInChildren<Rigidbody>(), rb => Assert.True(rb.IsKinematic));

        var point = new GameObject("ResetPoint").Transform;
        point.Position = new Vector3(5f, 0f, 3f);
        // Must undo three things at once: the lock, the limp state and the unfinished walk. The
        // run afterwards shows that the body also stays upright at the new place.
        body.Reset(point);
        Assert.All(body.GameObject.GetComponentsInChildren<Rigidbody>(), rb => Assert.False(rb.IsKinematic));
        Assert.False(body.WalkForward || body.moveAxisUsed);
        Assert.True(body.balanced);
        world.Run(3f);

        var pelvis = body.Root!.Transform.Position;
        // Compares X and Z only, since the point lies on the floor and the pelvis well above it;
        // height has its own check.
        Assert.True(Vector2.Distance(new Vector2(pelvis.X, pelvis.Z), new Vector2(5f, 3f)) < 0.5f, $"pelvis at {pelvis}");
        Assert.True(pelvis.Y > RagdollTemplate.PelvisHeight * 0.85f, $"pelvis height {pelvis.Y:F2}");
        Assert.True(RagdollWorld.TorsoTilt(body) < 15f);
        Assert.Equal(Quaternion.Identity, body.PartJoint(7).TargetRotation);
    }
}

/// <summary>Gives a pelvis a sideways velocity of 3 m/s in every frame, read by the ground check after the
/// physics steps; when it <see cref="Carries"/> the body, every physics step starts with the whole body
/// sliding at that speed, and otherwise with the pelvis at rest.</summary>
internal sealed class PhantomVelocity : Behaviour
{
    public Rigidbody? Pelvis;
    public bool Carries;

    /// <summary>
    /// Runs every frame, whichever kind of motion is chosen, so the velocity reading is the same in
    /// both cases and only the real travel differs.
    /// </summary>
    protected internal override void Update() => Push(Pelvis, 3f);

    protected internal override void FixedUpdate()
    {
        if (Pelvis is null)
        {
            return;
        }

        if (!Carries)
        {
            // Zeroed before the step is solved, so the reading set in Update is not turned into
            // movement.
            Push(Pelvis, 0f);
            return;
        }

        // Goes up to the root and down to every rigidbody, because a pelvis pushed alone would be
        // held back by the joints to the other parts.
        foreach (var part in Pelvis.GameObject.Transform.Root.GameObject.GetComponentsInChildren<Rigidbody>())
        {
            Push(part, 3f);
        }
    }

    private static void Push(Rigidbody? body, float speed)
    {
        if (body is not null)
        {
            // Vertical speed is kept so that gravity and floor contact still act; X and Z are
            // overwritten.
            body.Velocity = new Vector3(speed, body.Velocity.Y, 0f);
        }
    }
}
