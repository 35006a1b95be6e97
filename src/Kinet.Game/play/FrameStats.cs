using System.Globalization;
using Kinet.Game.Scenes;

namespace Kinet.Game.Play;

/// <summary>The frame-time summary of a run, for --stats.</summary>
public static class FrameStats
{
    // The first frames run slowly while the JIT warms up and the scene settles; they are left out.
    private const int WarmupFrames = 60;

    public static void Begin()
    {
        if (EngineHost.Current is { } host)
        {
            host.RecordTimings = true;
        }
    }

    /// <summary>"frame_ms_median=… frame_ms_p95=… physics_ms_median=… draw_ms_median=…" over the frames
    /// recorded so far, or null when none were.</summary>
    public static string? Summary(EngineHost host)
    {
        if (host.FrameMs.Count == 0)
        {
            return null;
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"frame_ms_median={StressReport.Median(host.FrameMs, WarmupFrames):F2} frame_ms_p95={Percentile(host.FrameMs, WarmupFrames, 0.95):F2} physics_ms_median={StressReport.Median(host.FramePhysicsMs, WarmupFrames):F2} draw_ms_median={StressReport.Median(host.FrameDrawMs, WarmupFrames):F2}");
    }

    /// <summary>The nearest-rank percentile of the samples after the first <paramref name="skip"/>
    /// (all of them when too few are left).</summary>
    internal static double Percentile(IReadOnlyList<double> samples, int skip, double fraction)
    {
        var sorted = StressReport.SortedAfterWarmup(samples, skip);
        var n = sorted.Count;
        if (n == 0)
        {
            return 0;
        }

        var rank = (int)Math.Ceiling(fraction * n);
        return sorted[Math.Clamp(rank - 1, 0, n - 1)];
    }
}
