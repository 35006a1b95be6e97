namespace Kinet.Game.Tests.Battle;

/// <summary>The real game booted headless on a fresh save folder, run until the main screen.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly List<(string Name, Dictionary<string, string> Values)> events = new();

    private readonly TempPrefs prefs = new();

    public GameSession(int? level = null, Action? beforeBoot = null, Action? afterBoot = null)
    {
        beforeBoot?.Invoke();
        Host = EngineHost.CreateHeadless();
        AttributionSdk.EventSent += (name, values) => events.Add((name, new Dictionary<string, string>(values)));
        var args = level is { } l ? new[] { "--headless", "--level", l.ToString(System.Globalization.CultureInfo.InvariantCulture) } : new[] { "--headless" };
        GameBoot.Boot(GameOptions.Parse(args, out _)!);
        afterBoot?.Invoke();
        for (var i = 0; i < 30 && GameStateMgr.Instance.curState != GameState.Main; i++)
        {
            Host.Frame();
        }
    }

    public EngineHost Host { get; }

    /// <summary>Analytics events as the SDK received them, "Name=value" for one-entry maps.</summary>
    public IReadOnlyList<string> Events => events.Select(e => e.Name + "=" + string.Join(",", e.Values.Select(kv => kv.Key == e.Name ? kv.Value : kv.Key + ":" + kv.Value))).ToList();

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Host.Frame();
        }

        return condition();
    }

    /// <summary>A press and release at the centre of a UI element, through the pointer as a player would.</summary>
    public void Click(Transform element)
    {
        var rect = element.GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException(element.Name + " is not a UI element");
        var at = rect.GetScreenRect().Center;
        Input.Simulated.MousePosition = at;
        Host.Frame();
        Input.Simulated.MouseButtons[0] = true;
        Host.Frame();
        Input.Simulated.MouseButtons[0] = false;
        Host.Frame();
    }

    public void Dispose()
    {
        Host.Dispose();
        prefs.Dispose();
    }
}
