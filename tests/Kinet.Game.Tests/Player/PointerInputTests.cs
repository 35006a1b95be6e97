/*
 * Plays pointer strokes on the battle screen and checks what PlayerMgr makes of them: stored
 * stroke points, the visible line, the hero's dash and the skill cast at the release. Battle() has
 * to come first, as it clicks through the main window into a running battle. Down, MoveTo and Up
 * then change the simulated input and step frames so that the game reads it. Tests about late,
 * stale or failing recognition call Hold() after Battle(), which puts in a recognizer whose worker
 * waits for the test.
 */
using Kinet.Game.Tests.Battle;
using Kinet.Gestures;

namespace Kinet.Game.Tests.Player;

/// <summary>The battle screen's touch surface driven through the pointer, as a player drags.</summary>
[Collection("Engine")]
public sealed class PointerInputTests
{
    private static PlayerMgr Mgr => PlayerMgr.Instance;

    /// <summary>
    /// Looked up afresh on each use, so after a restart it yields the new hero. Keep a local
    /// reference to compare with the old one.
    /// </summary>
    private static PlayerItemView Hero => Mgr.ItemView!;

    private static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    private static GameSession Battle()
    {
        // The session is handed over live; the caller disposes of it with using.
        var game = new GameSession();
        game.Click(MainWindow.Instance!.btnStart!.Transform);
        game.Frames(2);
        Assert.Equal(BattleState.Game, BattleMgr.Instance.state);
        return game;
    }

    private static void Down(GameSession game, Vector2 at)
    {
        // The pointer travels for one frame with the button up, so the press starts at the new
        // place and not as a drag from the old one.
        Input.Simulated.MousePosition = at;
        game.Frames(1);
        Input.Simulated.MouseButtons[0] = true;
        game.Frames(1);
    }

    private static void MoveTo(GameSession game, Vector2 at)
    {
        Input.Simulated.MousePosition = at;
        game.Frames(1);
    }

    private static void Up(GameSession game)
    {
        Input.Simulated.MouseButtons[0] = false;
        game.Frames(1);
    }

    /// <summary>
    /// Null when no coroutine is held, which is why the negative checks fall back to an empty
    /// string.
    /// </summary>
    private static string? Running => Hero.CoMove?.RootName;

    private static IEnumerable<Vector2> CirclePath(Vector2 centre, float radius, bool clockwise, int points = 90)
    {
        // The upper bound is inclusive: 90 points yield 91 positions, the last one a full turn
        // after the first, which closes the loop. The height is squeezed to 0.85, so a radius of
        // 160 gives a figure 320 wide and 272 high.
        for (var i = 0; i <= points; i++)
        {
            var a = (clockwise ? -1 : 1) * i * MathF.Tau / points + 0.7f;
            yield return centre + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius * 0.85f);
        }
    }

    [Theory]
    [InlineData(16f, true)]
    [InlineData(14f, false)]
    public void ADragBeyondFifteenPixels_IsOneDashStep_AndTenNewLinePoints(float pixels, bool steps)
    {
        using var game = Battle();
        Down(game, Centre);
        Assert.True(Mgr.ctrlDown);
        Assert.Single(Mgr.linePosList);
        var start = Mgr.linePosList[0];
        // A new dash replaces this coroutine, so comparing references tells whether a step was
        // taken.
        var dashBefore = Hero.CoMove;

        MoveTo(game, Centre + new Vector2(pixels, 0));

        var points = Mgr.data.LastLine!.Points;
        if (!steps)
        {
            Assert.Single(Mgr.linePosList);
            Assert.Single(points);
            Assert.Same(dashBefore, Hero.CoMove);
            return;
        }

        // One point from the press plus ten from the step. The samples begin at the old end, so
        // the start point stands at both index 0 and index 1, and the last sample is the new hit.
        Assert.Equal(11, Mgr.linePosList.Count);
        Assert.Equal(11, points.Count);
        var hit = Mgr.CheckHit(Centre + new Vector2(pixels, 0))!.Value;
        Assert.Equal(start, Mgr.linePosList[1]);
        Assert.Equal(hit, Mgr.linePosList[^1]);
        Assert.Equal(new Vector2(hit.X, hit.Y), points[^1]);
        Assert.Contains("CoMoveToTarget", Running);
        Assert.Equal(Mgr.linePosList.Count, Mgr.line!.Lines!.PositionCount);
    }

    [Fact]
    public void DraggingRight_DashesTheHeroRight_WithTheLineUnderThePointer_ThatFadesAfterTheRelease()
    {
        using var game = Battle();
        var x0 = Hero.BodyTR!.Position.X;
        var cam = Mgr.camera!;
        Down(game, Centre - new Vector2(120, 0));
        // Moves of 20 pixels each pass the fifteen-pixel threshold, so the newest vertex must be
        // under the pointer after every move.
        for (var dx = -100; dx <= 160; dx += 20)
        {
            var p = Centre + new Vector2(dx, 0);
            MoveTo(game, p);
            var shown = cam.WorldToScreenPoint(Mgr.line!.Lines!.GetPosition(Mgr.line.Lines.PositionCount - 1));
            Assert.Equal(p.X, shown.X, 0.05f);
            Assert.Equal(p.Y, shown.Y, 0.05f);
        }

        // Held here because the release sets Mgr.line to null while the line object itself is
        // still fading.
        var line = Mgr.line!;
        Up(game);
        Assert.False(Mgr.ctrlDown);
        Assert.Null(Mgr.line);
        Assert.Empty(Mgr.linePosList);
        Assert.Empty(Mgr.data.Lines);
        Assert.Equal(ItemState.Use, line.State);
        game.Seconds(0.5f);
        // Half a second after the release the line is about half transparent; at 1.1 seconds it
        // must be back in state None and inactive.
        Assert.InRange(line.Lines!.DrawColor.A, 0.3f, 0.7f);
        game.Seconds(0.6f);
        Assert.Equal(ItemState.None, line.State);
        Assert.False(line.ItemGO.ActiveSelf);
        Assert.True(Hero.BodyTR!.Position.X - x0 > 1f, $"hero went from x {x0} to {Hero.BodyTR.Position.X}");

        // The next stroke reuses the freed line.
        Down(game, Centre);
        // The same object, and still only one entry in the list, show that the line was taken
        // again and no second one created.
        Assert.Same(line, Mgr.line);
        Assert.Single(Mgr.lineProxyList);
    }

    [Fact]
    public void ADragThatStartsOffTheInputArea_StartsItsStrokeAtTheFirstHit()
    {
        using var game = Battle();
        // An input area covering only the right half of the view.
        var area = Object.FindObjectsOfType<BoxCollider>().Single(c => c.GameObject.Layer == LayerMask.NameToLayer("CreateArea"));
        // Moving the area by half its width brings its left edge to about the middle of the view.
        // The two checks below confirm it: 50 pixels left misses, 5 pixels right hits.
        area.Transform.LocalPosition += new Vector3(area.Size.X / 2, 0, 0);
        game.Frames(1);
        Assert.Null(Mgr.CheckHit(Centre - new Vector2(50, 0)));
        Assert.NotNull(Mgr.CheckHit(Centre + new Vector2(5, 0)));

        Down(game, Centre - new Vector2(100, 0));
        Assert.False(Mgr.ctrlDown);
        Assert.Null(Mgr.line);
        MoveTo(game, Centre - new Vector2(40, 0));
        Assert.False(Mgr.ctrlDown);
        var dashBefore = Hero.CoMove;

        MoveTo(game, Centre + new Vector2(10, 0));

        Assert.True(Mgr.ctrlDown);
        // The first hit only opens the stroke: one point and no dash. The next move, from +10 to
        // +30, covers 20 pixels and so makes the first step.
        var first = Mgr.CheckHit(Centre + new Vector2(10, 0))!.Value;
        Assert.Equal([first], Mgr.linePosList);
        Assert.Same(dashBefore, Hero.CoMove);
        MoveTo(game, Centre + new Vector2(30, 0));
        Assert.Equal(11, Mgr.linePosList.Count);
        Assert.Contains("CoMoveToTarget", Running);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADrawnCircle_FiresTheCircleSkill_AtTheRelease(bool clockwise)
    {
        using var game = Battle();
        var path = CirclePath(Centre, 160, clockwise).ToArray();
        Down(game, path[0]);
        foreach (var p in path.Skip(1))
        {
            MoveTo(game, p);
        }

        // Drawing alone must cast nothing, even with the circle complete; recognition belongs to
        // the release.
        Assert.DoesNotContain("CoSkillCircle", Running ?? "");
        Up(game);

        Assert.Contains("CoSkillCircle", Running);
        Assert.Equal(RoleState.DrawMove, Hero.State);
    }

    [Fact]
    public void AStraightStroke_FiresNoSkill()
    {
        using var game = Battle();
        Down(game, Centre - new Vector2(150, 100));
        for (var i = 1; i <= 30; i++)
        {
            // Each move is about 12.2 pixels long, and the stroke runs straight from (-150, -100)
            // to (150, 110) around the centre.
            MoveTo(game, Centre - new Vector2(150, 100) + new Vector2(i * 10, i * 7));
        }

        Up(game);
        game.Frames(2);

        Assert.DoesNotContain("CoSkillCircle", Running ?? "");
    }

    /// <summary>A recognizer whose worker waits until the test lets it go, then reads a circle; or throws.</summary>
    private sealed class HeldRecognizer : GestureRecognizer
    {
        /// <summary>
        /// Once set, the event stays set, so later calls pass straight through.
        /// </summary>
        public ManualResetEventSlim Release { get; } = new(false);

        public bool Throw { get; set; }

        public override RecognitionResult Recognize(StrokeData data, bool normalizeScale)
        {
            // The wait gives up after ten seconds and carries on, so a test that never sets the
            // event cannot block the worker for good.
            Release.Wait(TimeSpan.FromSeconds(10));
            if (Throw)
            {
                throw new InvalidOperationException("pattern library lost");
            }

            // The stroke data is ignored and a circle is always reported, which lets Stroke() draw
            // a plain straight line.
            return new RecognitionResult(PatternLibrary.Default.Find("Circle"), 0.95f);
        }
    }

    private static HeldRecognizer Hold()
    {
        var held = new GameObject("HeldRecognizer").AddComponent<HeldRecognizer>();
        Mgr.recognizer = held;
        // With waiting turned off, frames go on running while the worker is still held; the tests
        // rely on this to step the game between the release and the result.
        Mgr.waitForRecognition = false;
        return held;
    }

    /// <summary>Runs frames, giving the worker real time to end as well (a busy machine may not schedule it
    /// within a few headless frames), until the condition holds or about half a second has passed.</summary>
    private static bool UntilWorkerSettles(GameSession game, Func<bool> condition)
    {
        for (var i = 0; i < 100; i++)
        {
            if (condition())
            {
                return true;
            }

            game.Frames(1);
            Thread.Sleep(5);
        }

        // The loop tests the condition before each frame, so the effect of the last frame needs
        // this final look.
        return condition();
    }

    private static void Stroke(GameSession game)
    {
        Down(game, Centre);
        // At 40 pixels the move passes the step threshold, so the stroke holds more than its first
        // point when it is released.
        MoveTo(game, Centre + new Vector2(40, 0));
        Up(game);
    }

    [Fact]
    public void AResultThatComesLater_IsDispatchedInTheFrameAfterTheWorkerEnds()
    {
        using var game = Battle();
        var held = Hold();
        Stroke(game);
        game.Frames(5);
        Assert.DoesNotContain("CoSkillCircle", Running ?? "");

        held.Release.Set();
        Assert.True(UntilWorkerSettles(game, () => Running?.Contains("CoSkillCircle") == true));
    }

    [Fact]
    public void ACircleReleasedBeforeARestart_DoesNotReachTheClearedHero_NorTheNextOne()
    {
        using var game = Battle();
        var held = Hold();
        // Kept to recognise when the next level's hero has replaced this one.
        var cleared = Hero.ItemGO;
        Stroke(game);

        Send.SendMsg(SendType.RestartGame);
        // Checked before any frame runs: the message itself clears the hero.
        Assert.Equal(RoleState.None, Hero.State);
        game.Frames(3);
        Assert.DoesNotContain("CoSkillCircle", Running ?? "");

        // The worker ends only once the next level's hero stands.
        Assert.True(game.RunUntil(() => Hero.ItemGO != cleared && Hero.State != RoleState.None, 120));
        held.Release.Set();
        // A condition that is never true uses up all 100 frames, giving a stale result every
        // chance to arrive before the checks that nothing happened.
        UntilWorkerSettles(game, () => false);

        Assert.DoesNotContain("CoSkillCircle", Running ?? "");
        Assert.Empty(Mgr.linePosList);
    }

    [Fact]
    public void AWorkerThatThrows_IsLogged_AndDispatchesNothing()
    {
        using var game = Battle();
        var held = Hold();
        held.Throw = true;
        // Capture must begin before the stroke, since the worker's error could otherwise be logged
        // unseen.
        using var log = Log.Capture();
        Stroke(game);
        held.Release.Set();
        UntilWorkerSettles(game, () => log.Contains(LogLevel.Error, "pattern library lost"));

        Assert.True(log.Contains(LogLevel.Error, "pattern library lost"));
        Assert.DoesNotContain("CoSkillCircle", Running ?? "");
    }

    [Fact]
    public void ClosingTheBattleWindow_HidesEveryLineAtOnce_ButKeepsTheStroke()
    {
        using var game = Battle();
        Down(game, Centre);
        MoveTo(game, Centre + new Vector2(30, 0));
        var line = Mgr.line!;

        WindowMgr.Instance.CloseWindow<BattleWindow>();

        // No frame runs between the closing and these checks, so the line is hidden without its
        // usual fade. The stroke lives in separate state: the button still counts as down, and the
        // points remain.
        Assert.Equal(ItemState.None, line.State);
        Assert.False(line.ItemGO.ActiveSelf);
        Assert.Null(Mgr.line);
        Assert.True(Mgr.ctrlDown);
        Assert.Equal(11, Mgr.data.LastLine!.Points.Count);
    }

    [Fact]
    public void ALongStroke_ShowsOnlyItsNewestThousandPoints_WhileTheStrokeKeepsThemAll()
    {
        using var game = Battle();
        Down(game, Centre);
        for (var i = 1; i <= 100; i++)
        {
            var a = i * 0.4f;
            // The radius grows from 61 to 160 and the angle by 0.4 radians a move, so neighbouring
            // positions lie at least 24 pixels apart. Every move therefore passes the threshold
            // and adds ten points.
            MoveTo(game, Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (60 + i));
        }

        // The stroke reaches 1001 points, one more than the visible list may hold, so the oldest
        // is dropped there.
        Assert.Equal(1000, Mgr.linePosList.Count);
        Assert.Equal(1 + 100 * 10, Mgr.data.LastLine!.Points.Count);
        Assert.Equal(1000, Mgr.line!.Lines!.PositionCount);
        var last = Mgr.data.LastLine.Points[^1];
        // Equal ends show that trimming takes points from the front and never the newest.
        Assert.Equal(last, new Vector2(Mgr.linePosList[^1].X, Mgr.linePosList[^1].Y));
    }
}
