namespace Kinet.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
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

        Prefs.Open(options.DataDir);
        EngineHost host;
        try
        {
            host = options.Headless
                ? EngineHost.CreateHeadless()
                : EngineHost.CreateWindow(540, 960, "Kinet Brawl");
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Kinet Brawl: could not start: " + e.Message);
            return 1;
        }

        using (host)
        {
            GameBoot.Boot(options);
            host.Run(options.Frames, options.Screenshot);
            GameBoot.Shutdown(options);
            if (host.ScreenshotError is not null)
            {
                return 1;
            }
        }

        return 0;
    }
}
