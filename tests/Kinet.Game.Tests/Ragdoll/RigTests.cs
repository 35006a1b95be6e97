/*
 * Checks the physical fighter as it is built: part order, collision filtering, shadow, size and
 * mass, layers, settings per copy, rest targets, drive strengths and debug drawing. A test opens a
 * RagdollWorld, usually asks it for a body and reads the KinetController it gets back, sometimes
 * after world.Run has advanced the simulation. Physics, LayerMask, DebugDraw and the object
 * functions are static, so the tests share engine state; both classes are in the "Engine"
 * collection, within which xUnit runs no two tests at once.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Game.Tests.Ragdoll;

[Collection("Engine")]
public sealed class RigTests
{
    [Fact]
    public void Parts_HoldsFifteenPartsInRigOrder_WithTheHandsObjects()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        // The order matters as much as the names: 0 is the pelvis, 7 to 12 are the legs and feet,
        // 13 and 14 the hands. The walking tests pass 7 to 12 to PartJoint to reach the legs, so a
        // part inserted in the middle breaks them too.
        string[] names =
        [
            "Root", "Body", "Head", "UpperRightArm", "LowerRightArm", "UpperLeftArm", "LowerLeftArm",
            "UpperRightLeg", "LowerRightLeg", "UpperLeftLeg", "LowerLeftLeg", "RightFoot", "LeftFoot",
            "RightHand", "LeftHand",
        ];

        Assert.Equal(names, body.Parts.Select(p => p.Name));
        Assert.Same(body.RightHand!.GameObject, body.Parts[13]);
        Assert.Same(body.LeftHand!.GameObject, body.Parts[14]);
        Assert.All(body.Parts, p => Assert.Equal(LayerMask.NameToLayer("Player_1"), p.Layer));
        Assert.Same(body.GrabRight, body.RightHand.GameObject.GetComponent<HandContact>());
        Assert.Same(body.GrabLeft, body.LeftHand.GameObject.GetComponent<HandContact>());
        Assert.NotNull(body.RightFoot!.GetComponent<FeetContact>());
        Assert.NotNull(body.Body!.GetComponent<ImpactContact>());
        Assert.NotNull(body.SoundSource);
        Assert.NotEmpty(body.Impacts);
        Assert.NotEmpty(body.Hits);
    }

    // A swinging foot that catches the other shin trips the walk; the legs of one body pass each other, while
    // everything else, and another body's legs, still collide.
    [Fact]
    public void TheLegsOfOneBody_PassEachOther_AndNothingElseDoes()
    {
        using var world = new RagdollWorld();
        var a = world.Body(Vector3.Zero);
        var b = world.Body(new Vector3(3f, 0f, 0f));
        // Single throws when a name is absent or occurs twice, so a renamed part fails the test
        // here instead of quietly dropping out of the comparison.
        Collider[] Of(KinetController body, params string[] names) =>
            names.SelectMany(n => body.Parts.Single(p => p.Name == n).GetComponents<Collider>()).ToArray();
        var right = Of(a, "UpperRightLeg", "LowerRightLeg", "RightFoot");
        var left = Of(a, "UpperLeftLeg", "LowerLeftLeg", "LeftFoot");

        Assert.All(right, r => Assert.All(left, l => Assert.True(Physics.GetIgnoreCollision(r, l))));
        Assert.All(right, r => Assert.All(Of(a, "LowerRightLeg", "LeftHand", "Body"), o => Assert.False(Physics.GetIgnoreCollision(r, o))));
        // Both bodies are built with the same look and so sit on the same layer. A rule between
        // layers could not tell a's left leg from b's, so the ignoring has to be done per pair of
        // colliders.
        Assert.All(right, r => Assert.All(Of(b, "UpperLeftLeg", "LowerLeftLeg", "LeftFoot"), o => Assert.False(Physics.GetIgnoreCollision(r, o))));
    }

    [Fact]
    public void Body_CastsOneShadow_UnderItsPelvis_AndNoPartCastsItsOwn()
    {
        using var world = new RagdollWorld();
        var body = world.Body(new Vector3(1.5f, 0f, -2f));
        world.Run(0.5f);

        // Single fails on none as well as on two, and returns the shadow for the checks that
        // follow.
        var shadow = Assert.Single(body.GetComponentsInChildren<BlobShadow>(false));
        Assert.Same(body.Root, shadow.GameObject);
        Assert.DoesNotContain(body.GetComponentsInChildren<MeshRenderer>(false), r => r.CastShadow);
        Assert.True(shadow.Footprint(0f, out var centre, out _, out _));
        // The body stands away from the origin, at X 1.5 and Z -2, so a footprint left at zero
        // would fail. X and Z are compared to four decimals with where the pelvis is after the
        // run, not with the spawn point.
        var pelvis = body.Root!.Transform.Position;
        Assert.Equal(pelvis.X, centre.X, 4);
        Assert.Equal(pelvis.Z, centre.Z, 4);
    }

    [Fact]
    public void Rig_IsAboutOnePointEightTall_WithTheSpecifiedMasses()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        // 0.12 is added to the height of the head's transform to reach the crown, so the range
        // below holds that transform between 1.58 and 1.78.
        var head = body.Head!.Transform.Position.Y + 0.12f;
        Assert.InRange(head, 1.7f, 1.9f);
        // The sum needs a Rigidbody on each part, since a part without one throws here. Changing
        // one mass means changing another to match, or this total.
        Assert.Equal(67.6f, body.Parts.Sum(p => p.GetComponent<Rigidbody>()!.Mass), 2);
    }

    [Fact]
    public void EnemyLook_PutsEveryPartOnTheEnemyLayer()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero, RagdollLook.Enemy);
        Assert.All(body.Parts, p => Assert.Equal(LayerMask.NameToLayer("Enemy"), p.Layer));
        // The settings keep the layer by name while the parts carry its number, so both are
        // checked.
        Assert.Equal("Enemy", body.Settings.thisPlayerLayer);
    }

    // Copies of one template start from its tuning, and each owns its own: a jump or a view's speed written
    // on one fighter must not reach the others, nor the template the next fighter is copied from.
    [Fact]
    public void CopiesOfOneTemplate_CarryItsSettings_EachInAnObjectOfItsOwn()
    {
        using var world = new RagdollWorld();
        // The Enemy look gives a different layer from the Player_1 of a default body, so the layer
        // check shows that the copies took the template's look.
        var template = RagdollTemplate.Build("Kinet Player", RagdollLook.Enemy);
        var a = Kinet.Engine.Object.Instantiate(template).GetComponent<KinetController>()!;
        var b = Kinet.Engine.Object.Instantiate(template).GetComponent<KinetController>()!;

        Assert.NotSame(a.Settings, b.Settings);
        Assert.All(new[] { a, b }, body =>
        {
            Assert.Equal("Enemy", body.Settings.thisPlayerLayer);
            Assert.Equal(RagdollTemplate.TemplateStepDuration, body.Settings.StepDuration);
            Assert.Equal(RagdollTemplate.TemplateStepHeight, body.Settings.StepHeight);
        });

        // Jump stores its argument in the body's settings, so this is a write to a's jumpForce
        // just as the next line is a write to its moveSpeed.
        a.Jump(7f);
        a.Settings.moveSpeed = 0.5f;
        // b was copied before the writes and c after them: b would reveal settings shared between
        // copies, c a template changed through one of its copies. Both must still read 18 and 10.
        var c = Kinet.Engine.Object.Instantiate(template).GetComponent<KinetController>()!;
        Assert.All(new[] { b, c }, other =>
        {
            Assert.Equal(18f, other.Settings.jumpForce);
            Assert.Equal(10f, other.Settings.moveSpeed);
        });
        Assert.Equal(7f, a.Settings.jumpForce);
    }

    [Fact]
    public void RestTargets_AreTheTemplateTargets_AndLaterWritesDoNotChangeThem()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        Assert.Equal(Quaternion.Identity, body.UpperRightArmTarget);
        Assert.Equal(body.BodyTarget, body.rotateAngle);

        // Punching and walking pose the joints away from rest. The stored rest targets must stay
        // as they were, because they are what the body has to return to.
        body.Punch(PunchType.Right);
        body.Move(1, Vector3.UnitZ, 1f);
        world.Run(0.1f);
        Assert.Equal(Quaternion.Identity, body.UpperRightArmTarget);
        Assert.Equal(Quaternion.Identity, body.UpperRightLegTarget);
    }

    [Fact]
    public void DriveProfiles_FollowTheStrengthFields()
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        Assert.Equal(5000f, body.BalanceOn.PositionSpring);
        Assert.Equal(500f, body.PoseOn.PositionSpring);
        Assert.Equal(1500f, body.CoreStiffness.PositionSpring);
        Assert.Equal(2000f, body.ReachStiffness.PositionSpring);
        // A joint that is switched off keeps a weak spring of 25 instead of none. Other tests tell
        // a limp joint from a posed one by this 25 against the 500 of PoseOn.
        Assert.Equal(25f, body.DriveOff.PositionSpring);
        Assert.True(float.IsPositiveInfinity(body.DriveOff.MaximumForce));
    }

    [Fact]
    public void IncompleteRig_IsRefusedWithAnError()
    {
        using var world = new RagdollWorld();
        // Capturing has to start before the component is added, because the error is expected from
        // AddComponent itself: the log is read before any frame has run.
        using var log = Log.Capture();
        var go = new GameObject("Broken");
        go.AddComponent<KinetController>();
        Assert.True(log.Contains(LogLevel.Error, "rig part 0"));
        Assert.False(go.GetComponent<KinetController>()!.Enabled);
        // Frames must still pass without an exception while the refused controller stays disabled
        // in the scene.
        world.Run(0.1f);
    }
}

/// <summary>
/// Calls OnDrawGizmos by hand and reads the segments it leaves in DebugDraw, once with the body's
/// debug mode untouched and once with it on.
/// </summary>
[Collection("Engine")]
public sealed class DebugOverlayTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Overlay_DrawsTheGroundRay_AndTheCentreOfMassWhenPredicting(bool prediction)
    {
        using var world = new RagdollWorld();
        var body = world.Body(Vector3.Zero);
        world.Run(0.2f);
        DebugDraw.Enabled = true;
        // The segment list is static, so anything drawn earlier is cleared before counting. The
        // first call must then add nothing, although DebugDraw is enabled: the body's own
        // editorDebugMode has to be on as well.
        DebugDraw.Segments.Clear();
        body.OnDrawGizmos();
        Assert.Empty(DebugDraw.Segments);

        body.Settings.editorDebugMode = true;
        body.Settings.useStepPrediction = prediction;
        body.OnDrawGizmos();
        var root = body.Root!.Transform.Position;
        var ray = Assert.Single(DebugDraw.Segments, s => s.Color == Color.Green);
        Assert.Equal(root, ray.A);
        Assert.Equal(2.5f, Vector3.Distance(ray.A, ray.B), 3);
        // With a length of 2.5, a drop of more than 2.4 means the ray points down to within about
        // 16 degrees, since 2.4 / 2.5 is 0.96.
        Assert.True(ray.B.Y < ray.A.Y - 2.4f);
        Assert.Equal(prediction, DebugDraw.Segments.Any(s => s.Color == Color.Yellow));
    }
}
