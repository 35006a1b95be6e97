/*
 * Builds 50 upright chains of 15 capsule links on a static floor with Jitter2 calls alone, so the
 * scene can be stepped without the engine's components. The constructor does all the set-up from
 * the ChainScene constants and gives each link an integer tag, which the nested broad-phase filter
 * reads back during a step to tell chain neighbours apart. After that only Step changes the world,
 * and Timings describes the latest step.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Kinet.Engine;

namespace Kinet.Bench.Physics;

/// <summary>The chain scene written directly against Jitter2, with the same settings the engine uses.</summary>
internal sealed class BareChainWorld : IDisposable
{
    private readonly World _world;

    public BareChainWorld()
    {
        _world = new World
        {
            SubstepCount = 4,
            SolverIterations = (6, 4),
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            BroadPhaseFilter = new NeighbourFilter(),
        };

        var floor = _world.CreateRigidBody();
        floor.AddShape(new BoxShape(40f, 1f, 40f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        floor.Friction = 0.8f;

        // CapsuleShape takes the length of the straight part without the round ends: 0.3 - 2 *
        // 0.08 = 0.14, for a link 0.3 high overall.
        float cylinder = ChainScene.LinkHeight - 2f * ChainScene.LinkRadius;
        for (int c = 0; c < ChainScene.Chains; c++)
        {
            RigidBody? below = null;
            for (int l = 0; l < ChainScene.Links; l++)
            {
                var body = _world.CreateRigidBody();
                body.AddShape(new CapsuleShape(ChainScene.LinkRadius, cylinder));
                body.Position = ChainScene.LinkCentre(c, l);
                // Must follow AddShape, which works out mass and inertia afresh from the shapes
                // and would replace this value.
                body.SetMassInertia(ChainScene.LinkMass);
                // Packs chain and link into one number for the filter: chain 3, link 7 becomes
                // 307. This needs fewer than 101 links per chain.
                body.Tag = c * 100 + l;
                body.Friction = 0.8f;

                var parent = below ?? _world.NullBody;
                if (below is not null)
                {
                    var socket = _world.CreateConstraint<BallSocket>(parent, body);
                    socket.Initialize(ChainScene.JointPoint(c, l));
                    var cone = _world.CreateConstraint<ConeLimit>(parent, body);
                    cone.Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, ChainScene.SwingLimitDegrees));
                    cone.Softness = 1e-4f;
                }

                // A root link is driven against the null body, so its orientation is held to the
                // world while its position stays free; friction and contact alone keep it in
                // place.
                var drive = _world.CreateConstraint<FixedAngle>(parent, body);
                drive.Initialize();
                float spring = below is null ? ChainScene.RootSpring : ChainScene.LinkSpring;
                DriveMapping.Map(spring, 0f, ChainScene.Step, _world.SubstepCount, out float softness, out float bias);
                drive.Softness = softness;
                drive.Bias = bias;
                below = body;
            }
        }
    }

    public World World => _world;

    /// <summary>
    /// Leaves out Jitter2's own null body, which is in the list too: 750 links and the floor give
    /// 751.
    /// </summary>
    public int BodyCount => _world.RigidBodies.Count - 1;

    public void Step()
    {
        // The candidate-pair table fitted to the pairs, as the engine keeps its own.
        PhysicsWorld.FitPairTable(_world, _resizeArgs);
        _world.Step(ChainScene.Step, true);
    }

    private readonly object[] _resizeArgs = new object[1];

    /// <summary>Jitter2's phase timings of the last step, milliseconds.</summary>
    public ReadOnlySpan<double> Timings => _world.DebugTimings;

    public void Dispose() => _world.Dispose();

    /// <summary>Links next to each other in one chain never collide (as jointed engine bodies don't).</summary>
    private sealed class NeighbourFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || a.RigidBody.Tag is not int ta || b.RigidBody.Tag is not int tb)
            {
                return true;
            }

            // Tags 307 and 308 are kept apart, 307 and 309 may collide, and so may 199 and 200,
            // whose chains differ. The untagged floor has already passed above.
            return ta / 100 != tb / 100 || Math.Abs(ta - tb) != 1;
        }
    }
}
