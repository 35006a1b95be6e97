using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench;

/// <summary>Opens the game in a window on level 6 (no side walls) and photographs the hero: standing in
/// battle, hit (blood bar up), mid-dash with its trails, mid-spin, and the result screen after it has
/// dashed off the arena. The hero is driven through its view, as the drag and gesture handlers drive it.</summary>
public static class HeroShots
{
    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        var data = Directory.CreateTempSubdirectory("kinet-hero-shots-");
        try
        {
            var options = GameOptions.Parse(new[] { "--level", "6" }, out _)!;
            Prefs.Open(data.FullName);
            using var host = EngineHost.CreateWindow(540, 960, "Kinet Brawl");
            GameBoot.Boot(options);

            void Seconds(float s)
            {
                var end = Time.UnscaledTime + s;
                while (Time.UnscaledTime < end && !host.QuitRequested)
                {
                    host.Frame();
                }
            }

            void Shot(string name)
            {
                host.RequestScreenshot(Path.Combine(folder, name + ".png"));
                host.Frame();
            }

            Seconds(1f);
            MainWindow.Instance!.btnStart!.OnClick.Invoke();
            Seconds(1f);
            var hero = PlayerMgr.Instance.ItemView!;
            Shot("hero-battle");
            Send.SendMsg(SendType.EnemyATK, 60);
            Seconds(0.4f);
            Shot("hero-hit");
            for (var i = 0; i < 3; i++)
            {
                hero.MoveToTarget(new System.Numerics.Vector2(0.6f, 0.8f));
                Seconds(0.1f);
            }

            Shot("hero-dash");
            Seconds(0.8f);
            hero.UseSkill(DrawType.Circle);
            Seconds(0.15f);
            Shot("hero-spin");
            Seconds(1f);
            for (var i = 0; i < 60 && hero.State != RoleState.Die; i++)
            {
                hero.MoveToTarget(new System.Numerics.Vector2(-1f, 0f));
                Seconds(0.1f);
            }

            Shot("hero-falling");
            Seconds(1.5f);
            Shot("hero-lost");
            return hero.State == RoleState.Die ? 0 : 1;
        }
        finally
        {
            Prefs.Reset();
            data.Delete(recursive: true);
        }
    }
}
