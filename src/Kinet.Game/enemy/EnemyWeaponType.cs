namespace Kinet.Game.Enemy;

/// <summary>What an enemy spawn point holds; picks the enemy's class, template and weapon.</summary>
public enum EnemyWeaponType
{
    None = 0,
    BaseBall = 1,
    Plunger = 2,
    Gun = 3,
    CrossBow = 4,
    Shield = 5,
    Cannon = 6,
    DoubleAxe = 7,
}
