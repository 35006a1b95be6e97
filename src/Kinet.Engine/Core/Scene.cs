/*
 * Holds the ordered root objects of a loaded world, moves subtrees between worlds and keeps one
 * world active for the process. Transform.SetParent uses AddRoot and RemoveRoot to keep the root
 * list in step with parenting, then SceneMembership.Move, which deactivates in the old scene,
 * reassigns the subtree and activates in the new one. Destruction is either immediate or queued
 * until FlushDestroyed runs. Searches walk the roots in list order, so earlier roots win when
 * several objects match.
 */
namespace Kinet.Engine;

/// <summary>The loaded world: root objects in order, the behaviours to step, running routines,
/// pending destruction, and the scene's physics world.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<Object> destroyQueue = new();
    private PhysicsWorld? physics;

    internal Scene(string name)
    {
        Name = name;
        Lifecycle = new Lifecycle(this);
    }

    public string Name { get; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal Lifecycle Lifecycle { get; }

    internal List<Coroutine> Routines { get; } = new();

    /// <summary>The physics world of this scene, created on first use.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);

    /// <summary>
    /// Tests the field, because merely reading Physics would create the world.
    /// </summary>
    internal bool HasPhysics => physics is not null;

    internal void AddRoot(GameObject go, bool activate = true)
    {
        if (!roots.Contains(go))
        {
            roots.Add(go);
        }

        if (go.Scene != this)
        {
            SceneMembership.Move(go, go.Scene, this);
        }
        else if (activate)
        {
            // Transform.SetParent passes activate: false, since it still has to set the pose and
            // then reaches RefreshActive through SceneMembership.Move.
            go.RefreshActive();
        }
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (roots.Remove(go))
        {
            // The clamp sees the count after removal: with three roots, int.MaxValue becomes 2,
            // the last slot. An object that is not a root is never inserted.
            roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        }
    }

    internal void QueueDestroy(Object o)
    {
        if (!destroyQueue.Contains(o))
        {
            destroyQueue.Add(o);
        }
    }

    internal void FlushDestroyed()
    {
        while (destroyQueue.Count > 0)
        {
            // Destroying an object may queue more, so each pass works on a copy and clears the
            // queue first; additions land in the next pass, and the loop ends once a pass queues
            // nothing.
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                Object.DestroyImmediate(o);
            }
        }
    }

    /// <summary>Destroys every root that is not marked to survive scene loads.</summary>
    internal void DestroyTransient()
    {
        // Iterates a copy because destruction can change the root list, which would make a foreach
        // over it throw.
        foreach (var go in roots.ToArray())
        {
            if (!go.Persistent)
            {
                go.DestroyNow();
            }
        }
    }

    internal void DestroyAll()
    {
        foreach (var go in roots.ToArray())
        {
            go.DestroyNow();
        }

        // Drops requests still pending, including those queued while the roots were being
        // destroyed. A later read of Physics builds a new world.
        destroyQueue.Clear();
        physics?.Dispose();
        physics = null;
    }

    public T? FindFirst<T>(bool includeInactive)
        where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public T[] FindAll<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        foreach (var r in roots)
        {
            r.CollectInChildren(list, includeInactive);
        }

        return list.ToArray();
    }

    /// <summary>Finds an active object by name anywhere in the scene, or by a path from a root ("A/B").</summary>
    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        // "A/B/C" splits into root "A" and child path "B/C". A leading slash gives index 0 and
        // falls through to the plain name search.
        if (slash > 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var r in roots)
            {
                if (r.Name == rootName && r.ActiveInHierarchy)
                {
                    var t = r.Transform.Find(nameOrPath[(slash + 1)..]);
                    // Several roots may share a name, so a miss here goes on to the next one.
                    if (t is not null)
                    {
                        return t.GameObject;
                    }
                }
            }

            return null;
        }

        foreach (var t in FindAll<Transform>(includeInactive: false))
        {
            if (t.GameObject.Name == nameOrPath)
            {
                return t.GameObject;
            }
        }

        return null;
    }
}

/// <summary>Moves subtrees between scenes (or in and out of the detached template space).</summary>
internal static class SceneMembership
{
    public static void Move(GameObject go, Scene? from, Scene? to)
    {
        if (from == to)
        {
            go.RefreshActive();
            return;
        }

        if (from is not null && go.IsLive)
        {
            // Must precede SetScene, so that deactivation runs while the subtree still belongs to
            // the old scene.
            from.Lifecycle.Deactivate(go, recursive: true);
        }

        SetScene(go, to);
        // Updates the active state for the new place first, because the test below depends on it.
        // A null target stays without activation.
        go.RecomputeActiveSilently();
        if (to is not null && go.ActiveInHierarchy)
        {
            to.Lifecycle.Activate(go, recursive: true);
        }
    }

    private static void SetScene(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.ChildList)
        {
            SetScene(c.GameObject, scene);
        }
    }
}

/// <summary>The one loaded scene of the process.</summary>
public static class SceneManager
{
    public static Scene? ActiveScene { get; internal set; }

    /// <summary>Replaces the scene: every object not marked to survive is destroyed.</summary>
    public static Scene LoadEmpty(string name)
    {
        if (ActiveScene is null)
        {
            ActiveScene = new Scene(name);
            return ActiveScene;
        }

        // Later calls empty and return the same Scene instance, so references to it remain
        // current.
        ActiveScene.DestroyTransient();
        return ActiveScene;
    }
}
