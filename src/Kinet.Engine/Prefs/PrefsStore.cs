using System.Globalization;

namespace Kinet.Engine;

/// <summary>
/// Int, float and string values by key, optionally backed by one file. Every change is written
/// at once through a temporary file and an atomic rename, so the file on disk is always either
/// the old or the new complete set. A damaged file is moved aside and the store starts empty;
/// a folder that cannot be written logs one error and the values stay in memory.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    /// <summary>The game's saves are a few hundred bytes; a larger file is not one.</summary>
    public const long MaxFileBytes = 4 << 20;

    private readonly Dictionary<string, PrefValue> values;
    private readonly object gate = new();
    private readonly HashSet<string> reportedKinds = new(StringComparer.Ordinal);
    private bool writeFailing;

    private PrefsStore(string? filePath, Dictionary<string, PrefValue> values)
    {
        FilePath = filePath;
        this.values = values;
    }

    /// <summary>The backing file, or null when the store lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>A store that never touches the disk.</summary>
    public static PrefsStore InMemory() => new(null, new Dictionary<string, PrefValue>(StringComparer.Ordinal));

    /// <summary>Opens (creating if needed) the store in <paramref name="folder"/>. Never throws for
    /// disk problems: they are logged and the store falls back to defaults or to memory.</summary>
    public static PrefsStore Open(string folder)
    {
        var empty = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        string full;
        try
        {
            full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (IsDiskError(e))
        {
            Log.Error($"Preferences folder \"{folder}\" cannot be created ({e.Message}); preferences are kept in memory only for this run");
            return new PrefsStore(null, empty);
        }

        var path = Path.Combine(full, FileName);
        RemoveStaleTemporaries(full);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return new PrefsStore(path, empty);
        }

        string problem;
        try
        {
            return new PrefsStore(path, PrefsFile.Read(BoundedFile.ReadAllBytes(path, MaxFileBytes)));
        }
        catch (FormatException e)
        {
            problem = "damaged (" + e.Message.TrimEnd('.') + ")";
        }
        catch (Exception e) when (IsDiskError(e))
        {
            problem = "unreadable (" + e.Message.TrimEnd('.') + ")";
        }

        var aside = SetAside(path);
        if (aside == null)
        {
            // Writing over it would destroy the only copy, so leave it for the player to recover.
            Log.Error($"Preferences file \"{path}\" is {problem}; it could not be moved aside, so defaults are used and kept in memory only for this run");
            return new PrefsStore(null, empty);
        }

        Log.Error($"Preferences file \"{path}\" is {problem}; moved it to \"{aside}\" and started from defaults");
        return new PrefsStore(path, empty);
    }

    /// <summary>The int under the key; the default when it is absent, or (with one error in the log)
    /// when the key holds a value of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, PrefKind.Int, defaultValue.ToString(CultureInfo.InvariantCulture)) is { } found ? found.Int : defaultValue;

    /// <summary>The float under the key; the default when it is absent or of another kind (logged).</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, PrefKind.Float, defaultValue.ToString("R", CultureInfo.InvariantCulture)) is { } found ? found.Float : defaultValue;

    /// <summary>The string under the key; the default when it is absent or of another kind (logged).</summary>
    public string GetString(string key, string defaultValue = "") =>
        Find(key, PrefKind.String, "\"" + defaultValue + "\"") is { } found ? found.Text! : defaultValue;

    public bool HasKey(string key) => Find(key) != null;

    public void SetInt(string key, int value) => Put(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PrefValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, PrefValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key))
            {
                WriteLocked();
            }
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0)
            {
                values.Clear();
                WriteLocked();
            }
        }
    }

    /// <summary>Every value, as the file holds them.</summary>
    public string Export()
    {
        lock (gate)
        {
            return System.Text.Encoding.UTF8.GetString(PrefsFile.Write(values));
        }
    }

    /// <summary>Replaces every value with those of <see cref="Export"/>'s text (and writes them);
    /// throws <see cref="FormatException"/> for text that is not such a set.</summary>
    public void Import(string text)
    {
        var read = PrefsFile.Read(System.Text.Encoding.UTF8.GetBytes(text));
        lock (gate)
        {
            values.Clear();
            foreach (var (k, v) in read)
            {
                values[k] = v;
            }

            WriteLocked();
        }
    }

    /// <summary>Writes the values again if the last write failed; changes are otherwise already on disk.</summary>
    public void Save()
    {
        lock (gate)
        {
            if (writeFailing)
            {
                WriteLocked();
            }
        }
    }

    private PrefValue? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var v) ? v : null;
        }
    }

    // A value of the wrong kind was written by something else than the game: it is damage, not absence,
    // so it is reported (once per key) while the caller goes on with its default.
    private PrefValue? Find(string key, PrefKind kind, string defaultText)
    {
        if (Find(key) is not { } v)
        {
            return null;
        }

        if (v.Kind == kind)
        {
            return v;
        }

        lock (gate)
        {
            if (reportedKinds.Add(key))
            {
                Log.Error($"Preference \"{key}\" in \"{FilePath ?? "memory"}\" is damaged: it holds {KindName(v.Kind)} value where {KindName(kind)} is read; using {defaultText}");
            }
        }

        return null;
    }

    private static string KindName(PrefKind kind) => kind switch
    {
        PrefKind.Int => "an int",
        PrefKind.Float => "a float",
        _ => "a string",
    };

    private void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && SameValue(old, value))
            {
                return;
            }

            values[key] = value;
            WriteLocked();
        }
    }

    private static bool SameValue(PrefValue a, PrefValue b) => a.Kind == b.Kind && a.Kind switch
    {
        PrefKind.Int => a.Int == b.Int,
        PrefKind.Float => BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float),
        _ => string.Equals(a.Text, b.Text, StringComparison.Ordinal),
    };

    private void WriteLocked()
    {
        if (FilePath == null)
        {
            return;
        }

        var tmp = FilePath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            var bytes = PrefsFile.Write(values);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            File.Move(tmp, FilePath, overwrite: true);
            DirectorySync.Flush(Path.GetDirectoryName(FilePath)!);
            if (writeFailing)
            {
                writeFailing = false;
                Log.Info($"Preferences are saved to \"{FilePath}\" again");
            }
        }
        catch (Exception e) when (IsDiskError(e))
        {
            TryDelete(tmp);
            if (!writeFailing)
            {
                writeFailing = true;
                Log.Error($"Preferences cannot be written to \"{FilePath}\" ({e.Message}); changes are kept in memory");
            }
        }
    }

    private static string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var aside = path + ".damaged-" + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }

            try
            {
                if (Directory.Exists(path))
                {
                    Directory.Move(path, aside);
                }
                else
                {
                    File.Move(path, aside);
                }

                return aside;
            }
            catch (Exception e) when (IsDiskError(e))
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>Deletes the temporary files that writers killed mid-write left behind: those named for
    /// a process that no longer runs. A live process's file may be a write under way and is left alone.</summary>
    private static void RemoveStaleTemporaries(string folder)
    {
        IEnumerable<string> leftovers;
        try
        {
            leftovers = Directory.GetFiles(folder, FileName + ".*.tmp");
        }
        catch (Exception e) when (IsDiskError(e))
        {
            return;
        }

        var removed = 0;
        foreach (var file in leftovers)
        {
            var middle = Path.GetFileName(file)[(FileName.Length + 1)..^".tmp".Length];
            if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || IsRunning(pid))
            {
                continue;
            }

            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (IsDiskError(e))
            {
                // Left for the next start; it is never read.
            }
        }

        if (removed > 0)
        {
            Log.Info($"Preferences: removed {removed} temporary file(s) left by interrupted writes in \"{folder}\"");
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (IsDiskError(e))
        {
            // A stale temporary file is overwritten by the next write; nothing else reads it.
        }
    }

    private static bool IsDiskError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;
}
