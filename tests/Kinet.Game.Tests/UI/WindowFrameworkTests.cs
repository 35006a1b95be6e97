/*
 * Tests the window framework itself: groups, opening and closing animations, clicks outside the
 * content, canvases and broken templates. Each test creates a WindowFixture and registers the
 * templates it needs before it touches a window, since both OpenWindow and Instance build from
 * them. The outcome is read from the window's recorded calls, WindowMgr's lists, the object's
 * active state and the captured log. Opening and closing take effect partly at once and partly
 * when the animation ends, so many tests assert both before and after letting time pass.
 */
namespace Kinet.Game.Tests.UI;

[Collection("Engine")]
public class WindowFrameworkTests
{
    [Fact]
    public void OpeningWindowOfSameGroup_ClosesTheOtherWithItsAnimation_BeforeOpening()
    {
        using var f = new WindowFixture();
        // Only GroupA has an animation here, so its closing takes time while GroupB can open at
        // once.
        WindowFixture.Template<GroupA>(i => { i.group = 2; i.animType = OpenAnimType.Alpha; });
        WindowFixture.Template<GroupB>(i => i.group = 2);
        // Loose keeps the default group and so has to survive the switch between the other two.
        WindowFixture.Template<Loose>(i => { });

        WindowMgr.Instance.OpenWindow<Loose>();
        WindowMgr.Instance.OpenWindow<GroupA>();
        // Lets the opening finish, and the clear below then leaves just the calls made by closing.
        f.RunUnscaled(0.6f);
        var a = GroupA.Instance!;
        a.calls.Clear();
        WindowMgr.Instance.OpenWindow<GroupB>();

        // No frame has run since the call. GroupA has already left the list and given up its
        // messages, yet its object stays active to fade out; OnClose follows when the fade ends.
        Assert.Equal(new[] { "Loose", "GroupB" }, WindowMgr.Instance.openList);
        Assert.False(a.hasOpen);
        Assert.Equal(new[] { "ClearMsg", "OnPreClose" }, a.calls);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Equal(new[] { "InitCtrl", "OnPreOpen", "InitMsg", "InitBtn" }, GroupB.Instance!.calls);

        f.RunUnscaled(0.6f);
        Assert.Equal(new[] { "ClearMsg", "OnPreClose", "OnClose" }, a.calls);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.True(Loose.Instance!.hasOpen);
    }

    [Fact]
    public void OpeningTwice_ChangesNothing_AndClosingAClosedWindowDoesNothing()
    {
        using var f = new WindowFixture();
        WindowFixture.Template<GroupA>(i => { });
        WindowFixture.Template<Loose>(i => { });
        WindowMgr.Instance.OpenWindow<GroupA>();
        WindowMgr.Instance.OpenWindow<Loose>();
        // GroupA is already open and lies behind Loose, so this call must neither repeat OnPreOpen
        // nor bring it to the front.
        WindowMgr.Instance.OpenWindow<GroupA>();

        Assert.Equal(new[] { "GroupA", "Loose" }, WindowMgr.Instance.openList);
        Assert.Equal(1, GroupA.Instance!.calls.Count(c => c == "OnPreOpen"));
        // The conditional turns the comparison into 1 when GroupA has the lower sibling index,
        // meaning it is still behind Loose.
        Assert.Equal(1, GroupA.Instance.Transform.GetSiblingIndex() < Loose.Instance!.Transform.GetSiblingIndex() ? 1 : 0);

        WindowMgr.Instance.CloseWindow<Loose>();
        // The second close finds the window closed, so ClearMsg has to stay at one call.
        WindowMgr.Instance.CloseWindow<Loose>();
        Assert.Equal(1, Loose.Instance.calls.Count(c => c == "ClearMsg"));
        Assert.Equal(new[] { "GroupA" }, WindowMgr.Instance.openList);
    }

    [Fact]
    public void ScaleWindow_GrowsInHalfASecondOfUnscaledTime_ThenInitBtn_AndShrinksAwayOnClose()
    {
        using var f = new WindowFixture();
        WindowFixture.Template<Scaled>(i => i.animType = OpenAnimType.Scale, scale: Vector3.Zero);
        // With scaled time standing still, the window can grow only if its animation uses unscaled
        // time.
        Time.TimeScale = 0f;
        WindowMgr.Instance.OpenWindow<Scaled>();
        var w = Scaled.Instance!;

        f.RunUnscaled(0.25f);
        var mid = w.Transform.LocalScale.X;
        // The wide range asks just whether the window is in motion, so the test does not depend on
        // the exact easing curve.
        Assert.InRange(mid, 0.1f, 0.95f);
        // For a scale animation the buttons are set up when it ends: absent at 0.25 s, called once
        // by 0.55 s.
        Assert.DoesNotContain("InitBtn", w.calls);

        f.RunUnscaled(0.3f);
        Assert.Equal(1f, w.Transform.LocalScale.X, 4);
        Assert.Single(w.calls, "InitBtn");

        WindowMgr.Instance.CloseWindow<Scaled>();
        f.RunUnscaled(0.25f);
        Assert.InRange(w.Transform.LocalScale.X, 0.05f, 0.95f);
        // Still active halfway through shrinking; the object is hidden when the scale has reached
        // 0.
        Assert.True(w.GameObject.ActiveSelf);
        f.RunUnscaled(0.3f);
        Assert.Equal(0f, w.Transform.LocalScale.X, 4);
        Assert.False(w.GameObject.ActiveSelf);
    }

    [Fact]
    public void ReopeningDuringCloseAnimation_CancelsThePendingClose()
    {
        using var f = new WindowFixture();
        WindowFixture.Template<Faded>(i => i.animType = OpenAnimType.ScaleAndAlpha);
        WindowMgr.Instance.OpenWindow<Faded>();
        f.RunUnscaled(0.6f);
        WindowMgr.Instance.CloseWindow<Faded>();
        // Reopens 0.2 s into the closing animation. A close that was still pending would come due
        // within the 0.7 s that follow, hide the window and record OnClose.
        f.RunUnscaled(0.2f);
        WindowMgr.Instance.OpenWindow<Faded>();
        f.RunUnscaled(0.7f);

        var w = Faded.Instance!;
        Assert.True(w.GameObject.ActiveSelf);
        // The calls were not cleared, so this covers the window's whole life up to here.
        Assert.DoesNotContain("OnClose", w.calls);
        Assert.Equal(1f, w.GetComponent<CanvasGroup>()!.Alpha, 4);
        Assert.Equal(1f, w.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void PositionWindow_MovesFromDefaultToOpenPosition_AndBackBeforeHiding()
    {
        using var f = new WindowFixture();
        // The window rests 800 below its open place and needs 0.3 s for the way, so 0.15 s finds
        // it between the two and 0.35 s at its goal, in both directions.
        WindowFixture.Template<Sliding>(i =>
        {
            i.animType = OpenAnimType.Position;
            i.defaultPos = new Vector3(0, -800, 0);
            i.openPos = Vector3.Zero;
            i.animTime = 0.3f;
        });
        WindowMgr.Instance.OpenWindow<Sliding>();
        var w = Sliding.Instance!;
        // Unlike the scale animation, a sliding window has its buttons set up at once, before any
        // frame runs.
        Assert.Contains("InitBtn", w.calls);
        f.Host.RunSeconds(0.15f);
        Assert.InRange(w.Transform.LocalPosition.Y, -790f, -10f);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(0f, w.Transform.LocalPosition.Y, 2);

        WindowMgr.Instance.CloseWindow<Sliding>();
        f.Host.RunSeconds(0.15f);
        Assert.True(w.GameObject.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(-800f, w.Transform.LocalPosition.Y, 2);
        Assert.False(w.GameObject.ActiveSelf);
    }

    [Fact]
    public void CustomAnimation_IsReportedButStillOpensAndCloses()
    {
        using var f = new WindowFixture();
        // The framework has no custom animation, so it logs that this is not implemented and goes
        // on without one: the window shows and hides in the same call, with no frame in between.
        WindowFixture.Template<Unfinished>(i => i.animType = OpenAnimType.Custom);
        using var log = Log.Capture();
        WindowMgr.Instance.OpenWindow<Unfinished>();
        var w = Unfinished.Instance!;
        Assert.True(w.GameObject.ActiveSelf);
        Assert.Contains("InitBtn", w.calls);
        WindowMgr.Instance.CloseWindow<Unfinished>();
        Assert.False(w.GameObject.ActiveSelf);
        // One error from opening and one from closing make two.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "未实现"));
    }

    [Fact]
    public void CloseOnEmpty_ClickAroundContentClosesThroughWindowMgr_ClickOnContentDoesNot()
    {
        using var f = new WindowFixture();
        WindowFixture.Template<Dismissable>(i => { i.closeOnEmpty = true; i.mask = true; });
        WindowMgr.Instance.OpenWindow<Dismissable>();
        var w = Dismissable.Instance!;
        // Mask and EmptyClose are added by the framework in front of Root in the child list.
        // Earlier siblings lie behind later ones, so the content covers them and takes the clicks
        // that fall on it.
        var names = w.Transform.Children.Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(new[] { "Mask", "EmptyClose", "Root" }, names);
        // The two added children have to share the window's layer.
        Assert.All(w.Transform.Children.Take(2), c => Assert.Equal(w.GameObject.Layer, c.GameObject.Layer));

        // The content is a 300 by 300 square in the middle, so the screen's centre hits it and the
        // point (20, 20) misses it.
        f.Click(WindowFixture.ScreenCenter);
        Assert.True(w.hasOpen);

        f.Click(new Vector2(20, 20));
        Assert.False(w.hasOpen);
        // An empty list shows that the close went through WindowMgr and was not just a hidden
        // object.
        Assert.Empty(WindowMgr.Instance.openList);
        Assert.False(w.GameObject.ActiveSelf);
    }

    [Fact]
    public void MissingTemplate_IsRegisteredAsNone_AndEveryLaterOpenOrCloseIsLogged()
    {
        using var f = new WindowFixture();
        using var log = Log.Capture();
        // No template is registered for this class. The first open logs the failed load and stores
        // null under its name, and the later calls find that entry and do not load again.
        WindowMgr.Instance.OpenWindow<Missing>();
        WindowMgr.Instance.CloseWindow<Missing>();
        WindowMgr.Instance.OpenWindow<Missing>();

        Assert.True(WindowMgr.Instance.allList.ContainsKey("Missing"));
        Assert.Null(WindowMgr.Instance.allList["Missing"]);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message == "无法获得窗口Missing资源！");
        // Three calls give three messages, and closing logs the same text as opening.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "open window fail window is null Missing"));
        Assert.Null(Missing.Instance);
    }

    [Fact]
    public void TemplateWithoutWindowScript_IsLogged_AndCannotBeOpened()
    {
        using var f = new WindowFixture();
        // Has the settings component but no window script, so the object can be built and still
        // not be used as a window.
        Resources.Register("ui/Win_NoScript", () =>
        {
            var go = Engine.Template.Root("Win_NoScript");
            go.AddComponent<WindowInfo>();
            return go;
        });
        using var log = Log.Capture();
        WindowMgr.Instance.OpenWindow<NoScript>();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "预制上没有挂对应的脚本:NoScript");
        // A window that failed to open must not stay behind in the open list.
        Assert.Empty(WindowMgr.Instance.openList);
    }

    [Fact]
    public void Windows_LiveOnTheCanvasOfTheirType_AndInstanceMakesWithoutOpening()
    {
        using var f = new WindowFixture();
        WindowFixture.Template<GroupA>(i => i.windowType = WindowType.Modal);
        WindowFixture.Template<GroupB>(i => i.windowType = WindowType.System);
        // Reading Instance builds the window from its template but does not open it: InitCtrl
        // runs, the object stays inactive and the open list stays empty.
        var a = GroupA.Instance!;
        var b = GroupB.Instance!;
        Assert.False(a.hasOpen);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal("Win_GroupA", a.GameObject.Name);
        // The window type in the template decides the parent: Modal goes under the modal canvas
        // and System under the system canvas.
        Assert.Same(f.Root.modalCanvas!.Transform, a.Transform.Parent);
        Assert.Same(f.Root.systemCanvas!.Transform, b.Transform.Parent);
        Assert.Equal(new[] { "InitCtrl" }, a.calls);
        Assert.Empty(WindowMgr.Instance.openList);
    }

    [Fact]
    public void SecondUiRoot_IsDestroyedAtOnce()
    {
        using var f = new WindowFixture();
        using var log = Log.Capture();
        var second = new GameObject("another");
        second.AddComponent<UIRootTwoD>();
        // Checked without running a frame, so the second root has to remove its whole object while
        // it is being added. The first one stays the instance.
        Assert.True(second.IsDestroyed);
        Assert.Same(f.Root, UIRootTwoD.Instance);
        Assert.Contains(log.Entries, e => e.Message == " UIRoot2D Already Awaked !!! ");
    }

    [Fact]
    public void Instance_OfAClassWhoseTemplateHoldsAnotherWindow_IsAnError()
    {
        using var f = new WindowFixture();
        // The key belongs to GroupA but the object carries GroupB's script.
        Resources.Register("ui/Win_GroupA", () =>
        {
            var go = Engine.Template.Root("Win_GroupA");
            go.AddComponent<WindowInfo>();
            go.AddComponent<GroupB>();
            return go;
        });
        using var log = Log.Capture();
        // The mismatch has to give null and an error naming the requested class, not an instance
        // of the wrong window.
        Assert.Null(GroupA.Instance);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("GroupA", StringComparison.Ordinal));
    }
}
