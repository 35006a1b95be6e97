namespace Kinet.Engine;

/// <summary>Loads assets by a path relative to the resources folder, with or without extension:
/// templates (object trees built once by a registered builder or read from a ".json" template file),
/// text assets, sprites and audio clips. Loaded assets are cached; a path that names anything outside
/// the resources folder is refused with an error. Missing assets yield null, an asset of another kind
/// at the path counts as missing.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object>> builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string Path, Type Kind), object> cache = new();
    private static readonly object gate = new();
    private static string? root;

    // The paths being loaded right now, outermost first: a template whose asset leads back into this
    // chain would otherwise load itself until the stack runs out. Loads happen under the gate.
    private static readonly List<string> loading = new();

    static Resources() => StaticReset.Register(ClearCache);

    /// <summary>The resources folder; defaults to "Resources" beside the application.</summary>
    public static string Root
    {
        get => root ??= Path.Combine(AppContext.BaseDirectory, "Resources");
        set
        {
            lock (gate)
            {
                root = Path.GetFullPath(value);
                cache.Clear();
            }
        }
    }

    /// <summary>Registers the builder of the template at a path; it runs once, on the first load, and
    /// should build a detached tree (<see cref="GameObject.CreateDetached"/>, <see cref="Template.Child"/>).</summary>
    public static void Register(string path, Func<GameObject> builder) => Register<GameObject>(path, builder);

    /// <summary>Registers the builder of any other asset at a path (a sprite without a file, a generated clip).</summary>
    public static void Register<T>(string path, Func<T> builder)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(builder);
        var key = Normalize(path) ?? throw new ArgumentException($"not a resource path: '{path}'", nameof(path));
        lock (gate)
        {
            builders[key] = builder;
            foreach (var k in cache.Keys.Where(k => k.Path == key).ToArray())
            {
                cache.Remove(k);
            }
        }
    }

    /// <summary>When the path is being loaded right now (further up this load), the chain of paths that
    /// leads back to it, e.g. "Prefab/A -> Prefab/B -> Prefab/A"; otherwise null.</summary>
    public static string? LoadingChain(string path)
    {
        var key = Normalize(path);
        lock (gate)
        {
            var at = key is null ? -1 : loading.IndexOf(key);
            return at < 0 ? null : string.Join(" -> ", loading.Skip(at).Append(key!));
        }
    }

    public static bool IsRegistered(string path)
    {
        var key = Normalize(path);
        lock (gate)
        {
            return key is not null && builders.ContainsKey(key);
        }
    }

    /// <summary>The asset of kind T at the path, or null when there is none of that kind.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        var key = Normalize(path);
        if (key is null)
        {
            Log.Error($"Resources: refused path '{path}': it leaves the resources folder");
            return null;
        }

        lock (gate)
        {
            if (cache.TryGetValue((key, typeof(T)), out var hit))
            {
                return (T)hit;
            }

            if (loading.Contains(key))
            {
                Log.Error($"Resources: '{key}' refers back to itself ({string.Join(" -> ", loading.Append(key))}); it is not loaded");
                return null;
            }

            loading.Add(key);
            T? loaded;
            try
            {
                loaded = LoadUncached<T>(key);
            }
            finally
            {
                loading.RemoveAt(loading.Count - 1);
            }

            if (loaded is not null)
            {
                cache[(key, typeof(T))] = loaded;
            }

            return loaded;
        }
    }

    /// <summary>Every asset of kind T directly in a folder, by file name order.</summary>
    public static T[] LoadAll<T>(string folder)
        where T : class
    {
        var key = Normalize(folder);
        if (key is null)
        {
            Log.Error($"Resources: refused path '{folder}': it leaves the resources folder");
            return Array.Empty<T>();
        }

        var names = new SortedSet<string>(StringComparer.Ordinal);
        var dir = Path.Combine(Root, key);
        if (Directory.Exists(dir))
        {
            foreach (var f in Directory.EnumerateFiles(dir))
            {
                names.Add(Path.GetFileNameWithoutExtension(f));
            }
        }

        lock (gate)
        {
            foreach (var b in builders.Keys)
            {
                var slash = b.LastIndexOf('/');
                if ((slash < 0 ? "" : b[..slash]) == key)
                {
                    names.Add(b[(slash + 1)..]);
                }
            }
        }

        var list = new List<T>();
        foreach (var n in names)
        {
            if (Load<T>(key.Length == 0 ? n : key + "/" + n) is { } a)
            {
                list.Add(a);
            }
        }

        return list.ToArray();
    }

    /// <summary>Forgets loaded assets (registered builders stay).</summary>
    public static void ClearCache()
    {
        lock (gate)
        {
            cache.Clear();
        }
    }

    /// <summary>The path without extension and with forward slashes, or null when it is absolute,
    /// climbs out with "..", or otherwise does not stay inside the folder.</summary>
    internal static string? Normalize(string? path)
    {
        if (path is null || path.IndexOf('\0') >= 0)
        {
            return null;
        }

        var p = path.Replace('\\', '/').Trim();
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':'))
        {
            return null;
        }

        var parts = new List<string>();
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0 || part == ".")
            {
                continue;
            }

            if (part == ".." || part.Trim('.').Length == 0)
            {
                return null;
            }

            parts.Add(part);
        }

        var joined = string.Join('/', parts);
        var ext = Path.GetExtension(joined);
        if (ext.Length > 0 && KnownExtensions.Contains(ext.ToLowerInvariant()))
        {
            joined = joined[..^ext.Length];
        }

        return joined;
    }

    private static readonly HashSet<string> KnownExtensions = new(StringComparer.Ordinal)
    {
        ".json", ".txt", ".csv", ".tsv", ".bytes", ".xml", ".png", ".wav", ".ogg", ".mp3",
    };

    private static T? LoadUncached<T>(string key)
        where T : class
    {
        if (builders.TryGetValue(key, out var builder))
        {
            object? built;
            try
            {
                built = builder();
            }
            catch (Exception e)
            {
                Log.Error($"Resources: building '{key}' failed: {e}");
                return null;
            }

            if (built is GameObject go)
            {
                go.RecomputeActiveSilently();
            }

            return built as T;
        }

        var type = typeof(T);
        if (type == typeof(GameObject) || type == typeof(Object))
        {
            var file = FindFile(key, ".json");
            return file is null ? null : TemplateReader.Read(file, key) as T;
        }

        if (type == typeof(TextAsset))
        {
            var file = FindFile(key, ".txt", ".json", ".csv", ".tsv", ".bytes", ".xml", "");
            if (file is null)
            {
                return null;
            }

            try
            {
                return new TextAsset(Path.GetFileNameWithoutExtension(file), BoundedFile.ReadAllBytes(file, TemplateReader.MaxFileBytes)) as T;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Resources: cannot read '{key}': {e.Message}");
                return null;
            }
        }

        if (type == typeof(Sprite))
        {
            var file = FindFile(key, ".png");
            return file is null ? null : new Sprite(Path.GetFileNameWithoutExtension(file), file) as T;
        }

        if (type == typeof(AudioClip))
        {
            var file = FindFile(key, ".wav", ".ogg", ".mp3");
            return file is null ? null : AudioClip.FromFile(file) as T;
        }

        return null;
    }

    private static string? FindFile(string key, params string[] extensions)
    {
        var full = Path.GetFullPath(Path.Combine(Root, key));
        var rootFull = Path.GetFullPath(Root);
        if (!full.StartsWith(rootFull.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }

        foreach (var ext in extensions)
        {
            var f = full + ext;
            if (File.Exists(f))
            {
                return f;
            }
        }

        return null;
    }
}
