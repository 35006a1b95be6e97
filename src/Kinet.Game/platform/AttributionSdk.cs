namespace Kinet.Game.Platform;

/// <summary>Stand-in for the install-attribution SDK: nothing leaves the machine; every event is written
/// to the log at information level and raised to local observers.</summary>
public static class AttributionSdk
{
    /// <summary>Raised for every event sent, with the parameters exactly as handed over.</summary>
    public static event Action<string, IReadOnlyDictionary<string, string>>? EventSent;

    static AttributionSdk() => StaticReset.Register(() => EventSent = null);

    public static void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(eventValues);
        var copy = new Dictionary<string, string>(eventValues);
        Log.Info("Attribution event " + eventName + " " + Format(copy));
        EventSent?.Invoke(eventName, copy);
    }

    /// <summary>"{key: value, …}" in the map's order.</summary>
    public static string Format(IReadOnlyDictionary<string, string> values) =>
        "{" + string.Join(", ", values.Select(kv => kv.Key + ": " + kv.Value)) + "}";
}
