using Kinet.Engine.Platform;
using Kinet.Game.Play;

namespace Kinet.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options?.WithoutEnd() is { } endless)
        {
            (options, error) = (null, endless);
        }

        if (options is null)
        {
            Console.Error.WriteLine("Kinet Brawl: " + error);
            Console.Error.WriteLine("Try --help for the list of options.");
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        // Known before anything runs: a screenshot can only go into a folder that exists.
        if (options.Screenshot is not null && !options.Headless && ScreenshotFile.CheckTarget(options.Screenshot) is { } badTarget)
        {
            Console.Error.WriteLine("Kinet Brawl: " + badTarget);
            return 1;
        }

        Log.Verbose = options.Verbose;
        var dataFolder = options.DataDir ?? Prefs.DefaultFolder(SaveFolder);
        OpenLogFile(dataFolder);
        Log.Info($"Kinet Brawl, {DateTime.Now:yyyy-MM-dd}, options: {string.Join(' ', args)}");
        RunRecording? replaying = null;
        if (options.Replay is { } replayPath)
        {
            if (LoadReplay(replayPath, out var problem) is not { } loaded)
            {
                Console.Error.WriteLine($"Kinet Brawl: cannot replay {replayPath}: {problem}");
                return 2;
            }

            replaying = loaded;
            options.UseRecordedStart(loaded.Level, loaded.Seed);
        }
        else
        {
            Prefs.Open(dataFolder);
        }

        EngineHost host;
        try
        {
            host = options.Headless
                ? EngineHost.CreateHeadless()
                : EngineHost.CreateWindow(540, 960, "Kinet Brawl", Path.Combine(Resources.Root, "Icon", "kinet-brawl.png"));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Kinet Brawl: could not start: " + e.Message);
            return 1;
        }

        using (host)
        {
            using var session = PlaySession.Begin(host, options, replaying, Console.Out);
            GameBoot.Boot(options);
            session.Booted();
            host.Run(session.Frames, options.Screenshot);
            GameBoot.Shutdown(options);
            var code = session.End();
            return host.ScreenshotError is not null ? 1 : code;
        }
    }

    /// <summary>The save's folder under the user's data folder, and the name of the log beside it.</summary>
    internal const string SaveFolder = "kinet-brawl";

    /// <summary>The run's information lines go to <c>kinet-brawl.log</c> beside the save, the last few runs'
    /// kept; a folder that cannot be written is reported once, by the save.</summary>
    private static void OpenLogFile(string? folder)
    {
        if (folder is not null)
        {
            Log.KeepInFolder(folder, SaveFolder, out _);
        }
    }

    /// <summary>Reads a recording made by this build and puts the saved values it started from in a store
    /// of their own, so the replay never touches the player's save; null with the reason when the file is
    /// unreadable, damaged or another build's.</summary>
    internal static RunRecording? LoadReplay(string path, out string problem)
    {
        RunRecording r;
        try
        {
            r = RunRecording.Parse(BoundedFile.ReadAllBytes(path, RunRecording.MaxBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
            return null;
        }

        if (r.BuildId != BuildId.Current)
        {
            problem = $"it was recorded by another build ({Printable.Of(r.BuildId, 40)}; this is {BuildId.Current})";
            return null;
        }

        if (r.Maths != MathsId.Current)
        {
            problem = $"it was recorded where the maths library rounds otherwise ({Printable.Of(r.Maths, 80)}; this is {MathsId.Current}), so it would not play the same here";
            return null;
        }

        try
        {
            Prefs.OpenDetached(r.Prefs);
        }
        catch (FormatException e)
        {
            problem = "damaged: its saved values do not read (" + e.Message + ")";
            return null;
        }

        problem = "";
        return r;
    }
}
