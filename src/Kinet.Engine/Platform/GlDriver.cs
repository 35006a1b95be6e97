using System.Runtime.InteropServices;

namespace Kinet.Engine.Platform;

/// <summary>Two things about the OpenGL driver under Raylib: asking Mesa to take GL calls on a thread of its
/// own, and glFlush through the entry point Raylib's loader found for the window's context.</summary>
internal static unsafe partial class GlDriver
{
    private static delegate* unmanaged<void> flush;

    /// <summary>Asks Mesa's drivers, before the window's context exists, to run GL calls on a thread of their
    /// own: a software renderer then shades and sets up the frame's triangles there while the main thread
    /// goes on to the next frame. Other drivers ignore it; a setting the user made is kept.</summary>
    public static void RequestThreadedDispatch()
    {
        const string Option = "mesa_glthread";
        if (Environment.GetEnvironmentVariable(Option) is not null)
        {
            return;
        }

        try
        {
            // The process environment itself: Mesa reads it with getenv, which .NET's copy does not reach.
            SetEnv(Option, "true", 0);
            // Mesa announces on stderr that the option was overridden, a line a player has no use for;
            // it keeps quiet with this (a setting of the user's own is kept).
            SetEnv("MESA_DEBUG", "silent", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Looks glFlush up (after the window's context exists); false where it is not found.</summary>
    public static bool TryLoadFlush()
    {
        try
        {
            var path = GlfwButtonHook.LoadedLibraryPath("libraylib.so");
            if (path is null || !NativeLibrary.TryLoad(path, out var handle) ||
                !NativeLibrary.TryGetExport(handle, "glad_glFlush", out var slot))
            {
                return false;
            }

            flush = *(delegate* unmanaged<void>*)slot;
            return flush is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Hands the commands given so far to the driver now, so a software renderer starts filling
    /// pixels on its threads instead of at the buffer swap.</summary>
    public static void Flush()
    {
        if (flush is not null)
        {
            flush();
        }
    }
}
