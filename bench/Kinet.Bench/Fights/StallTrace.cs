using System.Globalization;
using Kinet.Engine;
using Kinet.Game;
using Kinet.Game.Ragdoll;

namespace Kinet.Bench.Fights;

/// <summary>The automatic player headless on one seed, as the arena runs it, telling where every fighter is
/// and in what state at a steady pace once a fight has gone on past a given time: what a stalled fight looks
/// like from inside.</summary>
public static class StallTrace
{
    public static int Run(int seed, float from, float every, int? level)
    {
        var data = Directory.CreateTempSubdirectory("kinet-stall-");
        try
        {
            var args = new List<string> { "--headless", "--autoplay", "--levels", level is null ? "15" : "1", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data.FullName };
            if (level is { } l)
            {
                args.AddRange(["--level", l.ToString(CultureInfo.InvariantCulture)]);
            }

            var options = GameOptions.Parse([.. args], out var error) ?? throw new InvalidOperationException(error);
            Prefs.Open(data.FullName);
            using var host = EngineHost.CreateHeadless();
            using var session = PlaySession.Begin(host, options, null, Console.Out);
            GameBoot.Boot(options);
            session.Booted();

            // The arena's watcher has a component in the scene too: with the same objects the play-through
            // goes exactly as the arena's for the same seed.
            new GameObject("ArenaWatch").AddComponent<Idle>();
            var log = session.Log!;
            var next = from;
            host.FrameEnded += () =>
            {
                if (log.Running is not { } r)
                {
                    next = from;
                    return;
                }

                if (r.Seconds < next)
                {
                    return;
                }

                next = r.Seconds + every;
                var hero = PlayerMgr.Instance.ItemView;
                var p = Input.MousePosition;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trace level={r.Template} t={r.Seconds:0.0} pointer=({p.X:0},{p.Y:0}) down={Input.GetMouseButton(0)}"));
                if (hero is not null)
                {
                    Line("  Hero", hero);
                    Fists(hero);
                }

                foreach (var e in EnemyMgr.Instance.EnemyItemViewList)
                {
                    if (e.State != RoleState.None)
                    {
                        Line("  " + e.weaponType, e);
                    }
                }
            };
            host.Run(session.Frames);
            GameBoot.Shutdown(options);
            return session.End();
        }
        finally
        {
            Prefs.Reset();
            data.Delete(recursive: true);
        }
    }

    private sealed class Idle : Behaviour
    {
        protected internal override void FixedUpdate()
        {
        }
    }

    // Where the hero's fists are: only a fist on a cannon's barrel takes its blood, and a crouched hero's
    // fists stay below it. (Listing what they touch by an overlap query here changed the fight traced.)
    private static void Fists(PlayerItemView hero)
    {
        if (hero.controller is not { RightHand: { } r, LeftHand: { } l })
        {
            return;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  Fists punch={hero.isPunch} right=({r.Position.X:0.00},{r.Position.Y:0.00},{r.Position.Z:0.00}) left=({l.Position.X:0.00},{l.Position.Y:0.00},{l.Position.Z:0.00})"));
    }

    private static void Line(string who, PlayerItemView v)
    {
        if (v.controller is null && v.BodyTR is { } barrel)
        {
            var p = barrel.Position;
            var f = barrel.Forward;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{who} state={v.State} blood={v.Blood} barrel=({p.X:0.00},{p.Y:0.00},{p.Z:0.00}) forward=({f.X:0.00},{f.Y:0.00},{f.Z:0.00}) reach={v.Ray(v.Atk_Mask)}"));
            return;
        }

        if (v.BodyTR is not { } b || v.controller is not { } c)
        {
            return;
        }

        var at = b.Position;
        var vel = v.bodyRB?.Velocity ?? System.Numerics.Vector3.Zero;
        var up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, b.Rotation).Y;
        var feet = MathF.Min(c.RightFoot!.Transform.Position.Y, c.LeftFoot!.Transform.Position.Y);
        var head = c.Head!.Transform.Position;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{who} state={v.State} blood={v.Blood} at=({at.X:0.00},{at.Y:0.00},{at.Z:0.00}) v={vel.Length():0.00} up={up:0.00} feet={feet:0.00} head=({head.X:0.00},{head.Y:0.00},{head.Z:0.00}) balanced={c.balanced} ragdoll={c.isRagdoll} inAir={c.inAir} reach={v.Ray(v.Atk_Mask)}"));
    }
}
