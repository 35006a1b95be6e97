/*
 * Checks the Send message bus: handlers are registered per SendType and called in turn with the
 * payload, including when a handler changes the registrations or sends again in mid-dispatch.
 * Listener objects all write into the one calls list, so its contents show the order across
 * listeners as well as what each received. A test sets a listener's Extra to act from inside a
 * dispatch. Registration and sending go through static methods, and the tests build a headless
 * host for each case and dispose it afterwards.
 */
namespace Kinet.Game.Tests.App;

public sealed class SendTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless();
    private readonly List<string> calls = new();

    public void Dispose() => host.Dispose();

    private sealed class Listener
    {
        private readonly List<string> calls;
        private readonly string name;

        public Listener(List<string> calls, string name)
        {
            this.calls = calls;
            this.name = name;
        }

        /// <summary>
        /// Runs after the call has been logged, so anything it triggers appears later in the list
        /// than the listener's own entry.
        /// </summary>
        public Action<object[]>? Extra { get; set; }

        public void OnMsg(object[] objs)
        {
            // An empty payload leaves just the name and colon, as in "a:".
            calls.Add(name + ":" + string.Join(",", objs));
            Extra?.Invoke(objs);
        }

        public void OnOther(object[] objs) => calls.Add(name + ".other");
    }

    [Fact]
    public void Handlers_RunInRegistrationOrder_WithTheSamePayload()
    {
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        // Registered in the opposite order to their creation and names, so only registration order
        // can give the expected list.
        Send.RegisterMsg(SendType.GameWin, b.OnMsg);
        Send.RegisterMsg(SendType.GameWin, a.OnMsg);
        Send.SendMsg(SendType.GameWin, 1, "x");
        Assert.Equal(new[] { "b:1,x", "a:1,x" }, calls);
    }

    [Fact]
    public void RegisteringTwice_KeepsOneEntry_AndOneUnregisterRemovesIt()
    {
        var a = new Listener(calls, "a");
        Send.RegisterMsg(SendType.AddLevel, a.OnMsg);
        // A wrapper around the same method on the same object equals the first registration, so
        // the table holds two entries after three calls.
        Send.RegisterMsg(SendType.AddLevel, new BroadcastCallBack(a.OnMsg));
        Send.RegisterMsg(SendType.AddLevel, a.OnOther);
        Assert.Equal(2, Send.Instance.broadcastTable[SendType.AddLevel].Count);

        Send.SendMsg(SendType.AddLevel);
        Assert.Equal(new[] { "a:", "a.other" }, calls);

        Send.UnregisterMsg(SendType.AddLevel, a.OnMsg);
        Send.UnregisterMsg(SendType.AddLevel, a.OnOther);
        // Removing a handler that is already gone must pass quietly.
        Send.UnregisterMsg(SendType.AddLevel, a.OnOther);
        calls.Clear();
        Send.SendMsg(SendType.AddLevel);
        Assert.Empty(calls);
        // The last removal empties the list but keeps its key in the table.
        Assert.True(Send.Instance.broadcastTable.ContainsKey(SendType.AddLevel));
    }

    [Fact]
    public void SameMethodOnDifferentObjects_AreDifferentHandlers()
    {
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        Assert.NotEqual(new BroadcastCallBack(a.OnMsg), new BroadcastCallBack(b.OnMsg));
        Assert.Equal(new BroadcastCallBack(a.OnMsg), new BroadcastCallBack(a.OnMsg));
    }

    [Fact]
    public void UnregisterDuringDispatch_StillDeliversTheCurrentMessage_NotLaterOnes()
    {
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        // The first listener removes itself and the one after it while the message is being
        // delivered. The second must still get that message, so dispatch cannot walk the live
        // list; the next send then reaches nobody.
        a.Extra = _ =>
        {
            Send.UnregisterMsg(SendType.GameLoss, a.OnMsg);
            Send.UnregisterMsg(SendType.GameLoss, b.OnMsg);
        };
        Send.RegisterMsg(SendType.GameLoss, a.OnMsg);
        Send.RegisterMsg(SendType.GameLoss, b.OnMsg);

        Send.SendMsg(SendType.GameLoss);
        Send.SendMsg(SendType.GameLoss);

        Assert.Equal(new[] { "a:", "b:" }, calls);
    }

    [Fact]
    public void RegisterDuringDispatch_GetsOnlyLaterMessages()
    {
        var a = new Listener(calls, "a");
        var late = new Listener(calls, "late");
        // Runs on both sends, but the second registration is a duplicate and adds nothing. The
        // late listener misses message 1 and gets message 2 once.
        a.Extra = _ => Send.RegisterMsg(SendType.RestartGame, late.OnMsg);
        Send.RegisterMsg(SendType.RestartGame, a.OnMsg);

        Send.SendMsg(SendType.RestartGame, 1);
        Send.SendMsg(SendType.RestartGame, 2);

        Assert.Equal(new[] { "a:1", "a:2", "late:2" }, calls);
    }

    [Fact]
    public void NestedSend_CompletesBeforeTheNextOuterHandler()
    {
        var outer1 = new Listener(calls, "battle");
        var inner = new Listener(calls, "level");
        var outer2 = new Listener(calls, "window");
        // Sending is synchronous: the inner message is delivered in full before the outer one goes
        // on to its next handler.
        outer1.Extra = _ => Send.SendMsg(SendType.AddLevel);
        Send.RegisterMsg(SendType.GameWin, outer1.OnMsg);
        Send.RegisterMsg(SendType.GameWin, outer2.OnMsg);
        Send.RegisterMsg(SendType.AddLevel, inner.OnMsg);

        Send.SendMsg(SendType.GameWin);

        Assert.Equal(new[] { "battle:", "level:", "window:" }, calls);
    }

    [Fact]
    public void SendingAnIdNobodyRegistered_DoesNothing()
    {
        using var log = Log.Capture();
        Send.SendMsg(SendType.LevelCreateComplete, 1, 1);
        // Having no handlers is an ordinary case, so it must not even log a warning.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void SendTypes_AreNumberedOneToThirtySix()
    {
        var values = Enum.GetValues<SendType>().Select(v => (int)v).ToArray();
        // GetValues returns the values in ascending order, so a gap, a duplicate or an extra
        // member breaks the match, while the order of declaration does not matter.
        Assert.Equal(Enumerable.Range(1, 36), values);
        Assert.Equal(36, (int)SendType.EnemyATK);
        Assert.Equal(23, (int)SendType.RestartGame);
    }
}
