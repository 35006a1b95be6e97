/*
 * Tests the table loader that fills the row classes' static maps from resources, both as a
 * coroutine and as a direct call. The coroutine tests start a routine through CoDelegator and,
 * where it has to wait, step the host until it finishes. The static counter RefDataMgr.pendings
 * links the loads: a loader does not complete while it is above zero, so tests that change it must
 * put it back.
 */
namespace Kinet.Game.Tests;

/// <summary>A row class with no table in the resources.</summary>
public sealed class RefMissing : RefBase
{
}

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the row
/// maps and the pending counter are static.
/// </summary>
[Collection("Engine")]
public sealed class RefDataMgrTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless();

    public void Dispose() => host.Dispose();

    private void RunUntilDone(Coroutine routine, int maxFrames = 10)
    {
        // The frame limit turns a routine that never ends into a failed assertion instead of a
        // hung run; a routine already done costs no frame.
        for (var i = 0; i < maxFrames && !routine.IsDone; i++)
        {
            host.Frame();
        }

        Assert.True(routine.IsDone, "the routine did not finish");
    }

    [Fact]
    public void Init_LoadsSignShopAndTask_InThatOrder_AndLeavesUnitsEmpty()
    {
        using var log = Log.Capture();

        RunUntilDone(CoDelegator.RunRoutine(RefDataMgr.Instance.Init()));

        var lines = log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message)
            .Where(m => m.StartsWith("RefDataMgr", StringComparison.Ordinal) || m.StartsWith("LoadTable", StringComparison.Ordinal))
            .ToArray();
        Assert.Equal(
            [
                "RefDataMgr Init Start!!!",
                $"LoadTable:<sign> end !!! cnt:{RefSign.cacheMap.Count}",
                $"LoadTable:<shop> end !!! cnt:{RefShop.cacheMap.Count}",
                $"LoadTable:<task> end !!! cnt:{RefTask.cacheMap.Count}",
                "RefDataMgr Init End!!!",
            ],
            lines);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(7, RefSign.cacheMap.Count);
        Assert.Equal(RewardType.Coin, RefSign.GetRef(1)?.RewardType);
        Assert.Equal(UnLockType.Gold, RefShop.GetRef(2)?.UnLockType);
        Assert.NotEmpty(RefTask.cacheMap);
        // Init leaves the units table out, and the LoadGeneric test below fills a map of its own,
        // so this shared map stays empty.
        Assert.Empty(RefUnits.cacheMap);
        Assert.Equal(0, RefDataMgr.pendings);
    }

    [Fact]
    public void MissingTable_LogsTheFailure_LeavesTheMapEmpty_AndTheLoaderCompletes()
    {
        var map = new Dictionary<int, RefMissing>();
        using var log = Log.Capture();

        var routine = CoDelegator.RunRoutine(RefDataMgr.Instance.Co_LoadGeneric(map));

        // No frame has been stepped, so the loader must finish within the call that starts it,
        // even when the resource is missing.
        Assert.True(routine.IsDone);
        Assert.Empty(map);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Failed Load_RefData from refdata/missing");
        Assert.Contains(log.Entries, e => e.Message == "LoadTable:<missing> end !!! cnt:0");
        Assert.Equal(0, RefDataMgr.pendings);
    }

    [Fact]
    public void Loader_WaitsWhileAnotherLoadOfTheSameManagerIsPending()
    {
        var map = new Dictionary<int, RefSign>();
        // Stands for another load still in progress, without starting one.
        RefDataMgr.pendings = 1;
        try
        {
            var routine = CoDelegator.RunRoutine(RefDataMgr.Instance.Co_LoadGeneric(map));
            host.Frame();
            host.Frame();

            Assert.False(routine.IsDone);
            // The rows are already in the map while the routine still waits: the wait comes after
            // the filling, so a full map does not mean the loader is done.
            Assert.Equal(7, map.Count);

            RefDataMgr.pendings = 0;
            RunUntilDone(routine, 2);
        }
        finally
        {
            // Runs even if an assertion fails; a count left at 1 would keep later loaders waiting.
            RefDataMgr.pendings = 0;
        }
    }

    [Fact]
    public void LoadGeneric_LoadsAtOnce_AndLogsItsStart()
    {
        var map = new Dictionary<int, RefUnits>();
        using var log = Log.Capture();

        RefDataMgr.Instance.LoadGeneric(map);

        Assert.Equal("K", map[0].Part);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message == "LoadTable:<units> start ...");
    }
}
