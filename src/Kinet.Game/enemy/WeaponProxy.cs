namespace Kinet.Game.Enemy;

/// <summary>On the root of an enemy: points at the enemy's weapon holder.</summary>
public sealed class WeaponProxy : Behaviour
{
    public ColliderProxy? colliderProxy;

    /// <summary>Removes the holder's joint to the hand, if it still has one.</summary>
    public void ReleaseWeapon()
    {
        if (colliderProxy is null)
        {
            return;
        }

        var joint = colliderProxy.GetComponent<FixedJoint>();
        if (Object.IsAlive(joint))
        {
            Object.Destroy(joint);
        }
    }
}
