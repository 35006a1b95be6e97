/*
 * Checks how the object pool hands out, takes back and files objects, on a headless engine host.
 * The constructor registers two templates that share the last name "Crate" but sit in different
 * folders, and the tests then call Get and Recycle and look into the pool's two dictionaries.
 * GODic holds templates under the bare name, while poolDic holds recycled objects under the
 * object's own name, such as "Crate(Clone)". xUnit builds a new instance of the class for each
 * test, so the host and the build counter start afresh.
 */
namespace Kinet.Game.Tests.Content;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless();
    /// <summary>
    /// Counts runs of the PoolTest crate factory; a count of 1 after two Gets shows that the second
    /// clone came from the cached template.
    /// </summary>
    private int builds;

    public ObjectPoolTests()
    {
        Log.Echo = false;
        Resources.Register("Prefab/PoolTest/Crate", () =>
        {
            builds++;
            var root = Template.Root("Crate");
            root.Transform.LocalPosition = new Vector3(0, 2, 0);
            // The lid exists in this crate and not in the one from the other folder, so finding it
            // tells which template a clone was made from.
            Template.Child(root, "Lid");
            return root;
        });
        Resources.Register("Prefab/OtherFolder/Crate", () => Template.Root("Crate"));
    }

    public void Dispose()
    {
        // The host goes first, while echo is still off; the static echo flag is then put back for
        // whatever runs next.
        host.Dispose();
        Log.Echo = true;
    }

    private static ObjectPool Pool => ObjectPool.Instance;

    [Fact]
    public void Get_NamesByPoolKey_LoadsTheTemplateOnce_AndCachesItByName()
    {
        var a = Pool.Get("PoolTest", "Crate", null, false)!;
        var b = Pool.Get("PoolTest", "Crate", null, false)!;
        Assert.Equal("Crate(Clone)", a.Name);
        Assert.NotSame(a, b);
        Assert.Equal(1, builds);
        Assert.True(Pool.GODic.ContainsKey("Crate"));
        Assert.True(a.ActiveSelf);
        Assert.NotNull(a.Transform.Find("Lid"));
        Assert.Equal(new Vector3(0, 2, 0), a.Transform.Position);

        // The folder is not part of the key: the other folder's crate is served from the same cache entry.
        Assert.Equal(1, builds);
        // Finding a lid here shows that the folder was ignored, since the OtherFolder template has
        // none.
        var c = Pool.Get("OtherFolder", "Crate", null, false)!;
        Assert.Equal("Crate(Clone)", c.Name);
        Assert.NotNull(c.Transform.Find("Lid"));
    }

    [Fact]
    public void Reuse_TakesTheEarliestRecycled_AndReparentsKeepingWorldPosition()
    {
        var parent = new GameObject("Holder");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var a = Pool.Get("PoolTest", "Crate", null, false)!;
        var b = Pool.Get("PoolTest", "Crate", null, false)!;
        a.Transform.Position = new Vector3(1, 1, 1);
        // b goes in before a, so the two Gets below must return b and then a: first in, first out.
        Pool.Recycle(b, false);
        Pool.Recycle(a, false);
        Assert.False(a.ActiveSelf);
        var first = Pool.Get("PoolTest", "Crate", parent.Transform, false)!;
        // With true as the last argument the object is placed on its parent: a was left at (1,1,1)
        // and comes back at (5,0,0) with no rotation.
        var second = Pool.Get("PoolTest", "Crate", parent.Transform, true)!;
        Assert.Same(b, first);
        Assert.Same(a, second);
        Assert.Same(parent.Transform, first.Transform.Parent);
        Assert.True(second.ActiveSelf);
        Assert.Equal(parent.Transform.Position, second.Transform.Position);
        Assert.Equal(Vector3.Zero, second.Transform.LocalEulerAngles);
        Assert.Empty(Pool.poolDic["Crate(Clone)"]);
    }

    [Fact]
    public void DoubleRecycle_IsIgnoredWithAWarning_SoTwoRequestsGetTwoObjects()
    {
        var a = Pool.Get("PoolTest", "Crate", null, false)!;
        using var log = Log.Capture();
        Pool.Recycle(a, false);
        // A second entry for the same object would let the two Gets below hand one object to two
        // callers.
        Pool.Recycle(a, false);
        Assert.True(log.Contains(LogLevel.Warning, "already recycled"));
        Assert.Single(Pool.poolDic["Crate(Clone)"]);
        var x = Pool.Get("PoolTest", "Crate", null, false);
        var y = Pool.Get("PoolTest", "Crate", null, false);
        Assert.NotSame(x, y);
        Assert.Same(a, x);

        // Handed out again, it can be recycled again.
        Pool.Recycle(x, false);
        Assert.Single(Pool.poolDic["Crate(Clone)"]);
    }

    [Fact]
    public void RenamedBeforeRecycle_IsFiledUnderTheNewName()
    {
        var a = Pool.Get("PoolTest", "Crate", null, false)!;
        // Recycle files by the name the object has at that moment, so a rename moves it out of
        // reach of the next request for "Crate".
        a.Name = "Barrel(Clone)";
        Pool.Recycle(a, false);
        Assert.Same(a, Assert.Single(Pool.poolDic["Barrel(Clone)"]));
        // Get alone leaves no list behind; the key appears when something is recycled under it.
        Assert.False(Pool.poolDic.ContainsKey("Crate(Clone)"));
        Assert.NotSame(a, Pool.Get("PoolTest", "Crate", null, false));
    }

    [Fact]
    public void RecycleWithResetParent_MovesToThePoolRootOrTheTopLevel()
    {
        var parent = new GameObject("Holder");
        parent.Transform.Position = new Vector3(0, 0, 3);
        var a = Pool.Get("PoolTest", "Crate", parent.Transform, false)!;
        var world = a.Transform.Position;
        Pool.Recycle(a, true);
        // No parent was set for the pool in this test, so the crate ends at the top level, with
        // its world position unchanged.
        Assert.Null(a.Transform.Parent);
        Assert.Equal(world, a.Transform.Position);
    }

    [Fact]
    public void MissingTemplate_YieldsNothing_IsNotCached_AndIsTriedAgain()
    {
        using var log = Log.Capture();
        Assert.Null(Pool.Get("PoolTest", "Ghost", null, false));
        Assert.Null(Pool.Get("PoolTest", "Ghost", null, false));
        // Two errors for two calls show that a failed load is not remembered, so a template
        // registered later can still be found.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "Failed Load_UIPrefab from Prefab/PoolTest/Ghost"));
        Assert.False(Pool.GODic.ContainsKey("Ghost"));
    }

    [Fact]
    public void Smoke_IsNamedWithItsKey_AndRecycledUnderIt()
    {
        Effects.Register();
        var smoke = Pool.Get("Particles", "Smoke", false)!;
        Assert.Equal("Smoke(Clone)", smoke.Name);
        Pool.Recycle(smoke, true);
        Assert.Same(smoke, Assert.Single(Pool.poolDic["Smoke(Clone)"]));
    }
}
