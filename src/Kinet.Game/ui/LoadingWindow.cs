namespace Kinet.Game;

public sealed class LoadingWindow
{
}
