namespace Kinet.Game.App;

/// <summary>A plain lazy singleton, created with T's default constructor on first access.</summary>
public abstract class Singleton<T> : ISingleton
    where T : class, new()
{
    private static T? _instance;

    static Singleton() => StaticReset.Register(() => _instance = null);

    public static T Instance => _instance ??= new T();

    /// <summary>Whether the instance exists yet (for tests and diagnostics; never creates it).</summary>
    public static bool HasInstance => _instance is not null;
}
