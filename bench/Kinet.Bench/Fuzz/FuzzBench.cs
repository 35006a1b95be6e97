using System.Buffers.Binary;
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
/// clip loader and, for a clip that passes, the audio library's decoder), the recordings (through the
/// replay's reader, sealed again after the damage so the checks behind the checksum are reached too) and
/// the fonts (through the font check and, for a font that passes, the native font loader). Each target gets N inputs from a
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
        var failures = Path.Combine(Path.GetTempPath(), "kinet-fuzz-failures");
        var clean = true;
        try
        {
            using var host = EngineHost.CreateHeadless();
            var targets = new (string Name, Func<Mutator, int, (byte[] Bytes, Action Run)> Make)[]
            {
                ("save", SaveTarget(work.FullName)),
                ("template", TemplateTarget(resources, work.FullName)),
                ("table", TableTarget(resources)),
                ("wav", WavTarget(resources, work.FullName)),
                ("recording", RecordingTarget(work.FullName)),
                ("font", FontTarget(resources)),
            };
            foreach (var (name, make) in targets)
            {
                clean &= RunTarget(name, make, inputs, failures);
            }
        }
        finally
        {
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
        string[] extra = ["{\"int\":99}", "{\"int\":0}", "{\"int\":-5}", "{\"string\":\"3\"}", "{\"float\":\"1e39\"}", "{\"string\":\"lots\"}"];
        return (m, index) =>
        {
            // Half of a surrogate pair, escaped, cannot pass through the JSON mutator: it is written in place.
            string[] halves = ["\\ud800", "\\udfff", "x\\udc00\\ud800"];
            var bytes = m.Random.Next(8) == 0
                ? Encoding.UTF8.GetBytes(LoneSurrogate(m, text, halves[m.Random.Next(halves.Length)]))
                : m.Random.Next(2) == 0 ? m.Bytes(original, original) : Encoding.UTF8.GetBytes(m.Json(text, extra));
            return (bytes, () =>
            {
                foreach (var f in Directory.GetFiles(folder))
                {
                    File.Delete(f);
                }

                File.WriteAllBytes(Path.Combine(folder, PrefsStore.FileName), bytes);
                Prefs.Open(folder);
                _ = LevelMgr.ReadStored(LevelMgr.LEVEL, 1, LevelMgr.MaxLevel);
                _ = LevelMgr.ReadStored(LevelMgr.LOG_LEVEL, 1, int.MaxValue);
                var gold = new BigNumber(CurrencyMgr.CURRENT_NAME, 0);
                _ = gold.Number + gold.Units;
                _ = LocalSave.GetBool(PrefKeys.OpenMusic, true);
                _ = Prefs.GetFloat("volume", 1f);
                Prefs.SetInt(LevelMgr.LEVEL, 8);
                Prefs.Reset();
            });
        };
    }

    // Puts the escape into one quoted key or string of the file.
    private static string LoneSurrogate(Mutator m, string text, string escape)
    {
        var quotes = new List<int>();
        for (var i = text.IndexOf('"'); i >= 0; i = text.IndexOf('"', i + 1))
        {
            quotes.Add(i);
        }

        var at = quotes[m.Random.Next(quotes.Count / 2) * 2] + 1;
        return text[..at] + escape + text[at..];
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

    /// <summary>A recording as the game writes it, damaged — half of the time with its checksum made to fit
    /// again, so the values behind it are what is tested — and read as <c>--replay</c> reads it.</summary>
    private static Func<Mutator, int, (byte[] Bytes, Action Run)> RecordingTarget(string work)
    {
        var r = new RunRecording
        {
            BuildId = BuildId.Current,
            Level = 3,
            Seed = 12345,
            FrameTime = 1f / 60f,
            ScreenWidth = 540,
            ScreenHeight = 960,
            Prefs = "{\n  \"LEVEL\": {\n    \"int\": 3\n  },\n  \"LogLevel\": {\n    \"int\": 7\n  },\n  \"volume\": {\n    \"float\": \"0.75\"\n  }\n}\n",
            Frames = 3600,
        };
        var step = 0L;
        for (var frame = 1; frame < 3600; frame += 7)
        {
            step += 7 * 5 / 6;
            r.Events.Add(new PointerEvent(frame, step, (frame / 7 % 20) switch { 0 => PointerEventKind.Down, 10 => PointerEventKind.Up, _ => PointerEventKind.Move }, 270f + frame % 97, 480.5f - frame % 53));
        }

        var original = r.ToBytes();
        var path = Path.Combine(work, "fuzzed.rec");
        string[] extremes = ["Infinity", "-Infinity", "NaN", "340000", "10", "0", "-1", "16", "2147483647", "-2147483648", "99999999999", "1e39", "1E-45", "", " ", "x", "\u001b[2J", "\ud800", "1\r", "9223372036854775807", "{}", "AA==", "e30=", "eyJcdWQ4MDAiOnsiaW50IjozfX0="];
        return (m, index) =>
        {
            byte[] bytes;
            if (m.Random.Next(2) == 0)
            {
                bytes = m.Bytes(original, original);
            }
            else
            {
                var text = Encoding.UTF8.GetString(original);
                var lines = text[..text.LastIndexOf("check ", StringComparison.Ordinal)].Split('\n').ToList();
                lines.RemoveAt(lines.Count - 1);
                for (int k = 0, n = 1 + m.Random.Next(3); k < n; k++)
                {
                    var at = m.Random.Next(m.Random.Next(3) == 0 ? lines.Count : Math.Min(lines.Count, 10));
                    var fields = lines[at].Split(' ');
                    switch (m.Random.Next(5))
                    {
                        case 0:
                            lines.RemoveAt(at);
                            break;
                        case 1:
                            lines.Insert(at, lines[m.Random.Next(lines.Count)]);
                            break;
                        default:
                            // A header line's first field is its name; the values behind it are the target.
                            var first = at <= 9 && fields.Length > 1 && m.Random.Next(8) != 0 ? 1 : 0;
                            fields[first + m.Random.Next(fields.Length - first)] = extremes[m.Random.Next(extremes.Length)];
                            lines[at] = string.Join(' ', fields);
                            break;
                    }
                }

                var body = string.Join('\n', lines) + "\n";
                var sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(body)))[..32];
                var sealedText = body + "check " + sum + "\n";
                if (m.Random.Next(8) == 0)
                {
                    sealedText = sealedText.Replace("\n", "\r\n", StringComparison.Ordinal);
                }

                bytes = Encoding.UTF8.GetBytes(sealedText);
            }

            return (bytes, () =>
            {
                File.WriteAllBytes(path, bytes);
                try
                {
                    var accepted = RunRecording.Parse(BoundedFile.ReadAllBytes(path, RunRecording.MaxBytes));

                    // A frame of the recorded length must end (an endless frame time once never did).
                    var host = EngineHost.Current!;
                    var (fixedTime, frameTime) = (host.FixedFrameTime, host.HeadlessFrameTime);
                    host.FixedFrameTime = true;
                    host.HeadlessFrameTime = accepted.FrameTime;
                    host.RunFrames(3);
                    (host.FixedFrameTime, host.HeadlessFrameTime) = (fixedTime, frameTime);
                }
                catch (InvalidDataException)
                {
                    // Refused with the reason: what --replay does with exit 2.
                }
            });
        };
    }

    /// <summary>Both shipped fonts, damaged — half of the time with the tables' checksums made to fit again,
    /// so the checks of the inside are reached — checked, and loaded by the native loader when they pass.</summary>
    private static Func<Mutator, int, (byte[] Bytes, Action Run)> FontTarget(string resources)
    {
        var fonts = Directory.GetFiles(Path.Combine(resources, "Fonts"), "*.ttf").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        return (m, index) =>
        {
            var original = fonts[m.Random.Next(fonts.Length)];
            byte[] bytes;
            if (m.Random.Next(2) == 0)
            {
                bytes = m.Bytes(original, fonts[m.Random.Next(fonts.Length)]);
            }
            else
            {
                bytes = (byte[])original.Clone();
                var (offset, length) = Tables(bytes)[m.Random.Next(Tables(bytes).Count)];
                for (int k = 0, n = 1 + m.Random.Next(4); k < n && length > 0; k++)
                {
                    var at = offset + m.Random.Next(length);
                    bytes[at] = m.Random.Next(3) switch
                    {
                        0 => (byte)(bytes[at] ^ (1 << m.Random.Next(8))),
                        1 => 0xFF,
                        _ => (byte)m.Random.Next(256),
                    };
                }

                FontFile.Seal(bytes);
            }

            return (bytes, () =>
            {
                if (FontFile.Check(bytes) is not null)
                {
                    return;
                }

                unsafe
                {
                    fixed (byte* data = bytes)
                    fixed (int* cps = codepoints)
                    {
                        var glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, 32, cps, codepoints.Length, Raylib_cs.FontType.Default);
                        if (glyphs != null)
                        {
                            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
                        }
                    }
                }
            });
        };
    }

    private static List<(int Offset, int Length)> Tables(byte[] font)
    {
        var list = new List<(int, int)>();
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
        {
            var at = 12 + 16 * i;
            list.Add(((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 12))));
        }

        return list;
    }
}
