namespace Kinet.Engine;

/// <summary>Process-wide state that a test host must clear to boot a fresh world (singleton instances,
/// registries). Registrations are kept and run on every reset; the game itself never triggers one.</summary>
public static class StaticReset
{
    private static readonly List<Action> actions = new();

    public static void Register(Action reset)
    {
        lock (actions)
        {
            actions.Add(reset);
        }
    }

    internal static void RunAll()
    {
        Action[] copy;
        lock (actions)
        {
            copy = actions.ToArray();
        }

        foreach (var a in copy)
        {
            a();
        }
    }
}
