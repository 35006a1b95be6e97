/*
 * Routes game events to the social SDK, or queues them while it is not initialized. Init either
 * activates a ready SDK or starts it with two callbacks; InitCallback then activates it and
 * replays the queues. Log_Event feeds TrackEvent, which picks the SDK or one of two lists, and the
 * replay goes through that same choice.
 */
using Kinet.Game.App;
using Kinet.Game.Platform;

namespace Kinet.Game.Battle;

/// <summary>Starts the social SDK at boot, reports activation, and holds back events logged before the
/// SDK is ready.</summary>
public sealed class SocialEventMgr : Singleton<SocialEventMgr>
{
    public List<string> storedEvent = new();
    public List<KeyValuePair<string, Dictionary<string, object>>> storedComplexEvent = new();

    public void Init()
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
        }
        else
        {
            SocialSdk.Init(InitCallback, OnHideGame);
        }
    }

    public void InitCallback()
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
            TrackStoredEvent();
        }
        else
        {
            Log.Error("Failed to Initialize the social SDK");
        }
    }

    /// <summary>The SDK covers the game with its own screens: stand still until it is shown again.</summary>
    public void OnHideGame(bool isGameShown)
    {
        // Showing the game again sets the scale to 1, whatever it was before hiding.
        Time.TimeScale = isGameShown ? 1f : 0f;
    }

    public void Log_Event(string eventName, object? obj = null, string? param = null)
    {
        Dictionary<string, object>? values = null;
        // Both are needed to form a pair: (3, "p") gives { p: 3 }, while a value or name alone
        // logs the bare event.
        if (obj is not null && param is not null)
        {
            values = new Dictionary<string, object> { [param] = obj };
        }

        TrackEvent(eventName, values);
    }

    private void TrackEvent(string eventName, Dictionary<string, object>? eventParam)
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.LogAppEvent(eventName, null, eventParam);
        }
        else if (eventParam is not null)
        {
            storedComplexEvent.Add(new KeyValuePair<string, Dictionary<string, object>>(eventName, eventParam));
        }
        else
        {
            storedEvent.Add(eventName);
        }
    }

    private void TrackStoredEvent()
    {
        // Copied and cleared first, since TrackEvent may append to this list again during the
        // loop.
        var names = storedEvent.ToArray();
        storedEvent.Clear();
        foreach (var name in names)
        {
            TrackEvent(name, null);
        }

        // Replayed after all bare names, so logging order across the two lists is not kept.
        var complex = storedComplexEvent.ToArray();
        storedComplexEvent.Clear();
        foreach (var (name, values) in complex)
        {
            TrackEvent(name, values);
        }
    }
}
