namespace Kinet.Engine.Platform;

/// <summary>Opens a host on the real window. It is declared here, with the window, so that the engine's
/// host and renderer name no window library; a project that opens windows imports this namespace.</summary>
public static class WindowHost
{
    extension(EngineHost)
    {
        /// <summary>Opens the window; <paramref name="iconPng"/>, when given, is the picture the desktop shows for it.</summary>
        public static EngineHost CreateWindow(int width, int height, string title, string? iconPng = null) =>
            new(new RaylibWindow(width, height, title, iconPng), headless: false, 1f / 60f);
    }
}
