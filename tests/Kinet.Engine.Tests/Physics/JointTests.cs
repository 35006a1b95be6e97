/*
 * Checks joints: drives turning a body to a target, angular limits, breaking, collision between
 * joined bodies, damping and allocation. Drive adds a joint that pins the object's origin and
 * gives its angular axes one spring; Arm, OvershootOnRelease and LagBehindASteadilyTurningGoal
 * build on it. TargetRotation takes the inverse of the wanted turn, measured from the pose in
 * which the joint was set up, so the tests write Quaternion.Inverse of what they want. Many tests
 * run a step first so that the joint starts from that pose before its target changes.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Engine.Tests;

[Collection("Engine")]
public sealed class JointTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Without a connected body the joint is anchored to the world. The three linear axes are
    /// locked and the drive's force is unlimited, so only spring, damper and limits decide the
    /// motion. Angular axes keep their default mode; callers set it when they need another.
    /// </summary>
    private static ConfigurableJoint Drive(GameObject go, float spring, Rigidbody? connected = null, float damper = 0f)
    {
        var joint = go.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = connected;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        var drive = new JointDrive(spring, damper, float.PositiveInfinity);
        joint.AngularXDrive = drive;
        joint.AngularYZDrive = drive;
        return joint;
    }

    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence Abs. Min guards Acos, which
        // returns NaN if rounding takes the dot product above 1.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        // The dot product is the cosine of half the angle: a quarter turn gives 0.707, so 2 · 45 =
        // 90. The result is between 0 and 180 and has no sign.
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>
    /// A negative turn and a slanted axis reveal a swapped sign or axis that a single positive turn
    /// about Y could hide.
    /// </summary>
    public static TheoryData<Vector3, float> Facings => new()
    {
        { Vector3.UnitY, 90f },
        { Vector3.UnitY, -135f },
        { Vector3.Normalize(new Vector3(1f, 2f, 0.5f)), 60f },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void WorldAnchoredBody_WithIdentityFrame_TargetInverseQ_TurnsToQ(Vector3 axis, float degrees)
    {
        Physics.Gravity = Vector3.Zero;
        var pelvis = PhysicsScene.Box("Pelvis", Vector3.Zero, new Vector3(0.4f, 0.2f, 0.3f), 10f);
        var joint = Drive(pelvis.GameObject, 5000f);
        var q = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

        // For 90° about Y the target written is -90° about Y, and the body must end at +90°.
        joint.TargetRotation = Quaternion.Inverse(q);
        _scene.Seconds(1f);

        Assert.True(AngleDegrees(pelvis.Transform.Rotation, q) < 1f, $"off by {AngleDegrees(pelvis.Transform.Rotation, q)}°");
        Assert.True(pelvis.Transform.Position.Length() < 1e-3f);
    }

    [Fact]
    public void TargetRotation_ReadsBackExactlyWhatWasWritten()
    {
        var go = PhysicsScene.Box("Arm", Vector3.Zero, new Vector3(0.1f, 0.3f, 0.1f)).GameObject;
        var joint = Drive(go, 500f);
        // Deliberately not of unit length. A controller that adds to one component each step
        // relies on getting its own numbers back, so the property must not normalize them.
        var raw = new Quaternion(1.31f, 0.5f, -0.5f, 1f);

        joint.TargetRotation = raw;
        _scene.Steps(1);
        var t = joint.TargetRotation;
        // The quaternion is a struct, so this changes a local copy; the new value counts only once
        // it is assigned back.
        t.X += 0.09f;
        joint.TargetRotation = t;

        Assert.Equal(raw.X + 0.09f, joint.TargetRotation.X);
        Assert.Equal(raw.Y, joint.TargetRotation.Y);
        Assert.Equal(raw.W, joint.TargetRotation.W);
    }

    /// <summary>A whole arm (3.8 kg, 0.6 m) hanging from a shoulder, asked to point sideways.</summary>
    private (Rigidbody Arm, ConfigurableJoint Joint) Arm(float spring)
    {
        var go = new GameObject("Arm");
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 3.8f;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.05f;
        capsule.Height = 0.6f;
        // Shifting the capsule down by half its height puts the pivot at its upper end and the tip
        // at local Y = -0.6.
        capsule.Center = new Vector3(0f, -0.3f, 0f);
        var joint = Drive(go, spring);
        // Free angular axes leave the drive to work against gravity alone, with no limit to help
        // hold the arm.
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Free;
        return (rb, joint);
    }

    /// <summary>
    /// A quarter turn about Z takes the hanging arm from -Y to +X.
    /// </summary>
    private static readonly Quaternion Sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    [Fact]
    public void DrivenLimb_AtSpring500_ReachesItsTargetWithin5Degrees_InUnderAThirdOfASecond()
    {
        var (arm, joint) = Arm(500f);
        _scene.Steps(1);

        joint.TargetRotation = Quaternion.Inverse(Sideways);
        int steps = 0;
        // The step count is capped so that a drive too weak to arrive fails the time check below
        // instead of looping forever.
        while (AngleDegrees(arm.Transform.Rotation, Sideways) > 5f && steps < 100)
        {
            _scene.Steps(1);
            steps++;
        }

        Assert.True(steps * PhysicsScene.Step < 0.3f, $"took {steps * PhysicsScene.Step:0.00} s");
        _scene.Seconds(1f);
        // Held sideways, the arm's weight pulls with 3.8 · 9.81 · 0.3 = 11.2 N·m. Against a spring
        // of 500 that is a sag of 0.022 rad, a little over 1°.
        Assert.True(AngleDegrees(arm.Transform.Rotation, Sideways) < 5f, "and holds it against gravity");
    }

    [Fact]
    public void DrivenLimb_AtSpring25_SagsUnderItsWeight()
    {
        var (arm, joint) = Arm(25f);
        _scene.Steps(1);

        joint.TargetRotation = Quaternion.Inverse(Sideways);
        // With a spring of 25, pull and weight balance about 23° short of the target, where the
        // tip hangs some 0.24 m below the shoulder.
        _scene.Seconds(3f);

        var tip = arm.Transform.TransformPoint(new Vector3(0f, -0.6f, 0f));
        Assert.True(AngleDegrees(arm.Transform.Rotation, Sideways) > 15f);
        Assert.True(tip.Y < -0.15f, $"a limp arm hangs below the shoulder, tip at {tip}");
    }

    /// <summary>
    /// Gravity topples the body with 67 · 9.81 · 1 = 657 N·m per radian of lean. A spring of 5000
    /// outweighs that and one of 500 does not, so the weaker one loses whatever the target.
    /// </summary>
    [Theory]
    [InlineData(5000f, true)]
    [InlineData(500f, false)]
    public void RootDrive_HoldsAWholeBodyUpright_OnlyWhenStiff(float spring, bool staysUp)
    {
        // 67 kg with its centre of mass 1 m above the pivot, starting 10° off upright.
        var go = new GameObject("Body");
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * MathF.PI / 180f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 67f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 2f, 0.3f);
        box.Center = new Vector3(0f, 1f, 0f);
        var joint = Drive(go, spring);
        _scene.Steps(1);
        // The joint starts at the 10° lean, so the turn wanted from there to upright is the
        // inverse of the current rotation, and the target is the inverse of that once more.
        joint.TargetRotation = Quaternion.Inverse(Quaternion.Inverse(go.Transform.Rotation));

        _scene.Seconds(2f);

        float tilt = AngleDegrees(go.Transform.Rotation, Quaternion.Identity);
        if (staysUp)
        {
            Assert.True(tilt < 3f, $"tilted {tilt}°");
        }
        else
        {
            Assert.True(tilt > 30f, $"only tilted {tilt}°");
        }
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(500f)]
    [InlineData(5000f)]
    public void DriveSpring_IsATorsionalSpring_SteadyTorqueOfAFifthOfKDeflectsAFifthRadian(float spring)
    {
        Physics.Gravity = Vector3.Zero;
        var body = PhysicsScene.Box("Cube", Vector3.Zero, Vector3.One, 6f);
        // A 1 m cube of 6 kg has a moment of inertia of 6 / 6 = 1, so 2 · √spring is critical
        // damping: the cube settles without swinging.
        var joint = Drive(body.GameObject, spring, damper: 2f * MathF.Sqrt(spring));
        _scene.Steps(1);

        for (int i = 0; i < 400; i++)
        {
            // The torque is applied anew each step to act as a steady load. A spring of k answers
            // 0.2 · k with 0.2 rad whatever k is, so all three cases share one range.
            body.AddTorque(new Vector3(0f, 0.2f * spring, 0f));
            _scene.Steps(1);
        }

        // The body turns about Y only, so the quaternion's Y is the sine of half the angle.
        float angle = 2f * MathF.Asin(MathF.Abs(body.Transform.Rotation.Y));
        Assert.InRange(angle, 0.18f, 0.22f);
    }

    /// <summary>
    /// The lamp weighs 2 · 9.81 = 19.6 N, which lies between the two break forces. A broken joint
    /// removes its own component and reports the force once.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(15f, true)]
    public void FixedJoint_BreaksOnlyAboveItsForce_WithOneCallback(float breakForce, bool breaks)
    {
        var body = PhysicsScene.Box("Lamp", new Vector3(0f, 2f, 0f), new Vector3(0.2f, 0.2f, 0.2f), 2f);
        var recorder = body.GameObject.AddComponent<CallbackRecorder>();
        var joint = body.GameObject.AddComponent<FixedJoint>();
        joint.BreakForce = breakForce;

        _scene.Seconds(1f);

        if (breaks)
        {
            var force = Assert.Single(recorder.JointBreaks);
            Assert.InRange(force, 18f, 22f);
            Assert.Null(body.GetComponent<FixedJoint>());
            Assert.True(body.Transform.Position.Y < 0f, "the released body falls");
        }
        else
        {
            Assert.Empty(recorder.JointBreaks);
            Assert.NotNull(body.GetComponent<FixedJoint>());
            Assert.Equal(2f, body.Transform.Position.Y, 2);
            Assert.InRange(joint.CurrentForce.Length(), 18f, 22f);
        }
    }

    /// <summary>
    /// The overload has to last BreakSteps steps: two steps against a setting of three leave the
    /// joint whole, three break it.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(3, 8, true)]
    public void FixedJoint_WithBreakSteps_BreaksOnlyWhenTheLoadStaysAboveItsForceThatManySteps(int breakSteps, int pushSteps, bool breaks)
    {
        var body = PhysicsScene.Box("Lamp", new Vector3(0f, 2f, 0f), new Vector3(0.2f, 0.2f, 0.2f), 2f);
        var recorder = body.GameObject.AddComponent<CallbackRecorder>();
        var joint = body.GameObject.AddComponent<FixedJoint>();
        joint.BreakForce = 30f;
        joint.BreakSteps = breakSteps;
        _scene.Seconds(0.5f);

        // Its weight (about 20 N) holds; doubled, it goes past the limit for as long as it lasts.
        var weight = Physics.Gravity;
        // Twice the weight is about 39 N, above the limit of 30. Gravity is put back after the
        // push so that the load falls below the limit again.
        Physics.Gravity = weight * 2f;
        _scene.Steps(pushSteps);
        Physics.Gravity = weight;
        _scene.Seconds(0.5f);
        Assert.Equal(breaks ? 1 : 0, recorder.JointBreaks.Count);
        Assert.Equal(breaks, body.GetComponent<FixedJoint>() is null);
        // A joint that held must carry the plain weight again, with no trace of the short
        // overload.
        if (!breaks)
        {
            Assert.InRange(joint.CurrentForce.Length(), 18f, 22f);
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void JoinedBodies_CollideOnlyWhenTheJointSaysSo(bool enableCollision, int expectedEnters)
    {
        Physics.Gravity = Vector3.Zero;
        var parent = PhysicsScene.Box("Torso", Vector3.Zero, new Vector3(0.4f, 0.6f, 0.3f), 20f);
        // The arm spans X from 0.15 to 0.35 and the torso reaches 0.2, so they overlap from the
        // start. Without the joint's exception a contact would be certain.
        var child = PhysicsScene.Box("Arm", new Vector3(0.25f, 0f, 0f), new Vector3(0.2f, 0.5f, 0.2f), 2f);
        var recorder = child.GameObject.AddComponent<CallbackRecorder>();
        var joint = Drive(child.GameObject, 500f, parent);
        joint.Anchor = new Vector3(-0.1f, 0.2f, 0f);
        joint.EnableCollision = enableCollision;

        _scene.Seconds(0.3f);

        Assert.Equal(expectedEnters, recorder.Events.Count(e => e.Kind == "CollisionEnter" && e.Other == "Torso"));
    }

    [Fact]
    public void SwingLimit_HoldsALimbAtItsStop_AgainstAStiffDrive()
    {
        var (arm, joint) = Arm(500f);
        joint.AngularXMotion = ConfigurableJointMotion.Free;
        joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
        // The joint's X axis now runs along the limb, so turning the arm out sideways is a swing,
        // bounded by the Y and Z limits, and not a twist.
        joint.Axis = Vector3.UnitY;
        joint.SecondaryAxis = Vector3.UnitX;
        joint.AngularYLimit = joint.AngularZLimit = new SoftJointLimit(30f);
        _scene.Steps(1);

        joint.TargetRotation = Quaternion.Inverse(Sideways);
        _scene.Seconds(1f);

        // The target asks for 90° and the stop is at 30°. The angle is measured without a sign, so
        // either side would do.
        float swing = AngleDegrees(arm.Transform.Rotation, Quaternion.Identity);
        Assert.InRange(swing, 25f, 32f);
    }

    /// <summary>
    /// Each row asks for 60° about one axis: Z stops at its limit of 40, Y at 10, and X, being
    /// free, gets the whole 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 40f)]
    [InlineData(0f, 1f, 0f, 10f)]
    [InlineData(1f, 0f, 0f, 60f)]
    public void SwingLimits_BoundTurnsAboutJointYAndZSeparately_TwistStaysFree(float x, float y, float z, float expectedDegrees)
    {
        Physics.Gravity = Vector3.Zero;
        var body = PhysicsScene.Box("Limb", Vector3.Zero, new Vector3(0.6f, 0.1f, 0.1f), 2f);
        var joint = Drive(body.GameObject, 500f);
        joint.AngularXMotion = ConfigurableJointMotion.Free;
        joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
        joint.AngularYLimit = new SoftJointLimit(10f);
        joint.AngularZLimit = new SoftJointLimit(40f);
        _scene.Steps(1);

        var turn = Quaternion.CreateFromAxisAngle(new Vector3(x, y, z), 60f * MathF.PI / 180f);
        joint.TargetRotation = Quaternion.Inverse(turn);
        _scene.Seconds(1f);

        Assert.InRange(AngleDegrees(body.Transform.Rotation, Quaternion.Identity), expectedDegrees - 3f, expectedDegrees + 2f);
    }

    /// <summary>
    /// Asking for +90° stays below the upper limit and is reached; asking for -90° runs into the
    /// lower limit at -3°.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(-90f, 3f)]
    public void TwistLimits_AreSignedTurnsAboutTheJointXAxis(float wantedDegrees, float expectedDegrees)
    {
        // A knee: bends +150° about +x (the foot swings back, to -z), and only 3° the other way.
        Physics.Gravity = Vector3.Zero;
        var shin = PhysicsScene.Box("Shin", Vector3.Zero, new Vector3(0.1f, 0.4f, 0.1f), 3f);
        var joint = Drive(shin.GameObject, 500f);
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
        joint.LowAngularXLimit = new SoftJointLimit(-3f);
        joint.HighAngularXLimit = new SoftJointLimit(150f);
        joint.AngularYLimit = joint.AngularZLimit = new SoftJointLimit(3f);
        _scene.Steps(1);

        joint.TargetRotation = Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitX, wantedDegrees * MathF.PI / 180f));
        _scene.Seconds(1f);

        var r = shin.Transform.Rotation;
        Assert.InRange(AngleDegrees(r, Quaternion.Identity), expectedDegrees - 2f, expectedDegrees + 2f);
        // X · W has the sign of the turn about X, and it stays the same if the quaternion comes
        // back negated.
        Assert.Equal(MathF.Sign(wantedDegrees), MathF.Sign(r.X * r.W));
    }

    /// <summary>A 67 kg weight a metre below a world-anchored pivot on a 500 spring, held 20° aside, then
    /// let go toward its rest: how far it swings past rest, degrees.</summary>
    private float OvershootOnRelease(float damperPerSpring, bool freshRecordAfter)
    {
        // Without gravity the spring alone brings the weight back, so the swing depends only on
        // spring, mass and damping.
        Physics.Gravity = Vector3.Zero;
        var go = new GameObject("Weight");
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 67f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f);
        box.Center = new Vector3(0f, -1f, 0f);
        var joint = Drive(go, 500f);
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Free;
        joint.DamperPerSpring = damperPerSpring;
        joint.TargetRotation = Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f));
        _scene.Seconds(4f);
        if (freshRecordAfter)
        {
            // As a controller switching profiles does: a new record, damper 0.
            var fresh = new JointDrive(500f, 0f, float.PositiveInfinity);
            // The record is replaced before the release, so the whole swing runs on the new one.
            // DamperPerSpring belongs to the joint and has to survive this.
            joint.AngularXDrive = fresh;
            joint.AngularYZDrive = fresh;
        }

        joint.TargetRotation = Quaternion.Identity;
        var past = 0f;
        for (int i = 0; i < 150; i++)
        {
            _scene.Steps(1);
            var r = rb.Transform.Rotation;
            // The weight is let go from +20°, so a negative angle about Z is past rest; the sign
            // is flipped to make that positive. Starting from 0, the maximum cannot drop below it.
            past = MathF.Max(past, -2f * MathF.Atan2(r.Z, r.W) * 180f / MathF.PI);
        }

        return past;
    }

    // A drive's baseline damping leaves a body-sized weight swinging nearly its whole way past rest.
    [Theory]
    [InlineData(0f, false, 15f, 25f)]
    [InlineData(0.1f, false, 0f, 14f)]
    [InlineData(0.1f, true, 0f, 14f)]
    [InlineData(0.8f, true, 0f, 1f)]
    public void DamperPerSpring_DampsASwingBackToRest_WhateverRecordTheDriveIsGivenLater(float damperPerSpring, bool freshRecordAfter, float least, float most)
    {
        // Critical damping for 67 kg at 1 m on a spring of 500 is about 2 · √(500 · 67) = 366
        // N·m·s/rad. A setting of 0.8 per spring amounts to 400, just above it, hence at most 1°
        // past rest.
        Assert.InRange(OvershootOnRelease(damperPerSpring, freshRecordAfter), least, most);
    }

    /// <summary>Turns an arm's goal steadily, 3° a step for 15 steps (as a walking cycle adds to a target
    /// every step), and returns how far the arm trails its goal at the end, degrees.</summary>
    private float LagBehindASteadilyTurningGoal(float recordDamper, float damperPerSpring)
    {
        Physics.Gravity = Vector3.Zero;
        var (arm, joint) = Arm(500f);
        var drive = new JointDrive(500f, recordDamper, float.PositiveInfinity);
        joint.AngularXDrive = drive;
        joint.AngularYZDrive = drive;
        joint.DamperPerSpring = damperPerSpring;
        _scene.Steps(2);

        var goal = Quaternion.Identity;
        var perStep = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 3f * MathF.PI / 180f);
        for (int i = 0; i < 15; i++)
        {
            // The goal moves 3° per step of 0.02 s, which is 150° per second and 45° in all. An
            // arm that did not follow at all would therefore trail by 45°.
            goal = perStep * goal;
            joint.TargetRotation = Quaternion.Inverse(goal);
            _scene.Steps(1);
        }

        return AngleDegrees(arm.Transform.Rotation, goal);
    }

    // Undamped beyond the baseline the arm trails by about 5°; 50 N·m·s/rad in the record, about 18°.
    [Theory]
    [InlineData(0f, 0f, 0f, 8f)]
    [InlineData(0f, 0.1f, 0f, 8f)]
    [InlineData(50f, 0f, 12f, 45f)]
    public void DamperPerSpring_DoesNotHoldBackALimbFollowingAMovingGoal_ADamperInTheRecordDoes(float recordDamper, float damperPerSpring, float least, float most)
    {
        // A damper of 50 in the record resists all turning: 50 / 500 · 150 = 15° of lag on top of
        // the baseline. DamperPerSpring of 0.1 has the same strength here but must not oppose
        // following the goal.
        Assert.InRange(LagBehindASteadilyTurningGoal(recordDamper, damperPerSpring), least, most);
    }

    /// <summary>
    /// Damping slows a movement but carries no load, so the weak arm must still sag as far as it
    /// does without it.
    /// </summary>
    [Fact]
    public void DamperPerSpring_LeavesALimpDriveLimp()
    {
        var (arm, joint) = Arm(25f);
        joint.DamperPerSpring = 0.1f;
        _scene.Steps(1);

        joint.TargetRotation = Quaternion.Inverse(Sideways);
        _scene.Seconds(3f);

        var tip = arm.Transform.TransformPoint(new Vector3(0f, -0.6f, 0f));
        Assert.True(tip.Y < -0.15f, $"a limp arm still hangs below the shoulder, tip at {tip}");
    }

    [Fact]
    public void SettingDrivesAndTargetsEveryStep_AllocatesNothing()
    {
        PhysicsScene.Ground();
        var joints = new List<ConfigurableJoint>();
        Rigidbody? below = null;
        for (int i = 0; i < 15; i++)
        {
            var link = PhysicsScene.Box($"Link{i}", new Vector3(0f, 0.15f + 0.3f * i, 0f), new Vector3(0.15f, 0.3f, 0.15f), 0.3f);
            var joint = Drive(link.GameObject, i == 0 ? 5000f : 500f, below);
            joint.Anchor = new Vector3(0f, -0.15f, 0f);
            joints.Add(joint);
            below = link;
        }

        var world = _scene.World;
        // The warm-up lets one-off allocations happen before measuring. Stepping the world
        // directly keeps the host's frame loop out of the count.
        for (int i = 0; i < 150; i++)
        {
            world.Step(PhysicsScene.Step);
        }

        var strong = new JointDrive(500f, 0f, float.PositiveInfinity);
        var stiffer = new JointDrive(800f, 0f, float.PositiveInfinity);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 100; s++)
        {
            // Starts at 1 so that the lowest link keeps its stiff spring of 5000, which holds the
            // whole stack up.
            for (int i = 1; i < joints.Count; i++)
            {
                var joint = joints[i];
                // Alternating two springs makes each assignment a real change, so a shortcut for
                // equal values cannot hide an allocation.
                joint.AngularXDrive = s % 2 == 0 ? strong : stiffer;
                joint.AngularYZDrive = joint.AngularXDrive;
                var target = joint.TargetRotation;
                target.X = 0.0005f * (s % 10);
                joint.TargetRotation = target;
            }

            world.Step(PhysicsScene.Step);
        }

        // Read before the assertions, because building their message strings allocates as well.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The top link starts at 0.15 + 14 · 0.3 = 4.35 m. Had the chain collapsed, the
        // measurement would not cover the standing load it is meant for.
        Assert.True(joints[^1].Transform.Position.Y > 4f, $"the chain still stands: top at {joints[^1].Transform.Position}");
        Assert.Equal(0, allocated);
        Assert.True(world.ContactPairCount > 0, "the chain stands on the floor, so contacts are being tracked");
    }
}
