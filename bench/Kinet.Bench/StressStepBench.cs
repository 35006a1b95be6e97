using System.Globalization;
using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench;

/// <summary>
/// Steps the stress scene (50 active ragdolls standing under their controllers) and the bare Jitter2
/// chain world of the physics benchmark in turn, one fixed step each, so load from elsewhere on the
/// machine hits both alike; prints the median fixed step of each, their ratio, the share of the 20 ms
/// frame budget and the bytes allocated per fixed step.
/// </summary>
internal static class StressStepBench
{
    private const float FrameBudgetMs = 20f;

    public static int Run(int ragdolls)
    {
        using var bare = new BareChainWorld();
        using var host = EngineHost.CreateHeadless(0.02f);
        var stage = TestScenes.BuildStressScene(ragdolls);
        for (var i = 0; i < ChainScene.WarmupSteps; i++)
        {
            bare.Step();
            host.Frame();
        }

        host.RecordTimings = true;
        host.FixedStepMs.Clear();
        var n = ChainScene.MeasuredSteps;
        var bareSamples = new double[n];
        for (var i = 0; i < n; i++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            bare.Step();
            bareSamples[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            host.Frame();
        }

        // Counted apart from the timed pass, whose sample lists grow as they fill, and over fixed steps
        // alone (the controllers' physics steps, the physics step and its callbacks): the frame's own work,
        // such as the frame-rate label's text, is not part of a step.
        host.RecordTimings = false;
        var scene = host.Scene;
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < n; i++)
        {
            scene.Lifecycle.RunFixedUpdate();
            scene.Physics.Step(ChainScene.Step);
        }

        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        var stressMs = ChainScene.Median(host.FixedStepMs.ToArray());
        var bareMs = ChainScene.Median(bareSamples);
        var standing = stage.Bodies.Count(TestScenes.IsStanding);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "stress-step ragdolls={0} step_ms={1:0.000} bare_ms={2:0.000} ratio={3:0.00} budget_share={4:0.0}% bytes_per_step={5:0.0} standing={6}",
            ragdolls, stressMs, bareMs, stressMs / bareMs, 100.0 * stressMs / FrameBudgetMs, allocated / (double)n, standing));
        return 0;
    }
}
