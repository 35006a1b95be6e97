/*
 * Checks rigid bodies and their contacts: resting, bouncing, sliding, callbacks, teleports,
 * layers, debug drawing and copying. Each test builds its objects through PhysicsScene, advances
 * with Steps or Seconds, then compares the body, its Transform and the events a CallbackRecorder
 * collected. Transform and body must agree in both directions: simulation writes poses out, and a
 * moved Transform has to carry its body along. Some tests write static settings such as
 * Physics.Gravity and Time.TimeScale; xUnit does not run classes of one collection side by side,
 * which keeps those writes away from the others in it.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Engine.Tests;

[Collection("Engine")]
public sealed class BodyAndContactTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void DroppedBox_ComesToRestOnGround_AndTransformFollows()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0.3f, 2f, -0.2f), new Vector3(0.5f, 0.5f, 0.5f), 3f);

        _scene.Seconds(3f);

        // Half of the 0.5 m box height is 0.25, the height of the centre when it lies on ground at
        // Y = 0.
        Assert.InRange(box.Transform.Position.Y, 0.23f, 0.27f);
        Assert.InRange(box.Transform.Position.X, 0.28f, 0.32f);
        Assert.True(box.Velocity.Length() < 0.02f, $"still moving at {box.Velocity}");
        // The write-back from the simulation must not leave the Transform flagged as changed.
        Assert.False(box.Transform.HasChanged);
    }

    [Fact]
    public void Contact_RaisesEnterOnceWithImpactVelocity_ThenStayEveryStep_ThenExit()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 1.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var recorder = box.GameObject.AddComponent<CallbackRecorder>();

        // The 1 m fall takes about 0.45 s of the 1.5 s, or 23 steps of 0.02 s, which leaves some
        // 50 steps of contact for the Stay count below.
        _scene.Seconds(1.5f);

        var enters = recorder.Events.Where(e => e.Kind == "CollisionEnter").ToList();
        var enter = Assert.Single(enters);
        Assert.Equal("Ground", enter.Other);

        // Fell 1 m: about √(2·g·h) = 4.43 m/s; the ground moves up relative to the box.
        Assert.InRange(enter.RelativeVelocity.Y, 3.9f, 4.8f);
        Assert.True(MathF.Abs(enter.RelativeVelocity.X) < 0.05f && MathF.Abs(enter.RelativeVelocity.Z) < 0.05f);
        Assert.InRange(enter.Points, 1, 4);
        Assert.True(enter.Normal.Y > 0.99f, $"normal {enter.Normal} should push the box up");

        var stays = recorder.Events.Where(e => e.Kind == "CollisionStay").Select(e => e.Step).ToList();
        Assert.True(stays.Count > 40);
        // Stay starts on the step after Enter, comes on consecutive steps without a gap or repeat,
        // and is still coming on the latest step, even though the box has long been at rest.
        Assert.Equal(enter.Step + 1, stays[0]);
        Assert.Equal(Enumerable.Range(0, stays.Count).Select(i => stays[0] + i), stays);
        Assert.Equal(stays[^1], _scene.World.StepCount);

        // Lifting the Transform breaks the contact without any force; the exit must be reported
        // once and be the last event.
        box.Transform.Position = new Vector3(0f, 3f, 0f);
        _scene.Steps(2);
        Assert.Equal("CollisionExit", recorder.Events[^1].Kind);
        Assert.Single(recorder.Events, e => e.Kind == "CollisionExit");
    }

    /// <summary>
    /// The ball's underside starts 1 m up, and an ideal restitution of 0.9 would return it to 0.9²
    /// = 0.81 m. The bounds are loose because stepping loses or adds some height.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.05f)]
    [InlineData(0.9f, 0.3f, 1f)]
    public void Bounciness_DecidesHowHighADroppedBallRebounds(float bounciness, float minRebound, float maxRebound)
    {
        // Ground and ball get the same value, so taking the average, the minimum or the maximum of
        // the two gives that value too.
        PhysicsScene.Ground().GetComponent<BoxCollider>()!.Bounciness = bounciness;
        var ball = PhysicsScene.Sphere("Ball", new Vector3(0f, 1.2f, 0f), 0.2f);
        ball.GetComponent<SphereCollider>()!.Bounciness = bounciness;

        float lowest = float.MaxValue;
        float rebound = 0f;
        for (int i = 0; i < 100; i++)
        {
            _scene.Steps(1);
            float y = ball.Transform.Position.Y;
            lowest = MathF.Min(lowest, y);
            // The centre is below 0.25 only once the ball of radius 0.2 has nearly touched down.
            // Without this gate the starting height of 1 m would count as the rebound.
            if (lowest < 0.25f)
            {
                rebound = MathF.Max(rebound, y - 0.2f);
            }
        }

        Assert.InRange(rebound, minRebound, maxRebound);
    }

    /// <summary>
    /// The second argument changes its meaning with the friction: a minimum distance when there is
    /// none, otherwise a maximum to which 0.3 m of slack is added.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f)]
    [InlineData(0.8f, 0.5f)]
    public void Friction_DecidesHowFarASlidingBoxGoes(float friction, float expectedAtLeastOrMost)
    {
        PhysicsScene.Ground(friction: friction);
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        box.GetComponent<BoxCollider>()!.Friction = friction;
        // A few steps let the box settle into contact before it is pushed, so friction acts from
        // the start of the slide.
        _scene.Steps(5);

        box.Velocity = new Vector3(3f, 0f, 0f);
        _scene.Seconds(1f);

        if (friction == 0f)
        {
            Assert.True(box.Transform.Position.X > expectedAtLeastOrMost, $"slid only {box.Transform.Position.X}");
        }
        else
        {
            // Sliding friction stops the box after v² / (2 · μ · g) = 9 / (2 · 0.8 · 9.81) = 0.57
            // m, under the limit of 0.8. The speed check shows that it has stopped and not merely
            // been slow.
            Assert.True(box.Transform.Position.X < expectedAtLeastOrMost + 0.3f && box.Velocity.Length() < 0.05f, $"at {box.Transform.Position.X}, {box.Velocity}");
        }
    }

    /// <summary>
    /// The collider sits on a child without a body of its own, so it belongs to the root's
    /// Rigidbody. A collision has to be reported on both objects, once each.
    /// </summary>
    [Fact]
    public void Collision_ReachesBehavioursOfTheRigidbodyObject_FromAChildCollider()
    {
        PhysicsScene.Ground();
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        var child = new GameObject("Part");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        child.AddComponent<SphereCollider>().Radius = 0.2f;
        var onRoot = root.AddComponent<CallbackRecorder>();
        var onChild = child.AddComponent<CallbackRecorder>();

        _scene.Seconds(1f);

        Assert.Single(onRoot.Events, e => e.Kind == "CollisionEnter");
        Assert.Single(onChild.Events, e => e.Kind == "CollisionEnter");
        Assert.Same(rb, child.GetComponent<SphereCollider>()!.AttachedRigidbody);
        // The sphere's centre is 0.3 below the root and its radius is 0.2, so the root comes to
        // rest at 0.5.
        Assert.InRange(root.Transform.Position.Y, 0.48f, 0.52f);
    }

    /// <summary>
    /// Each part is a child of the one before and also has its own body. Writing a parent's
    /// Transform moves its children, so a child written before its parent would be dragged off its
    /// body's pose; the check after each step catches that.
    /// </summary>
    [Fact]
    public void NestedBodies_WriteBackParentsFirst_SoEveryTransformMatchesItsBody()
    {
        PhysicsScene.Ground();
        var root = new GameObject("Root");
        var objects = new List<GameObject>();
        var parent = root.Transform;
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject($"Part{i}");
            go.Transform.SetParent(parent, false);
            go.Transform.Position = new Vector3(0.3f * i, 2f + 0.4f * i, 0f);
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * i);
            go.AddComponent<SphereCollider>().Radius = 0.15f;
            parent = go.Transform;
            objects.Add(go);
        }

        // Bodies added deepest first still write back in hierarchy order.
        objects.Reverse();
        var parts = objects.Select(go => go.AddComponent<Rigidbody>()).ToList();

        for (int step = 0; step < 60; step++)
        {
            _scene.Steps(1);
            foreach (var rb in parts)
            {
                Assert.True(Vector3.Distance(rb.Position, rb.Transform.Position) < 1e-4f, $"{rb.GameObject.Name} off at step {step}");
                Assert.False(rb.Transform.HasChanged);
            }
        }

        // The highest part starts at 3.2 m and needs about 0.8 s to land, so after 60 steps (1.2
        // s) all four lie at about their radius of 0.15.
        Assert.All(parts, rb => Assert.InRange(rb.Transform.Position.Y, 0.1f, 0.2f));
    }

    [Fact]
    public void KinematicBody_IsNotPushedByAHit_ButPushesDynamicBodies()
    {
        Physics.Gravity = Vector3.Zero;
        var wall = PhysicsScene.Box("Wall", new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f), 100f);
        wall.IsKinematic = true;
        var ball = PhysicsScene.Sphere("Ball", new Vector3(-3f, 0f, 0f), 0.25f, 50f);
        ball.Velocity = new Vector3(10f, 0f, 0f);

        _scene.Seconds(1f);

        // Exact equality is intended: a kinematic body must not shift at all, even when hit by a
        // 50 kg ball.
        Assert.Equal(Vector3.Zero, wall.Transform.Position);
        // The wall's face is at -0.5 and the ball's radius is 0.25, so its centre can reach -0.75.
        // Unhindered it would be at +7 after this second.
        Assert.True(ball.Transform.Position.X < -0.7f, $"ball went through to {ball.Transform.Position}");

        var pushed = PhysicsScene.Sphere("Pushed", new Vector3(0f, 0f, 2f), 0.25f);
        for (int i = 1; i <= 50; i++)
        {
            // Steps of 0.04 m each 0.02 s move the wall at 2 m/s and end at Z = 2. Its front face
            // is then at 2.5, so a ball pushed ahead of it has its centre at 2.75 or beyond.
            wall.MovePosition(new Vector3(0f, 0f, i * 0.04f));
            _scene.Steps(1);
        }

        Assert.Equal(2f, wall.Transform.Position.Z, 3);
        Assert.True(pushed.Transform.Position.Z > 2.7f, $"pushed body at {pushed.Transform.Position}");
    }

    /// <summary>
    /// The body has a mass of 2 and a step lasts 0.02 s. Force gives 10 · 0.02 / 2 = 0.1,
    /// Acceleration ignores the mass and gives 0.2, Impulse ignores the time and gives 5, and
    /// VelocityChange ignores both.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float amount, float expectedSpeed)
    {
        Physics.Gravity = Vector3.Zero;
        var body = PhysicsScene.Sphere("Body", Vector3.Zero, 0.2f, 2f);
        _scene.Steps(1);

        body.AddForce(new Vector3(amount, 0f, 0f), mode);
        _scene.Steps(1);

        Assert.Equal(expectedSpeed, body.Velocity.X, 1);
    }

    [Fact]
    public void ChangingMass_AtRest_KeepsTheContact_AndChangesTheResponse()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), 1f);
        var recorder = box.GameObject.AddComponent<CallbackRecorder>();
        _scene.Seconds(0.5f);

        // The mass changes while the box is touching the ground. Exactly one Enter in the whole
        // test shows that the contact was not dropped and found again.
        box.Mass = 4f;
        _scene.Steps(3);
        box.AddForce(new Vector3(0f, 8f, 0f), ForceMode.Impulse);
        _scene.Steps(1);

        Assert.Single(recorder.Events, e => e.Kind == "CollisionEnter");
        // An impulse of 8 on 4 kg gives 2 m/s, less about 0.2 from one step of gravity. The old
        // mass of 1 would have given nearly 8.
        Assert.InRange(box.Velocity.Y, 1.7f, 2.05f);
    }

    [Fact]
    public void ContactCallbacks_ReachAListenerAddedWhileTouching_AndStopWhenItIsRemoved()
    {
        var ground = PhysicsScene.Ground();
        PhysicsScene.Box("Box", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        _scene.Seconds(0.5f);
        Assert.False(ground.HasPhysicsReceivers);

        // The pair has been touching since before the listener existed, so it hears Stay on each
        // of the two steps and no Enter.
        var listener = ground.AddComponent<CallbackRecorder>();
        Assert.True(ground.HasPhysicsReceivers);
        _scene.Steps(2);
        Assert.Equal(new[] { "CollisionStay", "CollisionStay" }, listener.Events.Select(e => e.Kind));
        Assert.All(listener.Events, e => Assert.Equal("Box", e.Other));

        Object.DestroyImmediate(listener);
        // The flag follows the components on the object, so it has to drop as soon as the last
        // listener is gone.
        Assert.False(ground.HasPhysicsReceivers);
    }

    [Fact]
    public void MovingAnObjectAbove_TeleportsEveryBodyBelowIt_AfterItHasBeenSimulated()
    {
        PhysicsScene.Ground();
        var rig = new GameObject("Rig");
        var a = PhysicsScene.Box("A", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var b = PhysicsScene.Box("B", new Vector3(2f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        a.Transform.SetParent(rig.Transform, true);
        b.Transform.SetParent(a.Transform, true);
        _scene.Seconds(0.5f);

        // The rig has no body: only the moves it passes down say that the two bodies must follow.
        rig.Transform.Position += new Vector3(6f, 0f, 3f);
        _scene.Steps(1);

        Assert.Equal(6f, a.Position.X, 1);
        // B hangs below A, which also moves. It must arrive at 2 + 6 = 8, carried along once and
        // not once more for its parent.
        Assert.Equal(8f, b.Position.X, 1);
        Assert.Equal(3f, b.Position.Z, 1);
        Assert.True(Vector3.Distance(b.WorldCenterOfMass, b.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void MovingTheTransform_TeleportsTheBody()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        _scene.Seconds(0.5f);

        // Position and rotation are written between steps; the next step has to take both over
        // into the body instead of overwriting them with the old pose.
        box.Transform.Position = new Vector3(5f, 0.25f, 5f);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        _scene.Steps(1);

        Assert.Equal(5f, box.Position.X, 2);
        Assert.Equal(5f, box.Transform.Position.Z, 2);
        Assert.True(Vector3.Distance(box.WorldCenterOfMass, box.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void OffsetCollider_PutsCentreOfMassThere_SoGravityTurnsAPivotedBody()
    {
        var go = new GameObject("Bar");
        var rb = go.AddComponent<Rigidbody>();
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.5f, 0f, 0f);
        box.Size = new Vector3(1f, 0.1f, 0.1f);
        var hinge = go.AddComponent<ConfigurableJoint>();
        // The joint has no connected body, so locking its three linear axes pins the object's
        // origin in the world while it can still turn.
        hinge.XMotion = hinge.YMotion = hinge.ZMotion = ConfigurableJointMotion.Locked;

        _scene.Steps(1);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), rb.WorldCenterOfMass);

        float lowest = 0f;
        for (int i = 0; i < 50; i++)
        {
            _scene.Steps(1);
            lowest = MathF.Min(lowest, rb.WorldCenterOfMass.Y);
            Assert.True(rb.Transform.Position.Length() < 0.01f, "the pivot stays at the anchor");
        }

        // The centre of mass is 0.5 m from the pivot, so hanging straight down puts it at -0.5.
        // The swing from horizontal takes about half a second, well within the 50 steps.
        Assert.True(lowest < -0.45f, $"the bar swings down about its pivot; lowest COM height {lowest}");
    }

    [Fact]
    public void NonFiniteBody_IsLoggedByName_AndPutToRest()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Crate 7", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        _scene.Seconds(0.5f);
        var rested = box.Transform.Position;
        // Capturing starts before the bad velocity is set, so the error logged during the
        // following steps is caught.
        using var log = Log.Capture();

        box.Velocity = new Vector3(float.NaN, 0f, 0f);
        _scene.Steps(3);

        Assert.True(log.Contains(LogLevel.Error, "Crate 7"));
        Assert.True(Vec3.IsFinite(box.Transform.Position));
        // The box returns to where it last rested, so one NaN must neither spread into the pose
        // nor throw the object somewhere else.
        Assert.True(Vector3.Distance(rested, box.Transform.Position) < 0.01f);
        Assert.True(box.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void IgnoredLayerPair_FallsThrough_OtherLayersStillCollide()
    {
        PhysicsScene.Ground();
        var enemy = LayerMask.NameToLayer("Enemy");
        var ground = LayerMask.NameToLayer("Ground");
        Physics.IgnoreLayerCollision(enemy, ground);
        var ghost = PhysicsScene.Box("Ghost", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        ghost.GameObject.Layer = enemy;
        var solid = PhysicsScene.Box("Solid", new Vector3(2f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));

        _scene.Seconds(1.5f);

        // The pair was set as (enemy, ground) and is read the other way round: the order of the
        // layers does not matter.
        Assert.True(Physics.GetIgnoreLayerCollision(ground, enemy));
        // Falling freely for 1.5 s covers about 11 m, so the limit is passed by far once the
        // ground is ignored.
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.InRange(solid.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void FixedStepsPerSecond_FollowTheTimeScale()
    {
        _ = _scene.World;
        _scene.Host.HeadlessFrameTime = 1f / 60f;
        long before = _scene.World.StepCount;
        _scene.Steps(60);
        // Steps advances host frames, not fixed steps: 60 frames of 1/60 s are one second, which
        // holds about 50 fixed steps of 0.02 s.
        long normal = _scene.World.StepCount - before;

        Time.TimeScale = 0.25f;
        before = _scene.World.StepCount;
        _scene.Steps(60);
        long slow = _scene.World.StepCount - before;

        Assert.InRange(normal, 49, 51);
        // A quarter of the speed makes the same 60 frames worth 0.25 s of game time, or 12.5
        // steps, hence 12 or 13.
        Assert.InRange(slow, 12, 13);
    }

    [Fact]
    public void DebugOverlay_OutlinesColliders_MarksAnchorsAndContacts_OnlyWhileOn()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var hanging = PhysicsScene.Sphere("Lamp", new Vector3(3f, 2f, 0f), 0.2f);
        hanging.GameObject.AddComponent<FixedJoint>();
        _scene.Seconds(0.5f);

        PhysicsWorld.DrawActiveWorld();
        // While drawing is off the call must leave no segments behind, so the ones checked later
        // come from the second call.
        Assert.Empty(DebugDraw.Segments);

        DebugDraw.Enabled = true;
        PhysicsWorld.DrawActiveWorld();
        var segments = DebugDraw.Segments;

        // Accepts points up to 0.02 outside the box, whose half size is 0.25, so that a slight
        // sink or outline offset does not matter.
        bool OnBox(Vector3 p) => MathF.Abs(p.X) <= 0.27f && p.Y >= -0.02f && p.Y <= 0.52f && MathF.Abs(p.Z) <= 0.27f;
        Assert.True(segments.Count(s => s.Color.G > 0.9f && s.Color.R < 0.5f && OnBox(s.A) && OnBox(s.B)) >= 12, "the box's twelve edges");
        Assert.Contains(segments, s => s.Color == Color.Yellow && Vector3.Distance(s.A, new Vector3(3f, 2f, 0f)) < 0.1f);
        Assert.True(segments.Count(s => s.Color == Color.Red && MathF.Abs(s.A.Y) < 0.05f) >= 4, "contact points under the box");
    }

    [Fact]
    public void InstantiatedCopy_KeepsBodySettings_AndSimulatesIndependently()
    {
        PhysicsScene.Ground();
        var template = GameObject.CreateDetached("Crate");
        var rb = template.AddComponent<Rigidbody>();
        rb.Mass = 7f;
        rb.Drag = 0.5f;
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.4f, 0.4f);
        box.Friction = 0.9f;

        var copy = Object.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        _scene.Seconds(1.5f);

        var copyBody = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(7f, copyBody.Mass);
        Assert.Equal(0.5f, copyBody.Drag);
        Assert.Equal(0.9f, copy.GetComponent<BoxCollider>()!.Friction);
        Assert.InRange(copy.Transform.Position.Y, 0.18f, 0.22f);
        // The detached template was never simulated, so it has no physics body; only its copy got
        // one.
        Assert.Null(rb.Body);
    }
}
