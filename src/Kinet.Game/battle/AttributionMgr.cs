namespace Kinet.Game;

public sealed class AttributionMgr : Singleton<AttributionMgr>
{
    public void Init()
    {
    }
}
