/*
 * Builds the chain scene in a headless engine host, out of game objects and components, with the
 * layout and constants of ChainScene. The constructor makes the floor and then each chain from the
 * bottom up, every link becoming a child of the one below and jointed to it. Step advances the
 * physics world directly and runs no host frame, so the cost is that of physics alone. The host
 * owns the world and must be disposed to release it.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Bench.Physics;

/// <summary>The chain scene built from engine components: nested link objects with rigid bodies, capsule
/// colliders and configurable joints, standing on a box floor.</summary>
internal sealed class EngineChainScene : IDisposable
{
    private readonly EngineHost _host;
    private readonly PhysicsWorld _world;

    public EngineChainScene()
    {
        _host = EngineHost.CreateHeadless(ChainScene.Step);
        _world = _host.Scene.Physics;
        _world.MultiThreaded = true;

        var floor = new GameObject("Floor") { Layer = LayerMask.NameToLayer("Ground") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var floorBox = floor.AddComponent<BoxCollider>();
        floorBox.Size = new Vector3(40f, 1f, 40f);
        floorBox.Friction = 0.8f;

        var limit = new SoftJointLimit(ChainScene.SwingLimitDegrees);
        for (int c = 0; c < ChainScene.Chains; c++)
        {
            Rigidbody? below = null;
            for (int l = 0; l < ChainScene.Links; l++)
            {
                var go = new GameObject($"Chain{c}/Link{l}") { Layer = LayerMask.NameToLayer("Enemy") };
                if (below is not null)
                {
                    // Nesting changes only the hierarchy; the world position assigned next
                    // overrides whatever offset the parent brings.
                    go.Transform.SetParent(below.Transform, false);
                }

                go.Transform.Position = ChainScene.LinkCentre(c, l);
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = ChainScene.LinkMass;
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = ChainScene.LinkRadius;
                capsule.Height = ChainScene.LinkHeight;
                capsule.Friction = 0.8f;

                var joint = go.AddComponent<ConfigurableJoint>();
                joint.ConnectedBody = below;
                // The anchor is local to the link, 0.15 below its centre, which is the same pivot
                // that ChainScene.JointPoint gives in world space.
                joint.Anchor = new Vector3(0f, -ChainScene.LinkHeight * 0.5f, 0f);
                // The joint's X axis runs along the link, so angular X is twist and angular Y and
                // Z are the two swing directions, which are limited to 45 degrees above the root.
                joint.Axis = Vector3.UnitY;
                joint.SecondaryAxis = Vector3.UnitX;
                if (below is null)
                {
                    // The root has no connected body; with linear motion free, its joint only
                    // drives the orientation and the link stands on the floor by contact.
                    joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Free;
                }
                else
                {
                    joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
                    joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
                    joint.AngularYLimit = limit;
                    joint.AngularZLimit = limit;
                }

                float spring = below is null ? ChainScene.RootSpring : ChainScene.LinkSpring;
                // A spring without damping and without a force limit; the root's is ten times as
                // stiff because it has to hold up the whole chain.
                var drive = new JointDrive(spring, 0f, float.PositiveInfinity);
                joint.AngularXDrive = drive;
                joint.AngularYZDrive = drive;
                below = rb;
            }
        }
    }

    public Jitter2.World World => _world.JitterWorld;

    public int BodyCount => _world.Bodies.Count;

    public Vector3 HighestLink()
    {
        // Starting from zero means that the origin is returned when no body lies above y = 0.
        // Before the first step the top link's centre is at 0.3 * 14.5 = 4.35.
        var top = Vector3.Zero;
        foreach (var rb in _world.Bodies)
        {
            var p = rb.Transform.Position;
            if (p.Y > top.Y)
            {
                top = p;
            }
        }

        return top;
    }

    public void Step() => _world.Step(ChainScene.Step);

    /// <summary>Jitter2's phase timings of the last step, milliseconds.</summary>
    public ReadOnlySpan<double> Timings => _world.JitterWorld.DebugTimings;

    public void Dispose() => _host.Dispose();
}
