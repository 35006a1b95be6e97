using Kinet.Game.Tests.Battle;

namespace Kinet.Game.Tests.Player;

/// <summary>
/// Circles drawn at a quick flick's speed through the pointer: the pointer moves 20 to 40 pixels between
/// events, one event a frame, so the stroke is a few dozen straight runs with a corner at every event.
/// </summary>
[Collection("Engine")]
public sealed class QuickCircleTests
{
    private static PlayerMgr Mgr => PlayerMgr.Instance;

    private static string? Running => Mgr.ItemView!.CoMove?.RootName;

    private static void Draw(GameSession game, IReadOnlyList<Vector2> points)
    {
        Input.Simulated.MousePosition = points[0];
        game.Frames(1);
        Input.Simulated.MouseButtons[0] = true;
        game.Frames(1);
        foreach (var p in points.Skip(1))
        {
            Input.Simulated.MousePosition = p;
            game.Frames(1);
        }

        Input.Simulated.MouseButtons[0] = false;
        game.Frames(1);
    }

    // Along the path (s from 0 to 1) in pointer events 20 to 40 pixels apart.
    private static List<Vector2> Events(Func<float, Vector2> path, System.Random random)
    {
        var points = new List<Vector2> { path(0) };
        var target = 20 + 20 * random.NextSingle();
        for (var s = 0f; s <= 1f; s += 0.0005f)
        {
            var p = path(s);
            if (Vector2.Distance(p, points[^1]) >= target)
            {
                points.Add(p);
                target = 20 + 20 * random.NextSingle();
            }
        }

        return points;
    }

    [Fact]
    public void TenQuickCircles_EachFireTheSpin_AndAQuickRectangleDoesNot()
    {
        using var game = new GameSession();
        game.Click(MainWindow.Instance!.btnStart!.Transform);
        game.Frames(2);
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        var random = new System.Random(19);
        for (var i = 0; i < 10; i++)
        {
            // Lumpy ovals either way round from anywhere, from a fifth of a turn short to almost half a turn past the start.
            var radius = 90 + 60 * random.NextSingle();
            var squash = 0.7f + 0.3f * random.NextSingle();
            var start = MathF.Tau * random.NextSingle();
            var lump = 0.06f * random.NextSingle();
            var sweep = (i % 2 == 0 ? 1 : -1) * MathF.Tau * (0.8f + 0.65f * i / 9f);
            var points = Events(s =>
            {
                var a = start + sweep * s;
                var r = radius * (1 + lump * MathF.Cos(3 * a + 1));
                return centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * squash);
            }, random);

            Draw(game, points);

            Assert.True(Running?.Contains("CoSkillCircle") == true, $"circle {i + 1} ({points.Count} events, {(sweep > 0 ? "clockwise" : "counter-clockwise")} on screen) fired {Running ?? "nothing"}");
            game.Seconds(0.6f);
        }

        Vector2[] corners = [centre + new Vector2(-120, -80), centre + new Vector2(120, -80), centre + new Vector2(120, 80), centre + new Vector2(-120, 80), centre + new Vector2(-120, -80)];
        var rectangle = Events(s =>
        {
            var at = Math.Min(3.999f, s * 4);
            var k = (int)at;
            return Vector2.Lerp(corners[k], corners[k + 1], at - k);
        }, random);
        Draw(game, rectangle);

        Assert.DoesNotContain("CoSkillCircle", Running ?? "");
    }
}
