namespace Kinet.Game;

public sealed class SocialEventMgr : Singleton<SocialEventMgr>
{
    public void Init()
    {
    }
}
