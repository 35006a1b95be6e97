using System.Globalization;
using Kinet.Game.App;
using Kinet.Game.Content;
using Kinet.Game.Enemy;

namespace Kinet.Game.Battle;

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
    /// this way shows and counts from that level, advances through the levels as usual but writes neither
    /// number.</summary>
    public int? StartTemplateOverride { get; set; }

    /// <summary>Called once the level is rebuilt after a restart: the screens (above the battle) go back to
    /// the main one (GameStateMgr.Init registers it).</summary>
    public Action? Rebuilt { get; set; }

    public void Init()
    {
        InitMsg();
        EnemyPointList = new List<EnemyCreate>();
        m_level = ReadStored(LEVEL, 1, MaxLevel);
        m_logLevel = ReadStored(LOG_LEVEL, 1, int.MaxValue);
        saveProgress = StartTemplateOverride is null;
        if (StartTemplateOverride is { } start)
        {
            // The level played is the one shown (badge, battle lines, events), not the stored one.
            m_level = start;
            m_logLevel = start;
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

    // A level whose template does not load or lacks its roots or enemies would leave the player on an
    // empty floor for good: it is reported once and the next level that builds is played in its place
    // (its number is written only with the next win).
    private void CreateLevelGO()
    {
        DestroyLevel();
        var first = m_level;
        string? firstProblem = null;
        foreach (var candidate in Candidates(first))
        {
            var problem = TryBuild(candidate);
            if (problem is null)
            {
                if (candidate != first)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Level_{0} cannot be built ({1}); Level_{2} is played in its place", first, firstProblem, candidate));
                    m_level = candidate;
                }

                return;
            }

            firstProblem ??= problem;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "No level can be built (Level_{0}: {1}); the game stays on the main screen", first, firstProblem));
    }

    private static IEnumerable<int> Candidates(int first)
    {
        yield return first;
        for (var n = 1; n <= MaxLevel; n++)
        {
            var candidate = (first >= 1 && first <= MaxLevel ? first - 1 + n : n - 1) % MaxLevel + 1;
            if (candidate != first)
            {
                yield return candidate;
            }
        }
    }

    /// <summary>Builds the level template; null when it stands, else what is wrong (and nothing is left of it).</summary>
    private string? TryBuild(int level)
    {
        var name = string.Format(CultureInfo.InvariantCulture, "Level_{0}", level);
        var pooled = ObjectPool.Instance.Get("Level", name, false);
        if (pooled is null)
        {
            return "its template does not load";
        }

        LevelGO = Object.Instantiate(pooled);
        ObjectPool.Instance.Recycle(pooled, false);
        var enemyRoot = LevelGO.Transform.Find("EnemyRoot");
        var points = enemyRoot?.GameObject.GetComponentsInChildren<EnemyCreate>(includeInactive: true).ToList() ?? new List<EnemyCreate>();
        PlayerPointTR = LevelGO.Transform.Find("PlayerRoot");
        var problem = enemyRoot is null ? "it has no EnemyRoot"
            : PlayerPointTR is null ? "it has no PlayerRoot"
            : !points.Any(p => EnemyMgr.IsEnemyKind(p.GetEnemyType())) ? "no enemy is placed in it"
            : null;
        if (problem is null)
        {
            EnemyPointList = points;
        }
        else
        {
            DestroyLevel();
        }

        return problem;
    }

    private void DestroyLevel()
    {
        if (LevelGO is not null)
        {
            Object.DestroyImmediate(LevelGO);
            LevelGO = null;
        }

        PlayerPointTR = null;
        EnemyPointList.Clear();
    }

    /// <summary>Why a battle cannot start on the level as built, or null when it can.</summary>
    public string? CannotStart()
    {
        if (LevelGO is null)
        {
            return "no level can be built";
        }

        return EnemyMgr.Instance.GetActiveEnemy().Count == 0 ? "no enemy could be placed (the spawn points, Prefab/Env/SpawnRoot, do not load)" : null;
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
        Rebuilt?.Invoke();
    }
}
