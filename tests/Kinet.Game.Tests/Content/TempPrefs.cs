using Kinet.Engine;

namespace Kinet.Game.Tests;

/// <summary>Points the preference store at a fresh temporary folder for one test.</summary>
internal sealed class TempPrefs : IDisposable
{
    public TempPrefs()
    {
        Prefs.Open(Dir);
    }

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "kinet-game-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>Starts a new store on the same folder, as the next run of the game would.</summary>
    public void Restart()
    {
        Prefs.Reset();
        Prefs.Open(Dir);
    }

    public void Dispose()
    {
        Prefs.Reset();
        if (Directory.Exists(Dir))
        {
            Directory.Delete(Dir, recursive: true);
        }
    }
}
