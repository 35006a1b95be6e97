/*
 * Keeps an object's components, its own active flag and the cached flag that combines it with its
 * ancestors. Being live, meaning in a scene, active through the hierarchy and not destroyed,
 * decides whether adding or removing a component reaches the scene's lifecycle. SetActive
 * recomputes the cached flag down the subtree and activates or deactivates the objects whose state
 * changed. The silent methods change state without callbacks, so their callers must bring the
 * cached flags up to date. Destruction runs from the children upwards and ends by leaving the
 * scene.
 */
namespace Kinet.Engine;

/// <summary>A named scene object with a transform, components, a layer, a tag and an active flag.
/// Objects created with <c>new GameObject(name)</c> join the active scene; detached objects (templates)
/// live outside any scene and run no lifecycle until copied with Instantiate.</summary>
public sealed class GameObject : Object
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    public GameObject(string name = "GameObject")
        : this(name, detached: true)
    {
        // With no active scene the object simply stays outside any scene, like a detached one.
        SceneManager.ActiveScene?.AddRoot(this);
    }

    /// <summary>
    /// The object is offered to the active scene before its components are added, so on a live
    /// object each component goes through the lifecycle as it is added, in argument order, before
    /// the next one exists.
    /// </summary>
    public GameObject(string name, params Type[] components)
        : this(name)
    {
        foreach (var t in components)
        {
            AddComponent(t);
        }
    }

    /// <summary>Creates the object outside any scene; the public constructors add it to one.</summary>
    internal GameObject(string name, bool detached)
    {
        Name = name;
        Transform = new Transform();
        Transform.Bind(this);
        this.components.Add(Transform);
    }

    /// <summary>Creates an object outside any scene, for templates.</summary>
    public static GameObject CreateDetached(string name) => new(name, detached: true);

    public Transform Transform { get; }

    /// <summary>The scene the object is in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public int Layer
    {
        get => layer;
        // Layers serve as bit positions in 32-bit masks. A layer of 32 would wrap round in the
        // shift and match layer 0, so it is rejected here.
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor is active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Survives scene loads (set through DontDestroyOnLoad on a root).</summary>
    public bool Persistent { get; internal set; }

    internal IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Goes up whenever a component is attached or removed. The receiver list is rebuilt when its
    /// own version differs; that one starts at -1, so the first read always builds the list.
    /// </summary>
    private int componentsVersion;
    private int receiversVersion = -1;
    private readonly List<Behaviour> physicsReceivers = new();

    /// <summary>Whether a behaviour here answers collision or trigger callbacks; known until the
    /// components change. Contacts between objects that answer none need no events.</summary>
    internal bool HasPhysicsReceivers => PhysicsReceivers.Count > 0;

    /// <summary>The behaviours here that answer collision or trigger callbacks, in component order.</summary>
    internal List<Behaviour> PhysicsReceivers
    {
        get
        {
            if (receiversVersion != componentsVersion)
            {
                // The same list object is cleared and refilled, so a caller that holds on to it
                // sees its contents change on a later read.
                physicsReceivers.Clear();
                foreach (var c in components)
                {
                    if (c is Behaviour b and not Collider && Behaviour.AnswersPhysics(b.GetType()))
                    {
                        physicsReceivers.Add(b);
                    }
                }

                receiversVersion = componentsVersion;
            }

            return physicsReceivers;
        }
    }

    /// <summary>
    /// Gate for lifecycle calls: a template, an object under an inactive ancestor and a destroyed
    /// object all fail it.
    /// </summary>
    internal bool IsLive => Scene is not null && ActiveInHierarchy && !IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Leaves ActiveInHierarchy as it was; it stays out of date until RefreshActive or
    /// RecomputeActiveSilently runs.
    /// </summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    /// <summary>Recomputes activeInHierarchy for this subtree and runs enable/disable callbacks.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var now = activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        // Descendants depend on this object only through this flag, so if it is unchanged the walk
        // can stop. Switching on a parent whose child has activeSelf false leaves that child and
        // everything below it untouched.
        if (now == ActiveInHierarchy)
        {
            return;
        }

        // Must be set before the callbacks and before the children are visited, because both
        // IsLive and each child's own calculation read it.
        ActiveInHierarchy = now;
        if (Scene is not null)
        {
            if (now)
            {
                Scene.Lifecycle.Activate(this);
            }
            else
            {
                Scene.Lifecycle.Deactivate(this);
            }
        }

        foreach (var child in Transform.ChildList)
        {
            child.GameObject.RefreshActive();
        }
    }

    /// <summary>Sets the cached flag without callbacks (while building detached trees).</summary>
    internal void RecomputeActiveSilently()
    {
        var parent = Transform.Parent;
        ActiveInHierarchy = activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        // Visits the whole subtree without stopping at unchanged objects, since silent changes may
        // have left flags further down out of date.
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.RecomputeActiveSilently();
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
        => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor creates the single one each object has;
        // abstract types cannot be instantiated.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException($"cannot add component of type {type.Name}");
        }

        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        // Attached before the lifecycle hears of it, so the component's hooks can already use
        // GameObject and find it through GetComponent. If the object is not live, no hook runs
        // here.
        AttachSilently(c);
        if (IsLive)
        {
            Scene!.Lifecycle.ComponentAdded(c);
        }

        return c;
    }

    internal void AttachSilently(Component c)
    {
        c.Bind(this);
        components.Add(c);
        componentsVersion++;
    }

    internal int IndexOfComponent(Component c) => components.IndexOf(c);

    internal Component ComponentAt(int index) => components[index];

    public T? GetComponent<T>()
        where T : class
    {
        // The first match in the order of attachment wins. T may be an interface, since the test
        // is on the runtime type.
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search for its whole branch, as everything below it is
        // inactive too.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // Depth first: a match deep under the first child is returned before one directly on the
        // second child.
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Fills one list shared by the whole recursion, each object's own components ahead of its
    /// children's.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in Transform.ChildList)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at this object, not its parent, and takes no account of active flags.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    internal void RemoveComponentNow(Component c)
    {
        if (c.IsDestroyed || c is Transform)
        {
            return;
        }

        if (IsLive)
        {
            Scene!.Lifecycle.ComponentRemoved(c);
        }
        else if (c.Awoken)
        {
            Scene?.Lifecycle.CallDestroy(c);
        }

        // Set after the callbacks, so the component still counts as present while they run.
        c.IsDestroyed = true;
        components.Remove(c);
        componentsVersion++;
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Children go first, while this object still has its scene. The copy is needed because
        // each child detaches itself from its parent as it is destroyed.
        foreach (var child in Transform.ChildList.ToArray())
        {
            child.GameObject.DestroyNow();
        }

        // Deactivation comes before the destroy calls, so live components are shut down before
        // they are destroyed.
        if (IsLive)
        {
            Scene!.Lifecycle.Deactivate(this);
        }

        foreach (var c in components)
        {
            if (c.Awoken)
            {
                Scene?.Lifecycle.CallDestroy(c);
            }

            c.IsDestroyed = true;
        }

        // Marked only now, because IsLive is false for a destroyed object and the deactivation
        // above would be skipped.
        IsDestroyed = true;
        Transform.DetachFromParentSilently();
        Scene?.RemoveRoot(this);
        // Cleared last, because the lifecycle calls and the root removal above reach the scene
        // through this property.
        Scene = null;
    }
}
