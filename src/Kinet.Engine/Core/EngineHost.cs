using System.Diagnostics;

namespace Kinet.Engine;

/// <summary>Owns the main loop: input, fixed steps with physics, frame callbacks, routines, destruction
/// and drawing. Headless hosts advance a virtual clock by a fixed frame time and open no window.
/// Disposing a host tears the world down (scene, physics, registries, singletons) so a test can boot
/// a fresh one.</summary>
public sealed class EngineHost : IDisposable
{
    private readonly IWindowBackend backend;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastTicks;
    private float accumulator;
    private string? screenshotPath;
    private bool screenshotTaken;
    private bool disposed;

    internal EngineHost(IWindowBackend backend, bool headless, float frameDt)
    {
        if (Current is not null)
        {
            throw new InvalidOperationException("an engine host is already running in this process");
        }

        this.backend = backend;
        IsHeadless = headless;
        HeadlessFrameTime = frameDt;
        Current = this;
        Time.Reset();
        Input.Reset();
        Input.Source = backend.PollInput;
        SceneManager.LoadEmpty("Start");
        lastTicks = clock.Elapsed.TotalSeconds;
    }

    public static EngineHost? Current { get; private set; }

    public bool IsHeadless { get; }

    /// <summary>The virtual frame time of a headless host (seconds).</summary>
    public float HeadlessFrameTime { get; set; }

    /// <summary>When set, a window's frames also advance the clock by <see cref="HeadlessFrameTime"/>
    /// instead of the wall clock, so game time is a function of the frame number (recording a run).</summary>
    public bool FixedFrameTime { get; set; }

    /// <summary>The run's outcome must follow from its input alone (headless, or a fixed frame time for a
    /// recording or a replay): work handed to another thread is waited for in the frame that polls it,
    /// instead of being picked up whenever the thread happens to finish.</summary>
    public bool Deterministic => IsHeadless || FixedFrameTime;

    public Scene Scene => SceneManager.ActiveScene!;

    public bool QuitRequested { get; set; }

    /// <summary>When set, each fixed step's duration (callbacks, physics, contacts) and each frame's are kept
    /// (a bounded sample of them in a long run).</summary>
    public bool RecordTimings { get; set; }

    public TimingSamples FixedStepMs { get; } = new();

    /// <summary>Each frame's work: input, fixed steps, scripts, drawing and presenting; not the wait for the
    /// frame-rate cap.</summary>
    public TimingSamples FrameMs { get; } = new();

    /// <summary>Each frame's fixed steps (callbacks and physics) together.</summary>
    public TimingSamples FramePhysicsMs { get; } = new();

    /// <summary>Each frame's drawing and presenting.</summary>
    public TimingSamples FrameDrawMs { get; } = new();

    public long FixedStepCount { get; private set; }

    /// <summary>Raised after every frame (after drawing).</summary>
    public event Action? FrameEnded;

    public static EngineHost CreateHeadless(float frameDt = 1f / 60f) => new(new HeadlessBackend(), headless: true, frameDt);

    // The window's counterpart, EngineHost.CreateWindow, is declared with the window in Platform/WindowHost.cs:
    // the engine below it knows no window library.

    /// <summary>Captures and hides the pointer (window only): the mouse then steers by its motion.</summary>
    public void LockPointer() => backend.LockPointer();

    /// <summary>Writes a PNG of the next drawn frame (window only).</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>Why the screenshot asked for in a window was not written (the error is also logged);
    /// null when it was written or none was asked for.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        var frameStart = Stopwatch.GetTimestamp();
        float dt;
        if (IsHeadless || FixedFrameTime)
        {
            dt = HeadlessFrameTime;
            Time.RealtimeSinceStartup += dt;
        }
        else
        {
            var now = clock.Elapsed.TotalSeconds;
            dt = (float)Math.Min(now - lastTicks, 1.0 / 3.0);
            lastTicks = now;
            Time.RealtimeSinceStartup = (float)now;
        }

        Time.FrameCount++;
        Input.Poll(dt);
        if (Input.GetKeyDown(KeyCode.F1))
        {
            DebugDraw.Enabled = !DebugDraw.Enabled;
            Log.Info(DebugDraw.Enabled ? "Debug overlay on" : "Debug overlay off");
        }

        var scaled = dt * Time.TimeScale;
        Time.SetFrame(scaled, dt);
        var scene = Scene;
        accumulator += scaled;
        var step = Time.FixedDeltaTime;
        var physicsStart = Stopwatch.GetTimestamp();
        while (accumulator >= step - 1e-6f && step > 0)
        {
            accumulator -= step;
            FixedStep(scene, step);
        }

        var physicsMs = Stopwatch.GetElapsedTime(physicsStart).TotalMilliseconds;

        scene.Lifecycle.RunUpdate();
        scene.Lifecycle.RunRoutines();
        scene.Lifecycle.RunLateUpdate();
        FrameHooks.RunAfterLateUpdate();
        scene.FlushDestroyed();
        if (DebugDraw.Enabled)
        {
            scene.Lifecycle.RunGizmos();
        }

        foreach (var hook in RenderHooks.PreRender)
        {
            hook();
        }

        var drawStart = Stopwatch.GetTimestamp();
        backend.Render(scene, screenshotPath);
        if (screenshotPath is not null && !IsHeadless)
        {
            ScreenshotError = backend.ScreenshotError;
            screenshotTaken = true;
        }

        var frameEnd = Stopwatch.GetTimestamp();
        screenshotPath = null;
        DebugDraw.Clear();
        if (RecordTimings)
        {
            FrameMs.Add(Stopwatch.GetElapsedTime(frameStart, frameEnd).TotalMilliseconds);
            FramePhysicsMs.Add(physicsMs);
            FrameDrawMs.Add(Stopwatch.GetElapsedTime(drawStart, frameEnd).TotalMilliseconds);
        }

        FrameEnded?.Invoke();
        backend.FinishFrame(frameStart);
        if (backend.ShouldClose)
        {
            QuitRequested = true;
        }
    }

    private void FixedStep(Scene scene, float step)
    {
        var t0 = Stopwatch.GetTimestamp();
        Time.InFixedStep = true;
        Time.FixedTime += step;
        try
        {
            scene.Lifecycle.RunFixedUpdate();
            if (scene.HasPhysics)
            {
                scene.Physics.Step(step);
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }

        FixedStepCount++;
        if (RecordTimings)
        {
            FixedStepMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !QuitRequested; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until the given seconds of scaled game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var end = Time.Now + seconds - 1e-4f;
        var guard = 0;
        while (Time.Now < end && guard++ < 1_000_000 && !QuitRequested)
        {
            Frame();
        }
    }

    /// <summary>Runs until quit is requested (Esc, window closed) or maxFrames frames have run.</summary>
    public void Run(int maxFrames = -1, string? screenshotAtEnd = null)
    {
        var n = 0;
        while (!QuitRequested && (maxFrames < 0 || n < maxFrames))
        {
            if (screenshotAtEnd is not null && maxFrames >= 0 && n == maxFrames - 1)
            {
                screenshotPath = screenshotAtEnd;
            }

            Frame();
            n++;
            if (n == 1 && !IsHeadless)
            {
                var started = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Log.Info($"First frame shown {started:F0} ms after the process started");
            }
        }

        if (QuitRequested)
        {
            // Esc or the close button: the player sees the window go now, not after the teardown.
            backend.Hide();
        }

        if (screenshotAtEnd is not null && !IsHeadless && !screenshotTaken)
        {
            ScreenshotError = $"no screenshot was written to \"{screenshotAtEnd}\": the window closed before the last frame";
            Log.Error(ScreenshotError);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        var t0 = Stopwatch.GetTimestamp();
        SceneManager.ActiveScene?.DestroyAll();
        SceneManager.ActiveScene = null;
        var t1 = Stopwatch.GetTimestamp();
        StaticReset.RunAll();
        var t2 = Stopwatch.GetTimestamp();
        DebugDraw.Clear();
        DebugDraw.Enabled = false;
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        backend.Dispose();
        Current = null;
        var t3 = Stopwatch.GetTimestamp();
        Log.Info($"Shut down in {Stopwatch.GetElapsedTime(t0, t3).TotalMilliseconds:F0} ms: the scene {Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds:F0} ms, "
            + $"process-wide state and audio {Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds:F0} ms, the window {Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds:F0} ms");
    }
}
