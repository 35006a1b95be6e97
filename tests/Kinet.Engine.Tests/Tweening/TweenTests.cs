/*
 * Checks tweens and easing curves against a headless engine that advances 1/60 s per frame, so
 * frame counts stand for known durations: 15 frames are 0.25 s. The tween tests create their
 * tweens, run a counted number of frames and then read the captured variable or transform, while
 * the easing tests call Easing.Evaluate directly. xUnit builds a new instance for each test case,
 * so each one gets its own host and disposes it afterwards. Chaser, at the end, is a behaviour
 * that keeps restarting its own tween from FixedUpdate.
 */
using System.Numerics;

namespace Kinet.Engine.Tests.Tweening;

[Collection("Engine")]
public sealed class TweenTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless(1f / 60f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Float_ReachesItsEnd_AfterItsDuration_AndCompletesOnce()
    {
        var v = 2f;
        var done = 0;
        // Going from 2 to 10 in 0.5 s takes 30 frames, so after 15 the linear value is 2 + 8 × 0.5
        // = 6.
        var tw = Tween.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        host.RunFrames(15);
        Assert.Equal(6f, v, 3);
        Assert.True(tw.IsActive);
        host.RunFrames(15);
        // Compared without a tolerance, unlike the midpoint: the last step has to land on the end
        // value itself, not merely close to it.
        Assert.Equal(10f, v);
        Assert.Equal(1, done);
        Assert.False(tw.IsActive);
        Assert.True(tw.IsComplete);
        // Frames after the end must not fire OnComplete a second time.
        host.RunFrames(5);
        Assert.Equal(1, done);
    }

    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        // Walking the enum means an ease added later is tested without touching this list.
        foreach (var e in Enum.GetValues<Ease>())
        {
            d.Add(e);
        }

        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ease_MapsZeroToZero_AndOneToOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Points just inside the ends must stay within two decimals of them, so a curve that
        // special-cases 0 and 1 but jumps right beside them fails.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), 2);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-6f), 2);
    }

    /// <summary>
    /// The power curves can be checked by hand at t = 0.5: InQuad is 0.5² = 0.25, InCubic is 0.5³ =
    /// 0.125, and the Out forms are one minus those.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Ease_HasItsShapeAtMidpoint(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Back_Overshoots_AndElasticRings()
    {
        // Samples 0.01 to 0.99 leave out both ends, since the overshoot has to happen inside the
        // curve.
        var t = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(t.Max(x => Easing.Evaluate(Ease.OutBack, x)) > 1.05f);
        Assert.True(t.Min(x => Easing.Evaluate(Ease.InBack, x)) < -0.05f);
        Assert.True(t.Max(x => Easing.Evaluate(Ease.OutElastic, x)) > 1.1f);
    }

    [Fact]
    public void Unscaled_RunsUnderTimeScaleZero_ScaledWaits()
    {
        var a = 0f;
        var b = 0f;
        Time.TimeScale = 0f;
        // With the time scale at zero, 20 frames still give the unscaled tween 0.33 s, past its
        // 0.25 s, while the scaled one stays at its start.
        Tween.To(() => a, x => a = x, 1f, 0.25f).SetUnscaled();
        Tween.To(() => b, x => b = x, 1f, 0.25f);
        host.RunFrames(20);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        Time.TimeScale = 1f;
        host.RunFrames(20);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void Kill_StopsWithoutCompleting_KillCompleteJumpsToEnd()
    {
        var go = new GameObject("mover");
        var done = 0;
        // Ten units in one second, linear, puts x at 5 after 30 frames; the 60 frames after the
        // kill would have finished the move had it kept running.
        var tw = go.Transform.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        host.RunFrames(30);
        tw.Kill();
        var x = go.Transform.Position.X;
        Assert.InRange(x, 4.9f, 5.1f);
        host.RunFrames(60);
        Assert.Equal(x, go.Transform.Position.X);
        Assert.Equal(0, done);
        Assert.False(tw.IsActive);

        var sc = go.Transform.TweenScale(3f, 1f).OnComplete(() => done++);
        host.RunFrames(2);
        // Only the scale tween is counted, because the killed move no longer belongs to the
        // target's live tweens. With complete set, the end value and the callback arrive at once,
        // without another frame.
        Assert.Equal(1, Tween.KillAll(go.Transform, complete: true));
        Assert.Equal(new Vector3(3f), go.Transform.LocalScale);
        Assert.Equal(1, done);
        Assert.False(sc.IsActive);
    }

    [Fact]
    public void Delay_PostponesTheStart_AndStartValueIsTakenWhenItBegins()
    {
        var v = 0f;
        Tween.To(() => v, x => v = x, 1f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.RunFrames(20);
        Assert.Equal(0f, v);
        // Changed during the delay on purpose. At frame 45 the tween is 15 frames into its 30, so
        // starting from 0.5 gives 0.75; a start value taken at creation would give 0.5.
        v = 0.5f;
        host.RunFrames(25);
        Assert.Equal(0.75f, v, 2);
        host.RunFrames(20);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void RotateScaleLocalMove_AndColour_ReachTheirTargets()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var go = new GameObject("c");
        go.Transform.SetParent(parent.Transform, false);
        var c = Color.White;
        go.Transform.TweenLocalMove(new Vector3(0, 2, 0), 0.3f);
        go.Transform.TweenRotate(new Vector3(0, 90, 0), 0.3f);
        go.Transform.TweenScale(new Vector3(1, 2, 3), 0.3f);
        Tween.To(() => c, x => c = x, Color.Clear, 0.3f);
        // 0.3 s is 18 frames, so 19 leaves one to spare.
        host.RunFrames(19);
        // The local target (0, 2, 0) is offset by the parent at x = 5, which shows that the local
        // move does not write world space.
        Assert.Equal(new Vector3(5, 2, 0), go.Transform.Position);
        Assert.True(Quat.Angle(go.Transform.Rotation, Quat.Euler(0, 90, 0)) < 0.01f);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.LocalScale);
        Assert.Equal(Color.Clear, c);
    }

    [Fact]
    public void DestroyedTarget_EndsItsTweenSilently()
    {
        var go = new GameObject("gone");
        var done = false;
        var tw = go.Transform.TweenMove(Vector3.One, 1f).OnComplete(() => done = true);
        host.RunFrames(2);
        Object.DestroyImmediate(go);
        // Longer than the tween's full second, so a completion that was merely late would show up
        // here.
        host.RunFrames(80);
        Assert.False(tw.IsActive);
        Assert.False(done);
    }

    [Fact]
    public void YoyoLoops_GoThereAndBack()
    {
        var v = 0f;
        // Each loop takes 15 frames. Frame 15 is the far end, frame 23 is 8/15 of the way back
        // (about 0.47), and frame 33 lies past the end of both loops, where the value rests at its
        // start.
        var tw = Tween.To(() => v, x => v = x, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        host.RunFrames(15);
        Assert.Equal(1f, v, 2);
        host.RunFrames(8);
        Assert.InRange(v, 0.4f, 0.6f);
        host.RunFrames(10);
        Assert.Equal(0f, v);
        Assert.True(tw.IsComplete);
    }

    [Fact]
    public void TweenMadeInAFixedStep_MovesInThatSameFrame_SoRestartingItEveryStepStillCloses()
    {
        var mover = new GameObject("mover").AddComponent<Chaser>();
        host.RunFrames(2);
        var first = mover.Transform.Position.X;
        // Each 1/60 s frame covers 1/12 of the remaining distance in a 0.2 s linear tween: one
        // moving frame gives 0.083 and two give 0.160, both within the range.
        Assert.InRange(first, 0.01f, 0.2f);
        host.RunSeconds(2f);
        Assert.InRange(mover.Transform.Position.X, 0.99f, 1.0001f);
    }

    /// <summary>
    /// Restarts a 0.2 s move to x = 1 on each fixed step. If a new tween waited a frame before
    /// moving, it could be killed before it had moved at all, and the object would stay put.
    /// </summary>
    private sealed class Chaser : Behaviour
    {
        private Tween? move;

        protected internal override void FixedUpdate()
        {
            move?.Kill();
            move = Transform.TweenMove(Vector3.UnitX, 0.2f).SetEase(Ease.Linear);
        }
    }
}
