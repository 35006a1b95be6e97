namespace Kinet.Engine;

/// <summary>Size of the drawing surface in pixels (the window, or the virtual screen when headless).</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 540;

    public static int Height { get; internal set; } = 960;

    internal static void Reset()
    {
        Width = 540;
        Height = 960;
    }
}
