using System.Globalization;
using Kinet.Game.App;
using Kinet.Game.Platform;

namespace Kinet.Game.Battle;

/// <summary>The game's only way to the attribution SDK: level start, completion and failure events.</summary>
public sealed class AttributionMgr : Singleton<AttributionMgr>
{
    public void Init()
    {
    }

    public void InitData()
    {
    }

    public void InitMsg()
    {
    }

    public void Clear()
    {
    }

    public void ClearMsg()
    {
    }

    public void StartBattle()
    {
    }

    /// <summary>Sends the event with the single parameter <paramref name="param"/> → text of
    /// <paramref name="obj"/> when both are given, else with no parameters.</summary>
    public void Log_Event(string eventName, object? obj = null, string? param = null)
    {
        Dictionary<string, string>? values = null;
        if (obj is not null && param is not null)
        {
            values = new Dictionary<string, string>
            {
                [param] = Convert.ToString(obj, CultureInfo.InvariantCulture) ?? "",
            };
        }

        TrackEvent(eventName, values);
    }

    public void Log_Event(string eventName, Dictionary<string, string>? value) => TrackEvent(eventName, value);

    private static void TrackEvent(string eventName, Dictionary<string, string>? eventParam)
    {
        // The SDK wants a map it can read even when there is nothing to say.
        eventParam ??= new Dictionary<string, string> { [""] = "" };
        AttributionSdk.SendEvent(eventName, eventParam);
    }
}
