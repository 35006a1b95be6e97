using Kinet.Game.Ragdoll;

namespace Kinet.Game.Enemy;

/// <summary>The boss: a big ragdoll with two double axes and eight times the blood, punching with both
/// fists; only its axes hurt, through their contact forwarders.</summary>
public class EnemyBossItemView : EnemyItemView
{
    public const string COLOR_BOSS_ALIVE = "8D45F8FF";

    private const float BossBloodBarHeight = 4.2f;

    public BossWeaponProxy? bossWeaponProxy;
    public float BloodMul = 8f;

    public override void Init(GameObject _itemGO)
    {
        base.Init(_itemGO);
        bossWeaponProxy = _itemGO.GetComponent<BossWeaponProxy>();
        if (bossWeaponProxy is not null)
        {
            bossWeaponProxy.playerEnter += OnPlayerEnter;
        }

        // Its axes skip the floor and hang below it; by a wall one sinks into the wall's solid, which is
        // pushed out of at speed, and the arm hauled the boss up by it: 4 m up even at the capped speeds.
        // None of its parts rises faster than its pelvis.
        foreach (var rb in _itemGO.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            rb.MaxRiseVelocity = MaxPartRise;
        }

        radius = 2f;
        totalAtkTime = 0.8f;
        Damage = 10;
        MoveSpeed = 1f;
    }

    // The boss has no weapon holder and no hand contacts.
    public override void AddListen()
    {
    }

    public override void SetData(Transform _spawnTR)
    {
        base.SetData(_spawnTR);
        SetSkinColor(COLOR_BOSS_ALIVE);
    }

    public override void ClearData()
    {
        if (bossWeaponProxy is not null)
        {
            bossWeaponProxy.playerEnter -= OnPlayerEnter;
        }

        base.ClearData();
    }

    public override void SetBlood(int _blood) => base.SetBlood((int)(_blood * BloodMul));

    public override void SetWeapon(EnemyWeaponType _weaponType)
    {
        weaponType = _weaponType;
    }

    public override void TryPunch()
    {
        if (AttackDue())
        {
            controller?.Punch(PunchType.Right);
            controller?.Punch(PunchType.Left);
        }
    }

    /// <summary>An axe started touching a body part.</summary>
    public void OnPlayerEnter(GameObject colliderGO) => ColliderEvent(colliderGO);

    public override void SetBloodHeigh()
    {
        if (bloodGO is not null && BodyTR is not null)
        {
            bloodGO.Transform.Position = BodyTR.Position + new Vector3(0f, BossBloodBarHeight, 0f);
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
}
