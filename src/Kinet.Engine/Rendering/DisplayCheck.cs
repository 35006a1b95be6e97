using System.Runtime.InteropServices;

namespace Kinet.Engine;

/// <summary>Tells, before the window library is started, whether there is a display to open a window on.
/// The bundled library talks to X11 only, and when it finds no X server it goes on and crashes the
/// process, so the display is tried here first.</summary>
internal static class DisplayCheck
{
    public const string Advice = "run it on a desktop, under a virtual display (xvfb-run), or with --headless";

    /// <summary>Null when a window can be opened; otherwise one sentence saying why not.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
        ? Problem(Environment.GetEnvironmentVariable("DISPLAY"), TryOpenX11)
        : null;

    internal static string? Problem(string? display, Func<string, bool?> tryOpen)
    {
        if (string.IsNullOrEmpty(display))
        {
            return "a display is needed to open the game's window, and DISPLAY is not set; " + Advice;
        }

        return tryOpen(display) switch
        {
            false => $"a display is needed to open the game's window, and display \"{display}\" cannot be opened; " + Advice,
            null => "a display is needed to open the game's window, and the X11 client library (libX11.so.6) is not installed; " + Advice,
            _ => null,
        };
    }

    // True when the X server answers, false when it does not, null when the X library itself is missing.
    private static unsafe bool? TryOpenX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                return null;
            }

            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var handle = ((delegate* unmanaged<nint, nint>)open)(name);
                if (handle == 0)
                {
                    return false;
                }

                _ = ((delegate* unmanaged<nint, int>)close)(handle);
                return true;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
