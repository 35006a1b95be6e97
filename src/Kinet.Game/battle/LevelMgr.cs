namespace Kinet.Game;

public sealed class LevelMgr : Singleton<LevelMgr>
{
    public void Init()
    {
    }
}
