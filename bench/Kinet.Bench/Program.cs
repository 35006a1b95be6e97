/*
 * Runs one benchmark, trace or screenshot command picked by the first command-line argument. Main
 * looks the name up in the static Commands table and passes the remaining arguments to that
 * entry's handler, whose number becomes the process exit code. A handler that answers null ends in
 * the same place as an unknown name: the usage list on standard error and exit code 2. The usage
 * list is built from the same table, so a new entry is both runnable and listed.
 */
using System.Globalization;
using Kinet.Bench.Fights;
using Kinet.Bench.Frame;
using Kinet.Bench.Fuzz;
using Kinet.Bench.Gait;
using Kinet.Bench.Gestures;
using Kinet.Bench.Physics;
using Kinet.Bench.Shots;

namespace Kinet.Bench;

public static class Program
{
    // A handler gets the arguments after the name and answers null when they do not fit, which prints the list.
    private sealed record Command(string Name, string Args, string Description, Func<string[], int?> Run);

    /// <summary>
    /// Names must stay distinct and are matched exactly, case included; the order here is the order
    /// of the printed list. List patterns such as [var dir] also test the argument count:
    /// game-shots with DIR alone takes level 1, with DIR 6 takes level 6, and with DIR x falls to
    /// the null arm because x does not parse. In fuzz, no argument means 10,000 inputs, while 0
    /// fails the inputs &gt; 0 test and answers null. Numbers are read with the invariant culture,
    /// so 0.5 parses alike under any system locale.
    /// </summary>
    private static readonly Command[] Commands =
    [
        // Physics
        new("physics-overhead", "", "the physics layer against bare Jitter2 on the same 750 jointed bodies",
            _ => PhysicsOverheadBench.Run()),
        new("stress-step", "[--ragdolls N]", "the stress scene's fixed step against a bare Jitter2 copy of it", StressStep),
        // Fights
        new("fight-step", "[--seed N]", "the fixed step of a fight played by the automatic player",
            a => a is [] or ["--seed", _]
                ? FightStepBench.Run(a.Length == 2 && int.TryParse(a[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : 1)
                : null),
        new("sizes", "", "each level fought headless at 540x960: the fighters' height on the screen",
            a => a is [] ? SizesBench.Run() : null),
        new("arena", "[SEEDS]", "every level fought by the automatic player over a number of seeds", Arena),
        new("arena-strips", "DIR LEVEL left|right", "one level's fight in a window, a PNG at a time",
            a => a is [var dir, var level, var side]
                ? ArenaStrips.Run(dir, int.Parse(level, CultureInfo.InvariantCulture), side == "left" ? -1f : 1f)
                : null),
        new("stall-trace", "SEED FROM [EVERY] [LEVEL]", "one seed's play-through: every fighter's place and state past FROM s of a fight",
            a => a.Length is >= 2 and <= 4
                ? StallTrace.Run(int.Parse(a[0], CultureInfo.InvariantCulture), float.Parse(a[1], CultureInfo.InvariantCulture),
                    a.Length >= 3 ? float.Parse(a[2], CultureInfo.InvariantCulture) : 1f, a.Length == 4 ? int.Parse(a[3], CultureInfo.InvariantCulture) : null)
                : null),
        new("fps-wins", "LEVEL FPS FIRST_SEED LAST_SEED", "one level fought headless at a frame rate until each seed's first win: battles and win rate",
            a => a is [var level, var fps, var first, var last]
                ? FrameRateWinsBench.Run(int.Parse(level, CultureInfo.InvariantCulture), float.Parse(fps, CultureInfo.InvariantCulture),
                    int.Parse(first, CultureInfo.InvariantCulture), int.Parse(last, CultureInfo.InvariantCulture))
                : null),
        new("fight-strip", "DIR LEVEL SEED SECONDS", "the automatic player's fight on one level in a window, a PNG every half second",
            a => a is [var dir, var level, var seed, var seconds]
                ? FightStrip.Run(dir, int.Parse(level, CultureInfo.InvariantCulture), int.Parse(seed, CultureInfo.InvariantCulture), float.Parse(seconds, CultureInfo.InvariantCulture))
                : null),
        // Frame
        new("effects", "", "a pooled effect fetch against a fresh copy, and a busy fight's effects against a frame",
            _ => EffectsBench.Run()),
        new("ui-frame", "", "the UI's work per frame while the pointer drags across the battle and result screens",
            a => a is [] ? UiBench.Run() : null),
        // Gestures
        new("gestures", "", "the recognizer's cost per released stroke, and eight threads matching at once",
            a => a is [] ? GesturesBench.Run() : null),
        new("recognize", "FILE", "the recognised pattern and score of each stroke in a JSON file",
            a => a is [var file] ? RecognizeCommand.Run(file) : null),
        new("gesture-eval", "[SEED]", "the recognizer on the generated hand and hurried sets",
            a => a.Length is 0 or 1
                ? GestureEvalBench.Run(a.Length == 1 ? int.Parse(a[0], CultureInfo.InvariantCulture) : GestureEvalBench.DefaultSeed)
                : null),
        new("gesture-set", "FILE [SEED] [hand|hurried]", "writes a generated set as a recognize input, labels beside it",
            a => a.Length is 1 or 2 or 3
                ? GestureEvalBench.WriteSet(a[0], a.Length >= 2 ? int.Parse(a[1], CultureInfo.InvariantCulture) : GestureEvalBench.DefaultSeed, a.Length == 3 ? a[2] : "hand")
                : null),
        new("gesture-features", "FILE SEED hand|hurried", "the loop measures of every stroke of a set, for tuning",
            a => a is [var file, var seed, var set]
                ? GestureEvalBench.WriteFeatures(file, int.Parse(seed, CultureInfo.InvariantCulture), set)
                : null),
        // Gait
        new("gait", "", "one body walking, walking into a crate, and getting up after a knock-down",
            a => a is [] ? GaitBench.Run() : null),
        new("gait-trace", "WALK_SECONDS", "one body walks that long and stops: every physics step of the stop",
            a => a is [var walkFor] && float.TryParse(walkFor, NumberStyles.Float, CultureInfo.InvariantCulture, out var walkSeconds) && walkSeconds >= 0f
                ? GaitTrace.Run(walkSeconds, 3f)
                : null),
        new("gait-strips", "DIR", "the gait runs in a window, a PNG every 0.1 s",
            a => a is [var dir] ? GaitBench.Strips(dir) : null),
        // Screenshots
        new("ragdoll-shots", "DIR", "one body standing, mid-punch, mid-step and lying, as PNGs",
            a => a is [var dir] ? RagdollPoseShots.Run(dir) : null),
        new("game-shots", "DIR [LEVEL]", "the main, battle and result screens of a level, as PNGs",
            a => a switch
            {
                [var dir] => GameScreenShots.Run(dir, 1),
                [var dir, var lvl] when int.TryParse(lvl, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) => GameScreenShots.Run(dir, level),
                _ => null,
            }),
        new("hero-shots", "DIR", "the hero standing, hit, dashing, spinning and falling off, as PNGs",
            a => a is [var dir] ? HeroShots.Run(dir) : null),
        new("enemy-shots", "DIR", "level 15's fight: a shot in flight and a weapon breaking off, as PNGs",
            a => a is [var dir] ? EnemyShots.Run(dir) : null),
        new("enemy-lineup-shots", "DIR", "every enemy kind up close with the hero, as PNGs",
            a => a is [var dir] ? EnemyShots.RunLineup(dir) : null),
        // Fuzz
        new("fuzz", "[N]", "damaged copies of the game's files fed to its readers, N per target",
            a => a switch
            {
                [] => FuzzBench.Run(10_000),
                [var count] when int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var inputs) && inputs > 0 => FuzzBench.Run(inputs),
                _ => null,
            }),
    ];

    public static int Main(string[] args)
    {
        // Matches only when --help is the sole argument. Asked-for help goes to standard output
        // with code 0, unlike the same list printed after a mistake.
        if (args is ["--help"])
        {
            WriteList(Console.Out);
            return 0;
        }

        // Guards args[0] below; an empty command line goes straight to the usage list.
        if (args.Length > 0)
        {
            foreach (var command in Commands)
            {
                // The && keeps handlers of other names from running. A null result fails the "is
                // int" test, so the loop goes on, finds no second entry of that name and drops out
                // to the usage list: "sizes extra" ends that way with code 2.
                if (command.Name == args[0] && command.Run(args[1..]) is int rc)
                {
                    return rc;
                }
            }
        }

        WriteList(Console.Error);
        return 2;
    }

    /// <summary>
    /// Tells two kinds of bad input apart: a wrong argument shape answers null and brings up the
    /// usage list, while a bad count prints its own message and returns 2, which Main passes on
    /// without the list.
    /// </summary>
    private static int? StressStep(string[] args)
    {
        if (args is [])
        {
            return StressStepBench.Run(Kinet.Game.Scenes.TestScenes.DefaultStressCount);
        }

        // count is assigned only where the pattern matches, so this branch has to return before
        // count is read.
        if (args is not ["--ragdolls", var count])
        {
            return null;
        }

        // Both ends are allowed: 1 and 500 run, 0 and 501 do not. NumberStyles.Integer accepts a
        // leading sign, so -3 parses and is then turned away by the lower bound.
        if (!int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ragdolls) || ragdolls < 1 || ragdolls > 500)
        {
            Console.Error.WriteLine("stress-step --ragdolls needs a whole number from 1 to 500");
            return 2;
        }

        return StressStepBench.Run(ragdolls);
    }

    /// <summary>
    /// Takes no argument, for the default number of seeds, or one positive count; more than one
    /// answers null and so prints the usage list.
    /// </summary>
    private static int? Arena(string[] args)
    {
        if (args.Length > 1)
        {
            return null;
        }

        // NumberStyles.None allows digits only, so "+5" and "-5" fail to parse, and "0" parses but
        // fails the range test. The length test comes first because args[0] does not exist on an
        // empty array.
        if (args.Length == 1 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var seeds) || seeds < 1))
        {
            Console.Error.WriteLine("arena needs a positive whole number of seeds");
            return 2;
        }

        // The text is parsed again because seeds is not definitely assigned when the length test
        // above short-circuits. The parse cannot fail here, since the same text has just passed
        // the stricter digits-only check.
        return ArenaBench.Run(args.Length == 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : ArenaBench.DefaultSeeds);
    }

    private static void WriteList(TextWriter to)
    {
        to.WriteLine("usage: Kinet.Bench COMMAND [ARGS]");
        // The longest name, space and argument text together set the column; gesture-features and
        // fps-wins both come to 39 characters, so descriptions start after 2 + 39 + 2 characters.
        var width = Commands.Max(c => c.Name.Length + 1 + c.Args.Length);
        foreach (var command in Commands)
        {
            // Name and arguments are joined before padding, so the descriptions line up whatever
            // the split between the two.
            to.WriteLine($"  {(command.Name + " " + command.Args).PadRight(width)}  {command.Description}");
        }
    }
}
