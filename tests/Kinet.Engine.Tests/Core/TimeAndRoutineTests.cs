/*
 * Checks game time and coroutines against a host that advances a fixed 1/60 s per frame, so that
 * 60 frames make one second and results do not depend on the machine's speed. The time tests count
 * fixed steps under different time scales. The coroutine tests start local iterator methods on a
 * Runner, step the host, and examine what the iterators wrote to captured variables.
 * Time.TimeScale is set after the host exists and before the frames that are measured.
 */
using System.Collections;

namespace Kinet.Engine.Tests.Core;

public sealed class TimeAndRoutineTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless(1f / 60f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// One real second times the scale, divided by the 0.02 s step, gives the count: 0.1 / 0.02 = 5
    /// and 2 / 0.02 = 100.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.1f, 5)]
    [InlineData(0f, 0)]
    [InlineData(2f, 100)]
    public void FixedSteps_FollowTheTimeScale(float scale, int expectedPerSecond)
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        Time.TimeScale = scale;
        host.RunFrames(60);
        // One step fewer is accepted, because summed float frame times may fall just short of the
        // last step.
        Assert.InRange(counter.Count, expectedPerSecond - 1, expectedPerSecond);
        Assert.InRange(Time.Now, scale - 1e-3f, scale + 1e-3f);
        Assert.InRange(Time.UnscaledTime, 1f - 1e-3f, 1f + 1e-3f);
    }

    [Fact]
    public void DeltaTime_IsTheFixedStepInsideFixedUpdate()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        // Three frames come to about 0.05 s, enough for fixed steps to occur; with none,
        // Assert.All would pass on an empty list.
        host.RunFrames(3);
        Assert.All(counter.Deltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void Routine_FirstStepRunsInsideTheCall_LaterStepsOncePerFrame()
    {
        var b = new GameObject("r").AddComponent<Runner>();
        var steps = new List<int>();
        IEnumerator Routine()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
        }

        var start = Time.FrameCount;
        var co = b.StartCoroutine(Routine());
        // The body up to its first yield has run inside StartCoroutine, before any frame.
        Assert.Equal(new[] { start }, steps);
        host.RunFrames(3);
        Assert.Equal(new[] { start, start + 1, start + 2 }, steps);
        Assert.True(co.IsDone);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1.0f)]
    public void WaitForSeconds_CountsScaledTime(float scale, float wait, float expectedRealSeconds)
    {
        var b = new GameObject("r").AddComponent<Runner>();
        Time.TimeScale = scale;
        // Lies outside the expected range, so a routine that never resumes fails the test.
        var resumedAt = -1f;
        IEnumerator Routine()
        {
            yield return new WaitForSeconds(wait);
            resumedAt = Time.UnscaledTime;
        }

        b.StartCoroutine(Routine());
        // Two real seconds leave room for the slower row, where 0.5 s of scaled time at half speed
        // takes 1.0 s.
        host.RunFrames(120);
        // The upper bound allows one extra frame, since a wait can only end on a frame boundary.
        Assert.InRange(resumedAt, expectedRealSeconds - 1e-3f, expectedRealSeconds + 1f / 60f + 1e-3f);
    }

    [Fact]
    public void WaitForSeconds_NeverResumesWhileTimeIsStopped_ButRealtimeWaitsDo()
    {
        var b = new GameObject("r").AddComponent<Runner>();
        Time.TimeScale = 0;
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.1f);
            scaledDone = true;
        }

        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.1f);
            realDone = true;
        }

        b.StartCoroutine(Scaled());
        b.StartCoroutine(Real());
        // Thirty frames are 0.5 s of unscaled time, well past both 0.1 s waits, while scaled time
        // stands still.
        host.RunFrames(30);
        Assert.False(scaledDone);
        Assert.True(realDone);
    }

    [Fact]
    public void Routine_CanWaitForAnotherRoutine()
    {
        var b = new GameObject("r").AddComponent<Runner>();
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner start");
            yield return new WaitForSeconds(0.2f);
            order.Add("inner end");
        }

        IEnumerator Outer()
        {
            order.Add("outer start");
            // Yielding the handle parks Outer until Inner has finished; Inner's first part still
            // runs at once, inside this nested call.
            yield return b.StartCoroutine(Inner());
            order.Add("outer end");
        }

        b.StartCoroutine(Outer());
        Assert.Equal(new[] { "outer start", "inner start" }, order);
        host.RunSeconds(0.1f);
        // Only 0.1 s of the inner 0.2 s wait has passed; the next run brings the total to 0.3 s.
        Assert.Equal(2, order.Count);
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer end" }, order);
    }

    [Fact]
    public void Routine_StopsByHandle_AndWhenItsBehaviourIsDisabled()
    {
        var b = new GameObject("r").AddComponent<Runner>();
        var ticks = new int[2];
        IEnumerator Loop(int slot)
        {
            while (true)
            {
                ticks[slot]++;
                yield return null;
            }
        }

        var first = b.StartCoroutine(Loop(0));
        b.StartCoroutine(Loop(1));
        host.RunFrames(2);
        b.StopCoroutine(first);
        host.RunFrames(2);
        // One tick came from the starting call and one from each of two frames. The other loop ran
        // two frames longer and reached 5.
        Assert.Equal(3, ticks[0]);
        Assert.Equal(5, ticks[1]);
        Assert.True(first.IsDone);

        b.Enabled = false;
        host.RunFrames(2);
        // Disabling the behaviour halts its routines, so the count stays at 5.
        Assert.Equal(5, ticks[1]);
    }

    private sealed class Runner : Behaviour
    {
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Count;
        public List<float> Deltas { get; } = new();

        protected internal override void FixedUpdate()
        {
            Count++;
            // Read inside the fixed step, where DeltaTime must be 0.02 and not the frame's 1/60.
            Deltas.Add(Time.DeltaTime);
        }
    }
}
