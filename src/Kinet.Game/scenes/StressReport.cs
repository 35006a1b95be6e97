using System.Globalization;

namespace Kinet.Game.Scenes;

/// <summary>Times the stress scene and writes its one summary line at exit.</summary>
public static class StressReport
{
    // The first steps run several times slower until the JIT has warmed up.
    private const int WarmupSteps = 60;
    private const int WarmupFrames = 60;

    private static TestScenes.StressStage? stage;

    public static void Begin(TestScenes.StressStage built)
    {
        stage = built;
        if (EngineHost.Current is { } host)
        {
            host.RecordTimings = true;
        }
    }

    /// <summary>"stress ragdolls=N physics_ms_median=X frame_ms_median=Y standing=K", or null when no
    /// stress scene ran.</summary>
    public static string? Summary()
    {
        if (stage is null || EngineHost.Current is not { } host)
        {
            return null;
        }

        var standing = stage.Bodies.Count(TestScenes.IsStanding);
        return string.Create(CultureInfo.InvariantCulture,
            $"stress ragdolls={stage.Bodies.Count} physics_ms_median={Median(host.FixedStepMs, WarmupSteps):F3} frame_ms_median={Median(host.FrameMs, WarmupFrames):F3} standing={standing}");
    }

    public static void End()
    {
        if (Summary() is { } line)
        {
            Console.WriteLine(line);
        }

        stage = null;
    }

    internal static double Median(IReadOnlyList<double> samples, int skip)
    {
        var sorted = SortedAfterWarmup(samples, skip);
        var n = sorted.Count;
        if (n == 0)
        {
            return 0;
        }

        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    /// <summary>The samples after the first <paramref name="skip"/> (all of them when too few are left),
    /// sorted, in a new list.</summary>
    internal static List<double> SortedAfterWarmup(IReadOnlyList<double> samples, int skip)
    {
        var from = samples.Count > skip * 2 ? skip : 0;
        var sorted = samples.Skip(from).ToList();
        sorted.Sort();
        return sorted;
    }
}
