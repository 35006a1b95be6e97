using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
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
    private readonly List<Collider> _staticColliders = new();
    private readonly List<Joint> _joints = new();
    private readonly Dictionary<ulong, RigidBodyShape> _shapes = new();
    private readonly TriggerFilter _narrowPhase = new();
    private readonly LayerCollisionFilter _broadPhase;
    private readonly Action<Arbiter> _onBeginCollide;
    private bool _bodiesSorted = true;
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
            BroadPhaseFilter = _broadPhase,
            NarrowPhaseFilter = _narrowPhase,
            Gravity = Physics.Gravity,
        };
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
        PostStep();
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
            if (body.MotionType != MotionType.Static && body.IsActive && _seenIslands.Add(body.Island))
            {
                _islandHeads.Add(body);
            }
        }

        builtBodies.Clear();
        _seenIslands.Clear();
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

        for (int i = 1; i < _islandLinks.Count; i++)
        {
            world.Remove(_islandLinks[i]);
        }

        world.Remove(_islandLinks[0]);
        world.Remove(hub);
        _islandLinks.Clear();
        _islandHeads.Clear();
    }

    private void PostStep()
    {
        // Normally done inside Jitter2's step, while its worker threads are still awake.
        if (!_writeBackDone)
        {
            WriteBackBodies();
        }

        CheckJoints();
        TrackContacts();
        TrackTriggers();
    }

    private void WriteBackBodies()
    {
        _writeBackDone = true;
        Transform.PhysicsWritingBack = true;
        try
        {
            WriteBackAll();
        }
        finally
        {
            Transform.PhysicsWritingBack = false;
        }
    }

    private void WriteBackAll()
    {
        int groups = _groupStarts.Count - 1;
        if (!_bodiesSorted || groups <= 0)
        {
            // A body changed hierarchy during this step: the groups are stale until the next sort.
            for (int i = 0; i < _bodies.Count; i++)
            {
                WriteBack(_bodies[i]);
            }

            return;
        }

        if (_deferredGroups.Length < groups)
        {
            _deferredGroups = new bool[groups * 2];
        }

        _deferredCount = 0;
        ForEachGroup(_writeBackBatch);
        if (_deferredCount == 0)
        {
            return;
        }

        for (int g = 0; g < groups; g++)
        {
            if (_deferredGroups[g])
            {
                _deferredGroups[g] = false;
                for (int i = _groupStarts[g]; i < _groupStarts[g + 1]; i++)
                {
                    WriteBack(_bodies[i]);
                }
            }
        }
    }

    /// <summary>Runs the action over all hierarchies, on the worker threads when stepping multithreaded
    /// (each batch takes whole hierarchies, so a parent and its children are done by one thread, in order).</summary>
    private void ForEachGroup(Action<Jitter2.Parallelization.Parallel.Batch> action)
    {
        int groups = _groupStarts.Count - 1;
        if (groups <= 0)
        {
            return;
        }

        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        int tasks = MultiThreaded ? Math.Min(groups, Math.Min(pool.ThreadCount, _bodies.Count / MinBodiesPerTask)) : 1;
        if (tasks <= 1)
        {
            action(new Jitter2.Parallelization.Parallel.Batch(0, groups));
            return;
        }

        Jitter2.Parallelization.Parallel.ForBatch(0, groups, tasks, action);
    }

    // Below this many bodies a task costs more to hand out than it saves.
    private const int MinBodiesPerTask = 64;

    private void FindGroups()
    {
        _groupStarts.Clear();
        int last = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            int h = _bodies[i].Hierarchy;
            if (i == 0 || h != last)
            {
                _groupStarts.Add(i);
                last = h;
            }
        }

        _groupStarts.Add(_bodies.Count);
    }

    private void WriteBackBatch(Jitter2.Parallelization.Parallel.Batch batch)
    {
        bool threaded = Environment.CurrentManagedThreadId != _mainThread;
        for (int g = batch.Start; g < batch.End; g++)
        {
            int start = _groupStarts[g];
            int end = _groupStarts[g + 1];

            // Moving a Jitter2 body by hand updates its shared broad-phase tree: a hierarchy with a body
            // to put to rest or a kinematic move to finish is written back on the main thread.
            if (threaded && NeedsSerialWriteBack(start, end))
            {
                _deferredGroups[g] = true;
                Interlocked.Increment(ref _deferredCount);
                continue;
            }

            for (int i = start; i < end; i++)
            {
                WriteBack(_bodies[i]);
            }
        }
    }

    private bool NeedsSerialWriteBack(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            var rb = _bodies[i];
            ref var data = ref rb.Body!.Data;
            if (rb.HasMoveTarget || !Vec3.IsFinite(data.Position) || !Vec3.IsFinite(data.Velocity) || !Vec3.IsFinite(data.AngularVelocity) || !IsFinite(data.Orientation))
            {
                return true;
            }
        }

        return false;
    }

    private void CapSpeeds()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            float max = rb.MaxLinearVelocity;
            float rise = rb.MaxRiseVelocity;
            if ((max < float.PositiveInfinity || rise < float.PositiveInfinity) && rb.Body is { } body && !rb.IsKinematic)
            {
                Vector3 v = body.Velocity;
                Vector3 capped = v;
                if (capped.Y > rise)
                {
                    capped.Y = rise;
                }

                float speedSquared = capped.LengthSquared();
                if (speedSquared > max * max)
                {
                    capped *= max / MathF.Sqrt(speedSquared);
                }

                if (capped != v)
                {
                    body.Velocity = capped;
                }
            }
        }
    }

    private void WriteBack(Rigidbody rb)
    {
        var body = rb.Body!;
        ref var data = ref body.Data;
        if (!Vec3.IsFinite(data.Position) || !Vec3.IsFinite(data.Velocity) || !Vec3.IsFinite(data.AngularVelocity) || !IsFinite(data.Orientation))
        {
            PutToRest(rb);
        }
        else if (rb.HasMoveTarget)
        {
            FinishKinematicMove(rb);
        }
        else
        {
            float max = rb.MaxAngularVelocity;
            Vector3 angular = data.AngularVelocity;
            float speedSquared = angular.LengthSquared();
            if (speedSquared > max * max)
            {
                data.AngularVelocity = angular * (max / MathF.Sqrt(speedSquared));
            }
        }

        Quaternion rotation = data.Orientation;
        Vector3 origin = (Vector3)data.Position - Vector3.Transform(rb.LocalCenterOfMass, rotation);
        rb.LastGoodPosition = origin;
        rb.LastGoodRotation = rotation;
        rb.Transform.SetWorldPoseFromSimulation(origin, rotation);
    }

    private void CheckJoints()
    {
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
                joint.Teardown(this);
                joint.Broken = true;
                QueueJointBreak(joint, force);
                continue;
            }

            joint.AfterStep();
        }
    }

    private void PutToRest(Rigidbody rb)
    {
        var body = rb.Body!;
        Log.Error($"Physics: body of \"{rb.GameObject.Name}\" became non-finite; put to rest at its last good pose");
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Orientation = rb.LastGoodRotation;
        body.Position = rb.LastGoodPosition + Vector3.Transform(rb.LocalCenterOfMass, rb.LastGoodRotation);
        rb.HasMoveTarget = false;
    }

    private static void PrepareKinematicMove(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        Vector3 targetCom = rb.MoveTargetPosition + Vector3.Transform(rb.LocalCenterOfMass, rb.MoveTargetRotation);
        body.Velocity = (targetCom - (Vector3)body.Position) / dt;
        Quaternion current = body.Orientation;
        Quaternion delta = Quaternion.Normalize(rb.MoveTargetRotation * Quaternion.Conjugate(current));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
        Vector3 angular = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }

        body.AngularVelocity = angular;
    }

    private static void FinishKinematicMove(Rigidbody rb)
    {
        var body = rb.Body!;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Orientation = rb.MoveTargetRotation;
        body.Position = rb.MoveTargetPosition + Vector3.Transform(rb.LocalCenterOfMass, rb.MoveTargetRotation);
        rb.HasMoveTarget = false;
    }

    internal void Teleport(Rigidbody rb)
    {
        var body = rb.Body;
        var transform = rb.Transform;
        if (body is null)
        {
            return;
        }

        Quaternion rotation = Quaternion.Normalize(transform.Rotation);
        Vector3 position = transform.Position;
        if (!Vec3.IsFinite(position) || !float.IsFinite(rotation.W + rotation.X + rotation.Y + rotation.Z))
        {
            Log.Error($"Physics: \"{rb.GameObject.Name}\" was moved to a non-finite pose; ignored");
            transform.SetWorldPoseFromSimulation(rb.LastGoodPosition, rb.LastGoodRotation);
            return;
        }

        body.Orientation = rotation;
        body.Position = position + Vector3.Transform(rb.LocalCenterOfMass, rotation);
        PlaceInHierarchy(rb);
        rb.LastGoodPosition = position;
        rb.LastGoodRotation = rotation;
        transform.HasChanged = false;
    }

    /// <summary>Brings the body in line with its transform or kinematic target before the next step.</summary>
    internal void NoteMoved(Rigidbody rb)
    {
        _teleportsPending = true;
        if (!rb.QueuedForSync)
        {
            rb.QueuedForSync = true;
            _moved.Add(rb);
        }
    }

    private void SyncStaticColliders()
    {
        bool movedStatic = false;
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var collider = _staticColliders[i];
            if (collider.Transform.HasChanged && collider.StaticBody is { } body)
            {
                body.Position = collider.Transform.Position;
                body.Orientation = Quaternion.Normalize(collider.Transform.Rotation);
                movedStatic = true;
            }
        }

        // Cleared only now: several static colliders may share one transform.
        if (movedStatic)
        {
            for (int i = 0; i < _staticColliders.Count; i++)
            {
                _staticColliders[i].Transform.HasChanged = false;
            }
        }
    }

    /// <summary>Puts the bodies and static colliders that code moved where their transforms now say, so a
    /// query between two steps finds them there and not where the last step left them. The bodies stay
    /// queued: a kinematic move target is still the step's to prepare, and a body moved again before the
    /// step is teleported again.</summary>
    internal void SyncMovedBodies()
    {
        SyncStaticColliders();
        if (!_teleportsPending)
        {
            return;
        }

        _teleportsPending = false;
        for (int i = 0; i < _moved.Count; i++)
        {
            var rb = _moved[i];
            if (rb.World == this && rb.Body is not null && rb.Transform.HasChanged)
            {
                Teleport(rb);
            }
        }
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.World is not null)
        {
            return;
        }

        var body = JitterWorld.CreateRigidBody();
        body.Tag = rb;
        body.BeginCollide += _onBeginCollide;
        rb.World = this;
        rb.Body = body;
        rb.Transform.SimulatedBody = rb;
        NoteMoved(rb);
        rb.Sequence = _nextSequence++;
        PlaceInHierarchy(rb);
        rb.ApplyStoredState(body);
        _bodies.Add(rb);
        _bodiesSorted = false;

        foreach (var collider in rb.GameObject.GetComponentsInChildren<Collider>(false))
        {
            if (collider.IsRegistered && FindOwner(collider) == rb && collider.AttachedRigidbody != rb)
            {
                RemoveCollider(collider);
                AddCollider(collider);
            }
        }

        RebuildBody(rb);
        MarkJointsOf(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is null)
        {
            return;
        }

        rb.RememberState();
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.BuiltBody == rb || joint.BuiltConnected == rb)
            {
                joint.Teardown(this);
                joint.NeedsBuild = true;
            }
        }

        var colliders = rb.Colliders.ToArray();
        var body = rb.Body;
        body.BeginCollide -= _onBeginCollide;
        foreach (var collider in colliders)
        {
            DetachShape(collider);
        }

        rb.Colliders.Clear();
        JitterWorld.Remove(body);
        rb.Body = null;
        rb.World = null;
        if (ReferenceEquals(rb.Transform.SimulatedBody, rb))
        {
            rb.Transform.SimulatedBody = null;
        }

        _bodies.Remove(rb);
        _bodiesSorted = false;

        foreach (var collider in colliders)
        {
            collider.World = null;
            collider.AttachedRigidbody = null;
            collider.TryRegister();
        }
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.World is not null)
        {
            return;
        }

        collider.World = this;
        var owner = FindOwner(collider);
        if (owner is not null)
        {
            collider.AttachedRigidbody = owner;
            owner.Colliders.Add(collider);
            RebuildBody(owner);
            MarkJointsOf(owner);
        }
        else
        {
            collider.AttachedRigidbody = null;
            BuildStatic(collider);
            _staticColliders.Add(collider);
        }
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        DetachShape(collider);
        var owner = collider.AttachedRigidbody;
        if (owner is not null)
        {
            owner.Colliders.Remove(collider);
            if (owner.Body is not null)
            {
                RebuildBody(owner);
                MarkJointsOf(owner);
            }
        }
        else
        {
            _staticColliders.Remove(collider);
        }

        collider.World = null;
        collider.AttachedRigidbody = null;
    }

    internal void ColliderGeometryChanged(Collider collider)
    {
        if (collider.AttachedRigidbody is { } owner)
        {
            RebuildBody(owner);
            MarkJointsOf(owner);
        }
        else if (collider.World == this)
        {
            DetachShape(collider);
            BuildStatic(collider);
        }
    }

    internal void ColliderMaterialChanged(Collider collider)
    {
        if (collider.AttachedRigidbody?.Body is { } body)
        {
            ApplyMaterial(body, collider.AttachedRigidbody.Colliders);
        }
        else if (collider.StaticBody is { } staticBody)
        {
            staticBody.Friction = collider.Friction;
            staticBody.Restitution = collider.Bounciness;
        }
    }

    internal void AddJoint(Joint joint)
    {
        if (joint.World is not null)
        {
            return;
        }

        joint.World = this;
        joint.NeedsBuild = true;
        JointsDirty = true;
        _joints.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        if (joint.World != this)
        {
            return;
        }

        joint.Teardown(this);
        joint.World = null;
        _joints.Remove(joint);
    }

    internal static void IgnoreBodyPair(Rigidbody a, Rigidbody b, bool ignore)
    {
        if (ignore)
        {
            a.AddJointPartner(b);
            b.AddJointPartner(a);
        }
        else
        {
            a.RemoveJointPartner(b);
            b.RemoveJointPartner(a);
        }
    }

    /// <summary>Rebuilds shapes, centre of mass and inertia from the body's colliders.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        var transform = rb.Transform;
        Quaternion bodyRotation = Quaternion.Normalize(transform.Rotation);
        Quaternion inverseRotation = Quaternion.Conjugate(bodyRotation);
        Vector3 bodyOrigin = transform.Position;

        foreach (var collider in rb.Colliders)
        {
            DetachShape(collider);
        }

        var parts = new List<(Collider Collider, RigidBodyShape Primitive, Vector3 Offset, Quaternion Rotation)>(rb.Colliders.Count);
        double totalMass = 0;
        Vector3 weighted = Vector3.Zero;
        foreach (var collider in rb.Colliders)
        {
            var ct = collider.Transform;
            var primitive = collider.CreatePrimitive(ct.LossyScale, out Quaternion axisRotation);
            Vector3 centreWorld = ct.TransformPoint(collider.Center);
            Vector3 offset = Vector3.Transform(centreWorld - bodyOrigin, inverseRotation);
            Quaternion rotation = Quaternion.Normalize(inverseRotation * ct.Rotation * axisRotation);
            parts.Add((collider, primitive, offset, rotation));
            if (!collider.IsTrigger)
            {
                primitive.CalculateMassInertia(out _, out _, out float volume);
                totalMass += volume;
                weighted += offset * volume;
            }
        }

        Vector3 com = totalMass > 0 ? weighted / (float)totalMass : Vector3.Zero;
        var inertia = new Matrix4x4();
        foreach (var part in parts)
        {
            var shape = ColliderShapes.Create(part.Collider, part.Primitive, part.Offset - com, part.Rotation);
            part.Collider.Shape = shape;
            _shapes[shape.ShapeId] = shape;
            if (!part.Collider.IsTrigger && totalMass > 0)
            {
                part.Primitive.CalculateMassInertia(out JSymmetricMatrix local, out _, out float volume);
                inertia += InertiaInBodyFrame(local, part.Rotation, part.Offset - com, volume);
            }
        }

        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var part in parts)
        {
            body.AddShape(part.Collider.Shape!, MassInertiaUpdateMode.Preserve);
        }

        rb.LocalCenterOfMass = com;
        rb.ShapeVolume = (float)totalMass;
        rb.ShapeInertia = inertia;
        ApplyMass(rb);

        ApplyMaterial(body, rb.Colliders);
        body.Orientation = bodyRotation;
        body.Position = bodyOrigin + Vector3.Transform(com, bodyRotation);
        rb.LastGoodPosition = bodyOrigin;
        rb.LastGoodRotation = bodyRotation;
    }

    /// <summary>Sets mass and inertia (the shapes' inertia scaled to the mass) without touching the shapes.</summary>
    internal static void ApplyMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        float mass = rb.Mass;
        var inertia = rb.ShapeInertia;
        if (rb.ShapeVolume > 0f && IsUsableInertia(inertia))
        {
            float scale = mass / rb.ShapeVolume;
            var tensor = new JSymmetricMatrix(
                inertia.M11 * scale, inertia.M12 * scale, inertia.M13 * scale,
                inertia.M22 * scale, inertia.M23 * scale, inertia.M33 * scale);
            body.SetMassInertia(tensor, mass, false);
        }
        else
        {
            body.SetMassInertia(mass);
        }
    }

    private void BuildStatic(Collider collider)
    {
        var ct = collider.Transform;
        Vector3 scale = ct.LossyScale;
        var primitive = collider.CreatePrimitive(scale, out Quaternion axisRotation);
        Vector3 scaledCentre = collider.Center * scale;
        var shape = ColliderShapes.Create(collider, primitive, scaledCentre, axisRotation);
        var body = collider.StaticBody;
        if (body is null)
        {
            body = JitterWorld.CreateRigidBody();
            body.Tag = collider;
            body.MotionType = MotionType.Static;
            collider.StaticBody = body;
        }

        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = ct.Position;
        body.Orientation = Quaternion.Normalize(ct.Rotation);
        body.Friction = collider.Friction;
        body.Restitution = collider.Bounciness;
        collider.Shape = shape;
        _shapes[shape.ShapeId] = shape;
    }

    private void DetachShape(Collider collider)
    {
        var shape = collider.Shape;
        if (shape is not null)
        {
            ForgetShape(shape);
            if (shape.RigidBody is { } owner && collider.StaticBody is null)
            {
                owner.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }

            _shapes.Remove(shape.ShapeId);
            collider.Shape = null;
        }

        if (collider.StaticBody is { } body)
        {
            JitterWorld.Remove(body);
            collider.StaticBody = null;
        }
    }

    private static void ApplyMaterial(JRigidBody body, List<Collider> colliders)
    {
        float friction = 0f;
        float restitution = 0f;
        foreach (var collider in colliders)
        {
            friction = MathF.Max(friction, collider.Friction);
            restitution = MathF.Max(restitution, collider.Bounciness);
        }

        body.Friction = colliders.Count > 0 ? friction : 0.6f;
        body.Restitution = restitution;
    }

    private Rigidbody? FindOwner(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.World == this)
            {
                return rb;
            }
        }

        return null;
    }

    private void MarkJointsOf(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.BuiltBody == rb || joint.BuiltConnected == rb || joint.ConnectedBody == rb || joint.GameObject == rb.GameObject)
            {
                joint.NeedsBuild = true;
            }
        }
    }

    /// <summary>Records where the body sits in its hierarchy; re-sorts the bodies when that changed.</summary>
    private void PlaceInHierarchy(Rigidbody rb)
    {
        int depth = 0;
        var root = rb.Transform;
        while (root.Parent is { } parent)
        {
            root = parent;
            depth++;
        }

        int hierarchy = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(root);
        if (depth != rb.Depth || hierarchy != rb.Hierarchy)
        {
            rb.Depth = depth;
            rb.Hierarchy = hierarchy;
            _bodiesSorted = false;
        }
    }

    private static Matrix4x4 InertiaInBodyFrame(JSymmetricMatrix local, Quaternion rotation, Vector3 offset, float mass)
    {
        var i = new Matrix4x4(
            local.M11, local.M12, local.M13, 0f,
            local.M12, local.M22, local.M23, 0f,
            local.M13, local.M23, local.M33, 0f,
            0f, 0f, 0f, 0f);

        // Row-vector matrices: Rᵀ·I·R here is R_col·I·R_colᵀ in column convention.
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        var rotated = Multiply3(Multiply3(Matrix4x4.Transpose(r), i), r);
        float d2 = offset.LengthSquared();
        rotated.M11 += mass * (d2 - offset.X * offset.X);
        rotated.M22 += mass * (d2 - offset.Y * offset.Y);
        rotated.M33 += mass * (d2 - offset.Z * offset.Z);
        rotated.M12 -= mass * offset.X * offset.Y;
        rotated.M13 -= mass * offset.X * offset.Z;
        rotated.M23 -= mass * offset.Y * offset.Z;
        rotated.M21 = rotated.M12;
        rotated.M31 = rotated.M13;
        rotated.M32 = rotated.M23;
        return rotated;
    }

    // The upper 3×3 product in plain multiplies and adds; the library's matrix product fuses them where the
    // CPU can, which would make a body's inertia, and so every replay, depend on the machine.
    private static Matrix4x4 Multiply3(in Matrix4x4 a, in Matrix4x4 b)
    {
        var m = new Matrix4x4();
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                m[row, col] = a[row, 0] * b[0, col] + a[row, 1] * b[1, col] + a[row, 2] * b[2, col];
            }
        }

        return m;
    }

    private static bool IsUsableInertia(Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M22 + m.M33 + m.M12 + m.M13 + m.M23) && m.M11 > 0f && m.M22 > 0f && m.M33 > 0f;

    private static bool IsFinite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
