namespace Kinet.Game;

public sealed class CurrencyMgr : Singleton<CurrencyMgr>
{
    public void Init()
    {
    }
}
