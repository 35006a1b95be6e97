namespace Kinet.Engine;

/// <summary>
/// The game's preference store: int, float and string values by key that survive between runs.
/// Until <see cref="Open"/> is called the values live in memory only.
/// </summary>
public static class Prefs
{
    private static PrefsStore store = PrefsStore.InMemory();

    // A test host that tears the world down must not leave the next test writing to this folder.
    static Prefs() => StaticReset.Register(Reset);

    /// <summary>The backing file, or null while the store is in memory only.</summary>
    public static string? FilePath => store.FilePath;

    /// <summary>Opens the store in <paramref name="folder"/>; null (no data folder is known, see
    /// <see cref="DefaultFolder(string)"/>) keeps the values in memory for this run, and says so.</summary>
    public static void Open(string? folder)
    {
        if (folder == null)
        {
            Log.Error("No user data folder is known (HOME and XDG_DATA_HOME are unset); preferences are kept in memory only for this run");
            store = PrefsStore.InMemory();
            return;
        }

        store = PrefsStore.Open(folder);
        if (store.FilePath != null)
        {
            Log.Info("Preferences: " + store.FilePath);
        }
    }

    /// <summary>Swaps in a store of its own holding an exported set of values (a replay's start): it lives
    /// in memory only, so nothing done with it reaches any file. Throws <see cref="FormatException"/> for
    /// damaged text, leaving the current store in place.</summary>
    public static void OpenDetached(string exported)
    {
        var detached = PrefsStore.InMemory();
        detached.Import(exported);
        store = detached;
    }

    /// <summary>Drops every value from memory (not from disk) and returns to an in-memory store.</summary>
    public static void Reset() => store = PrefsStore.InMemory();

    /// <summary>The application's folder in the user's data folder: <c>$XDG_DATA_HOME/</c><paramref name="appFolder"/>
    /// when that is an absolute path, else <c>~/.local/share/</c><paramref name="appFolder"/>; null when neither is set.</summary>
    public static string? DefaultFolder(string appFolder) => DefaultFolder(appFolder, Environment.GetEnvironmentVariable);

    internal static string? DefaultFolder(string appFolder, Func<string, string?> env)
    {
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, appFolder);
        }

        var home = env("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share", appFolder);
    }

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => store.SetString(key, value);

    public static bool HasKey(string key) => store.HasKey(key);

    public static void DeleteKey(string key) => store.DeleteKey(key);

    public static void DeleteAll() => store.DeleteAll();

    /// <summary>Every value as text (the file's format), to restore with <see cref="Import"/>.</summary>
    public static string Export() => store.Export();

    /// <summary>Replaces every value with an exported set; throws <see cref="FormatException"/> for damaged text.</summary>
    public static void Import(string text) => store.Import(text);

    /// <summary>Every change is written at once; this only retries a write that failed.</summary>
    public static void Save() => store.Save();
}
