/*
 * Puts drawing, input and the close request behind one interface, whose headless version copies
 * simulated input and draws nothing.
 */
namespace Kinet.Engine;

/// <summary>Draws the scene and feeds input: the real window, or nothing when headless.</summary>
internal interface IRenderBackend : IDisposable
{
    bool ShouldClose { get; }

    void PollInput(InputState state);

    void Render(Scene? scene, string? screenshotPath);
}

internal sealed class HeadlessBackend : IRenderBackend
{
    /// <summary>
    /// Constant, so a headless run must be ended from outside this backend.
    /// </summary>
    public bool ShouldClose => false;

    public void PollInput(InputState state) => Input.Simulated.CopyTo(state);

    public void Render(Scene? scene, string? screenshotPath)
    {
        // A null path means no screenshot was requested, so ordinary frames log nothing.
        if (screenshotPath is not null)
        {
            Log.Warning($"no screenshot in headless mode: {screenshotPath}");
        }
    }

    public void Dispose()
    {
    }
}
