using System.Numerics;
using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench.Shots;

/// <summary>Opens the game in a window and photographs the enemies in real fights: the level-15 arena with
/// every kind on it, a gunner's shots in flight, and a weapon breaking off. The hero is steered by dash
/// steps toward the enemies (as drags steer it) and punches whatever comes into reach on its own.</summary>
public static class EnemyShots
{
    public static int Run(string folder)
    {
        using var w = new ShotWindow(folder, new[] { "--level", "15" }, "kinet-enemy-shots-");
        var missing = 0;

        // Runs until the condition holds, dashing the hero toward the enemy the chooser picks.
        bool FightUntil(Func<bool> done, Func<EnemyItemView, bool> pick, float seconds)
        {
            var end = Time.UnscaledTime + seconds;
            var nextDash = 0f;
            while (Time.UnscaledTime < end && !w.Host.QuitRequested)
            {
                if (done())
                {
                    return true;
                }

                var hero = PlayerMgr.Instance.ItemView;
                if (hero?.BodyTR is { } body && Time.UnscaledTime >= nextDash)
                {
                    nextDash = Time.UnscaledTime + 0.45f;
                    var target = EnemyMgr.Instance.GetActiveEnemy().Where(e => e.State != RoleState.Die && pick(e))
                        .OrderBy(e => Vector3.Distance(e.BodyTR!.Position, body.Position)).FirstOrDefault();
                    if (target is not null)
                    {
                        var d = target.BodyTR!.Position - body.Position;
                        if (new Vector2(d.X, d.Z).Length() > 1.2f)
                        {
                            hero.MoveToTarget(Vector2.Normalize(new Vector2(d.X, d.Z)));
                        }
                    }
                }

                w.Host.Frame();
            }

            return done();
        }

        w.Seconds(1f);
        w.Shot("enemies-level15-start");
        MainWindow.Instance!.btnStart!.OnClick.Invoke();
        w.Seconds(2.5f);
        w.Shot("enemies-level15-fight");

        bool GunShotInFlight() => BulletMgr.Instance.bulletList.Any(b => b.Type == BulletType.Gun && b.State == ItemState.Use && b.FlightTime > 0.12f);
        if (FightUntil(GunShotInFlight, e => e.weaponType == EnemyWeaponType.Gun, 20f))
        {
            Console.WriteLine($"gunner shot in flight at {Time.Now:F1} s");
            w.Shot("gunner-shots");
        }
        else
        {
            missing++;
            Console.Error.WriteLine("no gunner shot in flight within 20 s");
        }

        // A weapon torn off a living enemy (a dying one drops its weapon too, which is not the point here).
        bool Broken(EnemyItemView e) => e.State is not (RoleState.None or RoleState.Die) && e.colliderProxy is { isBreak: true };
        bool Dropped() => EnemyMgr.Instance.EnemyItemViewList.Any(Broken);
        var armed = new[] { EnemyWeaponType.Shield, EnemyWeaponType.BaseBall, EnemyWeaponType.Plunger, EnemyWeaponType.Gun, EnemyWeaponType.CrossBow };
        var fightStart = Time.Now;
        if (FightUntil(Dropped, e => armed.Contains(e.weaponType) && e.colliderProxy is { isBreak: false }, 60f))
        {
            var broken = EnemyMgr.Instance.EnemyItemViewList.Where(Broken).Select(e => e.weaponType.ToString());
            Console.WriteLine($"weapon broke off after {Time.Now - fightStart:F1} s of fighting: {string.Join(", ", broken)}");
            w.Seconds(0.12f);
            w.Shot("weapon-breaking");
            w.Seconds(0.5f);
            w.Shot("weapon-dropped");
        }
        else
        {
            missing++;
            Console.Error.WriteLine("no weapon broke off within 60 s");
        }

        FightUntil(() => false, _ => true, 6f);
        w.Shot("enemies-level15-late");
        return missing == 0 ? 0 : 1;
    }

    /// <summary>The line-up scene up close: every kind, the gunner's and crossbowman's shots in flight, and
    /// the bat torn from its holder by the hero's dash.</summary>
    public static int RunLineup(string folder)
    {
        using var w = new ShotWindow(folder, new[] { "--scene", "enemies" }, prefsFolderPrefix: null);
        var show = Kinet.Engine.Object.FindObjectOfType<EnemyShowcase>()!;

        w.Until(() => Time.Now >= 1.5f, 10f);
        w.Shot("lineup");
        show.Fight();
        w.Until(() => BulletMgr.Instance.bulletList.Any(b => b.Type == BulletType.Gun && b.State == ItemState.Use && b.FlightTime > 0.1f), 10f);
        w.Shot("lineup-shots");
        var bat = show.enemies[show.kinds.IndexOf(EnemyWeaponType.BaseBall)].GetComponent<WeaponProxy>()!.colliderProxy!;
        w.Until(() => bat.isBreak, 15f);
        var brokeAt = Time.Now;
        w.Until(() => Time.Now >= brokeAt + 0.08f, 10f);
        w.Shot("lineup-weapon-breaking");
        w.Until(() => Time.Now >= brokeAt + 0.7f, 10f);
        w.Shot("lineup-weapon-dropped");
        return 0;
    }
}
