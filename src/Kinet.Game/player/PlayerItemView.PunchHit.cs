using Kinet.Game.Content;
using Kinet.Game.Enemy;

namespace Kinet.Game.Player;

public partial class PlayerItemView
{
    // The boss barely moves under the hero's blows.
    private const float BossKnockBackFactor = 0.1f;

    partial void OnPunchHit(Collision obj, Rigidbody rb)
    {
        var enemy = EnemyMgr.Instance.GetEnemyItemView(obj.GameObject, Damage);
        if (enemy is null || BodyTR is null)
        {
            return;
        }

        var d = rb.Position - BodyTR.Position;
        if (d.LengthSquared() > 1e-12f)
        {
            var speed = bodyRB?.Velocity.Length() ?? 0f;
            var factor = enemy.weaponType == EnemyWeaponType.DoubleAxe ? BossKnockBackFactor : 1f;
            rb.AddForce(Vector3.Normalize(d) * defaultForce * (speed / KnockBackSpeed) * factor, ForceMode.Impulse);
        }

        if (obj.ContactCount > 0)
        {
            ParticleMgr.Instance.CreateParticle(ParticleType.Fx_hit, obj.GetContact(0).Point);
        }
    }
}
