using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kinet.Engine.Platform;

/// <summary>
/// Receives mouse button events from the window library as they arrive, ahead of Raylib, which keeps
/// only whether a button is down at the end of each poll and so loses a press and release that arrive
/// together. GLFW is linked into Raylib's library without exported symbols; its entry point is found
/// in the library's full symbol table. Raylib's own handler is still called, so its state stays right.
/// </summary>
internal static unsafe class GlfwButtonHook
{
    private static delegate* unmanaged<nint, int, int, int, void> raylibHandler;
    private static PointerEventQueue? target;

    /// <summary>Routes the window's button events into <paramref name="queue"/>; false where the hook
    /// cannot be placed (then buttons are sampled once a frame).</summary>
    public static bool TryInstall(PointerEventQueue queue)
    {
        try
        {
            var path = LoadedLibraryPath("libraylib.so");
            if (path is null || !NativeLibrary.TryLoad(path, out var handle))
            {
                return false;
            }

            const string Known = "InitWindow";
            const string SetCallback = "glfwSetMouseButtonCallback";
            var symbols = ElfSymbols.Find(path, new HashSet<string> { Known, SetCallback });
            if (!symbols.TryGetValue(Known, out var knownValue) || !symbols.TryGetValue(SetCallback, out var setValue) ||
                !NativeLibrary.TryGetExport(handle, Known, out var knownAddress))
            {
                return false;
            }

            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                return false;
            }

            var baseAddress = knownAddress - (nint)knownValue;
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(baseAddress + (nint)setValue);
            target = queue;
            raylibHandler = set(window, &OnButton);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (raylibHandler is not null)
        {
            raylibHandler(window, button, action, mods);
        }

        // Raylib's cursor callback has run for every motion before this event: this is where it happened.
        var m = Raylib.GetMousePosition();
        target?.Add(button, action != 0, RaylibWindow.ToScreen(m, Raylib.GetScreenHeight()));
    }

    internal static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith(name, StringComparison.Ordinal))
            {
                return line[slash..];
            }
        }

        return null;
    }
}
