using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kinet.Engine;

/// <summary>Routes Raylib's own lines (window, GL, audio, file loading) through <see cref="Log"/> at the
/// matching level instead of letting Raylib print them to stdout.</summary>
internal static unsafe class RaylibLog
{
    private const int BufferBytes = 1024;

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> format;
    private static bool installed;
    private static List<string>? gathered;

    /// <summary>Hands Raylib the callback (once per process); info lines then reach the log file only.</summary>
    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        format = FindFormatter();
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Runs <paramref name="action"/> with Raylib's warnings and errors logged as information
    /// and returned instead, for a caller that reports the failure in its own words.</summary>
    public static List<string> Gather(Action action)
    {
        var lines = new List<string>();
        gathered = lines;
        try
        {
            action();
        }
        finally
        {
            gathered = null;
        }

        return lines;
    }

    internal static LogLevel LevelOf(int raylibLevel) => raylibLevel switch
    {
        <= (int)TraceLogLevel.Info => LogLevel.Info,
        (int)TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Error,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Format(text, args);
            var l = LevelOf(level);
            if (l != LogLevel.Info && gathered is { } g)
            {
                g.Add(message);
                l = LogLevel.Info;
            }

            Log.Write(l, "raylib: " + message);
        }
        catch
        {
            // An exception must not unwind into native code; the line is lost, the game goes on.
        }
    }

    private static string Format(sbyte* text, sbyte* args)
    {
        if (format == null)
        {
            return new string(text);
        }

        // One call, so the argument list is read once (on x64 Linux it cannot be read twice).
        var buffer = stackalloc byte[BufferBytes];
        var n = format(buffer, BufferBytes, text, args);
        if (n < 0)
        {
            return new string(text);
        }

        return System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, BufferBytes - 1));
    }

    // vsnprintf of the platform's C library; null leaves lines unformatted.
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["ucrtbase.dll", "msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["/usr/lib/libSystem.dylib"]
            : ["libc.so.6", "libc.so"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "vsnprintf", out var f))
            {
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)f;
            }
        }

        return null;
    }
}
