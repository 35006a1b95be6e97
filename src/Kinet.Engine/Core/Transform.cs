namespace Kinet.Engine;

/// <summary>Position, rotation and scale of a game object relative to its parent, with ordered children.
/// World poses are cached and recomputed lazily when the object or an ancestor moves.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private bool dirty;

    public Transform? Parent { get; private set; }

    internal List<Transform> ChildList => children;

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    /// <summary>Set whenever the pose of this transform or of an ancestor is changed by code;
    /// cleared by whoever consumes it (the physics layer after writing a body's pose back).</summary>
    public bool HasChanged { get; set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }

        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }

        set
        {
            if (Parent is null)
            {
                LocalRotation = value;
            }
            else
            {
                LocalRotation = Quaternion.Inverse(Parent.Rotation) * value;
            }
        }
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return lossyScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Sets the world pose without raising <see cref="HasChanged"/> on this transform
    /// (descendants still see a change); for the physics write-back.</summary>
    public void SetWorldPoseFromSimulation(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (Parent is null)
        {
            localPosition = position;
            localRotation = rotation;
            lossyScale = localScale;
        }
        else
        {
            var parentScale = Parent.LossyScale;
            var inv = Quaternion.Inverse(Parent.worldRotation);
            localRotation = Quaternion.Normalize(inv * rotation);
            localPosition = Div(Vector3.Transform(position - Parent.worldPosition, inv), parentScale);
            lossyScale = parentScale * localScale;
        }

        // The world pose is known exactly: store it instead of recomputing it on the next read.
        worldPosition = position;
        worldRotation = rotation;
        dirty = false;
        HasChanged = false;
        MarkChildrenDirty();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * lossyScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        return Div(Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation)), lossyScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local)
    {
        Refresh();
        return Vector3.Transform(local * lossyScale, worldRotation);
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quat.Euler(eulerDegrees);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = localRotation * q;
        }
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Quat.LookRotation(dir, up);
        }
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Root/Blood").</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.GameObject.Name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Scene?.RootIndex(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }

        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public void SetParent(Transform? parent) => SetParent(parent, worldPositionStays: true);

    /// <summary>Moves under a new parent (null: to the scene root). With worldPositionStays the world pose
    /// is kept, otherwise the local pose.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException("cannot parent a transform under its own descendant");
        }

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var go = GameObject;
        var oldScene = go.Scene;
        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            oldScene?.RemoveRoot(go);
        }

        Parent = parent;
        var newScene = parent?.GameObject.Scene;
        if (parent is not null)
        {
            parent.children.Add(this);
        }
        else
        {
            // A root stays where it was: in its scene, or detached when it belongs to a template.
            newScene = oldScene;
            newScene?.AddRoot(go, activate: false);
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                localPosition = parent.InverseTransformPoint(pos);
                localScale = Div(scale, parent.LossyScale);
            }
        }

        MarkDirty();
        go.Persistent = go.Persistent && parent is null;
        SceneMembership.Move(go, oldScene, newScene);
    }

    /// <summary>Links under a parent while building detached trees, without callbacks.</summary>
    internal void AttachSilently(Transform parent)
    {
        Parent = parent;
        parent.children.Add(this);
        MarkDirty();
        GameObject.RecomputeActiveSilently();
    }

    internal void DetachFromParentSilently()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public IEnumerator<Transform> GetEnumerator() => children.GetEnumerator();

    internal void MarkDirty()
    {
        HasChanged = true;
        dirty = true;
        if (SimulatedBody is { } body && !PhysicsWritingBack)
        {
            body.World?.NoteMoved(body);
        }

        MarkChildrenDirty();
    }

    /// <summary>The rigid body simulating this object: told when code moves the transform, so the physics
    /// step teleports just the bodies that moved instead of looking at every one.</summary>
    internal Rigidbody? SimulatedBody { get; set; }

    /// <summary>Set while the physics step writes poses back: those moves are the simulation's own.</summary>
    internal static bool PhysicsWritingBack { get; set; }

    // A child already marked has marked its whole subtree, and nothing in it has been cleaned since:
    // reading or setting a pose below refreshes every ancestor first. Deep rigs skip the repeat walks.
    private void MarkChildrenDirty()
    {
        foreach (var c in children)
        {
            if (!c.dirty || !c.HasChanged)
            {
                c.MarkDirty();
            }
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }

        if (Parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            Parent.Refresh();
            worldRotation = Quaternion.Normalize(Parent.worldRotation * localRotation);
            worldPosition = Parent.worldPosition + Vector3.Transform(localPosition * Parent.lossyScale, Parent.worldRotation);
            lossyScale = Parent.lossyScale * localScale;
        }

        dirty = false;
    }

    private static Vector3 Div(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
