/*
 * Damages real game files and runs the game's own readers on them, counting exceptions and slow
 * inputs. Each target method does its set-up once and returns a function that, for each input,
 * draws the damage from a Mutator and hands back the bytes together with an action that reads
 * them. RunTarget calls that function, then times and guards only the action. The targets run one
 * after another because they share global state, the open preference store and Resources.Root,
 * which each action must put back. Run returns 0 only when every target had no escaped exception
 * and no slow input.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench.Fuzz;

/// <summary>
/// Feeds damaged copies of the game's real files to the readers the game uses at start-up and while it
/// runs: the save (through the preference store and the level and gold reads), the templates (through the
/// resource loader), the tables (through the table parser and the row classes) and the sounds (through the
/// clip loader and, for a clip that passes, the audio library's decoder). Each target gets N inputs from a
/// fixed seed and prints one line: inputs, exceptions that escaped the reader, inputs slower than a second,
/// and the slowest input.
/// </summary>
internal static class FuzzBench
{
    private const int Seed = 20_261_223;
    private const double SlowMs = 1000;

    public static int Run(int inputs)
    {
        Log.Echo = false;
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        var work = Directory.CreateTempSubdirectory("kinet-fuzz-");
        // Kept outside the work folder, which is deleted at the end, so that failing inputs
        // survive the run.
        var failures = Path.Combine(Path.GetTempPath(), "kinet-fuzz-failures");
        var clean = true;
        try
        {
            using var host = EngineHost.CreateHeadless();
            // The set-up of all four targets happens here, while the array is built, before the
            // first input runs.
            var targets = new (string Name, Func<Mutator, int, (byte[] Bytes, Action Run)> Make)[]
            {
                ("save", SaveTarget(work.FullName)),
                ("template", TemplateTarget(resources, work.FullName)),
                ("table", TableTarget(resources)),
                ("wav", WavTarget(resources, work.FullName)),
            };
            foreach (var (name, make) in targets)
            {
                // The non-short-circuit &= lets the remaining targets run after one has failed.
                clean &= RunTarget(name, make, inputs, failures);
            }
        }
        finally
        {
            // The store may still be open on a folder inside the work directory, so it is reset
            // before the delete.
            Prefs.Reset();
            work.Delete(recursive: true);
        }

        return clean ? 0 : 1;
    }

    private static bool RunTarget(string name, Func<Mutator, int, (byte[] Bytes, Action Run)> make, int inputs, string failures)
    {
        // Each target starts its own generator from the seed, so its inputs do not depend on the
        // other targets. Within a target, input 17 depends on the draws made for 0 to 16, so
        // replaying it means generating those as well.
        var mutator = new Mutator(Seed);
        int unhandled = 0, slow = 0;
        var maxMs = 0.0;
        for (var i = 0; i < inputs; i++)
        {
            // Making the input is outside both the clock and the catch: a failure in the mutator
            // itself ends the run instead of counting against the reader.
            var (bytes, run) = make(mutator, i);
            var t0 = Stopwatch.GetTimestamp();
            try
            {
                run();
            }
            catch (Exception e)
            {
                unhandled++;
                // Only the first three failures of a target are saved and printed, under names
                // such as save-17.bin; the rest are just counted.
                if (unhandled <= 3)
                {
                    Directory.CreateDirectory(failures);
                    var kept = Path.Combine(failures, $"{name}-{i}.bin");
                    File.WriteAllBytes(kept, bytes);
                    Console.Error.WriteLine($"fuzz {name} input {i}: {Mutator.Describe(e)} (input kept as {kept})");
                    Console.Error.WriteLine(e.StackTrace);
                }
            }

            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            maxMs = Math.Max(maxMs, ms);
            if (ms > SlowMs)
            {
                slow++;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fuzz target={name} inputs={inputs} unhandled={unhandled} slow={slow} max_ms={Math.Ceiling(maxMs):0}"));
        return unhandled == 0 && slow == 0;
    }

    /// <summary>The save as the game writes it after some wins, damaged, then opened and read as at start-up
    /// and written once more.</summary>
    private static Func<Mutator, int, (byte[] Bytes, Action Run)> SaveTarget(string work)
    {
        // The sample save is made by the game's own writers, and its bytes are read back only
        // after Prefs.Reset.
        var folder = Path.Combine(work, "save");
        Prefs.Open(folder);
        Prefs.SetInt(LevelMgr.LEVEL, 7);
        Prefs.SetInt(LevelMgr.LOG_LEVEL, 22);
        new BigNumber(CurrencyMgr.CURRENT_NAME, 0).SetNumber(2500.5);
        LocalSave.SetBool(PrefKeys.OpenMusic, true);
        Prefs.SetFloat("volume", 0.75f);
        Prefs.Reset();
        var original = File.ReadAllBytes(Path.Combine(folder, PrefsStore.FileName));
        var text = Encoding.UTF8.GetString(original);
        // Replacement values that are well-formed JSON but out of range or of the wrong type;
        // 1e39, for example, is beyond the largest float, about 3.4e38.
        string[] extra = ["{\"int\":99}", "{\"int\":0}", "{\"int\":-5}", "{\"string\":\"3\"}", "{\"float\":\"1e39\"}", "{\"string\":\"lots\"}"];
        return (m, index) =>
        {
            // Half the inputs are damaged as raw bytes and half as JSON, so that some get past the
            // parser and reach the code that reads the values.
            var bytes = m.Random.Next(2) == 0 ? m.Bytes(original, original) : Encoding.UTF8.GetBytes(m.Json(text, extra));
            return (bytes, () =>
            {
                // Clears whatever the previous input left, so the store opens on the damaged file
                // alone.
                foreach (var f in Directory.GetFiles(folder))
                {
                    File.Delete(f);
                }

                File.WriteAllBytes(Path.Combine(folder, PrefsStore.FileName), bytes);
                Prefs.Open(folder);
                // The values read are discarded; what counts is that the reads return without
                // throwing and in time.
                _ = LevelMgr.ReadStored(LevelMgr.LEVEL, 1, LevelMgr.MaxLevel);
                _ = LevelMgr.ReadStored(LevelMgr.LOG_LEVEL, 1, int.MaxValue);
                var gold = new BigNumber(CurrencyMgr.CURRENT_NAME, 0);
                _ = gold.Number + gold.Units;
                _ = LocalSave.GetBool(PrefKeys.OpenMusic, true);
                _ = Prefs.GetFloat("volume", 1f);
                // Writing after a damaged load checks that the store can still be used, not just
                // opened.
                Prefs.SetInt(LevelMgr.LEVEL, 8);
                Prefs.Reset();
            });
        };
    }

    /// <summary>Every shipped template, damaged in a copy of the resources folder and loaded by path.</summary>
    private static Func<Mutator, int, (byte[] Bytes, Action Run)> TemplateTarget(string resources, string work)
    {
        var root = Path.Combine(work, "Resources");
        // Sorted with ordinal comparison because the file system promises no order, and the seeded
        // generator picks files by index.
        var files = Directory.GetFiles(Path.Combine(resources, "Prefab"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(resources, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
        var originals = new Dictionary<string, string>();
        // The templates are copied to a folder of their own, so the shipped ones are only read.
        // The originals stay in memory for restoring.
        foreach (var rel in files)
        {
            originals[rel] = File.ReadAllText(Path.Combine(resources, rel));
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, rel))!);
            File.WriteAllText(Path.Combine(root, rel), originals[rel]);
        }

        var previous = Resources.Root;
        return (m, index) =>
        {
            var rel = files[m.Random.Next(files.Length)];
            // The loader's key is the relative path without its extension, with forward slashes on
            // every platform.
            var key = rel[..^".json".Length];
            var other = Encoding.UTF8.GetBytes(originals[files[m.Random.Next(files.Length)]]);
            // The first entry makes a template name itself as an asset, a cycle the loader has to
            // survive; others are references to other or missing objects and vectors of unexpected
            // size or length.
            string[] extra = [$"{{\"asset\":\"{key}\"}}", "{\"asset\":\"Prefab/Env/SpawnRoot\"}", "{\"ref\":\"EnemyRoot\"}", "{\"ref\":\"Nope/Nothing\"}", "[1e39,0,0]", "[0,0,0,0]", "\"Enemy\""];
            byte[] bytes = m.Random.Next(3) == 0
                ? m.Bytes(Encoding.UTF8.GetBytes(originals[rel]), other)
                : Encoding.UTF8.GetBytes(m.Json(originals[rel], extra));
            return (bytes, () =>
            {
                var path = Path.Combine(root, rel);
                File.WriteAllBytes(path, bytes);
                try
                {
                    Resources.Root = root;
                    _ = Resources.Load<GameObject>(key);
                }
                finally
                {
                    // Runs even when the load throws. Without it the next input would meet two
                    // damaged templates, and later loads would use the wrong root.
                    File.WriteAllText(path, originals[rel]);
                    Resources.Root = previous;
                }
            });
        };
    }

    /// <summary>Every shipped table, damaged, parsed and loaded into its row class.</summary>
    private static Func<Mutator, int, (byte[] Bytes, Action Run)> TableTarget(string resources)
    {
        var tables = Directory.GetFiles(Path.Combine(resources, "refdata"), "*.txt").Order(StringComparer.Ordinal)
            .Select(f => (Name: Path.GetFileNameWithoutExtension(f), Text: File.ReadAllText(f)))
            .ToArray();
        return (m, index) =>
        {
            var (name, text) = tables[m.Random.Next(tables.Length)];
            // A third of the inputs take raw byte damage. Decoding turns invalid UTF-8 into
            // replacement characters, so the parser still gets a valid string.
            var damaged = m.Random.Next(3) == 0
                ? Encoding.UTF8.GetString(m.Bytes(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(tables[m.Random.Next(tables.Length)].Text)))
                : m.Table(text);
            // These bytes serve only to keep a failing input; the action parses the string itself.
            var bytes = Encoding.UTF8.GetBytes(damaged);
            return (bytes, () =>
            {
                var parsed = D2TableMgr.LoadTableByText(name, damaged, 2, 3);
                // The table's name selects the row class, and each input fills a new dictionary,
                // so rows never carry over.
                switch (name)
                {
                    case "shop":
                        D2TableMgr.LoadByTable(new Dictionary<int, RefShop>(), parsed);
                        break;
                    case "sign":
                        D2TableMgr.LoadByTable(new Dictionary<int, RefSign>(), parsed);
                        break;
                    case "task":
                        D2TableMgr.LoadByTable(new Dictionary<int, RefTask>(), parsed);
                        break;
                    default:
                        D2TableMgr.LoadByTable(new Dictionary<int, RefUnits>(), parsed);
                        break;
                }
            });
        };
    }

    /// <summary>Every shipped sound, damaged, loaded as a clip; a clip that passes is decoded as the audio
    /// device would.</summary>
    private static Func<Mutator, int, (byte[] Bytes, Action Run)> WavTarget(string resources, string work)
    {
        var sounds = Directory.GetFiles(Path.Combine(resources, "Sound"), "*.wav").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        var path = Path.Combine(work, "fuzzed.wav");
        return (m, index) =>
        {
            var original = sounds[m.Random.Next(sounds.Length)];
            // Half the inputs get byte damage with a second sound as material, half go through the
            // mutator's RIFF-specific damage.
            var bytes = m.Random.Next(2) == 0 ? m.Bytes(original, sounds[m.Random.Next(sounds.Length)]) : m.Riff(original);
            return (bytes, () =>
            {
                File.WriteAllBytes(path, bytes);
                var clip = AudioClip.FromFile(path);
                // Only a clip that the loader gave data reaches the native decoder. The decoded
                // wave is native memory, which the garbage collector does not free, so it is
                // unloaded for each input.
                if (clip.WavData is { } data)
                {
                    var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", data);
                    Raylib_cs.Raylib.UnloadWave(wave);
                }
            });
        };
    }
}
