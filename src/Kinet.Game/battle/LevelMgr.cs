using System.Globalization;

namespace Kinet.Game;

/// <summary>The two level numbers (template 1–15, and the displayed level that keeps counting), the
/// current level object and its spawn points; rebuilds the level after every restart.</summary>
public sealed class LevelMgr : Singleton<LevelMgr>
{
    public const int MaxLevel = 15;
    public const string LEVEL = "LEVEL";
    public const string LOG_LEVEL = "LogLevel";

    // After the last template the game goes on from this one.
    private const int LoopLevel = 5;

    private int m_level;
    private int m_logLevel;

    // False while a start level is forced from the command line: that run plays, but keeps no progress.
    private bool saveProgress = true;

    public GameObject? LevelGO;

    public int Level
    {
        get => m_level;
        private set
        {
            m_level = value > MaxLevel ? LoopLevel : value;
            if (saveProgress)
            {
                Prefs.SetInt(LEVEL, m_level);
            }
        }
    }

    public int LogLevel
    {
        get => m_logLevel;
        private set
        {
            m_logLevel = value;
            if (saveProgress)
            {
                Prefs.SetInt(LOG_LEVEL, m_logLevel);
            }
        }
    }

    public List<EnemyCreate> EnemyPointList { get; private set; } = new();

    public Transform? PlayerPointTR { get; private set; }

    /// <summary>A template to build instead of the stored one (the --level development aid); a run started
    /// this way advances through the levels as usual but writes neither number.</summary>
    public int? StartTemplateOverride { get; set; }

    public void Init()
    {
        InitMsg();
        EnemyPointList = new List<EnemyCreate>();
        m_level = ReadStored(LEVEL, 1, MaxLevel);
        m_logLevel = ReadStored(LOG_LEVEL, 1, int.MaxValue);
        saveProgress = StartTemplateOverride is null;
        if (StartTemplateOverride is { } start)
        {
            m_level = start;
        }

        CreateLevel();
    }

    // A number no template answers to (written by something else than the game) would leave the player on
    // an empty floor for good: it is damage, reported, and play starts from level 1. Nothing is written
    // until the next win, so the other keys and the file stay as they are.
    internal static int ReadStored(string key, int min, int max)
    {
        var stored = Prefs.GetInt(key, 1);
        if (stored >= min && stored <= max)
        {
            return stored;
        }

        var range = max == int.MaxValue ? $"{min} or more" : $"{min}-{max}";
        Log.Error($"Saved \"{key}\" {stored.ToString(CultureInfo.InvariantCulture)} is damaged (a level is {range}); starting from level 1");
        return 1;
    }

    public void InitMsg()
    {
        Send.RegisterMsg(SendType.AddLevel, OnAddLevel);
        Send.RegisterMsg(SendType.RestartGame, OnRestartGame);
        Send.RegisterMsg(SendType.ClearComplete, OnOnClearComplete);
    }

    public void Clear()
    {
        ClearMsg();
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.AddLevel, OnAddLevel);
        Send.UnregisterMsg(SendType.RestartGame, OnRestartGame);
        Send.UnregisterMsg(SendType.ClearComplete, OnOnClearComplete);
    }

    public void CreateLevel()
    {
        CreateLevelGO();
        Send.SendMsg(SendType.LevelCreateComplete, m_level, m_logLevel);
    }

    private void CreateLevelGO()
    {
        if (LevelGO is not null)
        {
            Object.DestroyImmediate(LevelGO);
            LevelGO = null;
        }

        PlayerPointTR = null;
        EnemyPointList.Clear();
        var name = string.Format(CultureInfo.InvariantCulture, "Level_{0}", m_level);
        var pooled = ObjectPool.Instance.Get("Level", name, false);
        if (pooled is null)
        {
            return;
        }

        LevelGO = Object.Instantiate(pooled);
        ObjectPool.Instance.Recycle(pooled, false);
        var enemyRoot = LevelGO.Transform.Find("EnemyRoot");
        if (enemyRoot is null)
        {
            Log.Error("EnemyRoot is null!");
            return;
        }

        EnemyPointList = enemyRoot.GameObject.GetComponentsInChildren<EnemyCreate>(includeInactive: true).ToList();
        PlayerPointTR = LevelGO.Transform.Find("PlayerRoot");
        if (PlayerPointTR is null)
        {
            Log.Error("PlayerRoot is null!");
        }
    }

    public void OnAddLevel(object[] _objs)
    {
        Level = m_level + 1;
        LogLevel = m_logLevel + 1;
        AttributionMgr.Instance.Log_Event("Level_Complete", m_logLevel, "Level_Complete");
    }

    public void OnRestartGame(object[] _objs)
    {
    }

    public void OnOnClearComplete(object[] _objs)
    {
        CreateLevel();
        GameStateMgr.Instance.SwitchState(GameState.Main);
    }
}
