namespace Kinet.Game.Enemy;

/// <summary>What the enemies read of the battle and the level they fight in. The battle sits above them and
/// hands this over when it starts (BattleMgr.Init); until then no fight is on and no level is built.</summary>
public interface IEnemyArena
{
    /// <summary>Whether the fight is on (not waiting, paused or over).</summary>
    bool Fighting { get; }

    /// <summary>The level template being played (1–15).</summary>
    int Level { get; }

    /// <summary>The level's enemy spawn records.</summary>
    IReadOnlyList<EnemyCreate> EnemyPointList { get; }
}
