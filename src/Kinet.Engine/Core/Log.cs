namespace Kinet.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine log: information, warning and error lines. Warnings and errors are echoed to the
/// console (errors to stderr); information lines only with <see cref="Verbose"/>. Every line also goes to
/// the run's log file once <see cref="KeepInFolder"/> has opened one, and tests observe them through
/// <see cref="Capture"/>.</summary>
public static class Log
{
    /// <summary>How many runs' files a folder keeps: this one and the ones before it.</summary>
    public const int KeptRuns = 5;

    /// <summary>Past this size a file takes only warnings and errors, past twice this nothing.</summary>
    internal const long FileLimitBytes = 1 << 20;

    // Lines written while no file is open (the first start-up lines) are held for the next one: the most
    // recent this many.
    private const int HeldLimit = 256;

    private static readonly List<List<LogEntry>> captures = new();
    private static readonly Queue<string> held = new();
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static long fileBytes;
    private static bool fileFull;

    /// <summary>Whether lines are echoed to the console (stdout, errors to stderr).</summary>
    public static bool Echo { get; set; } = true;

    /// <summary>Whether information lines are echoed to the console too, not only to the file.</summary>
    public static bool Verbose { get; set; }

    /// <summary>The file this run writes, or null while there is none.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        var tag = level switch
        {
            LogLevel.Info => "[info] ",
            LogLevel.Warning => "[warn] ",
            _ => "[error] ",
        };
        lock (gate)
        {
            foreach (var c in captures)
            {
                // Readers lock the list itself (see LogCapture.Entries).
                lock (c)
                {
                    c.Add(entry);
                }
            }

            ToFile(level, DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + tag + message);
        }

        if (Echo && (level != LogLevel.Info || Verbose))
        {
            if (level == LogLevel.Error)
            {
                Console.Error.WriteLine(tag + message);
            }
            else
            {
                Console.Out.WriteLine(tag + message);
            }
        }

        Written?.Invoke(entry);
    }

    /// <summary>Opens this run's log file, <c>NAME.log</c> in <paramref name="folder"/>, after moving the
    /// files of earlier runs along to <c>NAME.1.log</c> and so on (the oldest beyond <see cref="KeptRuns"/>
    /// is deleted). The lines written so far go in first. False, with the reason, when the folder cannot
    /// be written; the run then keeps no file.</summary>
    public static bool KeepInFolder(string folder, string name, out string? problem)
    {
        lock (gate)
        {
            CloseFile();
            var path = Path.Combine(folder, name + ".log");
            try
            {
                Directory.CreateDirectory(folder);
                for (var i = KeptRuns - 1; i >= 1; i--)
                {
                    var older = Path.Combine(folder, $"{name}.{i}.log");
                    var from = i == 1 ? path : Path.Combine(folder, $"{name}.{i - 1}.log");
                    if (File.Exists(from))
                    {
                        File.Move(from, older, overwrite: true);
                    }
                }

                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                file = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return false;
            }

            FilePath = path;
            fileBytes = 0;
            fileFull = false;
            foreach (var line in held)
            {
                ToFile(LogLevel.Info, line);
            }

            held.Clear();
            problem = null;
            return true;
        }
    }

    /// <summary>Closes the log file; later lines are held for the next one.</summary>
    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    // Under the gate.
    private static void ToFile(LogLevel level, string line)
    {
        if (file is null)
        {
            if (held.Count == HeldLimit)
            {
                held.Dequeue();
            }

            held.Enqueue(line);

            return;
        }

        if (fileBytes >= 2 * FileLimitBytes || (fileBytes >= FileLimitBytes && level == LogLevel.Info))
        {
            if (!fileFull)
            {
                fileFull = true;
                WriteLine("log: the file is full; later information lines are left out");
            }

            return;
        }

        WriteLine(line);
    }

    private static void WriteLine(string line)
    {
        try
        {
            file!.WriteLine(line);
            fileBytes += line.Length + 1;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk or a file deleted under us must not stop the game; its lines go unkept.
            file = null;
        }
    }

    /// <summary>Collects every line written until the returned scope is disposed.</summary>
    public static LogCapture Capture()
    {
        var list = new List<LogEntry>();
        lock (gate)
        {
            captures.Add(list);
        }

        return new LogCapture(list, () =>
        {
            lock (gate)
            {
                captures.Remove(list);
            }
        });
    }
}

/// <summary>The lines written while the capture was open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries;
    private readonly Action release;

    internal LogCapture(List<LogEntry> entries, Action release)
    {
        this.entries = entries;
        this.release = release;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    public bool Contains(LogLevel level, string text) => Entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);

    public void Dispose() => release();
}
