using Kinet.Game.Player;

namespace Kinet.Game.Enemy;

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

    /// <summary>The joint's break limit while the hero's dash is upon the holder (infinity: no other limit
    /// than the joint's own). Swinging and pressing its weapon into the hero loads the holder as much as a
    /// dash does, so a bearer grips hard, and only a dash catches the grip loose.</summary>
    public float dashBreakForce = float.PositiveInfinity;

    /// <summary>Steps in a row the load must stay above <see cref="dashBreakForce"/>.</summary>
    public int dashBreakSteps = 1;

    // A dash is upon the holder for this long after the hero's last dash step (the step lasts 0.25 s and the
    // body carries on after it), while the holder is this close to the hero's pelvis.
    private const float DashUponSeconds = 0.5f;
    private const float DashUponReach = 2f;

    private bool dashUpon;
    private float gripForce;
    private int gripSteps;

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

    protected internal override void FixedUpdate()
    {
        if (fixedJoint is null || !Object.IsAlive(fixedJoint) || isBreak || !float.IsFinite(dashBreakForce))
        {
            return;
        }

        var upon = PlayerItemView.DashUpon(Transform.Position, DashUponSeconds, DashUponReach);
        if (upon == dashUpon)
        {
            return;
        }

        // The joint's own limits are kept and put back once the dash has passed.
        dashUpon = upon;
        if (upon)
        {
            gripForce = fixedJoint.BreakForce;
            gripSteps = fixedJoint.BreakSteps;
            fixedJoint.BreakForce = MathF.Min(gripForce, dashBreakForce);
            fixedJoint.BreakSteps = Math.Min(gripSteps, dashBreakSteps);
        }
        else
        {
            fixedJoint.BreakForce = gripForce;
            fixedJoint.BreakSteps = gripSteps;
        }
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
        EnemyItemView.Tame(model.GetComponent<Rigidbody>() ?? model.AddComponent<Rigidbody>(), loose: true);

        var own = model.GetComponent<BoxCollider>();
        if (own is not null)
        {
            own.Enabled = true;

            // Held, it skips the floor and often hangs partly below its top; loose, it meets the floor,
            // and dropped there it was pushed out through the underside and fell away under the arena.
            var reach = (own.Size * model.Transform.LossyScale).Length() / 2f;
            var at = model.Transform.TransformPoint(own.Center);
            if (at.Y < reach)
            {
                model.Transform.Position += new Vector3(0f, reach - at.Y, 0f);
            }
        }

        model.Layer = LayerMask.NameToLayer(DropWeaponLayer);

        // Left without its box, its model or (soon) its joint, the holder is an unseen body that meets
        // nothing and tumbles off on its own; it goes out with its weapon.
        GameObject.SetActive(false);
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
