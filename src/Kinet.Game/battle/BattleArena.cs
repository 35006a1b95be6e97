using Kinet.Game.Enemy;
using Kinet.Game.Player;

namespace Kinet.Game.Battle;

/// <summary>The battle and its level as the fighters below it read them, handed to their managers by
/// <see cref="BattleMgr.Init"/>.</summary>
internal sealed class BattleArena : IEnemyArena, IHeroArena
{
    public bool Fighting => BattleMgr.Instance.state == BattleState.Game;

    public int Level => LevelMgr.Instance.Level;

    public IReadOnlyList<EnemyCreate> EnemyPointList => LevelMgr.Instance.EnemyPointList;

    public Transform? PlayerPointTR => LevelMgr.Instance.PlayerPointTR;
}
