namespace Kinet.Game;

public sealed class CameraMgr : Singleton<CameraMgr>
{
    public void Init()
    {
    }

    public void PhysicsTick()
    {
    }
}
