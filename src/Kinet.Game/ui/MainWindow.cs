namespace Kinet.Game;

public sealed class MainWindow
{
}
