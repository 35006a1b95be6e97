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

    private readonly Dictionary<string, PrefValue> values;
    private readonly object gate = new();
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
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return new PrefsStore(path, empty);
        }

        string problem;
        try
        {
            return new PrefsStore(path, PrefsFile.Read(File.ReadAllBytes(path)));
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

    public int GetInt(string key, int defaultValue = 0)
    {
        var v = Find(key);
        return v is { Kind: PrefKind.Int } found ? found.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        var v = Find(key);
        return v is { Kind: PrefKind.Float } found ? found.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        var v = Find(key);
        return v is { Kind: PrefKind.String } found ? found.Text! : defaultValue;
    }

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
