using System.Globalization;

namespace Kinet.Game.Platform;

/// <summary>Stand-in for the social-network SDK. It reports itself initialised once the first frame after
/// <see cref="Init"/> has run, then calls the completion. It never hides the game on its own: the
/// hide/show callback runs only through <see cref="SimulateHideGame"/>. Nothing goes to the network;
/// activations and app events are written to the log.</summary>
public static class SocialSdk
{
    private static Action? pendingInit;
    private static Action<bool>? hideCallback;
    private static int initFrame = -1;
    private static bool hooked;

    static SocialSdk() => StaticReset.Register(ResetState);

    public static bool IsInitialized { get; private set; }

    public static int ActivationCount { get; private set; }

    /// <summary>Raised for every app event, with its name, value to sum and parameters.</summary>
    public static event Action<string, float?, IReadOnlyDictionary<string, object>?>? AppEventLogged;

    public static void Init(Action? onInitComplete, Action<bool>? onHideGame)
    {
        if (IsInitialized)
        {
            onInitComplete?.Invoke();
            return;
        }

        pendingInit += onInitComplete;
        hideCallback = onHideGame;
        initFrame = Time.FrameCount;
        if (!hooked)
        {
            hooked = true;
            FrameHooks.AddAfterLateUpdate(Poll);
        }
    }

    public static void ActivateApp()
    {
        ActivationCount++;
        Log.Info("Social app activated");
    }

    public static void LogAppEvent(string logEvent, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var text = "Social event " + logEvent;
        if (valueToSum is { } v)
        {
            text += " " + v.ToString(CultureInfo.InvariantCulture);
        }

        if (parameters is not null)
        {
            text += " {" + string.Join(", ", parameters.Select(kv => kv.Key + ": " + Convert.ToString(kv.Value, CultureInfo.InvariantCulture))) + "}";
        }

        Log.Info(text);
        AppEventLogged?.Invoke(logEvent, valueToSum, parameters);
    }

    /// <summary>What the real SDK does when it covers the game with its own screens (false) and
    /// gives it back (true); for development and tests only.</summary>
    public static void SimulateHideGame(bool isGameShown) => hideCallback?.Invoke(isGameShown);

    private static void Poll()
    {
        if (IsInitialized || pendingInit is null && initFrame < 0 || Time.FrameCount <= initFrame)
        {
            return;
        }

        IsInitialized = true;
        var done = pendingInit;
        pendingInit = null;
        done?.Invoke();
    }

    private static void ResetState()
    {
        pendingInit = null;
        hideCallback = null;
        initFrame = -1;
        IsInitialized = false;
        ActivationCount = 0;
        AppEventLogged = null;
    }
}
