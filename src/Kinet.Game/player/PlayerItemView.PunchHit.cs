/*
 * Applies damage first, then adds knock-back and a hit effect only if a living foe took the blow.
 */
using Kinet.Game.Content;

namespace Kinet.Game.Player;

public partial class PlayerItemView
{
    partial void OnPunchHit(Collision obj, Rigidbody rb)
    {
        var enemy = PlayerMgr.Instance.Foes?.Hit(obj.GameObject, Damage);
        if (enemy is null || BodyTR is null)
        {
            return;
        }

        var d = rb.Position - BodyTR.Position;
        if (d.LengthSquared() > 1e-12f)
        {
            // With force 15 and factor 1, a body speed of 1.4 gives 15 × 1.4 / 0.7 = 30; a
            // motionless puncher gives none.
            var speed = bodyRB?.Velocity.Length() ?? 0f;
            rb.AddForce(Vector3.Normalize(d) * defaultForce * (speed / KnockBackSpeed) * enemy.KnockBackFactor, ForceMode.Impulse);
        }

        if (obj.ContactCount > 0)
        {
            ParticleMgr.Instance.CreateParticle(ParticleType.Fx_hit, obj.GetContact(0).Point);
        }
    }
}
