namespace Kinet.Game;

public sealed class GameOverWindow
{
}
