namespace Kinet.Game;

public sealed class LevelMgr : Singleton<LevelMgr>
{
    private int m_logLevel = 1;

    /// <summary>The level number shown to the player.</summary>
    public int LogLevel => m_logLevel;

    public void Init()
    {
    }
}
