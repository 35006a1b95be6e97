namespace Kinet.Game;

public sealed class BulletMgr : Singleton<BulletMgr>
{
    public void Init()
    {
    }

    public void Tick()
    {
    }
}
