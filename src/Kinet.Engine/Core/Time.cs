namespace Kinet.Engine;

/// <summary>Frame and fixed-step timing. Inside FixedUpdate and physics callbacks
/// <see cref="DeltaTime"/> is the fixed step.</summary>
public static class Time
{
    private static float deltaTime;

    /// <summary>Scaled seconds of the current frame (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;

    public static float UnscaledDeltaTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scale of game time; 0 pauses fixed steps and scaled waits.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds since start (the fixed-step clock inside a fixed step).</summary>
    public static float Now => InFixedStep ? FixedTime : now;

    public static float FixedTime { get; internal set; }

    public static float UnscaledTime { get; internal set; }

    public static float RealtimeSinceStartup { get; internal set; }

    public static int FrameCount { get; internal set; }

    public static bool InFixedStep { get; internal set; }

    private static float timeScale = 1f;
    private static float now;

    internal static void SetFrame(float scaled, float unscaled)
    {
        deltaTime = scaled;
        UnscaledDeltaTime = unscaled;
        now += scaled;
        UnscaledTime += unscaled;
    }

    internal static void Reset()
    {
        deltaTime = 0;
        UnscaledDeltaTime = 0;
        FixedDeltaTime = 0.02f;
        timeScale = 1f;
        now = 0;
        FixedTime = 0;
        UnscaledTime = 0;
        RealtimeSinceStartup = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
