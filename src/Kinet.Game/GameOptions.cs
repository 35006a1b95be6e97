/*
 * Turns the argument array into one options object, or into null and a message for the first
 * problem found. Parse walks the array once, and its local functions Next and NextInt take an
 * option's value by moving the same index. Rules for a single option are checked where it is read,
 * and the rule joining two options after the loop. The setters are private, so callers can only
 * read the result. When an option is repeated, the last value stays.
 */
using System.Globalization;

namespace Kinet.Game;

/// <summary>The command line: windowed by default; development aids for headless runs, screenshots,
/// the save folder, test scenes and the start level.</summary>
public sealed class GameOptions
{
    public const string Usage = """
        Usage: Kinet.Game [options]
          --headless          run without a window (virtual clock)
          --frames N          run N frames, then exit 0
          --screenshot FILE   write a PNG of the last frame (window only; needs --frames)
          --data-dir DIR      keep saved progress in DIR instead of the user data folder
          --scene NAME        start a test scene instead of the game: ragdoll, stress, effects
          --effect NAME       in the effects scene, show only this effect (Fx_hit, Smoke, ...)
          --ragdolls N        number of bodies in the stress scene (default 50)
          --level N           start at level template N (1-15) without changing saved progress
          --stats             at exit, print the median and 95th percentile frame time and the median
                              physics and drawing time per frame (work only, not the frame-rate wait)
          --help              show this text
        """;

    public bool Headless { get; private set; }

    /// <summary>
    /// Stays -1 when no count was given. Accepted counts start at 1, so a negative value reliably
    /// means absent, which the check at the end of Parse depends on.
    /// </summary>
    public int Frames { get; private set; } = -1;

    public string? Screenshot { get; private set; }

    public string? DataDir { get; private set; }

    public string? Scene { get; private set; }

    public string? Effect { get; private set; }

    public int Ragdolls { get; private set; } = 50;

    /// <summary>
    /// Null when no level was asked for; GameBoot hands it on unchanged as the start override.
    /// </summary>
    public int? Level { get; private set; }

    public bool Stats { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Parses the arguments; on failure returns null and sets the message to show.</summary>
    public static GameOptions? Parse(string[] args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Moves the loop's own index, so a value is not read again as an option. With
            // "--frames 60 --stats", the call at index 0 returns "60" and leaves i at 1, and the
            // loop goes on at 2. At the end of the array it returns null and i stays put.
            string? Next()
            {
                if (i + 1 >= args.Length)
                {
                    return null;
                }

                return args[++i];
            }

            // Gives null alike for a missing value, text that is not a whole number, a number too
            // big for int and one outside the inclusive range, so each caller needs one message.
            // For "--level 16" the text parses, but 16 exceeds the maximum of 15. The invariant
            // culture keeps the result independent of the machine's regional settings.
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
                    // Covers both a missing value, which Next returns as null, and an empty or
                    // blank one.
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
                    // A missing name is null, which matches none of these either and so gets the
                    // same message. The comparison is case-sensitive.
                    if (o.Scene is not ("ragdoll" or "stress" or "effects"))
                    {
                        error = "--scene must be one of: ragdoll, stress, effects";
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
                    // TryParse also accepts numeric text, even for a value that no member has, so
                    // IsDefined is needed to turn such numbers away. None parses as a real member
                    // and is refused separately.
                    if (!Enum.TryParse<ParticleType>(o.Effect, ignoreCase: false, out var fx) || fx == ParticleType.None || !Enum.IsDefined(fx))
                    {
                        error = "--effect needs an effect name: " + string.Join(", ", Enum.GetNames<ParticleType>().Skip(1));
                        return null;
                    }

                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad option later in the line still returns
                    // an error, and Main reports that instead of the help text.
                    o.Help = true;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }

        // Waits until the whole line is read because the two options may come in either order.
        if (o.Screenshot is not null && o.Frames < 0)
        {
            error = "--screenshot needs --frames N (the picture is taken after the last frame)";
            return null;
        }

        return o;
    }
}
