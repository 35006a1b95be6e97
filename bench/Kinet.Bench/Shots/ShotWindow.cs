using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench.Shots;

/// <summary>The game booted in a phone-sized window for the screenshot benches, with its prefs kept in a
/// throwaway folder (when a prefix for one is given) so a run never touches the player's saved progress.</summary>
internal sealed class ShotWindow : IDisposable
{
    private readonly string folder;
    private readonly DirectoryInfo? data;

    public EngineHost Host { get; }

    public ShotWindow(string folder, string[] args, string? prefsFolderPrefix)
    {
        this.folder = folder;
        Directory.CreateDirectory(folder);
        data = prefsFolderPrefix is null ? null : Directory.CreateTempSubdirectory(prefsFolderPrefix);
        try
        {
            var options = GameOptions.Parse(args, out _)!;
            if (data is not null)
            {
                Prefs.Open(data.FullName);
            }

            Host = EngineHost.CreateWindow(540, 960, "Kinet Brawl");
            try
            {
                GameBoot.Boot(options);
            }
            catch
            {
                Host.Dispose();
                throw;
            }
        }
        catch
        {
            ReleasePrefs();
            throw;
        }
    }

    /// <summary>Runs frames for <paramref name="s"/> seconds of real time, or until the window is closed.</summary>
    public void Seconds(float s) => Until(() => false, s);

    /// <summary>Runs frames until <paramref name="done"/> holds, <paramref name="seconds"/> of real time have
    /// passed, or the window is closed.</summary>
    public void Until(Func<bool> done, float seconds)
    {
        var end = Time.UnscaledTime + seconds;
        while (!done() && Time.UnscaledTime < end && !Host.QuitRequested)
        {
            Host.Frame();
        }
    }

    /// <summary>Writes the next frame to <c>name</c>.png in the shots folder.</summary>
    public void Shot(string name)
    {
        Host.RequestScreenshot(Path.Combine(folder, name + ".png"));
        Host.Frame();
    }

    public void Dispose()
    {
        Host.Dispose();
        ReleasePrefs();
    }

    private void ReleasePrefs()
    {
        if (data is not null)
        {
            Prefs.Reset();
            data.Delete(recursive: true);
        }
    }
}
