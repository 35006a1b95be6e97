using System.Diagnostics;
using System.Globalization;
using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench.Physics;

/// <summary>
/// Steps the stress scene (N active ragdolls standing under their controllers) and a bare Jitter2 copy
/// of the same bodies and constraints in turn, one fixed step each, so load from elsewhere on the
/// machine hits both alike; prints the median fixed step of each, their ratio, the share of the 20 ms
/// frame budget and the bytes allocated per fixed step.
/// </summary>
internal static class StressStepBench
{
    private const float FrameBudgetMs = 20f;

    public static int Run(int ragdolls)
    {
        using var host = EngineHost.CreateHeadless(ChainScene.Step);
        var stage = TestScenes.BuildStressScene(ragdolls);
        // One frame builds the joints; the copy starts from the same built world.
        host.Frame();
        using var bare = new BareMirrorWorld(host.Scene.Physics);
        for (var i = 0; i < ChainScene.WarmupSteps; i++)
        {
            bare.Step(ChainScene.Step);
            host.Frame();
        }

        host.RecordTimings = true;
        host.FixedStepMs.Clear();
        var n = ChainScene.MeasuredSteps;
        var bareSamples = new double[n];
        for (var i = 0; i < n; i++)
        {
            // Which world goes first alternates, so neither always finds the caches filled by the other.
            if (i % 2 == 0)
            {
                host.Frame();
            }

            var start = Stopwatch.GetTimestamp();
            bare.Step(ChainScene.Step);
            bareSamples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i % 2 == 1)
            {
                host.Frame();
            }
        }

        // Counted apart from the timed pass, whose sample lists grow as they fill, and over fixed steps
        // alone (the controllers' physics steps, the physics step and its callbacks): the frame's own work,
        // such as the frame-rate label's text, is not part of a step.
        host.RecordTimings = false;
        var scene = host.Scene;
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var mainBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < n; i++)
        {
            scene.Lifecycle.RunFixedUpdate();
            scene.Physics.Step(ChainScene.Step);
        }

        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        var allocatedOnMain = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
        before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < n; i++)
        {
            bare.Step(ChainScene.Step);
        }

        var bareAllocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  bytes per step: {0:0.0} on the main thread (controllers, adapter), {1:0.0} in all; bare Jitter2 {2:0.0}",
            allocatedOnMain / (double)n, allocated / (double)n, bareAllocated / (double)n));

        // Where a step goes: the controllers, Jitter2's own step (its phase timings) and the adapter's
        // work around it (poses in and out, joints, contact and trigger events).
        var controllers = new double[n];
        var jitter = new double[n];
        var writeBack = new double[n];
        var adapter = new double[n];
        var phases = new double[Enum.GetValues<Jitter2.World.Timings>().Length];
        var postStep = (int)Jitter2.World.Timings.PostStep;
        for (var i = 0; i < n; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            scene.Lifecycle.RunFixedUpdate();
            var t1 = Stopwatch.GetTimestamp();
            scene.Physics.Step(ChainScene.Step);
            var total = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            var timings = scene.Physics.JitterWorld.DebugTimings;
            double inside = 0;
            for (var k = 0; k < timings.Length; k++)
            {
                inside += timings[k];
                phases[k] += timings[k] / n;
            }

            // Jitter2's post-step phase is the adapter's write-back of poses, run while its workers are awake.
            controllers[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            writeBack[i] = timings[postStep];
            jitter[i] = inside - timings[postStep];
            adapter[i] = total - inside;
        }

        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  step breakdown (medians): controllers_ms={0:0.000} jitter_ms={1:0.000} write_back_ms={2:0.000} other_adapter_ms={3:0.000}",
            Samples.Median(controllers), Samples.Median(jitter), Samples.Median(writeBack), Samples.Median(adapter)));
        Console.Error.WriteLine("  jitter phases (mean ms): " + string.Join(" ", Enum.GetNames<Jitter2.World.Timings>().Select((name, k) => string.Format(CultureInfo.InvariantCulture, "{0}={1:0.000}", name, phases[k]))));
        var stressMs = Samples.Median(host.FixedStepMs.ToArray());
        var bareMs = Samples.Median(bareSamples);
        var standing = stage.Bodies.Count(TestScenes.IsStanding);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "stress-step ragdolls={0} step_ms={1:0.000} bare_ms={2:0.000} ratio={3:0.00} budget_share={4:0.0}% bytes_per_step={5:0.0} standing={6}",
            ragdolls, stressMs, bareMs, stressMs / bareMs, 100.0 * stressMs / FrameBudgetMs, allocated / (double)n, standing));
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "  bare copy: {0} bodies", bare.BodyCount));
        return 0;
    }
}
