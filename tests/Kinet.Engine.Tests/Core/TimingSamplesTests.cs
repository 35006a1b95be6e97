namespace Kinet.Engine.Tests;

/// <summary>The frame and step times a run keeps for its summary stay within a fixed size however long it
/// runs, and still give the median and the percentiles of the whole run.</summary>
[Collection("Engine")]
public sealed class TimingSamplesTests
{
    [Fact]
    public void LongTimedRun_KeepsABoundedSample()
    {
        using var host = EngineHost.CreateHeadless();
        host.RecordTimings = true;
        var frames = TimingSamples.DefaultCapacity + 20_000;

        host.RunFrames(frames);

        foreach (var list in new[] { host.FrameMs, host.FramePhysicsMs, host.FrameDrawMs })
        {
            Assert.Equal(frames, list.Seen);
            Assert.Equal(TimingSamples.DefaultCapacity, list.Count);
        }
    }

    [Fact]
    public void Sample_KeepsTheWarmUpInOrder_AndTheQuantilesOfTheWholeStream()
    {
        var samples = new TimingSamples(10_000);
        var rng = new System.Random(5);
        for (var i = 0; i < 60; i++)
        {
            samples.Add(5000 + i);
        }

        // A million later values, even over [0, 1000), arriving in no order.
        for (var i = 0; i < 1_000_000; i++)
        {
            samples.Add(rng.NextDouble() * 1000);
        }

        Assert.Equal(10_000, samples.Count);
        Assert.Equal(Enumerable.Range(0, 60).Select(i => 5000.0 + i), samples.Take(60));
        var rest = samples.Skip(60).Order().ToArray();
        Assert.InRange(rest[rest.Length / 2], 480, 520);
        Assert.InRange(rest[(int)(rest.Length * 0.95)], 930, 970);
        Assert.InRange(rest[(int)(rest.Length * 0.05)], 30, 70);
    }
}
