namespace Kinet.Engine;

/// <summary>What the host's frame asks of a window: its input, a drawn and presented frame, the wait for
/// the next one. The real window is Platform's <c>RaylibWindow</c>; headless, there is none.</summary>
internal interface IWindowBackend : IDisposable
{
    bool ShouldClose { get; }

    void PollInput(InputState state);

    /// <summary>Draws the frame (the scene through the renderer) and hands it on to be presented.</summary>
    void Render(Scene? scene, string? screenshotPath);

    /// <summary>Why the last screenshot asked of <see cref="Render"/> was not written; null when it was.</summary>
    string? ScreenshotError { get; }

    /// <summary>Waits out the rest of the frame's time slot (counted from <paramref name="frameStart"/>, a
    /// <see cref="System.Diagnostics.Stopwatch"/> timestamp) and takes in the window's events.</summary>
    void FinishFrame(long frameStart);

    /// <summary>Takes the window off the screen at once; it closes when the backend is disposed, after
    /// the world that draws into it (and the audio device) has been torn down.</summary>
    void Hide();

    /// <summary>Captures and hides the pointer, for steering by mouse motion.</summary>
    void LockPointer();
}

internal sealed class HeadlessBackend : IWindowBackend
{
    public bool ShouldClose => false;

    public string? ScreenshotError => null;

    public void PollInput(InputState state) => Input.Simulated.CopyTo(state);

    public void Render(Scene? scene, string? screenshotPath)
    {
        if (screenshotPath is not null)
        {
            Log.Warning($"no screenshot in headless mode: {screenshotPath}");
        }
    }

    public void FinishFrame(long frameStart)
    {
    }

    public void Hide()
    {
    }

    public void LockPointer()
    {
    }

    public void Dispose()
    {
    }
}
