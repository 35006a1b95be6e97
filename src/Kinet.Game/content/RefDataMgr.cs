using System.Collections;

namespace Kinet.Game;

public sealed class RefDataMgr : Singleton<RefDataMgr>
{
    public void InitBasic()
    {
    }

    public IEnumerator Init()
    {
        yield break;
    }
}
