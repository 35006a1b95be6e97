namespace Kinet.Game;

public sealed class PlayerMgr : Singleton<PlayerMgr>
{
    public void Init()
    {
    }

    public void Tick()
    {
    }

    public void PhysicsTick()
    {
    }
}
