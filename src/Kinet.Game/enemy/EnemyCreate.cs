namespace Kinet.Game.Enemy;

/// <summary>An enemy spawn point of a level template: the enemy stands at this object's pose.</summary>
public sealed class EnemyCreate : Behaviour
{
    public EnemyWeaponType EnemyWeaponType = EnemyWeaponType.None;

    public EnemyWeaponType GetEnemyType() => EnemyWeaponType;
}
