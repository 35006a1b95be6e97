namespace Kinet.Game.App;

/// <summary>A scene component that is a singleton: found in the scene or created on first access;
/// a later duplicate removes itself with its scene object.</summary>
public abstract class SingletonMonoBehavior<T> : Behaviour
    where T : SingletonMonoBehavior<T>, new()
{
    private static T? _Instance;

    static SingletonMonoBehavior() => StaticReset.Register(() => _Instance = null);

    public static T Instance
    {
        get
        {
            if (Object.IsAlive(_Instance))
            {
                return _Instance;
            }

            _Instance = Object.FindObjectOfType<T>();
            if (_Instance is null)
            {
                var go = new GameObject(typeof(T).Name);
                _Instance = go.AddComponent<T>();
            }

            return _Instance;
        }
    }

    /// <summary>The duplicate check: a component that is not the instance destroys itself and its object.</summary>
    protected internal override void Awake()
    {
        if (Instance != this)
        {
            Log.Warning("has instance destory " + typeof(T).Name);
            Object.Destroy(GameObject);
        }
    }
}
