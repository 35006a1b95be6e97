using System.Collections;
using Kinet.Game.App;
using Kinet.Game.Content;
using Kinet.Game.Player;
using Kinet.Game.Ragdoll;

namespace Kinet.Game.Enemy;

/// <summary>One enemy: a ragdoll fighter that walks up to the hero, stops in range and then punches or
/// shoots on a fixed cadence, holding one hand weapon on a breakable holder. It greys out when it dies and
/// is cleared a second later. Owned, stepped and reused by <see cref="EnemyMgr"/>.</summary>
public class EnemyItemView : PlayerItemView
{
    public const string COLOR_ALIVE = "FF5900FF";
    public const string COLOR_DEATH = "BCBCBCFF";

    private const float ForwardRayLength = 1.5f;

    // The walking cycle alone does not carry a body forward (with no pelvis speed it even drifts back),
    // so enemies are handed a real walking speed instead of none.
    internal const float WalkSpeed = 1.3f;
    private const float RangedRadius = 8f;
    private const float MeleeRadius = 1f;

    // Pelvis to pelvis on the floor plane: the nearest an enemy walks up to its target, and the gap below
    // which it steps back (a pelvis over a lying body's chest or legs).
    private const float StandOff = 0.9f;
    private const float StepOff = 0.6f;
    private const float GreyTime = 0.2f;
    private const float RecycleDelay = 1f;
    private const float SmokeHeight = 1.5f;

    // The boss barely moves under the hero's blows.
    private const float BossKnockBackFactor = 0.1f;

    /// <summary>No part of an enemy, nor a weapon it dropped, moves faster than this (m/s). The spin gives
    /// every part inside it the same impulse each step, so a hand or a dropped bat of half a kilogram took
    /// 75 m/s a step and passed through walls; a boss's axe that had sunk into a wall's solid (it skips
    /// the floor, and the solid goes on below it) was pushed out at the solver's top speed of 100 m/s a
    /// substep and dragged the boss 15 to 38 m up. Fast enough for any walk, punch or throw that is seen.</summary>
    internal const float MaxPartSpeed = 15f;

    /// <summary>Nor do its pelvis and chest, nor a loose piece, rise faster than this (m/s): a throw lifts
    /// a body half a metre, never over the walls or out of the picture. The spin's push points up along
    /// the line from the hero's pelvis to each part above it.</summary>
    internal const float MaxPartRise = 3f;

    public WeaponProxy? weaponProxy;
    public ColliderProxy? colliderProxy;
    public Coroutine? CoDelayRecycle;
    public bool isWeaponBreak;
    public SkinnedMeshRenderer? skinMR;
    public float MoveSpeed = 1f;

    /// <summary>The current punch has already hurt something. A fist resting on two parts at once touches
    /// them in turn every physics step, so one blow counts once however many parts it meets.</summary>
    public bool isPunchLanded;

    private Tween? greyTW;

    /// <summary>What the enemy holds.</summary>
    public EnemyWeaponType weaponType { get; protected set; } = EnemyWeaponType.None;

    public override float KnockBackFactor => weaponType == EnemyWeaponType.DoubleAxe ? BossKnockBackFactor : 1f;

    public override void Init(GameObject _itemGO)
    {
        base.Init(_itemGO);
        skinMR = Util.GetChildControl<SkinnedMeshRenderer>(_itemGO, "Root/body01");
        if (controller is not null)
        {
            controller.Settings.moveSpeed = 0.5f;
            controller.punchStartCallBack += OnEnemyPunchStart;
        }

        foreach (var rb in _itemGO.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            Tame(rb);
        }

        // The pelvis and the chest carry the body: held to a slow rise, a throw lifts it a metre or so.
        // The limbs stay free to swing up as fast as a punch or a step needs.
        if (controller is not null)
        {
            foreach (var core in new[] { controller.Root, controller.Body })
            {
                if (core?.GetComponent<Rigidbody>() is { } rb)
                {
                    rb.MaxRiseVelocity = MaxPartRise;
                }
            }
        }

        defaultSpeed = WalkSpeed;
        totalAtkTime = 1f;
        defaultForce = 80f;
        resetForceTime = 1f;
        Atk_Mask = PLAYER_LAYER;
    }

    /// <summary>Nor does a loose piece (a dropped weapon, a cannon's shard) move faster than this (m/s).
    /// The spin gives a 1 kg bat 37.5 m/s each step it lies inside it, for as long as a drag keeps the spin's
    /// volume live; pressed by it into the seam of a wall and the floor, a bat held to 15 m/s sank into
    /// the wall by 0.2 to 0.3 m a step, and one held to 5 m/s by 0.05 m a step for a second, both faster
    /// than the solver pushes a body back out, and came out past the wall's face.</summary>
    internal const float MaxLooseSpeed = 2.5f;

    /// <summary>Holds an enemy's part, or a piece that comes off it, to the speeds above. A loose piece goes
    /// without continuous detection: that slow, it moves a few centimetres a substep and cannot pass a 3 m
    /// wall or a 2 m floor, while with it a bat held against a wall met no push back once it had sunk in,
    /// and the spin drove it on through.</summary>
    internal static void Tame(Rigidbody rb, bool loose = false)
    {
        rb.MaxLinearVelocity = loose ? MaxLooseSpeed : MaxPartSpeed;
        if (loose)
        {
            rb.MaxRiseVelocity = MaxPartRise;
            rb.ContinuousCollision = false;
        }
    }

    public override void AddListen()
    {
        weaponProxy = ItemGO?.GetComponent<WeaponProxy>();
        colliderProxy = weaponProxy?.colliderProxy;
        if (colliderProxy is null)
        {
            Log.Error("ColliderProxy is null!");
            return;
        }

        colliderProxy.ColliderStay += OnColliderStayEvent;
        if (controller?.GrabRight is { } right)
        {
            right.ColliderStay += OnColliderStayEvent;
        }

        if (controller?.GrabLeft is { } left)
        {
            left.ColliderStay += OnColliderStayEvent;
        }

        colliderProxy.BreakWeapon += OnBreakWeapon;
    }

    public override void SetData(Transform _spawnTR)
    {
        if (controller is not null)
        {
            controller.Enabled = true;
        }

        isWeaponBreak = false;
        base.SetData(_spawnTR);
        SetSkinColor(COLOR_ALIVE);
    }

    public override void ClearData()
    {
        if (CoDelayRecycle is not null)
        {
            CoDelegator.StopRoutine(CoDelayRecycle);
            CoDelayRecycle = null;
        }

        greyTW?.Kill();
        greyTW = null;
        isPunchLanded = false;
        base.ClearData();
    }

    public virtual void SetWeapon(EnemyWeaponType _weaponType)
    {
        weaponType = _weaponType;
        if (IsRangeATK())
        {
            radius = RangedRadius;
            PutWeaponNotDown();
        }
        else
        {
            radius = MeleeRadius;
        }

        colliderProxy?.SetWeapon(_weaponType);
    }

    public override void SetTarget(Transform? _targetTR)
    {
        targetTR = _targetTR;
        State = RoleState.Move;
        if (controller is not null && BodyTR is not null && _targetTR is not null)
        {
            controller.Rotate(DirectionTo(_targetTR.Position));
        }
    }

    public override void Move()
    {
        if (controller is null || BodyTR is null || targetTR is null)
        {
            return;
        }

        var d = DirectionTo(targetTR.Position);

        // Outside a battle (the physics step also runs on the result and main screens) the walk is handed
        // no speed, so the enemies of a rebuilt level keep their places until the battle starts.
        var speed = EnemyMgr.Instance.Arena?.Fighting == true ? MoveSpeed * defaultSpeed : 0f;
        var gap = FlatDistanceToTarget();
        if (gap < StepOff)
        {
            // Standing on a target that lies below the reach sphere: step back off it, facing it. Pinned
            // under an enemy's weight a body cannot get up.
            controller.Rotate(d);
            controller.Move(-MoveDir, d, speed);
            return;
        }

        if (RayForward(ENEMY_LAYER) || gap < StandOff)
        {
            // Wait behind the one in front, or beside a lying target instead of walking on to stand on it.
            controller.Move(0, d, defaultSpeed);
            return;
        }

        controller.Rotate(d);
        controller.Move(MoveDir, d, speed);
    }

    /// <summary>From the body to the target's body on the floor plane. A standing target within
    /// <see cref="StandOff"/> is already inside the reach sphere, so a smaller gap means a lying one.</summary>
    private float FlatDistanceToTarget()
    {
        var d = targetTR!.Position - BodyTR!.Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    public override void TryPunch()
    {
        if (!AttackDue())
        {
            return;
        }

        if (!IsRangeATK() || isWeaponBreak)
        {
            controller?.Punch(PunchType.Right);
        }
        else if (targetTR is not null)
        {
            controller?.Rotate(DirectionTo(targetTR.Position));
            CreateBullet();
        }
    }

    /// <summary>One shot per muzzle of the held weapon, posted to the bullet manager.</summary>
    public virtual void CreateBullet()
    {
        var type = GetBulletType();
        if (colliderProxy is null || BodyTR is null)
        {
            return;
        }

        foreach (var muzzle in colliderProxy.GetCurWeaponTR())
        {
            // Arrows leave along the muzzle's own axis: it is turned the same way, so both kinds fly true.
            var dir = ShotDirection(muzzle);
            if (dir != Vector3.Zero)
            {
                muzzle.Rotation = Quat.LookRotation(dir);
            }

            Send.SendMsg(SendType.TryCreateBullet, type, dir, muzzle, this);
        }
    }

    /// <summary>A hand or the weapon touched a body part; shooters never hurt by contact, even unarmed.</summary>
    public override void OnColliderStayEvent(Collision obj)
    {
        if (IsRangeATK())
        {
            return;
        }

        ColliderEvent(obj.GameObject);
    }

    /// <summary>A hit while a punch is under way: push the part and hurt the hero, at most once per punch
    /// and not on the part hit last.</summary>
    public virtual void ColliderEvent(GameObject hitGO)
    {
        if (!isPunch || isPunchLanded || BodyTR is null)
        {
            return;
        }

        var rb = hitGO.GetComponent<Rigidbody>();
        if (rb is null || rb == lastForce)
        {
            return;
        }

        lastForce = rb;
        if (rb.GameObject.Layer == LayerMask.NameToLayer(ENEMY_LAYER))
        {
            return;
        }

        isPunchLanded = true;
        rb.AddForce(DirectionTo(rb.Position) * defaultForce, ForceMode.Impulse);
        Send.SendMsg(SendType.EnemyATK, Damage);
    }

    // Each new punch may land once more.
    private void OnEnemyPunchStart() => isPunchLanded = false;

    /// <summary>The holder's joint broke: a shooter closes in to punch, a shield bearer lowers its arms.</summary>
    public virtual void OnBreakWeapon()
    {
        if (weaponType is EnemyWeaponType.Gun or EnemyWeaponType.CrossBow or EnemyWeaponType.Shield)
        {
            isWeaponBreak = true;
            if (IsRangeATK())
            {
                radius = MeleeRadius;
            }
        }

        PutWeaponDown();
    }

    public virtual void PutWeaponNotDown()
    {
        controller?.PunchNotDown(PunchType.Right, false);
    }

    public virtual void PutWeaponDown()
    {
        controller?.PunchDown(PunchType.Right);
    }

    public virtual bool IsContains(GameObject checkGO) => controller is not null && controller.Kinet_Parts.Contains(checkGO);

    public virtual void DeathEffect()
    {
    }

    public override void Death()
    {
        if (!BeginDeath())
        {
            return;
        }

        weaponProxy?.ReleaseWeapon();
        if (controller is not null)
        {
            controller.Enabled = false;
        }

        colliderProxy?.EnmeyDeath();
        AnnounceDeath();
    }

    /// <summary>Marks the enemy dead; false when it is idle or already dead.</summary>
    protected bool BeginDeath()
    {
        if (State is RoleState.Idle or RoleState.Die)
        {
            return false;
        }

        State = RoleState.Die;
        return true;
    }

    /// <summary>Counts the death toward the win and starts the grey-out and recycle.</summary>
    protected void AnnounceDeath()
    {
        Send.SendMsg(SendType.EnemyDeath);
        StartDeathRoutine();
    }

    public bool IsRangeATK() => weaponType is EnemyWeaponType.Gun or EnemyWeaponType.CrossBow;

    public BulletType GetBulletType() => weaponType switch
    {
        EnemyWeaponType.Gun => BulletType.Gun,
        EnemyWeaponType.CrossBow => BulletType.Arrow,
        EnemyWeaponType.Cannon => BulletType.Cannon,
        _ => BulletType.None,
    };

    /// <summary>True when another enemy stands within 1.5 m straight ahead of the body.</summary>
    public bool RayForward(string layerName)
    {
        if (BodyTR is null || ItemGO is null)
        {
            return false;
        }

        // The ray starts inside this enemy's own parts; those are stepped over, not counted.
        var mask = LayerMask.GetMask(layerName);
        var dir = BodyTR.Forward;
        var origin = BodyTR.Position;
        var left = ForwardRayLength;
        for (var i = 0; i < 8 && left > 0f; i++)
        {
            if (!Physics.Raycast(origin, dir, out var hit, left, mask))
            {
                return false;
            }

            if (!hit.Transform.IsChildOf(ItemGO.Transform))
            {
                return true;
            }

            var step = hit.Distance + 0.02f;
            origin += dir * step;
            left -= step;
        }

        return false;
    }

    protected void SetSkinColor(string hex)
    {
        if (skinMR is not null)
        {
            skinMR.Color = ToolMgr.HexToColor(hex);
        }
    }

    protected void StartDeathRoutine()
    {
        CoDelayRecycle = CoDelegator.RunRoutine(CoDeath());
    }

    private IEnumerator CoDeath()
    {
        if (skinMR is not null)
        {
            greyTW = skinMR.TweenColor(ToolMgr.HexToColor(COLOR_DEATH), GreyTime);
        }

        yield return new WaitForSeconds(RecycleDelay);
        if (BodyTR is not null)
        {
            var p = BodyTR.Position;
            ParticleMgr.Instance.CreateParticle(ParticleType.Smoke, new Vector3(p.X, SmokeHeight, p.Z));
        }

        DeathEffect();

        // Cleared from inside the routine: forget the handle first so clearing does not stop it mid-step.
        CoDelayRecycle = null;
        ClearData();
    }

    // Level, from the muzzle at the target's body. The line from the body root through the muzzle misses:
    // the gun is held high and to the right of it, so that line climbs over the hero's head and wide of it.
    private Vector3 ShotDirection(Transform muzzle)
    {
        var d = (targetTR?.Position ?? muzzle.Position + muzzle.Forward) - muzzle.Position;
        d.Y = 0f;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : DirectionTo(muzzle.Position);
    }

    protected Vector3 DirectionTo(Vector3 worldPos)
    {
        var d = worldPos - (BodyTR?.Position ?? Vector3.Zero);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }
}
