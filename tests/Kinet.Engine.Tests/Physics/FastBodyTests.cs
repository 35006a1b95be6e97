using System.Numerics;
using Kinet.Engine;

namespace Kinet.Engine.Tests;

/// <summary>Fast small bodies against something thinner than one step's travel.</summary>
public sealed class FastBodyTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AShotAtAThinPlank_StopsOnItOnlyWithContinuousCollision(bool continuous, bool stopped)
    {
        using var scene = new PhysicsScene();
        var plank = new GameObject("Plank");
        plank.Transform.Position = new Vector3(0f, 1f, 0f);
        plank.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.1f);

        var shot = new GameObject("Shot");
        shot.Transform.Position = new Vector3(0f, 1f, 2f);
        shot.AddComponent<SphereCollider>().Radius = 0.05f;
        var rb = shot.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.ContinuousCollision = continuous;
        rb.AddForce(new Vector3(0f, 0f, -2000f), ForceMode.Force);

        scene.Host.RunFrames(15);

        // 40 m/s covers 0.8 m per step: without it the shot is well past the plank.
        Assert.Equal(stopped, shot.Transform.Position.Z > -0.2f);
        Assert.True(continuous || shot.Transform.Position.Z < -5f, $"shot at {shot.Transform.Position}");
    }
}

/// <summary>Bodies whose speed code sets anew every step, driven at a thick static wall.</summary>
public sealed class WallGuardTests
{
    // A 6 cm ball or a 10 cm box set to a speed toward a 3 m block every step or every other step, head
    // on or aslant, from several starting distances: at 100 m/s one step's travel (2 m) reaches past the
    // block's middle, and at 15 m/s a box pressed on into it sank in a little each step.
    [Theory]
    [InlineData(false, 100f, 1, 0f, 0.0f)]
    [InlineData(false, 100f, 1, 0f, 0.37f)]
    [InlineData(false, 100f, 2, 0f, 0.81f)]
    [InlineData(false, 100f, 2, 0.6f, 1.13f)]
    [InlineData(false, 100f, 1, -0.5f, 1.52f)]
    [InlineData(false, 100f, 3, 0.3f, 0.55f)]
    [InlineData(true, 15f, 1, 0f, 0.3f)]
    [InlineData(true, 15f, 1, 0.4f, 0.1f)]
    [InlineData(true, 50f, 1, 0f, 0.9f)]
    [InlineData(true, 100f, 2, 0f, 0.2f)]
    public void ABodyDrivenAtAThickWall_StaysOnItsSide(bool box, float speed, int every, float aslant, float offset)
    {
        using var scene = new PhysicsScene();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, -1.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(400f, 400f, 3f);

        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0f, 1f, 2f + offset);
        if (box)
        {
            body.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        }
        else
        {
            body.AddComponent<SphereCollider>().Radius = 0.06f;
        }

        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = box ? 1f : 0.5f;
        rb.UseGravity = false;
        rb.ContinuousCollision = true;

        var deepest = float.NegativeInfinity;
        var direction = Vector3.Normalize(new Vector3(aslant, 0f, -1f));
        for (int step = 0; step < 120; step++)
        {
            if (step % every == 0)
            {
                rb.Velocity = direction * speed;
            }

            scene.Host.RunFrames(1);
            deepest = MathF.Max(deepest, -rb.WorldCenterOfMass.Z);
        }

        Assert.True(deepest <= 0f, $"the body's centre went {deepest:0.00} m into the wall");
    }

    // A swept hand on an arm (a joint that keeps the two from colliding) is not swept against static boxes:
    // the guard alone holds it, on the path its centre took, from a thin plank as from a thick block.
    [Theory]
    [InlineData(0.1f, 100f)]
    [InlineData(0.1f, 40f)]
    [InlineData(0.1f, 8f)]
    [InlineData(3f, 100f)]
    public void AJointedHandFlungAtAPlank_StaysOnItsSide(float thickness, float speed)
    {
        using var scene = new PhysicsScene();
        var plank = new GameObject("Plank");
        plank.Transform.Position = new Vector3(0f, 1f, -thickness / 2f);
        plank.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, thickness);

        var (hand, _, _) = HandOnArm(new Vector3(0f, 1f, 2f), new Vector3(0f, 1f, 6f), new Vector3(0.1f, 0.1f, 0.3f));

        var deepest = float.NegativeInfinity;
        for (int step = 0; step < 60; step++)
        {
            hand.Velocity = new Vector3(0f, 0f, -speed);
            scene.Host.RunFrames(1);
            deepest = MathF.Max(deepest, -hand.WorldCenterOfMass.Z);
        }

        Assert.True(hand.IsJointed, "the joint makes the hand and the arm partners");
        Assert.True(deepest <= 0.03f, $"the hand's centre went {deepest:0.00} m past the plank's face");
    }

    // What the filters and the guard keep of a wall between steps follows a change made while a hand is
    // held on it: a swept hand on an arm is flung at a 10 cm plank every step (2 m a step; only the guard
    // stops it), and after ten steps the plank or the pair is changed. Made a trigger, switched off, told to
    // ignore the hand or put on a layer the hand's does not meet, the plank lets the hand through; ignored
    // and then not, ignored and then the matrix reset, moved, or joined by more static boxes than the guard
    // tests one by one, it holds the hand at its (new) face.
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("trigger", true)]
    [InlineData("disabled", true)]
    [InlineData("ignored", true)]
    [InlineData("ignored then not", false)]
    [InlineData("ignored then reset", false)]
    [InlineData("layer", true)]
    [InlineData("moved", false)]
    [InlineData("many boxes added", false)]
    [InlineData("many boxes added, disabled", true)]
    public void AWallChangedWhileAHandIsHeldOnIt_HoldsOrLetsItThrough(string change, bool through)
    {
        using var scene = new PhysicsScene();
        var plank = PhysicsScene.StaticBox("Plank", new Vector3(0f, 1f, -0.05f), new Vector3(40f, 40f, 0.1f), layer: "Ground");
        var (hand, _, _) = HandOnArm(new Vector3(0f, 1f, 2f), new Vector3(0f, 1f, 6f), new Vector3(0.1f, 0.1f, 0.3f));
        var handCollider = hand.GetComponent<Collider>()!;

        float face = 0f;
        var deepest = float.NegativeInfinity;
        for (int step = 0; step < 40; step++)
        {
            if (step == 10)
            {
                switch (change)
                {
                    case "trigger":
                        plank.IsTrigger = true;
                        break;
                    case "disabled":
                        plank.Enabled = false;
                        break;
                    case "ignored":
                        Physics.IgnoreCollision(handCollider, plank);
                        break;
                    case "ignored then not":
                        Physics.IgnoreCollision(handCollider, plank);
                        scene.Host.RunFrames(1);
                        Physics.IgnoreCollision(handCollider, plank, false);
                        break;
                    case "ignored then reset":
                        Physics.IgnoreCollision(plank, handCollider);
                        scene.Host.RunFrames(1);
                        Physics.ResetCollisionMatrix();
                        break;
                    case "layer":
                        plank.GameObject.Layer = LayerMask.NameToLayer("Enemy");
                        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Enemy"), hand.GameObject.Layer);
                        break;
                    case "moved":
                        plank.Transform.Position += new Vector3(0f, 0f, 1f);
                        face = 1f;
                        break;
                    case "many boxes added":
                    case "many boxes added, disabled":
                        // More static boxes than the guard tests one by one: it asks the tree instead.
                        for (int i = 0; i < 60; i++)
                        {
                            PhysicsScene.StaticBox("Crate" + i, new Vector3(-30f + i, 0.5f, 30f), new Vector3(0.5f, 1f, 0.5f));
                        }

                        plank.Enabled = change == "many boxes added";
                        break;
                }

                // Back in front of the plank: a step ignored, or left free, may have let it through.
                hand.Transform.Position = new Vector3(0f, 1f, face + 2.5f);
                scene.Host.RunFrames(1);
                deepest = float.NegativeInfinity;
            }

            hand.Velocity = new Vector3(0f, 0f, -100f);
            scene.Host.RunFrames(1);
            deepest = MathF.Max(deepest, face - hand.WorldCenterOfMass.Z);
        }

        Assert.True(through ? deepest > 1f : deepest <= 0.03f, $"{change}: the hand's centre went {deepest:0.00} m past the face");
    }

    // A hand on an arm flung into a wall's corner every step, as a dash flings the hero's: put back where it
    // met the wall, it must not keep sliding up the wall, pulling the arm after it.
    [Fact]
    public void AHandFlungIntoACornerEveryStep_DoesNotHaulItsArmUpTheWall()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground();
        PhysicsScene.StaticBox("WallLeft", new Vector3(-2.5f, 3f, 0f), new Vector3(3f, 6f, 12f));
        PhysicsScene.StaticBox("WallNear", new Vector3(0f, 3f, -2.5f), new Vector3(12f, 6f, 3f));

        var (hand, arm, _) = HandOnArm(new Vector3(0.2f, 1.2f, 0.2f), new Vector3(0.5f, 1.2f, 0.5f), new Vector3(0.3f, 0.3f, 0.3f),
            armMass: 10f, locked: true, gravity: true);

        var highest = 0f;
        var into = Vector3.Normalize(new Vector3(-1f, 0.15f, -1f));
        for (int step = 0; step < 150; step++)
        {
            hand.Velocity = into * 100f;
            scene.Host.RunFrames(1);
            highest = MathF.Max(highest, arm.WorldCenterOfMass.Y);
        }

        Assert.True(highest < 1.6f, $"the arm went up to {highest:0.00} m");
    }

    // A hand driven into the floor while it slides along it keeps its speed along the floor: cut to the
    // little it had made by the time it met the floor, a sliding hand stopped dead, and a body getting up
    // on its hands kicked its feet up.
    [Fact]
    public void AHandDrivenIntoTheFloor_KeepsItsSpeedAlongIt()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var (hand, _, _) = HandOnArm(new Vector3(0f, 0.06f, 0f), new Vector3(0f, 3f, 0f), new Vector3(0.1f, 0.1f, 0.3f));
        scene.Host.RunFrames(1);

        var slowest = float.PositiveInfinity;
        for (int step = 0; step < 10; step++)
        {
            hand.Velocity = new Vector3(3f, -60f, 0f);
            scene.Host.RunFrames(1);
            slowest = MathF.Min(slowest, hand.Velocity.X);
            Assert.True(hand.WorldCenterOfMass.Y > 0f, $"the hand went into the floor, to {hand.WorldCenterOfMass}");
        }

        Assert.True(slowest > 2f, $"the hand's speed along the floor fell to {slowest:0.00} m/s");
    }

    // A hand caught on the near side of a crate while its body goes on past it: the joints pull it after
    // the body, through the crate if need be; it is not held there.
    [Fact]
    public void AHandCaughtBehindACrate_FollowsItsBody()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.StaticBox("Crate", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f));
        var (hand, arm, joint) = HandOnArm(new Vector3(0f, 1f, -0.6f), new Vector3(0f, 1f, -1.0f), new Vector3(0.2f, 0.2f, 0.2f),
            armMass: 10f, locked: true);
        joint.ProjectionMode = JointProjectionMode.PositionAndRotation;
        scene.Host.RunFrames(5);

        // The body is carried round to the crate's far side and held there.
        for (int step = 0; step < 60; step++)
        {
            arm.Transform.Position = new Vector3(0f, 1f, 1.6f);
            arm.Velocity = Vector3.Zero;
            scene.Host.RunFrames(1);
        }

        var gap = Vector3.Distance(hand.WorldCenterOfMass, arm.WorldCenterOfMass);
        Assert.True(gap < 0.8f, $"the hand is {gap:0.00} m from its arm, at {hand.WorldCenterOfMass}");
    }

    // A swept hand (a ball 12 cm across) on an arm, joined so that the two never collide, as a ragdoll's hand
    // is: turning free, and free to move or held at its place on the arm.
    private static (Rigidbody Hand, Rigidbody Arm, ConfigurableJoint Joint) HandOnArm(
        Vector3 handAt, Vector3 armAt, Vector3 armSize, float armMass = 1f, bool locked = false, bool gravity = false)
    {
        var arm = PhysicsScene.Box("Arm", armAt, armSize, mass: armMass);
        arm.UseGravity = gravity;
        var hand = PhysicsScene.Sphere("Hand", handAt, 0.06f, mass: 0.5f);
        hand.UseGravity = gravity;
        hand.ContinuousCollision = true;
        var joint = hand.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = arm;
        joint.XMotion = joint.YMotion = joint.ZMotion = locked ? ConfigurableJointMotion.Locked : ConfigurableJointMotion.Free;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Free;
        return (hand, arm, joint);
    }

    // Put deep inside by code, 0.4 m behind the face and 0.2 m above the bottom: out by the face, never
    // down out of the bottom, which under a wall is inside the floor.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyPutDeepInAWall_LeavesByItsFace_NotItsBottom(bool continuous)
    {
        using var scene = new PhysicsScene();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 3f, -1.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 10f, 3f);

        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0f, -1.8f, -0.4f);
        body.AddComponent<SphereCollider>().Radius = 0.06f;
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.ContinuousCollision = continuous;
        scene.Host.RunFrames(2);

        Assert.True(rb.WorldCenterOfMass.Z >= 0f && rb.WorldCenterOfMass.Y > -2f, $"the body is at {rb.WorldCenterOfMass}");
    }
}

/// <summary>A body's speed caps hold from the first substep after the impulses that broke them.</summary>
public sealed class SpeedCapTests
{
    [Theory]
    // impulse, cap, rise cap, the fastest the body may then move sideways, upward (m/s)
    [InlineData(37.5f, 0f, 10f, float.PositiveInfinity, 10f, float.PositiveInfinity)]
    [InlineData(30f, 30f, float.PositiveInfinity, 5f, float.PositiveInfinity, 5f)]
    [InlineData(30f, 30f, 10f, 5f, 10f, 5f)]
    [InlineData(4f, 4f, 10f, 5f, 8f, 5f)]
    public void ASmallBodyGivenAPileOfImpulses_CoversNoMoreThanItsCapsAllow(float sideways, float up, float cap, float riseCap, float maxSide, float maxUp)
    {
        using var scene = new PhysicsScene();
        var rb = PhysicsScene.Box("Hand", new Vector3(0f, 5f, 0f), new Vector3(0.1f, 0.1f, 0.1f), mass: 0.5f);
        rb.UseGravity = false;
        rb.MaxLinearVelocity = cap;
        rb.MaxRiseVelocity = riseCap;
        scene.Host.RunFrames(1);
        rb.AddForce(new Vector3(sideways, up, 0f), ForceMode.Impulse);
        var start = rb.Position;
        scene.Host.RunFrames(1);

        var moved = rb.Position - start;
        Assert.InRange(moved.X / PhysicsScene.Step, MathF.Min(maxSide, sideways / 0.5f) * 0.95f, maxSide * 1.001f);
        Assert.InRange(moved.Y / PhysicsScene.Step, 0f, maxUp * 1.001f);
        Assert.True(rb.Velocity.Length() <= cap * 1.001f, $"speed {rb.Velocity.Length()}");
    }

    [Fact]
    public void ARiseCap_LeavesTheFallAlone()
    {
        using var scene = new PhysicsScene();
        var rb = PhysicsScene.Box("Hand", new Vector3(0f, 50f, 0f), new Vector3(0.1f, 0.1f, 0.1f), mass: 0.5f);
        rb.MaxRiseVelocity = 1f;
        scene.Host.RunFrames(50);

        // A second of free fall: about 9.8 m/s down.
        Assert.InRange(rb.Velocity.Y, -10.5f, -9f);
    }
}
