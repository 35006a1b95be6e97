namespace Kinet.Game.Enemy;

/// <summary>What a shot is; the shooter's weapon decides it and its template is "bullet_" + the name.</summary>
public enum BulletType
{
    None = 0,
    Gun = 1,
    Arrow = 2,
    Cannon = 3,
}
