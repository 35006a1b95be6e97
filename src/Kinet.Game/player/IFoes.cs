namespace Kinet.Game.Player;

/// <summary>The hero's foes. Their views are built on the hero's (<see cref="PlayerItemView"/>), so the enemies
/// sit above the hero; their manager registers itself here when it starts (EnemyMgr.Init).</summary>
public interface IFoes
{
    /// <summary>Every foe's view, fighting or not, in the order the hero considers them.</summary>
    IEnumerable<PlayerItemView> Views { get; }

    /// <summary>The living foe that owns <paramref name="itemGO"/> takes <paramref name="damage"/>; null when
    /// no living foe owns it.</summary>
    PlayerItemView? Hit(GameObject itemGO, int damage);
}
