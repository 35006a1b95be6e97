/*
 * Checks that putting the physics engine's islands in order gives the wanted order, leaves no
 * helper objects behind and does not alter the simulation. BuildChains sets up the same twelve
 * separate chains for each run, and PhysicsWorld.OrdersIslands switches the ordering. Counts and
 * Run each open a scene of their own and dispose it before returning, so two runs follow one
 * another and never overlap. Changing the layout in BuildChains affects all the tests here.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Engine.Tests;

[Collection("Engine")]
public sealed class IslandOrderTests
{
    private const int Chains = 12;
    private const int Links = 6;

    [Fact]
    public void ChainsJointedInOneStep_LieInJitterIslandsInTheOrderTheyWereBuilt_WithNothingLeftBehind()
    {
        // The reference counts come from a run without ordering. The scene below leaves
        // OrdersIslands alone, so it is the default setting that is tested.
        var (bodiesWithout, constraintsWithout) = Counts(orderIslands: false);
        using var scene = new PhysicsScene();
        var bodies = BuildChains();
        scene.Steps(1);

        var world = scene.World.JitterWorld;
        // The engine's bodies, the ground and Jitter2's own null body: no helper stays behind.
        Assert.Equal(bodies.Count + 2, world.RigidBodies.Count);
        Assert.Equal(bodiesWithout, world.RigidBodies.Count);
        Assert.Equal(constraintsWithout, CountConstraints(scene.World));

        var order = new List<int>();
        for (int i = 0; i < world.Islands.Count; i++)
        {
            // BuildChains lists bodies chain by chain, so index / Links is the chain: body 13
            // belongs to chain 2. A body whose Tag is no Rigidbody gives -1 and is filtered out.
            var chainsInIsland = world.Islands[i].Bodies
                .Select(b => b.Tag is Rigidbody rb ? bodies.IndexOf(rb) / Links : -1)
                .Where(c => c >= 0)
                .Distinct()
                .ToList();
            if (chainsInIsland.Count == 0)
            {
                continue;
            }

            // Every chain keeps an island to itself, whole.
            Assert.Single(chainsInIsland);
            // Six bodies and a single chain number together mean that the island holds that chain
            // whole and nothing else.
            Assert.Equal(Links, world.Islands[i].Bodies.Count);
            order.Add(chainsInIsland[0]);
        }

        Assert.Equal(Enumerable.Range(0, Chains), order);
    }

    private static (int Bodies, int Constraints) Counts(bool orderIslands)
    {
        using var scene = new PhysicsScene();
        scene.World.OrdersIslands = orderIslands;
        BuildChains();
        scene.Steps(1);
        return (scene.World.JitterWorld.RigidBodies.Count, CountConstraints(scene.World));
    }

    [Fact]
    public void OrderingTheIslands_LeavesEveryPoseBitForBit_AsWithout()
    {
        var ordered = Run(orderIslands: true);
        var scattered = Run(orderIslands: false);

        // Poses are compared exactly, without a tolerance, because the ordering may only change
        // where things lie in memory, not the result.
        Assert.Equal(scattered.Length, ordered.Length);
        for (int i = 0; i < ordered.Length; i++)
        {
            Assert.Equal(scattered[i], ordered[i]);
        }
    }

    private static (Vector3 Position, Quaternion Rotation)[] Run(bool orderIslands)
    {
        using var scene = new PhysicsScene();
        scene.World.OrdersIslands = orderIslands;
        var bodies = BuildChains();
        for (int step = 0; step < 120; step++)
        {
            // Index 2 · Links is the lowest link of chain 2. It is thrown along +X towards chain
            // 3, 0.7 m away, so the second half of the run includes collisions.
            if (step == 60)
            {
                // A chain knocked into its neighbour: contacts between islands merge and part them again.
                bodies[2 * Links].AddForce(new Vector3(40f, 0f, 0f), ForceMode.VelocityChange);
            }

            scene.Steps(1);
        }

        return bodies.Select(rb => (rb.Transform.Position, rb.Transform.Rotation)).ToArray();
    }

    /// <summary>
    /// Chains stand in a grid of four columns, 0.7 m apart, so they start without touching each
    /// other. Chain 6, for example, is at X = 1.4, Z = 0.7.
    /// </summary>
    private static List<Rigidbody> BuildChains()
    {
        PhysicsScene.Ground();
        var bodies = new List<Rigidbody>();
        var limit = new SoftJointLimit(40f);
        for (int c = 0; c < Chains; c++)
        {
            Rigidbody? below = null;
            for (int l = 0; l < Links; l++)
            {
                var go = new GameObject($"Chain{c}/Link{l}");
                if (below is not null)
                {
                    go.Transform.SetParent(below.Transform, false);
                }

                // World position and rotation are set after parenting, so a link's pose does not
                // depend on the tilt of the links below. The tilt differs by link and chain, which
                // keeps the chains from moving alike.
                go.Transform.Position = new Vector3((c % 4) * 0.7f, 0.16f + 0.3f * l, (c / 4) * 0.7f);
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f * (l + c));
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = 0.5f;
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.08f;
                capsule.Height = 0.3f;
                var joint = go.AddComponent<ConfigurableJoint>();
                joint.ConnectedBody = below;
                joint.Anchor = new Vector3(0f, -0.15f, 0f);
                if (below is null)
                {
                    // The lowest link has no connected body. With its linear axes free it stands
                    // on the ground, and its drive only steadies its rotation.
                    joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Free;
                }
                else
                {
                    joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
                    joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
                    joint.AngularYLimit = limit;
                    joint.AngularZLimit = limit;
                }

                var drive = new JointDrive(below is null ? 2000f : 300f, 5f, float.PositiveInfinity);
                joint.AngularXDrive = drive;
                joint.AngularYZDrive = drive;
                bodies.Add(rb);
                below = rb;
            }
        }

        return bodies;
    }

    /// <summary>
    /// Active constraints are kept in two arrays; adding both catches a leftover helper of either
    /// kind.
    /// </summary>
    private static int CountConstraints(PhysicsWorld world) =>
        world.JitterWorld.RawData.ActiveConstraints.Length + world.JitterWorld.RawData.ActiveSmallConstraints.Length;
}
