using Kinet.Game.Tests.Battle;

namespace Kinet.Game.Tests.Play;

/// <summary>The automatic player goes through the screens with the pointer alone: START, the fight, the result
/// read off the result screen, CONTINUE; it reports each battle and stops at its goal.</summary>
[Collection("Engine")]
public sealed class AutoplayerTests
{
    [Fact]
    public void Autoplayer_PressesStartAndContinue_ReportsEachBattle_AndStopsAtItsGoal()
    {
        using var game = new GameSession();
        var output = new StringWriter();
        using var log = new BattleLog(game.Host);
        var player = new Autoplayer(log, goal: 2, output);
        var done = false;
        player.Done += () => done = true;
        var pressed = new List<Vector2>();
        Input.PointerDriver = s =>
        {
            var was = s.MouseButtons[0];
            player.Drive(s);
            if (s.MouseButtons[0] && !was)
            {
                pressed.Add(s.MousePosition);
            }
        };

        // Nothing but the pointer brings the battle on.
        Assert.True(game.RunUntil(() => BattleMgr.Instance.state == BattleState.Game, 120));
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.curState);

        // The game announces a win and, next battle, a loss; the player reads both off the result screen.
        game.Seconds(1f);
        Send.SendMsg(SendType.GameWin);
        Assert.True(game.RunUntil(() => GameStateMgr.Instance.curState == GameState.Main, 600));
        Assert.True(game.RunUntil(() => BattleMgr.Instance.state == BattleState.Game, 120));
        Assert.Equal(2, LevelMgr.Instance.LogLevel);
        Send.SendMsg(SendType.GameLoss);
        Assert.True(game.RunUntil(() => GameStateMgr.Instance.curState == GameState.Main, 600));
        Assert.True(game.RunUntil(() => BattleMgr.Instance.state == BattleState.Game, 120));
        game.Seconds(2f);
        Send.SendMsg(SendType.GameWin);
        Assert.True(game.RunUntil(() => done, 600));

        var lines = output.ToString().Trim().Split('\n').Select(l => l.Trim()).ToList();
        Assert.Equal(4, lines.Count);
        Assert.Matches(@"^battle level=1 template=1 result=win seconds=1\.\d$", lines[0]);
        Assert.Matches(@"^battle level=2 template=2 result=loss seconds=0\.\d$", lines[1]);
        Assert.Matches(@"^battle level=2 template=2 result=win seconds=2\.\d$", lines[2]);
        Assert.Matches(@"^autoplay won=2 lost=1 speed=\d+\.\d$", lines[3]);
        Assert.Equal(2, player.Won);
        Assert.Equal(1, player.Lost);
        Assert.True(player.Finished);

        // START three times and CONTINUE twice (the other presses are the fight's drags); the goal was reached
        // on the last result screen, which stays up.
        var start = MainWindow.Instance!.btnStart!.GetComponent<RectTransform>()!.GetScreenRect().Center;
        var next = GameOverWindow.Instance!.btnNext!.GetComponent<RectTransform>()!.GetScreenRect().Center;
        Assert.Equal(3, pressed.Count(p => p == start));
        Assert.Equal(2, pressed.Count(p => p == next));
        Assert.Equal(GameState.GameOver, GameStateMgr.Instance.curState);
    }

    /// <summary>The hand keeps its pace on the clock: closing in on the enemies it moves the pointer one dash
    /// step of 24 pixels every 0.05 s of a drag, at 60 frames a second and at 30 or 45 alike (counted in
    /// frames, it dragged half as fast at 30).</summary>
    [Theory]
    [InlineData(60)]
    [InlineData(45)]
    [InlineData(30)]
    public void TheHandDragsAtTheSamePace_WhateverTheFrameRate(int fps)
    {
        // Two brawlers across a wide test floor: the hero has a long way to drag.
        using var arena = new Enemy.Arena((EnemyWeaponType.BaseBall, new Vector3(0f, 0f, 16f)), (EnemyWeaponType.Plunger, new Vector3(3f, 0f, 17f)));
        var game = arena.Game;
        game.Host.HeadlessFrameTime = 1f / fps;
        using var log = new BattleLog(game.Host);
        var player = new Autoplayer(log, goal: 1, new StringWriter());
        Input.PointerDriver = player.Drive;
        try
        {
            Assert.True(game.RunUntil(() => BattleMgr.Instance.state == BattleState.Game, 300));
            var gaps = new List<float>();
            var lastStep = float.NaN;
            var was = (Down: false, At: Vector2.Zero);
            var end = Time.UnscaledTime + 4f;
            while (Time.UnscaledTime < end)
            {
                game.Host.Frame();
                var now = (Down: Input.GetMouseButton(0), At: Input.MousePosition);
                if (!now.Down || !was.Down)
                {
                    lastStep = float.NaN;
                }
                else if (MathF.Abs(Vector2.Distance(now.At, was.At) - 24f) < 0.01f)
                {
                    if (!float.IsNaN(lastStep))
                    {
                        gaps.Add(Time.UnscaledTime - lastStep);
                    }

                    lastStep = Time.UnscaledTime;
                }

                was = now;
            }

            Assert.True(gaps.Count >= 10, $"{gaps.Count} dash steps followed one another");
            Assert.InRange(gaps.Average(), 0.045f, 0.056f);
        }
        finally
        {
            Input.PointerDriver = null;
        }
    }
}
