namespace Kinet.Engine;

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    /// <summary>Height of the plane blob shadows are drawn on.</summary>
    public static float ShadowPlaneY { get; set; } = 0.01f;

    /// <summary>Fog-free sky colour used when no camera clears.</summary>
    public static Color Sky { get; set; } = new(0.47f, 0.62f, 0.80f);
}
