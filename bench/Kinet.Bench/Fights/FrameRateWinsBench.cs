/*
 * Measures whether the automatic player's success depends on the frame rate, and pictures such a
 * fight in a window. FrameRateWinsBench.Run plays each seed in its own headless session with a
 * fixed frame length. Message handlers and a FrameEnded handler add to static totals as the fight
 * goes on, while battles and wins are read afterwards from the session's printed lines. FightStrip
 * plays one level in a window and saves a picture for every half second of game time.
 */
using System.Globalization;
using Kinet.Engine;
using Kinet.Game;
using Kinet.Game.App;
using Kinet.Game.Ragdoll;
using Kinet.Game.Play;

namespace Kinet.Bench.Fights;

/// <summary>One level fought headless by the automatic player at a given frame rate, seed after seed, until
/// its first win: the battles each seed took and the share of battles won. A window's frames are as long as
/// the machine makes them, so the same count at 60 frames a second and at a window's rate says whether the
/// fight depends on the frame rate.</summary>
public static class FrameRateWinsBench
{
    /// <summary>
    /// These totals are shared by all seeds and Run does not set them back to zero, so the
    /// summary's rates describe one run only if Run is called once per process.
    /// </summary>
    private static int Damage;
    private static int Kills;
    private static int Punches;
    private static float BattleSeconds;
    private static float HeroDownSeconds;
    private static int Spun;

    public static int Run(int level, float fps, int firstSeed, int lastSeed)
    {
        var battles = 0;
        var wins = 0;
        var perSeed = new List<string>();
        for (var seed = firstSeed; seed <= lastSeed; seed++)
        {
            var (b, won) = RunSeed(level, fps, seed);
            battles += b;
            wins += won ? 1 : 0;
            // An exclamation mark means no win: "3:2" is seed 3 winning within two battles, "4:5!"
            // is seed 4 with five battles and none won.
            perSeed.Add(string.Create(CultureInfo.InvariantCulture, $"{seed}:{b}{(won ? "" : "!")}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fps-wins-seed level={level} fps={fps:0} seed={seed} battles={b} won={(won ? 1 : 0)}"));
        }

        // The share is taken over battles, not seeds: 4 wins in 5 battles give 80, and no battles
        // give 0 without dividing.
        var rate = battles == 0 ? 0 : 100.0 * wins / battles;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fps-wins level={level} fps={fps:0} seeds={firstSeed}-{lastSeed} battles={battles} wins={wins} win_rate={rate:0}% spins={Spun} battle_s={BattleSeconds:0} hero_punches_per_s={Punches / BattleSeconds:0.00} damage_per_s={Damage / BattleSeconds:0.00} kills_per_min={Kills * 60 / BattleSeconds:0.0} hero_down_pct={100 * HeroDownSeconds / BattleSeconds:0.0} per_seed={string.Join(",", perSeed)}"));
        return 0;
    }

    /// <summary>
    /// Plays one seed and returns how many battles it took and whether any was won. The other
    /// figures go straight into the static totals.
    /// </summary>
    private static (int Battles, bool Won) RunSeed(int level, float fps, int seed)
    {
        var data = Directory.CreateTempSubdirectory("kinet-fpswins-");
        var output = new StringWriter();
        try
        {
            var args = new[]
            {
                "--headless", "--autoplay", "--levels", "1", "--level", level.ToString(CultureInfo.InvariantCulture),
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data.FullName,
            };
            var options = GameOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
            Prefs.Open(data.FullName);
            // Each frame lasts exactly 1/fps of game time, however fast the machine runs, so 60
            // gives frames of about 16.7 ms.
            using var host = EngineHost.CreateHeadless(1f / fps);
            using var session = PlaySession.Begin(host, options, null, output);
            GameBoot.Boot(options);
            session.Booted();
            var shown = false;
            // The damage is the first value of the message and counts only if it is an int; other
            // messages are passed over.
            Send.RegisterMsg(SendType.EnemyATK, p => { if (p.Length > 0 && p[0] is int d) { Damage += d; } });
            Send.RegisterMsg(SendType.EnemyDeath, _ => Kills++);
            // The controller already listened to. The handler below runs every frame, so without
            // this check it would subscribe again each time and count one punch many times over.
            KinetController? hooked = null;
            Action heroPunch = () => Punches++;
            host.FrameEnded += () =>
            {
                var now = PlayerMgr.Instance.ItemView?.skillProxy is { } sp && sp.skillList.Count > 2 && sp.skillList[2].GameObject.ActiveSelf;
                // Only the change from hidden to shown counts, so a spin that lasts many frames is
                // one spin.
                if (now && !shown)
                {
                    Spun++;
                }

                shown = now;
                if (PlayerMgr.Instance.ItemView?.controller is { } hc && !ReferenceEquals(hc, hooked))
                {
                    hooked = hc;
                    hc.punchStartCallBack += heroPunch;
                }

                // Time is summed only while a battle runs, so waits between fights do not thin out
                // the rates.
                if (session.Log?.Running is not null)
                {
                    BattleSeconds += Time.DeltaTime;
                    // The hero counts as down when the root is less than 0.5 above the lower foot.
                    // A root at 0.9 over feet at 0.1 and 0.3 is 0.8 up and standing; a root at 0.5
                    // is 0.4 up and down.
                    if (PlayerMgr.Instance.ItemView?.controller is { Root: { } root, RightFoot: { } rf, LeftFoot: { } lf }
                        && root.Transform.Position.Y - MathF.Min(rf.Transform.Position.Y, lf.Transform.Position.Y) < 0.5f)
                    {
                        HeroDownSeconds += Time.DeltaTime;
                    }
                }
            };
            host.Run(session.Frames);
            GameBoot.Shutdown(options);
            session.End();
            // The text is read once the session has ended, so the last battle's line is in it.
            var lines = output.ToString().Split('\n').Where(l => l.StartsWith("battle ", StringComparison.Ordinal)).ToList();
            return (lines.Count, lines.Any(l => l.Contains("result=win", StringComparison.Ordinal)));
        }
        finally
        {
            Prefs.Reset();
            data.Delete(recursive: true);
        }
    }
}

/// <summary>The automatic player's fight on one level in a window, in real time, a PNG every half second
/// of game time: what a window's fight looks like beside the headless one.</summary>
public static class FightStrip
{
    /// <summary>
    /// Saves pictures until the given game time has passed, the battle leaves the Game state or the
    /// window is asked to quit.
    /// </summary>
    public static int Run(string folder, int level, int seed, float seconds)
    {
        var args = new[] { "--autoplay", "--levels", "1", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture) };
        using var w = new Shots.ShotWindow(folder, args, "kinet-fightstrip-");
        var options = GameOptions.Parse(args, out _)!;
        using var session = PlaySession.Begin(w.Host, options, null, Console.Out);
        session.Booted();
        w.Until(() => BattleMgr.Instance.state == BattleState.Game, 30f);
        // Time counts from the end of the wait for the battle, so the menu and loading are not
        // part of the strip.
        var start = Time.Now;
        var next = 0f;
        var shot = 0;
        while (Time.Now - start < seconds && BattleMgr.Instance.state == BattleState.Game && !w.Host.QuitRequested)
        {
            if (Time.Now - start >= next)
            {
                // Stepping from the last due time, not from now, keeps the pictures on a
                // half-second grid: one taken late at 0.53 is still followed by one due at 1.0.
                next += 0.5f;
                w.Shot(string.Create(CultureInfo.InvariantCulture, $"fight-level{level}-seed{seed}-{shot++:000}"));
                continue;
            }

            w.Host.Frame();
        }

        Console.WriteLine($"fight-strip level={level} seed={seed} shots={shot} seconds={Time.Now - start:0.0} state={BattleMgr.Instance.state}");
        return 0;
    }
}
