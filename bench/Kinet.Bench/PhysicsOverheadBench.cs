using System.Diagnostics;
using System.Globalization;

namespace Kinet.Bench;

/// <summary>
/// Steps the same 750-body chain scene through the engine's physics layer and as bare Jitter2 code, and
/// prints the median step time of each and their ratio. The two worlds step in turn, one step each, so
/// that load from elsewhere on the machine hits both alike.
/// </summary>
internal static class PhysicsOverheadBench
{
    public static int Run()
    {
        using var bare = new BareChainWorld();
        using var engine = new EngineChainScene();
        for (int i = 0; i < ChainScene.WarmupSteps; i++)
        {
            bare.Step();
            engine.Step();
        }

        int n = ChainScene.MeasuredSteps;
        var bareSamples = new double[n];
        var engineSamples = new double[n];
        long allocated = 0;
        for (int i = 0; i < n; i++)
        {
            long start = Stopwatch.GetTimestamp();
            bare.Step();
            bareSamples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            long bytes = GC.GetTotalAllocatedBytes(precise: false);
            start = Stopwatch.GetTimestamp();
            engine.Step();
            engineSamples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetTotalAllocatedBytes(precise: false) - bytes;
        }

        double bareMs = ChainScene.Median(bareSamples);
        double engineMs = ChainScene.Median(engineSamples);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "physics-overhead bodies={0} adapter_ms={1:0.000} bare_ms={2:0.000} ratio={3:0.00}", engine.BodyCount, engineMs, bareMs, engineMs / bareMs));
        Console.Error.WriteLine(string.Format(inv, "  {0} bytes allocated over {1} engine steps; highest link at {2:0.00} m", allocated, n, engine.HighestLink().Y));
        return 0;
    }
}
