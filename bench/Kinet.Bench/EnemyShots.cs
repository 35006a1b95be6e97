/*
 * Plays the game in a real window, one frame at a time, and saves named pictures when chosen
 * moments arrive. Run sets the hero on the enemies of level 15 and waits for two events that
 * chance decides, a gunner's shot in the air and a weapon breaking off. RunLineup boots the
 * enemies scene and waits for its moments without steering anyone. Time passes only through
 * host.Frame, called from waiting loops that end on a condition, a limit in unscaled time or a
 * request to quit.
 */
using System.Numerics;
using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench;

/// <summary>Opens the game in a window and photographs the enemies in real fights: the level-15 arena with
/// every kind on it, a gunner's shots in flight, and a weapon breaking off. The hero is steered by dash
/// steps toward the enemies (as drags steer it) and punches whatever comes into reach on its own.</summary>
public static class EnemyShots
{
    /// <summary>
    /// Returns 0 when both awaited events were photographed and 1 when either was missed. A missed
    /// event is reported on the error stream and the run goes on, so the later pictures are still
    /// taken.
    /// </summary>
    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        var data = Directory.CreateTempSubdirectory("kinet-enemy-shots-");
        var missing = 0;
        try
        {
            var options = GameOptions.Parse(new[] { "--level", "15" }, out _)!;
            // The settings go to a temporary folder, opened before the boot. The host is disposed
            // on leaving the try block, so the finally block resets the settings and deletes the
            // folder only after the window is gone.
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
                // The request is followed at once by one frame, so each picture also moves the
                // game on by that frame.
                host.RequestScreenshot(Path.Combine(folder, name + ".png"));
                host.Frame();
            }

            // Runs until the condition holds, dashing the hero toward the enemy the chooser picks.
            bool FightUntil(Func<bool> done, Func<EnemyItemView, bool> pick, float seconds)
            {
                var end = Time.UnscaledTime + seconds;
                // Zero lets the first dash go out on the first pass.
                var nextDash = 0f;
                while (Time.UnscaledTime < end && !host.QuitRequested)
                {
                    if (done())
                    {
                        return true;
                    }

                    var hero = PlayerMgr.Instance.ItemView;
                    if (hero?.BodyTR is { } body && Time.UnscaledTime >= nextDash)
                    {
                        // The next dash is due 0.45 s on even when no target is found, so the
                        // search for one is held to the same pace.
                        nextDash = Time.UnscaledTime + 0.45f;
                        // The nearest living enemy that the chooser accepts; none gives null and
                        // the hero gets no order this time.
                        var target = EnemyMgr.Instance.GetActiveEnemy().Where(e => e.State != RoleState.Die && pick(e))
                            .OrderBy(e => Vector3.Distance(e.BodyTR!.Position, body.Position)).FirstOrDefault();
                        if (target is not null)
                        {
                            var d = target.BodyTR!.Position - body.Position;
                            // Only the distance along the floor counts. Within 1.2 the hero is
                            // left to punch, and the check also keeps a zero vector out of
                            // Normalize.
                            if (new Vector2(d.X, d.Z).Length() > 1.2f)
                            {
                                hero.MoveToTarget(Vector2.Normalize(new Vector2(d.X, d.Z)));
                            }
                        }
                    }

                    host.Frame();
                }

                // Asked once more, because the last frame before the limit may have brought the
                // event.
                return done();
            }

            Seconds(1f);
            Shot("enemies-level15-start");
            MainWindow.Instance!.btnStart!.OnClick.Invoke();
            Seconds(2.5f);
            Shot("enemies-level15-fight");

            // The shot must have flown for more than 0.12 s, so that the picture does not catch it
            // just as it is fired.
            bool GunShotInFlight() => BulletMgr.Instance.bulletList.Any(b => b.Type == BulletType.Gun && b.State == ItemState.Use && b.FlightTime > 0.12f);
            if (FightUntil(GunShotInFlight, e => e.weaponType == EnemyWeaponType.Gun, 20f))
            {
                Console.WriteLine($"gunner shot in flight at {Time.Now:F1} s");
                Shot("gunner-shots");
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
            // Only enemies whose weapon is still whole are chased; one without a colliderProxy
            // fails the pattern and is passed over.
            if (FightUntil(Dropped, e => armed.Contains(e.weaponType) && e.colliderProxy is { isBreak: false }, 60f))
            {
                var broken = EnemyMgr.Instance.EnemyItemViewList.Where(Broken).Select(e => e.weaponType.ToString());
                Console.WriteLine($"weapon broke off after {Time.Now - fightStart:F1} s of fighting: {string.Join(", ", broken)}");
                // The pictures follow the break by about 0.12 s and 0.62 s, plus the frames that
                // the shots take.
                Seconds(0.12f);
                Shot("weapon-breaking");
                Seconds(0.5f);
                Shot("weapon-dropped");
            }
            else
            {
                missing++;
                Console.Error.WriteLine("no weapon broke off within 60 s");
            }

            // The condition never holds, so this is simply six more seconds of chasing the nearest
            // enemy, and the result is not needed.
            FightUntil(() => false, _ => true, 6f);
            Shot("enemies-level15-late");
            return missing == 0 ? 0 : 1;
        }
        finally
        {
            Prefs.Reset();
            data.Delete(recursive: true);
        }
    }

    /// <summary>The line-up scene up close: every kind, the gunner's and crossbowman's shots in flight, and
    /// the bat torn from its holder by the hero's dash.</summary>
    public static int RunLineup(string folder)
    {
        Directory.CreateDirectory(folder);
        var options = GameOptions.Parse(new[] { "--scene", "enemies" }, out _)!;
        using var host = EngineHost.CreateWindow(540, 960, "Kinet Brawl");
        GameBoot.Boot(options);
        var show = Kinet.Engine.Object.FindObjectOfType<EnemyShowcase>()!;

        void Shot(string name)
        {
            host.RequestScreenshot(Path.Combine(folder, name + ".png"));
            host.Frame();
        }

        void Until(Func<bool> done, float seconds)
        {
            var end = Time.UnscaledTime + seconds;
            while (!done() && Time.UnscaledTime < end && !host.QuitRequested)
            {
                host.Frame();
            }
        }

        Until(() => Time.Now >= 1.5f, 10f);
        Shot("lineup");
        Until(() => BulletMgr.Instance.bulletList.Any(b => b.Type == BulletType.Gun && b.State == ItemState.Use && b.FlightTime > 0.1f), 10f);
        Shot("lineup-shots");
        // The lists kinds and enemies run in parallel: the index of a kind is the index of its
        // enemy.
        var bat = show.enemies[show.kinds.IndexOf(EnemyWeaponType.BaseBall)].GetComponent<WeaponProxy>()!.colliderProxy!;
        Until(() => bat.isBreak, 15f);
        var brokeAt = Time.Now;
        Until(() => Time.Now >= brokeAt + 0.08f, 10f);
        Shot("lineup-weapon-breaking");
        // Counted from the break and not from the last picture, so the frame spent on that picture
        // does not add to the delay.
        Until(() => Time.Now >= brokeAt + 0.7f, 10f);
        Shot("lineup-weapon-dropped");
        return 0;
    }
}
