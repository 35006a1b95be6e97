/*
 * BattleMgr starts in Wait; StartBattle sets Game, a result GameOver.
 */
namespace Kinet.Game.Battle;

public enum BattleState
{
    Wait = 0,
    Game = 1,
    Pause = 2,
    WaitRevive = 3,
    GameOver = 4,
}
