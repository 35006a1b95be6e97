using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kinet.Engine;

/// <summary>
/// One Jitter2 world per scene, with the components that live in it. The frame loop calls
/// <see cref="Step"/> once per fixed step; contact, trigger and joint-break callbacks run right after it
/// on the calling thread.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly List<Rigidbody> _bodies = new();
    /// <summary>
    /// Colliders with no owning Rigidbody; BuildStatic gives each a static Jitter2 body of its own.
    /// </summary>
    private readonly List<Collider> _staticColliders = new();
    private readonly List<Joint> _joints = new();
    /// <summary>
    /// Live shapes by ShapeId. RebuildBody and BuildStatic add entries and DetachShape removes
    /// them, so a replaced shape must go through DetachShape.
    /// </summary>
    private readonly Dictionary<ulong, RigidBodyShape> _shapes = new();
    private readonly TriggerFilter _narrowPhase = new();
    private readonly LayerCollisionFilter _broadPhase;
    private readonly Action<Arbiter> _onBeginCollide;
    /// <summary>
    /// True while the order of _bodies and the ranges in _groupStarts can be relied on. Adding or
    /// removing a body, or a change of root or depth, clears it until the next PreStep.
    /// </summary>
    private bool _bodiesSorted = true;
    /// <summary>
    /// Grows with each AddBody, so a body that is removed and added again gets a new, later number.
    /// </summary>
    private int _nextSequence;

    // Bodies of one hierarchy lie next to each other once sorted; _groupStarts[g] is where hierarchy g
    // starts (one past the end for the last entry). Work on whole hierarchies can go to several threads.
    private readonly List<int> _groupStarts = new();
    private readonly List<Rigidbody> _moved = new();
    private bool _teleportsPending;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> _writeBackBatch;
    private readonly World.WorldStep _onJitterPostStep;
    private readonly World.WorldStep _onJitterPreSubStep;
    private bool _writeBackDone;
    private bool[] _deferredGroups = Array.Empty<bool>();
    private int _deferredCount;
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>Set when a joint needs building; the per-step pass over the joints runs only then.</summary>
    internal bool JointsDirty { get; set; }

    // Jitter2's workers are one pool for the whole process. A fight is a handful of islands (one per
    // ragdoll) in steps well under a millisecond, so beyond a few workers each parallel phase costs more to
    // hand out and wait for than it saves, and on a busy machine every spinning worker competes for a core.
    internal const int MaxWorkerThreads = 4;

    static PhysicsWorld()
    {
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        // A suggestion of 12 threads becomes 4, while a suggestion of 2 stays 2.
        int workers = Math.Min(Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion, MaxWorkerThreads);
        if (pool.ThreadCount != workers)
        {
            pool.ChangeThreadCount(workers);
        }
    }

    internal PhysicsWorld(Scene scene)
    {
        _broadPhase = new LayerCollisionFilter(_narrowPhase);
        Scene = scene;
        JitterWorld = new World
        {
            SubstepCount = 4,
            SolverIterations = (6, 4),
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            // One pass of continuous detection: it finds what a fast hand, weapon or shot would pass into
            // this step. Further passes look again after the first pass's contacts have turned them, and
            // each pulls the bodies they hit into the sweep too: with four, a fight's step took 1.4 times
            // as long.
            CcdIterations = 1,
            BroadPhaseFilter = _broadPhase,
            NarrowPhaseFilter = _narrowPhase,
            Gravity = Physics.Gravity,
        };
        _broadPhase.World = JitterWorld;
        JitterWorld.DynamicTree.Filter = _broadPhase.ApartBodies;
        _onBeginCollide = OnBeginCollide;
        _writeBackBatch = WriteBackBatch;
        _onJitterPostStep = _ => WriteBackBodies();
        JitterWorld.PostStep += _onJitterPostStep;
        _onJitterPreSubStep = _ => CapSpeeds();
        JitterWorld.PreSubStep += _onJitterPreSubStep;
        HookOverlay();
    }

    public Scene Scene { get; }

    /// <summary>Step with Jitter2's worker threads (results are identical either way in deterministic mode).</summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal World JitterWorld { get; }

    internal IReadOnlyList<Rigidbody> Bodies => _bodies;

    internal IReadOnlyList<Joint> Joints => _joints;

    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        PreStep(dt);
        _writeBackDone = false;
        JitterWorld.Step(dt, MultiThreaded);
        StepCount++;
        PostStep(dt);
        Dispatch();
    }

    public void Dispose()
    {
        JitterWorld.PostStep -= _onJitterPostStep;
        JitterWorld.PreSubStep -= _onJitterPreSubStep;
        JitterWorld.Dispose();
    }

    private void PreStep(float dt)
    {
        if ((Vector3)JitterWorld.Gravity != Physics.Gravity)
        {
            JitterWorld.Gravity = Physics.Gravity;
        }

        if (!_bodiesSorted)
        {
            // Parents before children, one hierarchy after another: write-back order and memory locality.
            _bodies.Sort(static (a, b) =>
            {
                int c = a.Hierarchy.CompareTo(b.Hierarchy);
                if (c == 0)
                {
                    c = a.Depth.CompareTo(b.Depth);
                }

                return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
            });
            _bodiesSorted = true;
            FindGroups();
        }

        // Only the bodies that code moved (their transforms told us) or set on a kinematic path.
        for (int i = 0; i < _moved.Count; i++)
        {
            var rb = _moved[i];
            rb.QueuedForSync = false;
            if (rb.World != this || rb.Body is null)
            {
                continue;
            }

            if (rb.Transform.HasChanged)
            {
                Teleport(rb);
            }

            if (rb.HasMoveTarget)
            {
                PrepareKinematicMove(rb, dt);
            }
        }

        _moved.Clear();
        _teleportsPending = false;
        SyncStaticColliders();
        FitPairTable();
        RecordStepStarts();

        if (!JointsDirty)
        {
            return;
        }

        JointsDirty = false;
        _builtBodies.Clear();
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.NeedsBuild && !joint.Broken)
            {
                try
                {
                    joint.Build(this);
                    if (joint.IsBuilt && joint.BuiltBody?.Body is { } built)
                    {
                        _builtBodies.Add(built);
                    }
                }
                catch (ArgumentException ex)
                {
                    // Settings Jitter2 cannot represent; the joint stays off until they change.
                    Log.Error($"Physics: joint on '{joint.GameObject.Name}' could not be built: {ex.Message}");
                    joint.RemoveConstraints(JitterWorld);
                    joint.NeedsBuild = false;
                }

                // Still waiting (its connected body is not in the world yet): look again next step.
                if (joint.NeedsBuild)
                {
                    JointsDirty = true;
                }
            }
        }

        OrderIslands(_builtBodies);
    }

    private readonly List<JRigidBody> _builtBodies = new();
    private readonly List<JRigidBody> _islandHeads = new();
    private readonly HashSet<Jitter2.Collision.Island> _seenIslands = new();
    private readonly List<Jitter2.Dynamics.Constraints.Constraint> _islandLinks = new();

    /// <summary>Whether <see cref="OrderIslands"/> runs after a pass of joint builds (off only to compare).</summary>
    internal bool OrdersIslands { get; set; } = true;

    /// <summary>
    /// Puts the islands of freshly built joints into Jitter2's island list in the order their joints were
    /// built. Jitter2 solves island by island, sorting each step's constraints by island and then by creation
    /// order; bodies are all created before their joints, and every merge of two islands moves the last one
    /// into the gap, so a scene of many ragdolls ends up with its islands scattered. That costs the sort and
    /// the solver's memory walk, never the result: islands are independent, and within one the order is the
    /// constraints' creation order, which this leaves alone (the helper links only take later ids).
    /// Jitter2 appends an island when it splits one off, so: tie every island to a helper body, then cut the
    /// ties in order; the first stays where the merged island lies, the rest follow it at the end.
    /// </summary>
    private void OrderIslands(List<JRigidBody> builtBodies)
    {
        // Islands are known only once every joint of the pass is in: earlier ones may have merged since.
        _islandHeads.Clear();
        _seenIslands.Clear();
        foreach (var body in builtBodies)
        {
            // Add returns false for an island already seen, so the first body met stands for its
            // island. Bodies from islands A, B, A, C leave three heads, in the order A, B, C.
            if (body.MotionType != MotionType.Static && body.IsActive && _seenIslands.Add(body.Island))
            {
                _islandHeads.Add(body);
            }
        }

        // Emptied on the early return too, so that these reused collections do not hold bodies or
        // islands from one pass to the next.
        builtBodies.Clear();
        _seenIslands.Clear();
        // With fewer than two islands there is no order to restore, and the helper body is not
        // needed.
        if (_islandHeads.Count < 2 || !OrdersIslands)
        {
            _islandHeads.Clear();
            return;
        }

        var world = JitterWorld;
        var hub = world.CreateRigidBody();
        _islandLinks.Clear();
        foreach (var head in _islandHeads)
        {
            _islandLinks.Add(world.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(hub, head));
        }

        // Starts at 1 to keep the first head tied to the hub for now. With heads A, B, C, cutting
        // link 1 appends B's island and cutting link 2 appends C's, which gives A, B, C.
        for (int i = 1; i < _islandLinks.Count; i++)
        {
            world.Remove(_islandLinks[i]);
        }

        world.Remove(_islandLinks[0]);
        world.Remove(hub);
        _islandLinks.Clear();
        _islandHeads.Clear();
    }

    private void PostStep(float dt)
    {
        // Normally done inside Jitter2's step, while its worker threads are still awake.
        if (!_writeBackDone)
        {
            WriteBackBodies();
        }

        // After the joints' projection, which moves bodies too.
        CheckJoints();
        GuardWalls(dt);
        TrackContacts();
        TrackTriggers();
    }

    private void CheckJoints()
    {
        // Substeps per second: 4 substeps in a step of 0.02 s give 200.
        float inverseSubstep = JitterWorld.SubstepCount / Time.FixedDeltaTime;
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (!joint.IsBuilt)
            {
                continue;
            }

            if (joint.Breakable && joint.MeasureLoad(inverseSubstep, out float force))
            {
                // The joint stays in _joints after it breaks; Broken is what keeps PreStep from
                // building it again. The continue skips AfterStep, whose constraints are gone by
                // now.
                joint.Teardown(this);
                joint.Broken = true;
                QueueJointBreak(joint, force);
                continue;
            }

            joint.AfterStep();
        }
    }
}
