/*
 * Runs one deterministic scenario with and without worker threads and requires identical final
 * poses. Run builds chains of parented bodies, steps them while one root is carried and one link
 * is teleported, and checks after each step that transforms match their bodies. The scenes are
 * created and disposed in turn, so they never coexist.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Engine.Tests;

[Collection("Engine")]
public sealed class ThreadedStepTests
{
    // Enough nested hierarchies for the write-back to be shared among worker threads.
    private const int Chains = 24;
    private const int Links = 8;

    [Fact]
    public void ManyNestedBodies_StepOnWorkerThreads_ExactlyAsOnOneThread_WithEveryTransformOnItsBody()
    {
        var threaded = Run(multiThreaded: true);
        var single = Run(multiThreaded: false);

        Assert.Equal(single.Length, threaded.Length);
        for (int i = 0; i < single.Length; i++)
        {
            // Compares without tolerance, so a result that depends on thread scheduling fails even
            // in the last bit.
            Assert.Equal(single[i], threaded[i]);
        }
    }

    private static (Vector3 Position, Quaternion Rotation)[] Run(bool multiThreaded)
    {
        using var scene = new PhysicsScene();
        // Overrides the single-threaded setting made by the PhysicsScene constructor.
        scene.World.MultiThreaded = multiThreaded;
        PhysicsScene.Ground();
        var bodies = new List<Rigidbody>();
        Rigidbody? lift = null;
        for (int c = 0; c < Chains; c++)
        {
            Transform? parent = null;
            for (int l = 0; l < Links; l++)
            {
                var go = new GameObject($"Chain{c}/Link{l}");
                if (parent is not null)
                {
                    go.Transform.SetParent(parent, false);
                }

                // Lays the chains out in six columns and four rows: c = 8, l = 2 gives (3.1, 1.4,
                // 1.5). Set after parenting, so attaching cannot shift it.
                go.Transform.Position = new Vector3((c % 6) * 1.5f + 0.05f * l, 0.5f + 0.45f * l, (c / 6) * 1.5f);
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f * l + 0.1f * c);
                go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.4f);
                var rb = go.AddComponent<Rigidbody>();
                if (c == 5 && l == 0)
                {
                    // A kinematic root carried by code: its hierarchy is written back apart.
                    rb.IsKinematic = true;
                    lift = rb;
                }

                bodies.Add(rb);
                parent = go.Transform;
            }
        }

        for (int step = 0; step < 90; step++)
        {
            // Raises the root by 0.01 per step, 0.9 over the run.
            lift!.MovePosition(lift.Position + new Vector3(0f, 0.01f, 0f));
            if (step == 40)
            {
                // Moved by code mid-run: teleported before the next step.
                bodies[3 * Links + 2].Transform.Position += new Vector3(0f, 1f, 0f);
            }

            scene.Steps(1);
            foreach (var rb in bodies)
            {
                Assert.True(Vector3.Distance(rb.Position, rb.Transform.Position) < 1e-4f, $"{rb.GameObject.Name} off its body at step {step}");
            }
        }

        return bodies.Select(rb => (rb.Transform.Position, rb.Transform.Rotation)).ToArray();
    }
}
