namespace Kinet.Game;

public sealed class SoundMgr : SingletonMonoBehavior<SoundMgr>
{
}
