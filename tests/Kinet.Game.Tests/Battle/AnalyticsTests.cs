/*
 * Follows analytics events from the game's managers to the two SDKs that receive them. The
 * attribution tests call AttributionMgr and read what arrived from the sent list, filled by a
 * handler the constructor attaches. The social tests call SocialEventMgr, which holds events until
 * SocialSdk is initialized and then passes them on. The last test covers hiding the game, which
 * stops scaled time.
 */
using System.Collections;
using Kinet.Engine;

namespace Kinet.Game.Tests.Battle;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters because they share
/// static state such as Time and the manager instances.
/// </summary>
[Collection("Engine")]
public sealed class AnalyticsTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless();
    private readonly List<(string Name, Dictionary<string, string> Values)> sent = new();

    public AnalyticsTests()
    {
        // The values are copied on arrival, so a later change to the sender's dictionary cannot
        // alter what the test compares.
        AttributionSdk.EventSent += (name, values) => sent.Add((name, new Dictionary<string, string>(values)));
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Level_Start", 1, "Level_Start", "1")]
    [InlineData("Level_Complete", 16, "Level_Complete", "16")]
    [InlineData("Level_Failed", 123456, "Level_Failed", "123456")]
    public void Log_Event_SendsOneEntryNamedByTheParameter_WithTheDecimalText(string eventName, int value, string param, string text)
    {
        using var log = Log.Capture();
        AttributionMgr.Instance.Log_Event(eventName, value, param);

        var (name, values) = Assert.Single(sent);
        Assert.Equal(eventName, name);
        var entry = Assert.Single(values);
        Assert.Equal(param, entry.Key);
        Assert.Equal(text, entry.Value);
        // Doubled braces print as literal ones, so the first case expects "Attribution event
        // Level_Start {Level_Start: 1}".
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message == $"Attribution event {eventName} {{{param}: {text}}}");
    }

    [Theory]
    [InlineData(null, "Level_Start")]
    [InlineData(7, null)]
    [InlineData(null, null)]
    public void Log_Event_WithoutValueOrParameterName_SendsTheEmptyEntry(object? value, string? param)
    {
        AttributionMgr.Instance.Log_Event("Level_Start", value, param);

        // If either the value or the name is null, the other is dropped too: 7 without a name
        // still arrives as one pair of empty strings.
        var entry = Assert.Single(Assert.Single(sent).Values);
        Assert.Equal("", entry.Key);
        Assert.Equal("", entry.Value);
    }

    [Fact]
    public void SocialSdk_ReportsReadyAfterTheFirstFrame_ThenFlushesHeldEventsInOrder()
    {
        var logged = new List<string>();
        SocialSdk.AppEventLogged += (name, _, values) =>
            logged.Add(values is null ? name : name + ":" + string.Join(",", values.Select(kv => kv.Key + "=" + kv.Value)));
        var mgr = SocialEventMgr.Instance;
        mgr.Init();
        mgr.Log_Event("a");
        mgr.Log_Event("b", 3, "n");
        mgr.Log_Event("c");

        Assert.False(SocialSdk.IsInitialized);
        // Events without values and events with them wait in separate lists. The flush empties the
        // plain list first, so the calls a, b, c arrive as a, c, b: order holds within a list, not
        // across both.
        Assert.Equal(new[] { "a", "c" }, mgr.storedEvent);
        Assert.Single(mgr.storedComplexEvent);
        Assert.Empty(logged);

        host.Frame();

        Assert.True(SocialSdk.IsInitialized);
        Assert.Equal(1, SocialSdk.ActivationCount);
        Assert.Equal(new[] { "a", "c", "b:n=3" }, logged);
        Assert.Empty(mgr.storedEvent);
        Assert.Empty(mgr.storedComplexEvent);

        mgr.Log_Event("d");
        Assert.Equal("d", logged[^1]);
        Assert.Empty(mgr.storedEvent);
    }

    [Fact]
    public void SocialSdk_NeverHidesTheGameOnItsOwn_AndHidingStopsScaledTime()
    {
        SocialEventMgr.Instance.Init();
        host.RunFrames(30);
        Assert.Equal(1f, Time.TimeScale);

        var fired = false;
        var runner = new GameObject("runner").AddComponent<Runner>();
        runner.StartCoroutine(Wait(0.5f, () => fired = true));
        // The argument tells whether the game is shown: false hides it and sets the time scale to
        // 0, true brings it back to 1.
        SocialSdk.SimulateHideGame(false);
        Assert.Equal(0f, Time.TimeScale);
        var fixedSteps = host.FixedStepCount;
        host.RunFrames(120);
        Assert.False(fired);
        Assert.Equal(fixedSteps, host.FixedStepCount);

        SocialSdk.SimulateHideGame(true);
        Assert.Equal(1f, Time.TimeScale);
        // None of the 0.5 s wait elapsed while hidden, so it still needs its full length; 40
        // frames at 1/60 s give about 0.67 s.
        host.RunFrames(40);
        Assert.True(fired);
    }

    private static IEnumerator Wait(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the coroutine a component to run on.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }
}
