using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench.Shots;

/// <summary>Opens the game in a window on level 6 (no side walls) and photographs the hero: standing in
/// battle, hit (blood bar up), mid-dash with its trails, mid-spin, and the result screen after it has
/// dashed off the arena. The hero is driven through its view, as the drag and gesture handlers drive it.</summary>
public static class HeroShots
{
    public static int Run(string folder)
    {
        using var w = new ShotWindow(folder, new[] { "--level", "6" }, "kinet-hero-shots-");
        w.Seconds(1f);
        MainWindow.Instance!.btnStart!.OnClick.Invoke();
        w.Seconds(1f);
        var hero = PlayerMgr.Instance.ItemView!;
        w.Shot("hero-battle");
        Send.SendMsg(SendType.EnemyATK, 60);
        w.Seconds(0.4f);
        w.Shot("hero-hit");
        for (var i = 0; i < 3; i++)
        {
            hero.MoveToTarget(new System.Numerics.Vector2(0.6f, 0.8f));
            w.Seconds(0.1f);
        }

        w.Shot("hero-dash");
        w.Seconds(0.8f);
        hero.UseSkill(DrawType.Circle);
        w.Seconds(0.15f);
        w.Shot("hero-spin");
        w.Seconds(1f);
        for (var i = 0; i < 60 && hero.State != RoleState.Die; i++)
        {
            hero.MoveToTarget(new System.Numerics.Vector2(-1f, 0f));
            w.Seconds(0.1f);
        }

        w.Shot("hero-falling");
        w.Seconds(1.5f);
        w.Shot("hero-lost");
        return hero.State == RoleState.Die ? 0 : 1;
    }
}
