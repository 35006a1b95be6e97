namespace Kinet.Game;

public sealed partial class PlayerMgr
{
    public void OnCtrlDown(object[] _objs)
    {
    }

    public void OnCtrlDrag(object[] _objs)
    {
    }

    public void OnCtrlUp(object[] _objs)
    {
    }

    public void OnHideLine(object[] _objs)
    {
    }
}
