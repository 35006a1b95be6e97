/*
 * Turns the command line into one checked set of options, or into a message saying why it can't.
 * Parse walks the arguments once from left to right, pulling each option's value through two local
 * helpers, then hands the filled object to Conflict, which judges options against each other once
 * all are known. Setters are private, so after Parse only UseRecordedStart changes anything, when
 * a replay takes over its recording's level and seed. Parse does not check that a headless run can
 * end: a caller has to ask WithoutEnd for that separately.
 */
using System.Globalization;
using Kinet.Game.Content;

namespace Kinet.Game.Play;

/// <summary>The command line: windowed by default; development aids for headless runs, screenshots,
/// the save folder, test scenes and the start level; the automatic player, recording and replaying a run.</summary>
public sealed class GameOptions
{
    /// <summary>The text of --help; the README's Options section is this list word for word.</summary>
    public const string Usage = """
        Usage: Kinet.Game [options]
          --headless          run without a window (virtual clock); needs --frames, --autoplay or --replay
                              (without one of them nothing would end the run: exit code 2)
          --frames N          run N frames, then exit 0
          --screenshot FILE   write a PNG of the last frame (window only; needs --frames or --autoplay);
                              the folder must exist, and a screenshot that cannot be written is one
                              error and exit code 1
          --data-dir DIR      keep saved progress and the log in DIR instead of the user data folder
          --scene NAME        start a test scene instead of the game: ragdoll, stress, effects,
                              enemies (every enemy kind lined up; Space or a click starts the fight)
          --effect NAME       in the effects scene, show only this effect (Fx_hit, Fx_skill_0, Fx_skill_1,
                              Fx_skill_2, Effect_Win, Smoke, Fx_cannon)
          --ragdolls N        number of bodies in the stress scene (default 50)
          --level N           play arena N (1-15), shown as level N on the battle screen whatever the
                              saved progress, which the run leaves unchanged
          --stats             at exit, print the median and 95th percentile frame time and the median
                              physics and drawing time per frame (work only, not the frame-rate wait);
                              in the window the frames run in real time
          --autoplay          the automatic player plays, through the pointer only (headless or in the
                              window); with --screenshot FILE and no --frames it pictures the frame it
                              finished in
          --levels N          with --autoplay: stop once N levels are won, or after 40 battles
          --seed N            seed of the game's random numbers (default 12345)
          --record FILE       write every pointer event of the run to FILE; prints end_state=H last
          --replay FILE       play a recording back; prints end_state=H last; writes nothing to the
                              save; a damaged recording, or one made by another build or where the maths
                              library rounds otherwise, is refused with exit code 2
          --verbose           show the log's information lines on the console too (they always go to
                              kinet-brawl.log in the data folder)
          --help              show this text
        """;

    public bool Headless { get; private set; }

    /// <summary>
    /// -1 means no --frames was given. The parser accepts only 1 and up, so the checks below read a
    /// negative value as "not given" and anything from 0 up as "given".
    /// </summary>
    public int Frames { get; private set; } = -1;

    public string? Screenshot { get; private set; }

    public string? DataDir { get; private set; }

    public string? Scene { get; private set; }

    /// <summary>
    /// Kept as the text that was typed, not as the parsed enum value; null without --effect.
    /// </summary>
    public string? Effect { get; private set; }

    public int Ragdolls { get; private set; } = 50;

    /// <summary>
    /// Null without --level. The range 1 to 15 is enforced while parsing only; UseRecordedStart
    /// stores what it is handed.
    /// </summary>
    public int? Level { get; private set; }

    public bool Stats { get; private set; }

    public bool Autoplay { get; private set; }

    /// <summary>With <see cref="Autoplay"/>: the number of won levels to stop at.</summary>
    public int? Levels { get; private set; }

    /// <summary>
    /// Holds a value even when no --seed was given, so it cannot show by itself whether the user
    /// chose one.
    /// </summary>
    public int Seed { get; private set; } = Kinet.Engine.Random.DefaultSeed;

    public string? Record { get; private set; }

    public string? Replay { get; private set; }

    public bool Verbose { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Parses the arguments; on failure returns null and sets the message to show.</summary>
    public static GameOptions? Parse(string[] args, out string? error)
    {
        var o = new GameOptions();
        // Remembers that --seed appeared. Comparing Seed with its default would miss a user who
        // typed the default number, and Conflict must refuse that beside --replay too.
        var seedGiven = false;
        error = null;
        // A repeated option overwrites the earlier value, so the last one counts, but a bad value
        // stops the parse even if a good one would follow.
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Shares the loop's i: taking a value moves i onto it, so the loop's own i++ then
            // steps to the next option instead of reading the value as one. At the end of the
            // arguments it returns null and leaves i alone.
            string? Next()
            {
                if (i + 1 >= args.Length)
                {
                    return null;
                }

                return args[++i];
            }

            // A missing value, text that is not a number, one too big for an int and one out of
            // range all come back as null, so each caller needs a single check and message. Both
            // bounds are included: for --level, 15 passes and 16 gives null. The invariant culture
            // makes parsing independent of the machine's settings.
            int? NextInt(int min, int max)
            {
                var v = Next();
                return v is not null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? n : null;
            }

            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    if (NextInt(1, int.MaxValue) is not { } f)
                    {
                        error = "--frames needs a positive whole number";
                        return null;
                    }

                    o.Frames = f;
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    // Catches both the null from Next when nothing follows the option and a blank
                    // argument.
                    if (string.IsNullOrWhiteSpace(o.Screenshot))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }

                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    break;
                case "--scene":
                    o.Scene = Next();
                    // The match is case-sensitive, and a missing value (null) fails it as well.
                    if (o.Scene is not ("ragdoll" or "stress" or "effects" or "enemies"))
                    {
                        error = "--scene must be one of: ragdoll, stress, effects, enemies";
                        return null;
                    }

                    break;
                case "--ragdolls":
                    if (NextInt(1, 500) is not { } r)
                    {
                        error = "--ragdolls needs a whole number from 1 to 500";
                        return null;
                    }

                    o.Ragdolls = r;
                    break;
                case "--level":
                    if (NextInt(1, 15) is not { } l)
                    {
                        error = "--level needs a whole number from 1 to 15";
                        return null;
                    }

                    o.Level = l;
                    break;
                case "--effect":
                    o.Effect = Next();
                    // TryParse also accepts numbers, so IsDefined is needed to turn away one that
                    // belongs to no member; None is a member but names no effect to show.
                    if (!Enum.TryParse<ParticleType>(o.Effect, ignoreCase: false, out var fx) || fx == ParticleType.None || !Enum.IsDefined(fx))
                    {
                        // GetNames orders by value, so Skip(1) hides None only while None has the
                        // lowest value in the enum.
                        error = "--effect needs an effect name: " + string.Join(", ", Enum.GetNames<ParticleType>().Skip(1));
                        return null;
                    }

                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--levels":
                    if (NextInt(1, 10_000) is not { } won)
                    {
                        error = "--levels needs a whole number from 1 to 10000";
                        return null;
                    }

                    o.Levels = won;
                    break;
                case "--seed":
                    // The bounds span the whole int range, so negative seeds and zero are fine and
                    // only text that does not fit an int fails.
                    if (NextInt(int.MinValue, int.MaxValue) is not { } seed)
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }

                    o.Seed = seed;
                    seedGiven = true;
                    break;
                case "--record":
                    o.Record = Next();
                    if (string.IsNullOrWhiteSpace(o.Record))
                    {
                        error = "--record needs a file name";
                        return null;
                    }

                    break;
                case "--replay":
                    o.Replay = Next();
                    if (string.IsNullOrWhiteSpace(o.Replay))
                    {
                        error = "--replay needs a file name";
                        return null;
                    }

                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                // Only sets the flag; parsing goes on, so a faulty argument elsewhere still gives
                // an error instead of the help.
                case "--help" or "-h":
                    o.Help = true;
                    break;
                // Arguments without leading dashes land here too, as no option takes loose values.
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }

        // Checked after the loop so that the order of options does not matter: --levels may stand
        // before --autoplay.
        error = Conflict(o, seedGiven);
        if (error is not null)
        {
            return null;
        }

        // Since Conflict has already refused --replay with --frames or --autoplay, a screenshot
        // beside --replay always ends here.
        if (o.Screenshot is not null && o.Frames < 0 && !o.Autoplay)
        {
            error = "--screenshot needs --frames N (the picture is taken after the last frame)";
            return null;
        }

        return o;
    }

    /// <summary>
    /// Returns the message of the first rule broken, or null when the options fit together.
    /// </summary>
    private static string? Conflict(GameOptions o, bool seedGiven)
    {
        if (o.Levels is not null && !o.Autoplay)
        {
            return "--levels goes with --autoplay";
        }

        if ((o.Autoplay || o.Record is not null || o.Replay is not null) && o.Scene is not null)
        {
            return "--autoplay, --record and --replay play the game, not a test scene";
        }

        // The rules from here on concern replays only; those above must hold without one as well.
        if (o.Replay is null)
        {
            return null;
        }

        if (o.Record is not null || o.Autoplay)
        {
            return "--replay plays a recording back; it does not go with --record or --autoplay";
        }

        if (o.Level is not null || seedGiven || o.Frames >= 0)
        {
            return "--replay takes the level, the seed and the length from the recording (no --level, --seed or --frames)";
        }

        return null;
    }

    /// <summary>Why the run would go on for ever, or null: a headless run has no window to close, so it
    /// needs a length, the automatic player or a recording to end it. (Tests drive such runs frame by frame.)</summary>
    public string? WithoutEnd() =>
        Headless && Frames < 0 && !Autoplay && Replay is null && !Help
            ? "--headless needs an end: --frames N, --autoplay or --replay FILE (nothing closes a run without a window)"
            : null;

    /// <summary>The options a replay runs with: the recording's start level and seed.</summary>
    internal void UseRecordedStart(int? level, int seed)
    {
        // Overwrites without loss: Conflict lets no --level or --seed through beside --replay, so
        // only defaults are replaced.
        Level = level;
        Seed = seed;
    }
}
