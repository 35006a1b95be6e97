/*
 * Times two things in one headless run and prints each as a ratio. The first loop alternates a
 * pool round trip with a fresh copy and destroy of the same template, so both medians come from
 * the same conditions. The second spawns bursts of effects while stepping the host and keeps the
 * frame times once the load has built up. Only the medians reach the ratios, so a stray pause in a
 * few samples hardly moves them.
 */
using System.Diagnostics;
using System.Globalization;
using Kinet.Engine;
using Kinet.Game;
using System.Numerics;
using Object = Kinet.Engine.Object;

namespace Kinet.Bench.Frame;

/// <summary>
/// Effect costs, as ratios measured in one run: fetching a hit effect from the pool against copying its
/// template afresh each time, and the frame time of a busy fight's effects (a dozen live effects of every
/// kind, simulated headless) against a 60 Hz frame.
/// </summary>
internal static class EffectsBench
{
    private const int Fetches = 2000;

    public static int Run()
    {
        Log.Echo = false;
        using var host = EngineHost.CreateHeadless(1f / 60f);
        Effects.Register();
        var pool = ObjectPool.Instance;
        var template = LocalAssetMgr.Instance.Load_Prefab("Particles/Fx_hit")!;
        // Untimed rounds of both paths, so first-call costs such as JIT compilation stay out of
        // the samples.
        for (var i = 0; i < 200; i++)
        {
            pool.Recycle(pool.Get("Particles", "Fx_hit", false), true);
            Object.DestroyImmediate(Object.Instantiate(template));
        }

        var pooled = new double[Fetches];
        var copied = new double[Fetches];
        long pooledBytes = 0;
        for (var i = 0; i < Fetches; i++)
        {
            // Read anew each round, so the copying below is not counted in the pooled bytes.
            var bytes = GC.GetTotalAllocatedBytes(precise: false);
            var t0 = Stopwatch.GetTimestamp();
            pool.Recycle(pool.Get("Particles", "Fx_hit", false), true);
            pooled[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            pooledBytes += GC.GetTotalAllocatedBytes(precise: false) - bytes;

            t0 = Stopwatch.GetTimestamp();
            Object.DestroyImmediate(Object.Instantiate(template));
            copied[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        var types = Enum.GetValues<ParticleType>().Where(t => t != ParticleType.None).ToArray();
        var frames = new List<double>();
        for (var f = 0; f < 600; f++)
        {
            if (f % 10 == 0)
            {
                // The burst grows by one kind every ten frames, then wraps: frame 0 asks for 2,
                // frame 10 for 3. Take stops at the array's end when more are asked for.
                foreach (var t in types.Take(2 + f / 10 % types.Length))
                {
                    ParticleMgr.Instance.CreateParticle(t, new Vector3(f % 7, 1f, f % 5));
                }
            }

            // Starts after the spawning, so only the frame step is timed.
            var t0 = Stopwatch.GetTimestamp();
            host.Frame();
            // The first 120 frames only build up load, leaving 480 samples.
            if (f >= 120)
            {
                frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }

        // A single count after the last frame, not an average.
        var live = Object.FindObjectsOfType<ParticleSystem>().Sum(p => p.ParticleCount);
        var inv = CultureInfo.InvariantCulture;
        double pooledUs = Samples.Median(pooled), copiedUs = Samples.Median(copied), frameMs = Samples.Median(frames.ToArray());
        Console.WriteLine(string.Format(inv, "effects-pool pooled_us={0:0.00} copied_us={1:0.00} ratio={2:0.000}", pooledUs, copiedUs, pooledUs / copiedUs));
        Console.WriteLine(string.Format(inv, "effects-frame frame_ms={0:0.000} budget_ms={1:0.000} ratio={2:0.000} live_particles={3}", frameMs, 1000.0 / 60.0, frameMs / (1000.0 / 60.0), live));
        Console.Error.WriteLine(string.Format(inv, "  {0} bytes allocated over {1} pooled fetches", pooledBytes, Fetches));
        return 0;
    }
}
