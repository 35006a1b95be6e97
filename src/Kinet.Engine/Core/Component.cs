namespace Kinet.Engine;

/// <summary>A part of a game object. Lifecycle hooks run while the object is active in a scene:
/// Awake once, OnEnable/OnDisable on every activation change, OnDestroy when removed.</summary>
public abstract class Component : Object
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => GameObject.Transform;

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    internal bool Awoken { get; set; }

    /// <summary>OnEnable has run and OnDisable has not yet.</summary>
    internal bool Live { get; set; }

    /// <summary>Whether the component takes part (behaviours can be switched off).</summary>
    internal virtual bool IsEnabledSelf => true;

    internal void Bind(GameObject go)
    {
        gameObject = go;
        Name = go.Name;
    }

    public T? GetComponent<T>()
        where T : class
        => GameObject.GetComponent<T>();

    public T[] GetComponents<T>()
        where T : class
        => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
        => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
        => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class
        => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }
}
