namespace Kinet.Game;

public sealed class WindowMgr : Singleton<WindowMgr>
{
    public void CloseGroupWindow(int group)
    {
    }

    public void OpenWindow<T>()
        where T : class
    {
    }
}
