namespace Kinet.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine log: information, warning and error lines, echoed to the console and
/// observable by tests through <see cref="Capture"/>.</summary>
public static class Log
{
    private static readonly List<List<LogEntry>> captures = new();
    private static readonly object gate = new();

    /// <summary>Whether lines are echoed to the console (stdout, errors to stderr).</summary>
    public static bool Echo { get; set; } = true;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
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
        }

        if (Echo)
        {
            var line = level switch
            {
                LogLevel.Info => "[info] " + message,
                LogLevel.Warning => "[warn] " + message,
                _ => "[error] " + message,
            };
            if (level == LogLevel.Error)
            {
                Console.Error.WriteLine(line);
            }
            else
            {
                Console.Out.WriteLine(line);
            }
        }

        Written?.Invoke(entry);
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
