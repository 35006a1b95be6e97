using System.Diagnostics;
using System.Globalization;

namespace Kinet.Bench.Physics;

/// <summary>
/// Steps the same 750-body chain scene through the engine's physics layer and as bare Jitter2 code, and
/// prints the median step time of each and their ratio. The two worlds step in turn, one step each, so
/// that load from elsewhere on the machine hits both alike.
/// </summary>
internal static class PhysicsOverheadBench
{
    private static double TimeBare(BareChainWorld bare)
    {
        long start = Stopwatch.GetTimestamp();
        bare.Step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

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
        var names = Enum.GetNames<Jitter2.World.Timings>();
        var barePhases = new double[names.Length];
        var enginePhases = new double[names.Length];
        var outside = new double[n];
        for (int i = 0; i < n; i++)
        {
            // Which world goes first alternates, so neither always finds the caches filled by the other.
            if (i % 2 == 0)
            {
                bareSamples[i] = TimeBare(bare);
            }

            long bytes = GC.GetTotalAllocatedBytes(precise: false);
            long start = Stopwatch.GetTimestamp();
            engine.Step();
            engineSamples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetTotalAllocatedBytes(precise: false) - bytes;
            if (i % 2 == 1)
            {
                bareSamples[i] = TimeBare(bare);
            }

            double inside = 0;
            var b = bare.Timings;
            var e = engine.Timings;
            for (int k = 0; k < Math.Min(names.Length, Math.Min(b.Length, e.Length)); k++)
            {
                barePhases[k] += b[k] / n;
                enginePhases[k] += e[k] / n;
                inside += e[k];
            }

            outside[i] = engineSamples[i] - inside;
        }

        double bareMs = Samples.Median(bareSamples);
        double engineMs = Samples.Median(engineSamples);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "physics-overhead bodies={0} adapter_ms={1:0.000} bare_ms={2:0.000} ratio={3:0.00}", engine.BodyCount, engineMs, bareMs, engineMs / bareMs));
        // Where the difference lies: Jitter2's phases in each world (the engine's post-step phase is its
        // write-back of poses) and the adapter's work outside Jitter2's step.
        Console.Error.WriteLine("  jitter phases, mean ms (engine / bare): " + string.Join(" ", names.Select((name, k) => string.Format(inv, "{0}={1:0.000}/{2:0.000}", name, enginePhases[k], barePhases[k]))));
        Console.Error.WriteLine(string.Format(inv, "  constraints engine/bare: {0}/{1}; contacts {2}/{3}", engine.World.RawData.ActiveConstraints.Length + engine.World.RawData.ActiveSmallConstraints.Length, bare.World.RawData.ActiveConstraints.Length + bare.World.RawData.ActiveSmallConstraints.Length, engine.World.RawData.ActiveContacts.Length, bare.World.RawData.ActiveContacts.Length));
        Console.Error.WriteLine(string.Format(inv, "  adapter outside Jitter2's step: median {0:0.000} ms", Samples.Median(outside)));
        Console.Error.WriteLine(string.Format(inv, "  {0} bytes allocated over {1} engine steps; highest link at {2:0.00} m", allocated, n, engine.HighestLink().Y));
        return 0;
    }
}
