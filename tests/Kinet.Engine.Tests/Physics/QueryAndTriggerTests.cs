/*
 * Checks ray casts, sphere overlap queries and trigger callbacks against small scenes whose
 * answers can be worked out by hand from positions, sizes and radii. A test builds its objects
 * with the static helpers of PhysicsScene, advances the world through _scene where time has to
 * pass, and then compares what Physics returns, or what a CallbackRecorder has collected, with
 * that geometry. Where the Steps calls stand is part of what is tested: some queries must see a
 * change that no step has followed yet, so adding or moving a step can make a test pass for the
 * wrong reason.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Engine.Tests;

/// <summary>
/// The tests go through static members such as Physics.Raycast and Physics.Gravity, and xUnit does
/// not run classes of one collection in parallel, so two scenes from this collection are not
/// simulated at once.
/// </summary>
[Collection("Engine")]
public sealed class QueryAndTriggerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each row of a theory gets
    /// its own scene, and Dispose ends it before the next one starts.
    /// </summary>
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Both boxes lie on the ray, with near faces at 2 - 0.5 = 1.5 and 5 - 0.5 = 4.5. Masking out
    /// Enemy must let the ray pass through Near to reach Far, and a mask with both layers must give
    /// the closer one. No object is on Player_1, so that row expects a miss and its distance is
    /// unused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Enemy" }, "Near", 1.5f)]
    [InlineData(new[] { "Ground" }, "Far", 4.5f)]
    [InlineData(new[] { "Ground", "Enemy" }, "Near", 1.5f)]
    [InlineData(new[] { "Player_1" }, null, 0f)]
    public void Raycast_HitsOnlyTheLayersInItsMask(string[] layers, string? expected, float distance)
    {
        PhysicsScene.StaticBox("Near", new Vector3(2f, 0f, 0f), Vector3.One, "Enemy");
        PhysicsScene.StaticBox("Far", new Vector3(5f, 0f, 0f), Vector3.One, "Ground");

        // The direction has length 2 on purpose: the expected distance of 1.5 is in world units,
        // so the cast has to normalise it. Measured in multiples of the vector, the same hit would
        // read 0.75.
        bool hit = Physics.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), out var info, 10f, LayerMask.GetMask(layers));

        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, info.Collider.GameObject.Name);
            Assert.Equal(distance, info.Distance, 3);
            Assert.Equal(new Vector3(distance, 0f, 0f), info.Point);
            // The normal points back along X towards the start of the ray, out of the face that
            // was hit.
            Assert.Equal(-1f, info.Normal.X, 3);
        }
    }

    [Fact]
    public void Raycast_StopsAtMaxDistance_AndIgnoresTheColliderItStartsIn()
    {
        // Far's near face is at 4.5, so a limit of 4 stops short of it and 4.6 just reaches it.
        // Around spans -0.5 to 0.5 and holds the start of the ray; were it reported, the first
        // cast would hit and the second would return the wrong collider.
        var far = PhysicsScene.StaticBox("Far", new Vector3(5f, 0f, 0f), Vector3.One);
        PhysicsScene.StaticBox("Around", Vector3.Zero, Vector3.One);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 4f, Physics.AllLayers));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 4.6f, Physics.AllLayers));
        Assert.Same(far, hit.Collider);
        // Far was made without a body, so the hit carries a collider but a null Rigidbody.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void Raycast_SeesABodyWhereItWasMovedTo()
    {
        var rb = PhysicsScene.Sphere("Ball", new Vector3(0f, 0f, 3f), 0.5f);
        // Without gravity the ball stays at y = 0, on the line of the ray, while the steps run.
        rb.UseGravity = false;
        _scene.Steps(2);
        rb.GameObject.Transform.Position = new Vector3(0f, 0f, 8f);
        _scene.Steps(1);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, Physics.AllLayers));
        // The ball's centre is at 8 and its radius is 0.5, so the ray meets it at 7.5; the old
        // place would have given 2.5.
        Assert.Equal(7.5f, hit.Distance, 2);
        Assert.Same(rb, hit.Rigidbody);
    }

    /// <summary>
    /// Selects what the test below moves: the body itself, its parent, a body that has not been
    /// stepped yet, or a collider without a body.
    /// </summary>
    public enum MovedBy
    {
        Dynamic,
        Kinematic,
        Parent,
        Fresh,
        Static,
    }

    /// <summary>Code moves a body between two steps (or makes one): a ray cast and the overlap tests find it
    /// at its new place before the next step, and no longer at its old one.</summary>
    [Theory]
    [InlineData(MovedBy.Dynamic)]
    [InlineData(MovedBy.Kinematic)]
    [InlineData(MovedBy.Parent)]
    [InlineData(MovedBy.Fresh)]
    [InlineData(MovedBy.Static)]
    public void ABodyMovedByCode_IsFoundByTheQueries_InTheSameStep(MovedBy how)
    {
        var old = new Vector3(0f, 0f, 3f);
        var moved = new Vector3(0f, 0f, 8f);
        Transform mover;
        if (how == MovedBy.Static)
        {
            mover = PhysicsScene.StaticBox("Wall", old, Vector3.One).Transform;
        }
        else
        {
            // A fresh body starts far off the ray and gets no step before it is moved, so the
            // queries have to find something the simulation has not processed yet.
            var rb = PhysicsScene.Sphere("Ball", how == MovedBy.Fresh ? new Vector3(40f, 0f, 40f) : old, 0.5f);
            rb.UseGravity = false;
            rb.IsKinematic = how == MovedBy.Kinematic;
            mover = rb.Transform;
            if (how == MovedBy.Parent)
            {
                // The holder stands at the origin and the ball keeps its world position when
                // attached, so moving the holder by 5 along Z carries the ball from 3 to 8 without
                // its own transform being set.
                var holder = new GameObject("Holder");
                rb.Transform.SetParent(holder.Transform, true);
                mover = holder.Transform;
            }
        }

        if (how != MovedBy.Fresh)
        {
            // Settles the object at its old place first and proves that the ray finds it there, so
            // that the later queries have an outdated position they could wrongly return.
            _scene.Steps(2);
            Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, Physics.AllLayers));
        }

        // Compared again after the queries, to show that they found the new place without
        // advancing the simulation themselves.
        var steps = _scene.World.StepCount;
        mover.Position += how == MovedBy.Fresh ? moved - new Vector3(40f, 0f, 40f) : moved - old;

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, Physics.AllLayers));
        Assert.Equal(7.5f, hit.Distance, 2);
        Assert.Single(Physics.OverlapSphere(moved, 0.2f, Physics.AllLayers));
        // The centres are 0.6 apart, and the sphere of 0.2 reaches the ball's surface because 0.6
        // is less than 0.5 + 0.2. The wall's face is also 0.5 from its centre, so the same probe
        // serves the Static case.
        Assert.True(Physics.CheckSphere(moved + new Vector3(0.6f, 0f, 0f), 0.2f, Physics.AllLayers));
        Assert.Empty(Physics.OverlapSphere(old, 0.2f, Physics.AllLayers));
        Assert.Equal(steps, _scene.World.StepCount);

        // The step that follows keeps it there.
        _scene.Steps(1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f, Physics.AllLayers));
        Assert.Equal(7.5f, hit.Distance, 2);
    }

    [Fact]
    public void MovedStaticObject_IsFoundWhereItWasMoved_WithAllItsColliders()
    {
        var wall = PhysicsScene.StaticBox("Wall", new Vector3(0f, 0f, 3f), Vector3.One);
        // A second collider on the same object, offset upwards by 2. The wall ends at y = 0.5, so
        // the ray at y = 2 passes over it and can hit just the knob, at 6 - 0.25 = 5.75. That
        // fails if a move updates one collider of the object and not the other.
        var knob = wall.GameObject.AddComponent<SphereCollider>();
        knob.Center = new Vector3(0f, 2f, 0f);
        knob.Radius = 0.25f;
        _scene.Steps(1);

        wall.Transform.Position = new Vector3(0f, 0f, 6f);
        _scene.Steps(1);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, Physics.AllLayers));
        Assert.Equal(5.5f, hit.Distance, 3);
        Assert.True(Physics.Raycast(new Vector3(0f, 2f, 0f), Vector3.UnitZ, out hit, 20f, Physics.AllLayers));
        Assert.Same(knob, hit.Collider);
        Assert.Equal(5.75f, hit.Distance, 3);
    }

    [Fact]
    public void OverlapSphere_FindsExactlyTheMaskedCollidersInside()
    {
        Physics.Gravity = Vector3.Zero;
        var inside1 = PhysicsScene.Sphere("In1", new Vector3(1f, 0f, 0f), 0.2f);
        // Its centre is 1.6 away and its far side 2.1, so it is partly outside the query sphere of
        // radius 2; touching is enough to be found.
        var inside2 = PhysicsScene.Sphere("In2", new Vector3(0f, 0f, -1.6f), 0.5f);
        // The nearest point is at 2.3 - 0.2 = 2.1, just beyond the radius of 2.
        var outside = PhysicsScene.Sphere("Out", new Vector3(0f, 2.3f, 0f), 0.2f);
        var otherLayer = PhysicsScene.Sphere("Other", new Vector3(-1f, 0f, 0f), 0.2f);
        // The centre is about 2.26 from the origin, so the nearest point is at about 2.06 and the
        // sphere is outside. Its bounding box does overlap that of the query, which catches an
        // answer taken from boxes alone.
        var corner = PhysicsScene.Sphere("Corner", new Vector3(1.6f, 1.6f, 0f), 0.2f);
        foreach (var rb in new[] { inside1, inside2, outside, corner })
        {
            rb.GameObject.Layer = LayerMask.NameToLayer("Enemy");
        }

        // Well inside the radius but on another layer, so the mask alone has to keep it out.
        otherLayer.GameObject.Layer = LayerMask.NameToLayer("Player_1");
        _scene.Steps(1);

        var found = Physics.OverlapSphere(Vector3.Zero, 2f, LayerMask.GetMask("Enemy"));

        Assert.Equal(new[] { "In1", "In2" }, found.Select(c => c.GameObject.Name).OrderBy(n => n));
    }

    [Fact]
    public void CheckSphere_AnswersWhetherAMaskedColliderIsInside_AndLeavesNothingForTheNextQuery()
    {
        Physics.Gravity = Vector3.Zero;
        var enemy = PhysicsScene.Sphere("Enemy", new Vector3(1f, 0f, 0f), 0.2f);
        var player = PhysicsScene.Sphere("Player", new Vector3(-1f, 0f, 0f), 0.2f);
        enemy.GameObject.Layer = LayerMask.NameToLayer("Enemy");
        player.GameObject.Layer = LayerMask.NameToLayer("Player_1");
        _scene.Steps(1);
        var enemyMask = LayerMask.GetMask("Enemy");

        Assert.True(Physics.CheckSphere(Vector3.Zero, 2f, enemyMask));
        // This sphere holds the player but not the enemy, and the next line repeats it with the
        // player's mask: the layer alone changes the answer.
        Assert.False(Physics.CheckSphere(new Vector3(-1f, 0f, 0f), 0.5f, enemyMask));
        Assert.True(Physics.CheckSphere(new Vector3(-1f, 0f, 0f), 0.5f, LayerMask.GetMask("Player_1")));
        Assert.False(Physics.CheckSphere(new Vector3(0f, 0f, 5f), 1f, Physics.AllLayers));
        // A centre that is not a number must give a plain false, and must not upset the queries
        // after it.
        Assert.False(Physics.CheckSphere(new Vector3(float.NaN, 0f, 0f), 1f, Physics.AllLayers));

        Assert.True(Physics.CheckSphere(Vector3.Zero, 2f, Physics.AllLayers));
        // The check just before it had both spheres in range. Finding the enemy alone here shows
        // that no hit of an earlier query is carried over into this result.
        Assert.Equal(new[] { "Enemy" }, Physics.OverlapSphere(new Vector3(1f, 0f, 0f), 0.5f, Physics.AllLayers).Select(c => c.GameObject.Name));
    }

    [Fact]
    public void Trigger_RaisesEnterStayExit_InOrder_OnBothSides_AndPushesNothing()
    {
        Physics.Gravity = Vector3.Zero;
        var zone = PhysicsScene.StaticBox("Zone", Vector3.Zero, new Vector3(1f, 1f, 1f));
        ((BoxCollider)zone).IsTrigger = true;
        var zoneRecorder = zone.GameObject.AddComponent<CallbackRecorder>();
        var ball = PhysicsScene.Sphere("Ball", new Vector3(-2f, 0f, 0f), 0.2f);
        var ballRecorder = ball.GameObject.AddComponent<CallbackRecorder>();
        ball.Velocity = new Vector3(2f, 0f, 0f);

        _scene.Seconds(2f);

        // Distinct keeps the order of first appearance, so this compares the order of the phases
        // and not just which ones occurred.
        var kinds = ballRecorder.Kinds.Distinct().ToList();
        Assert.Equal(new[] { "TriggerEnter", "TriggerStay", "TriggerExit" }, kinds);
        Assert.Single(ballRecorder.Events, e => e.Kind == "TriggerEnter");
        Assert.Single(ballRecorder.Events, e => e.Kind == "TriggerExit");
        int stays = ballRecorder.Events.Count(e => e.Kind == "TriggerStay");
        // Ball and zone overlap while the centre is between -0.7 and 0.7, which is 1.4 units at
        // speed 2, or 0.7 seconds. At 50 steps a second that makes 35 stays, and the range leaves
        // three either way for the first and last step.
        Assert.InRange(stays, 32, 38);
        Assert.All(ballRecorder.Events, e => Assert.Equal("Zone", e.Other));
        Assert.Equal(ballRecorder.Kinds, zoneRecorder.Kinds);
        // The speed is unchanged after the crossing, so the trigger applied no impulse.
        Assert.Equal(2f, ball.Velocity.X, 2);
        Assert.DoesNotContain(ballRecorder.Events, e => e.Kind.StartsWith("Collision", StringComparison.Ordinal));
    }

    /// <summary>
    /// The volume has radius 2.5. Core sits at its centre, far from the surface; Rim begins at
    /// about 2.45 and just reaches in; Outside begins at about 2.65 and stays out. Pillar is well
    /// inside but has no body, so it must not be reported.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicTriggerVolume_ReportsTheDynamicBodiesItCovers_EvenDeepInside_AndNoStaticOnes(bool swept)
    {
        // The shape of a skill volume: a large kinematic trigger sphere sunk deep into what it covers.
        Physics.Gravity = Vector3.Zero;
        var volume = new GameObject("Volume");
        var kinematic = volume.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        kinematic.UseGravity = false;
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.Radius = 2.5f;
        sphere.IsTrigger = true;
        var recorder = volume.AddComponent<CallbackRecorder>();
        // Swept: the bodies are hands or weapons with continuous detection, which settle with the volume
        // in the broad phase once they overlap it, like any other body.
        foreach (var rb in new[]
                 {
                     PhysicsScene.Box("Core", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f)),
                     PhysicsScene.Box("Rim", new Vector3(2.55f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f)),
                     PhysicsScene.Box("Outside", new Vector3(0f, 2.75f, 0f), new Vector3(0.2f, 0.2f, 0.2f)),
                 })
        {
            rb.ContinuousCollision = swept;
        }

        PhysicsScene.StaticBox("Pillar", new Vector3(0f, 0f, 1f), new Vector3(0.5f, 0.5f, 0.5f));

        _scene.Steps(3);

        // The list is not made distinct, so a second enter for the same body would fail here.
        // Sorting takes the order of callbacks within a step out of the comparison.
        Assert.Equal(new[] { "Core", "Rim" }, recorder.Events.Where(e => e.Kind == "TriggerEnter").Select(e => e.Other).Order());
        // Looks at the last step recorded: both bodies must still be reported there, not just at
        // the start.
        Assert.Equal(new[] { "Core", "Rim" }, recorder.Events.Where(e => e.Kind == "TriggerStay" && e.Step == recorder.Events[^1].Step).Select(e => e.Other).Order());

        // Moving the volume away by code, and not the bodies, must still end each overlap with an
        // exit.
        volume.Transform.Position = new Vector3(0f, 20f, 0f);
        _scene.Steps(2);

        Assert.Equal(new[] { "Core", "Rim" }, recorder.Events.Where(e => e.Kind == "TriggerExit").Select(e => e.Other).Order());
        Assert.DoesNotContain(recorder.Events, e => e.Other is "Outside" or "Pillar");
    }

    [Fact]
    public void TriggerCoveringMoreBodiesThanItsUsualShare_ReportsEveryOne_OnEnterAndExit()
    {
        Physics.Gravity = Vector3.Zero;
        var zone = PhysicsScene.StaticBox("Zone", Vector3.Zero, new Vector3(6f, 6f, 6f));
        ((BoxCollider)zone).IsTrigger = true;
        var recorder = zone.GameObject.AddComponent<CallbackRecorder>();
        var names = new List<string>();
        for (int x = 0; x < 6; x++)
        {
            for (int y = 0; y < 6; y++)
            {
                for (int z = 0; z < 6; z++)
                {
                    var name = $"B{x}{y}{z}";
                    names.Add(name);
                    // Makes 216 boxes in a grid from -2 to 2 on each axis. They all fit in the
                    // zone, which reaches 3, and with 0.8 between centres they do not touch each
                    // other, so the trigger's overlaps are the only ones.
                    PhysicsScene.Box(name, new Vector3(x - 2.5f, y - 2.5f, z - 2.5f) * 0.8f, new Vector3(0.1f, 0.1f, 0.1f));
                }
            }
        }

        _scene.Steps(2);
        Assert.Equal(names.Order(), recorder.Events.Where(e => e.Kind == "TriggerEnter").Select(e => e.Other).Order());

        _scene.Steps(2);
        zone.GameObject.Transform.Position = new Vector3(0f, 40f, 0f);
        _scene.Steps(2);
        Assert.Equal(names.Order(), recorder.Events.Where(e => e.Kind == "TriggerExit").Select(e => e.Other).Order());
        // Counts the stays in the step right after the first enter: each of the 216 bodies has to
        // be there, so a list cut short in a single step shows up even when the enters were
        // complete.
        Assert.Equal(names.Count, recorder.Events.Count(e => e.Kind == "TriggerStay" && e.Step == recorder.Events.First(f => f.Kind == "TriggerEnter").Step + 1));
    }

    [Fact]
    public void DisabledCollider_LeavesQueriesAndContacts()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        _scene.Seconds(0.3f);
        var collider = box.GetComponent<BoxCollider>()!;

        collider.Enabled = false;
        // No step runs between disabling and casting, so the query itself has to leave the
        // collider out. The mask removes the ground, which the ray would otherwise hit.
        Assert.False(Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 10f, ~LayerMask.GetMask("Ground")));
        _scene.Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < -0.5f, "without its collider the body falls through the floor");

        collider.Enabled = true;
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        // Clears the speed gained in the fall, so the box drops from y = 1 at rest and settles
        // with its centre half its height, 0.25, above the floor.
        box.Velocity = Vector3.Zero;
        _scene.Seconds(1.5f);
        Assert.InRange(box.Transform.Position.Y, 0.2f, 0.3f);
    }
}
