/*
 * Checks the coroutine runner, the scene singleton rule and the component helper against a
 * headless engine. xUnit builds a new instance for each test, so each gets its own host and
 * Dispose tears it down afterwards. Time moves only when a test calls host.Frame or
 * host.RunSeconds, which is why assertions can sit just before and just after a wait ends.
 */
using System.Collections;

namespace Kinet.Game.Tests.App;

public sealed class ShellTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless();

    public void Dispose() => host.Dispose();

    [Fact]
    public void RunRoutine_RunsTheFirstStepInside_AndCompletesAtOnceWithoutWaits()
    {
        var steps = 0;
        IEnumerator NoWait()
        {
            steps++;
            yield break;
        }

        var handle = CoDelegator.RunRoutine(NoWait());
        // The count is already 1 with no frame run: RunRoutine executes the body up to its first
        // yield inside the call.
        Assert.Equal(1, steps);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void RunRoutine_WaitsScaledSecondsAndOtherRoutines_AndStopsByHandle()
    {
        var log = new List<string>();
        IEnumerator Child()
        {
            yield return new WaitForSeconds(0.5f);
            log.Add("child");
        }

        IEnumerator Parent()
        {
            yield return CoDelegator.RunRoutine(Child());
            log.Add("parent");
        }

        IEnumerator Doomed()
        {
            yield return new WaitForSeconds(0.2f);
            log.Add("doomed");
        }

        CoDelegator.RunRoutine(Parent());
        var doomed = CoDelegator.RunRoutine(Doomed());
        CoDelegator.StopRoutine(doomed);
        Time.TimeScale = 0.5f;
        // RunSeconds counts scaled time: 0.45 s falls short of Child's 0.5 s wait, and the next
        // 0.1 s passes it. Doomed's 0.2 s would have ended here, so the empty log also proves the
        // stop worked.
        host.RunSeconds(0.45f);
        Assert.Empty(log);
        host.RunSeconds(0.1f);
        Assert.Equal(new[] { "child", "parent" }, log);
    }

    [Fact]
    public void RoutinesOnTheRunner_OutliveTheObjectThatStartedThem()
    {
        var starter = new GameObject("starter");
        var done = false;
        IEnumerator Later()
        {
            yield return new WaitForSeconds(0.1f);
            done = true;
        }

        CoDelegator.RunRoutine(Later());
        Object.Destroy(starter);
        host.RunSeconds(0.2f);
        Assert.True(done);
    }

    [Fact]
    public void SecondSceneSingleton_RemovesItselfAndItsObject_WithTheWarning()
    {
        var first = new GameObject("first").AddComponent<CoDelegator>();
        using var log = Log.Capture();
        var dupObject = new GameObject("dup");
        dupObject.AddComponent<CoDelegator>();
        // The duplicate is checked after a frame, by which time its whole object must be gone, not
        // just the component.
        host.Frame();

        Assert.Same(first, CoDelegator.Instance);
        Assert.True(dupObject.IsDestroyed);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "has instance destory CoDelegator");
    }

    [Fact]
    public void SceneSingleton_IsFoundInTheScene_OrCreatedOnAnObjectNamedAfterItsType()
    {
        var created = CoDelegator.Instance;
        Assert.Equal("CoDelegator", created.GameObject.Name);
        Assert.Same(created, CoDelegator.Instance);
    }

    [Fact]
    public void AddMissingComponent_ReturnsTheExistingOne_OrAddsOne()
    {
        var go = new GameObject("x");
        var added = Util.AddMissingComponent<Camera>(go);
        Assert.Same(added, Util.AddMissingComponent<Camera>(go));
        Assert.Single(go.GetComponents<Camera>());
        Assert.Same(added, Util.AddMissingComponent<Camera>(added.Transform));
        // The cast picks the Component overload; null in gives null out instead of an exception.
        Assert.Null(Util.AddMissingComponent<Camera>((Component?)null));
    }
}
