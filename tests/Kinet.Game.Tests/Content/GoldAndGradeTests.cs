/*
 * Tests the gold and grade managers through their public methods, the messages they send and the
 * values they save. The constructor registers a recorder for four message types, so a test can
 * check which messages went out, in what order and with what payload. Gold and experience are both
 * saved big numbers; the experience needed for the next grade depends on the current grade. Grade
 * managers also listen for AddExp after Init, so a test that creates one calls Clear at its end.
 */
using Kinet.Engine;

namespace Kinet.Game.Tests;

[Collection("Engine")]
public sealed class GoldAndGradeTests : IDisposable
{
    private readonly TempPrefs prefs = new();
    private readonly List<(SendType Type, object[] Payload)> sent = new();

    public GoldAndGradeTests()
    {
        foreach (var t in Watched)
        {
            Send.RegisterMsg(t, Record(t));
        }
    }

    private static readonly SendType[] Watched = [SendType.GoldChange, SendType.GradeChange, SendType.ExpChange, SendType.CanGradeUp];

    private readonly Dictionary<SendType, BroadcastCallBack> handlers = new();

    /// <summary>
    /// Returns the same delegate every time for one type. Dispose needs this, because a fresh
    /// lambda would not equal the registered one and would stay subscribed.
    /// </summary>
    private BroadcastCallBack Record(SendType t) => handlers.TryGetValue(t, out var h) ? h : handlers[t] = new BroadcastCallBack(objs => sent.Add((t, objs)));

    public void Dispose()
    {
        // The message registry is static, so handlers left behind would go on recording into this
        // finished instance.
        foreach (var t in Watched)
        {
            Send.UnregisterMsg(t, Record(t));
        }

        prefs.Dispose();
    }

    [Fact]
    public void FreshInstall_HasNoGold_AndWritesNothing()
    {
        var mgr = new CurrencyMgr();
        mgr.Init();

        Assert.Equal((0.0, 0), (mgr.CurrentGold.Number, mgr.CurrentGold.Units));
        Assert.False(Prefs.HasKey(PrefKeys.GoldNumber));
        Assert.Empty(sent);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-10)]
    public void AddGold_OfNothingOrLess_DoesNothing(double amount)
    {
        var mgr = new CurrencyMgr();
        mgr.Init();

        mgr.AddGold(amount);

        Assert.Equal(0.0, mgr.CurrentGold.Number);
        Assert.Empty(sent);
        Assert.False(Prefs.HasKey(PrefKeys.GoldNumber));
    }

    /// <summary>
    /// 1,500,000 is held as 1500 at Units 1, where the added 250 counts as 0.25, giving 1500.25.
    /// The messages carry no amount, so listeners have to read it from the manager.
    /// </summary>
    [Fact]
    public void GoldAdded_IsAnnounced_SavedAndLoadedOnTheNextRun()
    {
        var mgr = new CurrencyMgr();
        mgr.Init();

        mgr.AddGold(1_500_000);
        mgr.AddGold(new BigNumber(250));

        Assert.Equal([SendType.GoldChange, SendType.GoldChange], sent.Select(s => s.Type));
        Assert.All(sent, s => Assert.Empty(s.Payload));
        prefs.Restart();
        var next = new CurrencyMgr();
        next.Init();
        Assert.Equal((1500.25, 1), (next.CurrentGold.Number, next.CurrentGold.Units));
    }

    [Fact]
    public void MinusGold_RefusesMoreThanThereIs_AndAllowsAllOfIt()
    {
        var mgr = new CurrencyMgr();
        mgr.Init();
        mgr.AddGold(300);
        sent.Clear();

        // A refused payment changes nothing and sends nothing. Spending exactly what is left is
        // allowed, as the second payment of 200 shows.
        Assert.False(mgr.IsCanMinusGold(301));
        Assert.False(mgr.MinusGold(301));
        Assert.Equal(300.0, mgr.CurrentGold.Number);
        Assert.Empty(sent);

        Assert.True(mgr.MinusGold(100));
        Assert.True(mgr.MinusGold(200));
        Assert.Equal(0.0, mgr.CurrentGold.Number);
        Assert.Equal(2, sent.Count(s => s.Type == SendType.GoldChange));
        Assert.Equal("0", Prefs.GetString(PrefKeys.GoldNumber));
    }

    [Fact]
    public void Grade_StartsAtOne_NeedingTwoHundred_AndGradesUpWhenReached()
    {
        var mgr = new GradeMgr();
        mgr.Init();
        Assert.Equal(1, mgr.CurGrade);
        Assert.Equal(200.0, mgr.MaxExp.Number);
        Assert.False(mgr.CanGradeUp());

        // Below the needed experience this call does nothing, so callers need not check first.
        mgr.TryGradeUp();
        Assert.Equal(1, mgr.CurGrade);

        // Reaching exactly 200 is enough. Grading up uses the experience up and raises the next
        // requirement to 300.
        mgr.CurExp.Add(200);
        Assert.True(mgr.CanGradeUp());
        Assert.Equal(1f, mgr.GradeProgress());
        mgr.TryGradeUp();

        Assert.Equal(2, mgr.CurGrade);
        Assert.Equal(300.0, mgr.MaxExp.Number);
        Assert.Equal(0.0, mgr.CurExp.Number);
        Assert.Equal("0", Prefs.GetString(PrefKeys.ExpNumber));
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Grade));
        var change = Assert.Single(sent, s => s.Type == SendType.GradeChange);
        // The payload is the old grade followed by the new one.
        Assert.Equal([1, 2], change.Payload);
        mgr.Clear();
    }

    [Fact]
    public void AddExp_ReportsProgress_AndCanGradeUpOnlyOnceReached()
    {
        var mgr = new GradeMgr();
        mgr.Init();
        mgr.CurExp.Add(50);

        // The 1000 is not added. The message only makes the manager report its progress, here 50
        // of 200, or 0.25.
        Send.SendMsg(SendType.AddExp, 1000);
        Assert.Equal([SendType.ExpChange], sent.Select(s => s.Type));
        Assert.Equal([0.25f], sent[0].Payload);

        mgr.CurExp.Add(150);
        sent.Clear();
        Send.SendMsg(SendType.AddExp);
        // Once the requirement is met, CanGradeUp goes out before the progress report.
        Assert.Equal([SendType.CanGradeUp, SendType.ExpChange], sent.Select(s => s.Type));

        // Clear takes the manager off the AddExp message; without it, this manager would still
        // answer in later tests.
        mgr.Clear();
        sent.Clear();
        Send.SendMsg(SendType.AddExp);
        Assert.Empty(sent);
    }

    [Fact]
    public void Grade_AndExperience_AreLoadedFromTheStore()
    {
        Prefs.SetInt(PrefKeys.Grade, 4);
        Prefs.SetString(PrefKeys.ExpNumber, "120");

        var mgr = new GradeMgr();
        mgr.Init();

        Assert.Equal(4, mgr.CurGrade);
        // The requirement follows from the stored grade and is not seeded here: grade 4 needs 500.
        Assert.Equal(500.0, mgr.MaxExp.Number);
        Assert.Equal(120.0, mgr.CurExp.Number);
        mgr.Clear();
    }
}
