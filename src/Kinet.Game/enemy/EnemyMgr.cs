namespace Kinet.Game;

public sealed class EnemyMgr : Singleton<EnemyMgr>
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
