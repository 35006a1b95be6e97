namespace Kinet.Game.App;

public static partial class Util
{
    /// <summary>Adds the action to the first entry of the kind, or to a new entry appended for it.</summary>
    public static void AddListener(EventTrigger? eventTrigger, EventTriggerType eventType, Action<PointerEventData> action)
    {
        if (eventTrigger is null)
        {
            return;
        }

        var entry = eventTrigger.Triggers.Find(e => e.EventId == eventType);
        if (entry is null)
        {
            entry = new EventTrigger.Entry(eventType);
            eventTrigger.Triggers.Add(entry);
        }

        entry.Callback.AddListener(action);
    }

    /// <summary>Removes the action from every entry of the kind.</summary>
    public static void RemoveListener(EventTrigger? eventTrigger, EventTriggerType eventType, Action<PointerEventData> action)
    {
        if (eventTrigger is null)
        {
            return;
        }

        foreach (var entry in eventTrigger.Triggers)
        {
            if (entry.EventId == eventType)
            {
                entry.Callback.RemoveListener(action);
            }
        }
    }
}
