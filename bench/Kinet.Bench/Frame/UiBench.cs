using System.Diagnostics;
using System.Globalization;
using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench.Frame;

/// <summary>
/// The UI's per-frame work with the battle screen and the result screen open at once while the pointer
/// drags across them: pointer routing (every canvas walked and hit-tested) and the layout walk a drawn
/// frame does. Prints the median of each, their share of a 60 Hz frame and the bytes allocated per frame.
/// </summary>
internal static class UiBench
{
    public static int Run()
    {
        using var host = EngineHost.CreateHeadless();
        WindowTemplates.Register();
        WindowTemplates.CreateUIRoot();
        WindowMgr.Instance.OpenWindow<BattleWindow>();
        WindowMgr.Instance.OpenWindow<GameOverWindow>();
        host.RunFrames(60);

        const int warmup = 500;
        const int n = 5000;
        var routing = new double[n];
        var layout = new double[n];
        long allocated = 0;
        Input.Simulated.MouseButtons[0] = true;
        var canvases = new List<UiElement>();
        for (var i = -warmup; i < n; i++)
        {
            Input.Simulated.MousePosition = new System.Numerics.Vector2(100 + i % 300, 200 + i % 500);
            host.Frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            EventSystem.Process();
            var t1 = Stopwatch.GetTimestamp();
            foreach (var c in Canvas.Active)
            {
                UiRenderer.Collect(c, canvases);
            }

            var t2 = Stopwatch.GetTimestamp();
            if (i >= 0)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                routing[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                layout[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            }
        }

        Array.Sort(routing);
        Array.Sort(layout);
        var route = routing[n / 2];
        var walk = layout[n / 2];
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "ui-frame routing_ms={0:0.0000} layout_ms={1:0.0000} frame_share={2:0.0000} bytes_per_frame={3}",
            route, walk, (route + walk) / (1000.0 / 60.0), allocated / n));
        return 0;
    }
}
