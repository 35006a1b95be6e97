namespace Kinet.Game;

/// <summary>An enemy's weapon holder: a small body joined to the hand by a breakable fixed joint. Shows
/// the model of one weapon kind, forwards the contacts its box makes, and drops the model as a loose
/// physics object when the joint breaks or the enemy dies.</summary>
public sealed class ColliderProxy : Behaviour
{
    private const string DropWeaponLayer = "DropWeapon";
    private const float FallOutHeight = -5f;

    /// <summary>Each physics step of contact with a body part that counts as hit, while the shown weapon can reach.</summary>
    public event Action<Collision>? ColliderStay;

    /// <summary>The joint to the hand broke.</summary>
    public event Action? BreakWeapon;

    [NonSerialized] public BoxCollider? boxCollider;
    [NonSerialized] public FixedJoint? fixedJoint;
    [NonSerialized] public List<ColliderSize> colliderSizeList = new();
    [NonSerialized] public Quaternion localRotation = Quaternion.Identity;
    [NonSerialized] public Vector3 localPos;
    [NonSerialized] public bool isCollider;
    [NonSerialized] public bool isBreak;
    [NonSerialized] public ColliderSize? curColliderSize;

    protected internal override void Awake()
    {
        fixedJoint = GetComponent<FixedJoint>();
        boxCollider = GetComponent<BoxCollider>();
        localRotation = Transform.LocalRotation;
        localPos = Transform.LocalPosition;
        foreach (var child in Transform.Children.ToArray())
        {
            var size = child.GameObject.GetComponent<ColliderSize>();
            if (size is not null)
            {
                child.GameObject.SetActive(false);
                colliderSizeList.Add(size);
            }
        }
    }

    protected internal override void OnEnable()
    {
        // Back to its place in the hand.
        Transform.LocalPosition = localPos;
        Transform.LocalRotation = localRotation;
    }

    protected internal override void Update()
    {
        if (GameObject.ActiveSelf && Transform.Position.Y <= FallOutHeight)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Shows the model of <paramref name="weaponType"/> and sizes the holder's box to it.</summary>
    public void SetWeapon(EnemyWeaponType weaponType)
    {
        foreach (var size in colliderSizeList)
        {
            if (size.EnemyWeaponType == weaponType)
            {
                curColliderSize = size;
            }
            else
            {
                size.GameObject.SetActive(false);
            }
        }

        if (curColliderSize is null)
        {
            return;
        }

        isCollider = curColliderSize.isCanReach;
        curColliderSize.GameObject.SetActive(true);
        if (boxCollider is not null)
        {
            boxCollider.Center = curColliderSize.centerPos;
            boxCollider.Size = curColliderSize.sizePos;
        }

        // While held only the holder's box touches things.
        var own = curColliderSize.GameObject.GetComponent<BoxCollider>();
        if (own is not null)
        {
            own.Enabled = false;
        }
    }

    /// <summary>The muzzles of the shown model.</summary>
    public List<Transform> GetCurWeaponTR() => curColliderSize?.GetBulletPos() ?? new List<Transform>();

    protected internal override void OnCollisionStay(Collision collision)
    {
        if (isCollider && collision.GameObject.CompareTag("CanBeGrabbed"))
        {
            ColliderStay?.Invoke(collision);
        }
    }

    protected internal override void OnJointBreak(float breakForce)
    {
        BreakWeapon?.Invoke();
        if (curColliderSize is not null)
        {
            Break();
        }
    }

    /// <summary>Drops the shown model under the enemy manager's weapon root; only the first call counts.</summary>
    public void Break()
    {
        if (isBreak)
        {
            return;
        }

        isBreak = true;
        if (boxCollider is not null)
        {
            boxCollider.Enabled = false;
        }

        if (curColliderSize is null)
        {
            return;
        }

        var model = curColliderSize.GameObject;
        model.Transform.SetParent(EnemyMgr.Instance.WeaponRoot, worldPositionStays: true);
        model.Transform.LocalScale = Vector3.One;
        if (model.GetComponent<Rigidbody>() is null)
        {
            model.AddComponent<Rigidbody>();
        }

        var own = model.GetComponent<BoxCollider>();
        if (own is not null)
        {
            own.Enabled = true;
        }

        model.Layer = LayerMask.NameToLayer(DropWeaponLayer);
    }

    /// <summary>The enemy died: drop the weapon and cut the holder loose from the hand.</summary>
    public void EnmeyDeath()
    {
        Break();
        if (Object.IsAlive(fixedJoint))
        {
            Object.Destroy(fixedJoint);
        }
    }
}
