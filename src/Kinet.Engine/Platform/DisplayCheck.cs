using System.Runtime.InteropServices;

namespace Kinet.Engine.Platform;

/// <summary>What trying the X server found.</summary>
internal enum XProbe
{
    /// <summary>The server answers and offers OpenGL (GLX).</summary>
    Opened,

    /// <summary>The server answers but has no GLX extension, so no GL context can be made on it.</summary>
    NoGl,

    /// <summary>The server does not answer.</summary>
    Unreachable,

    /// <summary>The X11 client library is not installed.</summary>
    NoLibrary,
}

/// <summary>Tells, before the window library is started, whether there is a display to open a window on.
/// The bundled library talks to X11 only, and when it finds no X server, or one without OpenGL, it goes
/// on and crashes the process, so the display is tried here first.</summary>
internal static class DisplayCheck
{
    public const string Advice = "run it on a desktop, under a virtual display (xvfb-run), or with --headless";

    /// <summary>Null when a window can be opened; otherwise one sentence saying why not.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
        ? Problem(Environment.GetEnvironmentVariable("DISPLAY"), TryOpenX11)
        : null;

    internal static string? Problem(string? display, Func<string, XProbe> tryOpen)
    {
        if (string.IsNullOrEmpty(display))
        {
            return "a display is needed to open the game's window, and DISPLAY is not set; " + Advice;
        }

        return tryOpen(display) switch
        {
            XProbe.Unreachable => $"a display is needed to open the game's window, and display \"{display}\" cannot be opened; " + Advice,
            XProbe.NoGl => $"a display with OpenGL is needed to open the game's window, and display \"{display}\" has none (no GLX extension); " + Advice,
            XProbe.NoLibrary => "a display is needed to open the game's window, and the X11 client library (libX11.so.6) is not installed; " + Advice,
            _ => null,
        };
    }

    private static unsafe XProbe TryOpenX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            return XProbe.NoLibrary;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)
                || !NativeLibrary.TryGetExport(lib, "XQueryExtension", out var query))
            {
                return XProbe.NoLibrary;
            }

            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var handle = ((delegate* unmanaged<nint, nint>)open)(name);
                if (handle == 0)
                {
                    return XProbe.Unreachable;
                }

                int opcode, firstEvent, firstError;
                var glx = Marshal.StringToCoTaskMemUTF8("GLX");
                var hasGl = ((delegate* unmanaged<nint, nint, int*, int*, int*, int>)query)(handle, glx, &opcode, &firstEvent, &firstError) != 0;
                Marshal.FreeCoTaskMem(glx);
                _ = ((delegate* unmanaged<nint, int>)close)(handle);
                return hasGl ? XProbe.Opened : XProbe.NoGl;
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
