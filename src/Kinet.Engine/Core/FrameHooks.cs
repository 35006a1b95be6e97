namespace Kinet.Engine;

/// <summary>Engine systems that step once per frame after LateUpdate (tweens, particles, audio).
/// Add once, e.g. from a static constructor; the list survives test-host resets.</summary>
public static class FrameHooks
{
    private static readonly List<Action> afterLate = new();

    public static void AddAfterLateUpdate(Action tick)
    {
        lock (afterLate)
        {
            if (!afterLate.Contains(tick))
            {
                afterLate.Add(tick);
            }
        }
    }

    internal static void RunAfterLateUpdate()
    {
        for (var i = 0; i < afterLate.Count; i++)
        {
            try
            {
                afterLate[i]();
            }
            catch (Exception e)
            {
                Log.Error($"Exception in a frame system: {e}");
            }
        }
    }
}
