/*
 * Turns a command line into one run of a generator or of the screenshot check, and its result into
 * an exit code. The check branches off early because it takes a file, not an output folder.
 * Generator commands go through option parsing, then folder lookup, then dispatch, and each
 * returns the paths it wrote for printing.
 */
using Kinet.Tools.Levels;
using Kinet.Tools.Sounds;
using Kinet.Tools.Sprites;

namespace Kinet.Tools;

/// <summary>The content generators and the screenshot check, one command each.</summary>
public static class Program
{
    private const string Usage = """
        Usage: dotnet run --project tools/Kinet.Tools -- COMMAND
          levels [--out DIR]    write the fifteen arena templates and the spawn root (Prefab/Level, Prefab/Env)
          sounds [--out DIR]    synthesise the game's sounds (Sound/*.wav)
          sprites [--out DIR]   draw the result-screen faces, the enemy marker (Atlas/UI/*.png) and the icon (Icon/)
          png-colours FILE      print how many colours an image has; exit 1 when it has only one (a blank screen)
        DIR is the resources folder to write into; by default the game's own, src/Kinet.Game/Resources.
        """;

    /// <summary>
    /// Returns 0 on success and 2 for a usage or folder error; png-colours passes on its own code,
    /// where 1 means a blank picture.
    /// </summary>
    public static int Main(string[] args)
    {
        // The length test comes first so that args[0] is not read from an empty array.
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }

        var command = args[0];
        if (command == "png-colours")
        {
            if (args.Length != 2)
            {
                Console.Error.WriteLine("png-colours needs one file");
                return 2;
            }

            return PngColours.Run(args[1], Console.Out, Console.Error);
        }

        string? outDir = null;
        for (var i = 1; i < args.Length; i++)
        {
            // A trailing --out with no value falls through to the error branch; when repeated, the
            // last one wins, so "--out a --out b" writes to b.
            if (args[i] == "--out" && i + 1 < args.Length)
            {
                outDir = args[++i];
            }
            else
            {
                Console.Error.WriteLine($"unknown argument '{args[i]}'");
                return 2;
            }
        }

        // The upward search runs only without --out, so an explicit folder works outside the
        // checkout.
        outDir ??= Output.FindResources(Directory.GetCurrentDirectory());
        if (outDir is null)
        {
            Console.Error.WriteLine("run this inside the checkout (no KinetBrawl.slnx above the working folder), or give --out DIR");
            return 2;
        }

        List<string> written;
        switch (command)
        {
            case "levels":
                written = LevelSet.Write(outDir);
                break;
            case "sounds":
                written = SoundSet.Write(outDir);
                break;
            case "sprites":
                written = SpriteSet.Write(outDir);
                break;
            // Command names are checked only here, so a bad option or missing folder is reported
            // before a misspelt command.
            default:
                Console.Error.WriteLine($"unknown command '{command}'");
                Console.Error.WriteLine(Usage);
                return 2;
        }

        foreach (var f in written)
        {
            Console.WriteLine("wrote " + Path.GetRelativePath(Directory.GetCurrentDirectory(), f));
        }

        return 0;
    }
}
