using System.Diagnostics;
using Raylib_cs;

namespace Kinet.Engine.Platform;

/// <summary>The real window: Raylib on OpenGL under X11. It opens the window and its GL context, reads the
/// keyboard and the pointer, paces and presents the frames, and leaves what a frame shows to its
/// <see cref="SceneRenderer"/>.</summary>
internal sealed unsafe class RaylibWindow : IWindowBackend
{
    private readonly SceneRenderer renderer;
    private readonly PointerEventQueue buttonEvents = new();
    private readonly bool buttonsHooked;
    private readonly double targetFrameSeconds;
    private bool closed;
    private bool framePending;

    public RaylibWindow(int width, int height, string title, string? iconPng = null)
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            throw new InvalidOperationException(noDisplay);
        }

        RaylibLog.Install();
        GlDriver.RequestThreadedDispatch();
        // No multisampling: on software GL it more than doubles the frame time of a full arena.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("could not open a window (is a display available?)");
        }

        if (iconPng is not null)
        {
            SetIcon(iconPng);
        }

        // The frame-rate cap is kept here rather than by Raylib, so that a frame's work can be timed apart
        // from its wait for the next frame.
        var hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        targetFrameSeconds = 1.0 / (hz > 0 ? hz : 60);
        Raylib.SetTargetFPS(0);
        // Its shaders and meshes live in the context just made.
        renderer = new SceneRenderer();
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        GlDriver.TryLoadFlush();
        buttonsHooked = GlfwButtonHook.TryInstall(buttonEvents);
        if (!buttonsHooked)
        {
            Log.Warning("mouse buttons are sampled once a frame: a click shorter than a frame may be missed");
        }
    }

    public string? ScreenshotError { get; private set; }

    private static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"no window icon: {path} is missing");
            return;
        }

        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"no window icon: {path} does not read as an image");
            return;
        }

        // The window system takes 32-bit RGBA only.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public bool ShouldClose => closed || Raylib.WindowShouldClose();

    public void PollInput(InputState state)
    {
        state.Keys.Clear();
        foreach (var (key, rk) in KeyMap)
        {
            if (Raylib.IsKeyDown(rk))
            {
                state.Keys.Add(key);
            }
        }

        // A key pressed and released between two polls is gone from the key states but still in Raylib's
        // queue of pressed keys: count it as held for this frame so quick (and synthetic) taps are not lost.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (KeyLookup.TryGetValue((KeyboardKey)k, out var key))
            {
                state.Keys.Add(key);
            }
        }

        var m = Raylib.GetMousePosition();
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        var pointer = ToScreen(m, Screen.Height);
        if (buttonsHooked)
        {
            buttonEvents.ApplyTo(state, pointer);
            if (buttonEvents.Pending == 0)
            {
                // Nothing waits: agree with the window's own view (a release it never reported, say).
                SampleButtons(state);
            }
        }
        else
        {
            state.MousePosition = pointer;
            SampleButtons(state);
        }

        state.Wheel = Raylib.GetMouseWheelMove();
    }

    /// <summary>Raylib's pointer position (pixels, origin top-left, y down) in screen coordinates
    /// (origin bottom-left, y up).</summary>
    internal static Vector2 ToScreen(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    private static void SampleButtons(InputState state)
    {
        state.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
    }

    public void Render(Scene? scene, string? screenshotPath)
    {
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        PresentPending();
        Raylib.BeginDrawing();
        renderer.Draw();
        if (screenshotPath is not null)
        {
            Capture(screenshotPath);
        }

        // Raylib's EndDrawing in its parts: the frame is handed to the driver now and shown at the start of
        // the next one; wait and read the window's events in FinishFrame. A software renderer fills this
        // frame's pixels on its own threads while the next frame's physics and scripts run, instead of
        // holding the main thread in the swap; the picture shows one frame later.
        Rlgl.DrawRenderBatchActive();
        GlDriver.Flush();
        framePending = true;
    }

    private void Capture(string screenshotPath)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8)
        {
            png = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
        }

        Raylib.UnloadImage(img);
        if (png == null || size <= 0)
        {
            ScreenshotError = $"cannot write the screenshot to \"{screenshotPath}\": the frame could not be encoded";
            Log.Error(ScreenshotError);
        }
        else
        {
            ScreenshotError = ScreenshotFile.Write(new ReadOnlySpan<byte>(png, size), screenshotPath);
            Raylib.MemFree(png);
        }
    }

    private void PresentPending()
    {
        if (framePending)
        {
            framePending = false;
            Raylib.SwapScreenBuffer();
        }
    }

    public void FinishFrame(long frameStart)
    {
        var remaining = targetFrameSeconds - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (remaining > 0)
        {
            Raylib.WaitTime(remaining);
        }

        Raylib.PollInputEvents();
    }

    public void Hide()
    {
        if (!closed && !Raylib.IsWindowHidden())
        {
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        }
    }

    public void LockPointer() => Raylib.DisableCursor();

    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    private static readonly (KeyCode, KeyboardKey)[] KeyMap = BuildKeyMap();

    private static readonly Dictionary<KeyboardKey, KeyCode> KeyLookup = KeyMap.ToDictionary(static p => p.Item2, static p => p.Item1);

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Return, KeyboardKey.Enter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        list.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        return list.ToArray();
    }
}
