using Kinet.Game.App;
using Kinet.Game.Content;

namespace Kinet.Game.Enemy;

/// <summary>A standing cannon: no ragdoll, a barrel that turns toward the hero and fires a cannonball
/// every second while the hero is within 15 m; only hits on the barrel count, and at zero blood it falls
/// apart into its pieces.</summary>
public class EnemyCannonItemView : EnemyItemView
{
    private const float CannonRadius = 15f;
    private const float BloodFactor = 0.7f;
    private const float AimTime = 0.3f;
    private const int BreakPieces = 3;

    public Quaternion rotateAngle = Quaternion.Identity;
    public Transform? bulletTR;
    public Rigidbody? weaponRB;
    public Animator? rootAnimaotr;
    public JiggleBone? jiggleBone;
    public List<GameObject> breakList = new();

    private Tween? aimTW;

    /// <summary>
    /// Does not call the base Init, so each inherited field the cannon needs is set here;
    /// controller stays null because there is no ragdoll.
    /// </summary>
    public override void Init(GameObject _itemGO)
    {
        radius = CannonRadius;
        ItemGO = _itemGO;
        Trans = _itemGO.Transform;
        controller = null;
        skinMR = Util.GetChildControl<SkinnedMeshRenderer>(_itemGO, "cannon/Weapon/Root/body01");
        bloodGO = Util.GetChildControl<Transform>(_itemGO, "cannon/Weapon/Root/Blood")?.GameObject;
        imgFill = Util.GetChildControl<Image>(_itemGO, "cannon/Weapon/Root/Blood/imgFill");
        BodyTR = Util.GetChildControl<Transform>(_itemGO, "cannon/Weapon");
        bulletTR = Util.GetChildControl<Transform>(_itemGO, "cannon/Weapon/BulletPos");
        weaponRB = BodyTR?.GameObject.GetComponent<Rigidbody>();
        // The barrel's body doubles as the inherited body, so base code that uses bodyRB acts on
        // the barrel.
        bodyRB = weaponRB;
        var root = Util.GetChildControl<Transform>(_itemGO, "cannon/Weapon/Root");
        rootAnimaotr = root?.GameObject.GetComponent<Animator>();
        jiggleBone = root?.GameObject.GetComponent<JiggleBone>();
        for (var i = 1; i <= BreakPieces; i++)
        {
            var piece = Util.GetChildControl<Transform>(_itemGO, "cannon/Weapon/Break" + i);
            if (piece is not null)
            {
                breakList.Add(piece.GameObject);
            }
        }

        totalAtkTime = 1f;
        Damage = 20;
        Atk_Mask = PLAYER_LAYER;
    }

    /// <summary>Placed with its spawn point's rotation: a cannon has no controller to turn it there.</summary>
    public override void SetData(Transform _spawnTR)
    {
        base.SetData(_spawnTR);
        if (Trans is not null)
        {
            Trans.Rotation = _spawnTR.Rotation;
        }
    }

    /// <summary>Takes the target and lays the barrel on it at once, so the first shot already flies at it
    /// (the later turns are tweened as the target moves).</summary>
    public override void SetTarget(Transform? _targetTR)
    {
        base.SetTarget(_targetTR);
        if (_targetTR is null || BodyTR is null)
        {
            return;
        }

        if (AimAt(_targetTR.Position) is { } aim)
        {
            aimTW?.Kill();
            aimTW = null;
            rotateAngle = aim;
            BodyTR.Rotation = aim;
        }
    }

    public override void ClearData()
    {
        // The turn is stopped first so that it cannot go on rotating a cleared barrel.
        aimTW?.Kill();
        aimTW = null;
        // Init appends to this list, so leftovers would be listed twice after another Init.
        breakList.Clear();
        base.ClearData();
    }

    /// <summary>
    /// The cast drops the fraction: 15 becomes 10.5 and is passed on as 10.
    /// </summary>
    public override void SetBlood(int _blood) => base.SetBlood((int)(_blood * BloodFactor));

    public override void SetWeapon(EnemyWeaponType _weaponType)
    {
        weaponType = _weaponType;
    }

    public override void Move()
    {
    }

    public override void TryPunch()
    {
        if (!AttackDue())
        {
            return;
        }

        // Without a target the barrel keeps its heading and the shot is still requested.
        if (targetTR is not null)
        {
            RotateWeapon(targetTR.Position);
        }

        CreateBullet();
    }

    /// <summary>Turns the barrel toward the target's horizontal direction over 0.3 s, the shortest way.</summary>
    public void RotateWeapon(Vector3 targetPos)
    {
        if (BodyTR is null)
        {
            return;
        }

        if (AimAt(targetPos) is not { } aim)
        {
            return;
        }

        rotateAngle = aim;
        aimTW?.Kill();
        aimTW = BodyTR.TweenRotate(rotateAngle, AimTime);
    }

    // The rotation looking from the barrel along the level direction to the point; none straight above or below.
    private Quaternion? AimAt(Vector3 targetPos)
    {
        var dir = DirectionTo(targetPos);
        var flat = new Vector3(dir.X, 0f, dir.Z);
        return flat.LengthSquared() < 1e-8f ? null : Quat.LookRotation(Vector3.Normalize(flat));
    }

    public override void CreateBullet()
    {
        if (bulletTR is null || BodyTR is null)
        {
            return;
        }

        // While weaponType is Cannon, the projectile is pushed along the muzzle's own forward at
        // launch and the direction sent here is not used.
        Send.SendMsg(SendType.TryCreateBullet, GetBulletType(), DirectionTo(bulletTR.Position), bulletTR, this);
    }

    public override bool IsContains(GameObject checkGO) => BodyTR is not null && checkGO == BodyTR.GameObject;

    /// <summary>
    /// Empty because the blood bar is a descendant of the barrel and moves with it.
    /// </summary>
    public override void SetBloodHeigh()
    {
    }

    public override void DisActive()
    {
        aimTW?.Kill();
        aimTW = null;
        if (weaponRB is not null)
        {
            // Loose now, the barrel is held to a slow rise as a pelvis is: a spin pressing it against a wall
            // pushed it up the wall past 4 m.
            weaponRB.IsKinematic = false;
            weaponRB.MaxRiseVelocity = MaxPartRise;
        }

        if (rootAnimaotr is not null)
        {
            rootAnimaotr.Enabled = false;
        }

        if (jiggleBone is not null)
        {
            jiggleBone.Enabled = false;
        }

        foreach (var piece in breakList)
        {
            // Each piece starts inside the barrel's body and is pushed out of it.
            Tame(piece.GetComponent<Rigidbody>() ?? piece.AddComponent<Rigidbody>(), loose: true);
        }
    }

    // Its weapons sit on no breakable holder, so there is nothing to release.
    public override void Death()
    {
        if (BeginDeath())
        {
            AnnounceDeath();
        }
    }

    public override void DeathEffect()
    {
        foreach (var piece in breakList)
        {
            ParticleMgr.Instance.CreateParticle(ParticleType.Smoke, piece.Transform.Position);
        }
    }
}
