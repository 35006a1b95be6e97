namespace Kinet.Game;

/// <summary>Holds the battle state the main loop is gated by.</summary>
public sealed class BattleMgr : Singleton<BattleMgr>
{
    public BattleState state = BattleState.Wait;

    public void Init()
    {
    }

    public void StartBattle()
    {
        state = BattleState.Game;
    }
}
