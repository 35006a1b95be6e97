namespace Kinet.Game;

public sealed class BattleWindow
{
}
