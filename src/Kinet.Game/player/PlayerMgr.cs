namespace Kinet.Game;

public sealed class PlayerMgr : Singleton<PlayerMgr>
{
    /// <summary>The hero's body root (what the camera follows), or null while there is no hero.</summary>
    public Transform? HeroBodyTR { get; internal set; }

    public void StartBattle()
    {
    }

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
