namespace Kinet.Engine;

/// <summary>Process-level facts and requests: quitting, headless mode, where user data lives.</summary>
public static class Application
{
    public static bool IsHeadless => EngineHost.Current?.IsHeadless ?? true;

    public static bool IsPlaying => EngineHost.Current is not null;

    /// <summary>Asks the main loop to stop after the current frame.</summary>
    public static void Quit()
    {
        if (EngineHost.Current is { } host)
        {
            host.QuitRequested = true;
        }
    }
}
