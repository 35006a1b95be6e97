using System.Numerics;
using Jitter2.LinearMath;

namespace Kinet.Engine;

// After each step: the simulation's poses back into the transforms, and the speed limits.
public sealed partial class PhysicsWorld
{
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

                // Into the body's data: the setter would also refit a swept body's bounds in the broad
                // phase, once a substep, though nothing is detected until the step ends and refits them.
                if (capped != v)
                {
                    body.Data.Velocity = capped;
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

    private static void FinishKinematicMove(Rigidbody rb)
    {
        var body = rb.Body!;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Orientation = rb.MoveTargetRotation;
        body.Position = rb.MoveTargetPosition + Vector3.Transform(rb.LocalCenterOfMass, rb.MoveTargetRotation);
        rb.HasMoveTarget = false;
    }

    private static bool IsFinite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
