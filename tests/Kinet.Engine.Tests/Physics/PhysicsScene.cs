/*
 * Sets up a physics world for tests and logs the callbacks its objects receive. A test constructs
 * a PhysicsScene, creates objects through the static builders, advances time with Steps or Seconds
 * and disposes the scene at the end. The builders take no scene argument, so the tests here
 * construct the scene before calling them. A CallbackRecorder added to an object gathers its
 * events in arrival order for the test to inspect afterwards.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Engine.Tests;

/// <summary>A headless host stepping exactly one physics step per frame, with helpers to build bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene()
    {
        // The host's frame time equals Step, which is what lets Steps treat a frame count as a
        // step count.
        Host = EngineHost.CreateHeadless(Step);
        // Single-threaded stepping is the default here; a test that wants worker threads switches
        // it back on through World.
        World.MultiThreaded = false;
    }

    public EngineHost Host { get; }

    public PhysicsWorld World => Host.Scene.Physics;

    public static GameObject Ground(string layer = "Ground", float friction = 0.8f)
    {
        var go = new GameObject("Ground") { Layer = LayerMask.NameToLayer(layer) };
        // Centred half a unit down with a height of 1, so the top face lies at y = 0 and heights
        // in tests read as heights above the floor.
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        box.Friction = friction;
        return go;
    }

    public static Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        go.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    public static Rigidbody Sphere(string name, Vector3 position, float radius, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        go.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }

    public static Collider StaticBox(string name, Vector3 position, Vector3 size, string layer = "Default")
    {
        var go = new GameObject(name) { Layer = LayerMask.NameToLayer(layer) };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Runs fixed steps (one per frame).</summary>
    public void Steps(int count) => Host.RunFrames(count);

    /// <summary>
    /// Rounds before the cast because the float quotient can land just under a whole number and
    /// truncation would lose a step; 0.3 seconds gives 15 steps.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the physics callbacks its object receives, tagged with the step they came in.</summary>
internal sealed class CallbackRecorder : Behaviour
{
    public List<(string Kind, long Step, string Other, Vector3 RelativeVelocity, int Points, Vector3 Normal)> Events { get; } = new();

    public List<float> JointBreaks { get; } = new();

    private long CurrentStep => GameObject.Scene!.Physics.StepCount;

    protected internal override void OnCollisionEnter(Collision collision) => Record("CollisionEnter", collision);

    protected internal override void OnCollisionStay(Collision collision) => Record("CollisionStay", collision);

    protected internal override void OnCollisionExit(Collision collision) => Record("CollisionExit", collision);

    protected internal override void OnTriggerEnter(Collider other) => Events.Add(("TriggerEnter", CurrentStep, other.GameObject.Name, default, 0, default));

    protected internal override void OnTriggerStay(Collider other) => Events.Add(("TriggerStay", CurrentStep, other.GameObject.Name, default, 0, default));

    protected internal override void OnTriggerExit(Collider other) => Events.Add(("TriggerExit", CurrentStep, other.GameObject.Name, default, 0, default));

    protected internal override void OnJointBreak(float breakForce) => JointBreaks.Add(breakForce);

    public IEnumerable<string> Kinds => Events.Select(e => e.Kind);

    private void Record(string kind, Collision c)
    {
        // A collision without contacts records a zero normal, since GetContact(0) would have
        // nothing to return.
        var normal = c.ContactCount > 0 ? c.GetContact(0).Normal : default;
        Events.Add((kind, CurrentStep, c.GameObject.Name, c.RelativeVelocity, c.ContactCount, normal));
    }
}
