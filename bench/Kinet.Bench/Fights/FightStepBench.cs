using System.Diagnostics;
using System.Globalization;
using Kinet.Bench.Physics;
using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench.Fights;

/// <summary>
/// A level-15 fight played headless by the automatic player until it is under way, then its physics world
/// copied into a bare Jitter2 world (<see cref="BareMirrorWorld"/>) and both stepped in turn, so that load
/// from elsewhere on the machine hits both alike: the median fixed step of the game (controllers, the
/// physics layer and Jitter2) beside bare Jitter2 on the same bodies, each stepped on Jitter2's workers and
/// on one thread, and where the game's step goes.
/// </summary>
internal static class FightStepBench
{
    private const int Level = 15;
    private const int Steps = 600;

    public static int Run(int seed)
    {
        var data = Directory.CreateTempSubdirectory("kinet-fight-step-");
        try
        {
            return Measure(seed);
        }
        finally
        {
            Prefs.Reset();
            data.Delete(recursive: true);
        }

        int Measure(int s)
        {
            Prefs.Open(data.FullName);
            var options = GameOptions.Parse(["--autoplay", "--headless", "--levels", "1", "--level", Level.ToString(CultureInfo.InvariantCulture), "--seed", s.ToString(CultureInfo.InvariantCulture)], out _)!;
            using var host = EngineHost.CreateHeadless();
            using var session = PlaySession.Begin(host, options, null, TextWriter.Null);
            GameBoot.Boot(options);
            session.Booted();

            // Into the fight: the fighters are placed once the battle's bodies are in the world.
            var guard = 0;
            while (host.Scene.Physics.Bodies.Count < 40 && guard++ < 60 * 60 && !host.QuitRequested)
            {
                host.Frame();
            }

            // Long enough for the hot code to be compiled in full (a fighter or two may have fallen by then).
            host.RunSeconds(12f);
            if (host.QuitRequested || host.Scene.Physics.Bodies.Count < 20)
            {
                Console.Error.WriteLine("fight-step: the fight did not start");
                return 1;
            }

            var physics = host.Scene.Physics;
            var scene = host.Scene;
            using var bare = new BareMirrorWorld(physics);
            Console.Error.WriteLine("  world: " + Describe(physics.JitterWorld));
            List<double> game = new(), gameSingle = new(), bareMulti = new(), bareSingle = new(), controllers = new(), jitter = new();
            var phases = new double[Enum.GetValues<Jitter2.World.Timings>().Length];
            for (var i = 0; i < Steps; i++)
            {
                // A frame of the game before each step keeps the fight going (scripts, the automatic player);
                // only the fixed step is timed. Threaded and single-threaded steps alternate.
                host.RunFrames(1);
                var threaded = i % 2 == 0;
                physics.MultiThreaded = threaded;
                var t0 = Stopwatch.GetTimestamp();
                scene.Lifecycle.RunFixedUpdate();
                var t1 = Stopwatch.GetTimestamp();
                physics.Step(Time.FixedDeltaTime);
                var t2 = Stopwatch.GetTimestamp();
                physics.MultiThreaded = true;
                (threaded ? game : gameSingle).Add(Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds);
                if (threaded)
                {
                    controllers.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                    var timings = physics.JitterWorld.DebugTimings;
                    double inside = 0;
                    for (var k = 0; k < timings.Length; k++)
                    {
                        inside += timings[k];
                        phases[k] += timings[k] / (Steps / 2);
                    }

                    jitter.Add(inside - timings[(int)Jitter2.World.Timings.PostStep]);
                }

                var b0 = Stopwatch.GetTimestamp();
                bare.Step(Time.FixedDeltaTime, threaded);
                (threaded ? bareMulti : bareSingle).Add(Stopwatch.GetElapsedTime(b0).TotalMilliseconds);
            }

            Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "  pair table: {0} slots, {1} pairs", physics.JitterWorld.DynamicTree.HashSetInfo.TotalSize, physics.JitterWorld.DynamicTree.HashSetInfo.Count));
            static double Med(List<double> a) => Samples.Median(a.ToArray());
            var gameMs = Med(game);
            var bareMs = Med(bareMulti);
            Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  one thread: game {0:0.000} ms, bare {1:0.000} ms (ratio {2:0.00})",
                Med(gameSingle), Med(bareSingle), Med(gameSingle) / Med(bareSingle)));
            Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  step breakdown (medians): controllers_ms={0:0.000} jitter_ms={1:0.000}", Med(controllers), Med(jitter)));
            Console.Error.WriteLine("  jitter phases (mean ms): " + string.Join(" ", Enum.GetNames<Jitter2.World.Timings>().Select((name, k) => string.Format(CultureInfo.InvariantCulture, "{0}={1:0.000}", name, phases[k]))));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "fight-step level={0} seed={1} bodies={2} step_ms={3:0.000} bare_ms={4:0.000} ratio={5:0.00} workers={6}",
                Level, s, physics.Bodies.Count, gameMs, bareMs, gameMs / bareMs, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount));
            return 0;
        }
    }

    /// <summary>What the world holds: bodies by motion type, shapes by kind (swept ones marked), constraints
    /// by kind, and the contacts of the last step.</summary>
    private static string Describe(Jitter2.World world)
    {
        var shapes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var constraints = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var seen = new HashSet<Jitter2.Dynamics.Constraints.Constraint>(ReferenceEqualityComparer.Instance);
        int statics = 0, dynamics = 0;
        foreach (var body in world.RigidBodies)
        {
            if (body.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                dynamics++;
            }
            else
            {
                statics++;
            }

            foreach (var shape in body.Shapes)
            {
                var kind = (body.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? "dynamic " : "static ")
                    + (shape is Jitter2.Collision.Shapes.TransformedShape t ? t.OriginalShape.GetType().Name : shape.GetType().Name)
                    + (body.EnableCcd ? "(swept)" : "");
                shapes[kind] = shapes.GetValueOrDefault(kind) + 1;
            }

            foreach (var constraint in body.Constraints)
            {
                if (seen.Add(constraint))
                {
                    var name = constraint.GetType().Name;
                    constraints[name] = constraints.GetValueOrDefault(name) + 1;
                }
            }
        }

        return string.Format(CultureInfo.InvariantCulture, "{0} dynamic and {1} static bodies; shapes {2}; constraints {3}; contacts {4}; islands {5}",
            dynamics, statics,
            string.Join(", ", shapes.Select(k => k.Key + " " + k.Value)),
            string.Join(", ", constraints.Select(k => k.Key + " " + k.Value)),
            world.RawData.Contacts.Length, world.Islands.Count);
    }
}
