using System.Numerics;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kinet.Engine;

/// <summary>
/// A collision volume. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or above
/// it; without one it is static. A trigger reports overlaps instead of pushing bodies apart. A disabled
/// collider takes no part in contacts, triggers or queries.
/// </summary>
public abstract class Collider : Behaviour
{
    private static long s_nextId;

    [SerializeField]
    private Vector3 _center;

    [SerializeField]
    private bool _isTrigger;

    [SerializeField]
    private float _friction = 0.6f;

    [SerializeField]
    private float _bounciness;

    /// <summary>Centre of the volume in the collider's own (unscaled-by-parent) local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>True: overlaps raise trigger callbacks and the collider pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                GeometryChanged();
            }
        }
    }

    /// <summary>Friction coefficient (0 = ice). A body uses the largest of its colliders'.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = Math.Max(0f, value);
            MaterialChanged();
        }
    }

    /// <summary>Restitution in [0, 1]. A body uses the largest of its colliders'.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            MaterialChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>World-space bounding box (empty at the collider's position when it is not in a world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var box = Shape.WorldBoundingBox;
            Vector3 min = box.Min;
            Vector3 max = box.Max;
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    internal long PhysicsId { get; } = Interlocked.Increment(ref s_nextId);

    // The colliders this one was told to pass through, by id (both of a pair keep the other): the filters
    // ask for every overlapping pair on every step, and a scan of the few ids a part has (usually none)
    // costs less than hashing the pair. Valid while _ignoredGeneration is current: a reset of the matrix
    // clears every list at once.
    private long[] _ignored = Array.Empty<long>();
    private int _ignoredCount;
    private int _ignoredGeneration;

    internal bool Ignores(Collider other, int generation)
    {
        if (_ignoredCount == 0 || _ignoredGeneration != generation)
        {
            return false;
        }

        long id = other.PhysicsId;
        var ids = _ignored;
        for (int i = 0; i < _ignoredCount; i++)
        {
            if (ids[i] == id)
            {
                return true;
            }
        }

        return false;
    }

    internal void SetIgnored(Collider other, bool ignore, int generation)
    {
        if (_ignoredGeneration != generation)
        {
            _ignoredGeneration = generation;
            _ignoredCount = 0;
        }

        long id = other.PhysicsId;
        for (int i = 0; i < _ignoredCount; i++)
        {
            if (_ignored[i] == id)
            {
                if (!ignore)
                {
                    _ignored[i] = _ignored[--_ignoredCount];
                }

                return;
            }
        }

        if (ignore)
        {
            if (_ignoredCount == _ignored.Length)
            {
                Array.Resize(ref _ignored, Math.Max(4, _ignored.Length * 2));
            }

            _ignored[_ignoredCount++] = id;
        }
    }

    internal PhysicsWorld? World { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The static body of a collider that has no rigid body.</summary>
    internal JRigidBody? StaticBody { get; set; }

    /// <summary>A static solid box's record for the wall guard, made with its shape.</summary>
    internal PhysicsWorld.WallBox? Wall { get; set; }

    /// <summary>Set while registered with a world.</summary>
    internal bool IsRegistered => World is not null;

    internal bool TakesPart => IsRegistered && Shape is not null;

    /// <summary>
    /// Builds the primitive at the origin for the given world scale, and the rotation from the collider's
    /// frame to the primitive's own axes.
    /// </summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation);

    /// <summary>Call when size, centre or trigger flag changed.</summary>
    protected void GeometryChanged()
    {
        World?.ColliderGeometryChanged(this);
    }

    private void MaterialChanged()
    {
        World?.ColliderMaterialChanged(this);
    }

    protected internal override void OnEnable()
    {
        TryRegister();
    }

    protected internal override void OnDisable()
    {
        World?.RemoveCollider(this);
    }

    internal void TryRegister()
    {
        if (World is null && Live && !IsDestroyed && GameObject.Scene is { } scene)
        {
            scene.Physics.AddCollider(this);
        }
    }
}
