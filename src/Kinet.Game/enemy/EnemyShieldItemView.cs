using Kinet.Game.Ragdoll;

namespace Kinet.Game.Enemy;

/// <summary>A shield bearer: walks up holding its shield out with both arms and does no harm until the
/// shield breaks off; from then on it lowers its arms and punches like a brawler.</summary>
public class EnemyShieldItemView : EnemyItemView
{
    // Upper-arm height of both arms holding the shield out in front.
    private const float ShieldArmHeight = -0.2f;

    public override void SetWeapon(EnemyWeaponType _weaponType)
    {
        weaponType = _weaponType;
        radius = 1f;
        PutWeaponNotDown();
        colliderProxy?.SetWeapon(_weaponType);
    }

    public override void PutWeaponNotDown()
    {
        controller?.PunchNotDown(PunchType.Right, ShieldArmHeight);
        controller?.PunchNotDown(PunchType.Left, ShieldArmHeight);
    }

    public override void PutWeaponDown()
    {
        controller?.PunchDown(PunchType.Right);
        controller?.PunchDown(PunchType.Left);
    }

    public override void TryPunch()
    {
        // The shield bearer fights only once its shield is gone.
        if (isWeaponBreak && AttackDue())
        {
            controller?.Punch(PunchType.Right);
        }
    }

    public override void ColliderEvent(GameObject hitGO)
    {
        if (isWeaponBreak)
        {
            base.ColliderEvent(hitGO);
        }
    }
}
