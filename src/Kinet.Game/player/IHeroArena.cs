namespace Kinet.Game.Player;

/// <summary>What the hero's manager reads of the level it fights in. The battle sits above the fighters and
/// hands this over when it starts (BattleMgr.Init); until then there is no level to stand on.</summary>
public interface IHeroArena
{
    /// <summary>Where the level puts the hero; null while no level is built.</summary>
    Transform? PlayerPointTR { get; }
}
