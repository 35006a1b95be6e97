using System.Collections;

namespace Kinet.Game;

/// <summary>Owns the enemies of the running level: spawns them at the level's points, counts their deaths,
/// plays the slow-motion finish after the last one and announces the win, and clears the battle on a
/// restart before letting the level be rebuilt.</summary>
public sealed class EnemyMgr : Singleton<EnemyMgr>
{
    public const int DEFAULT_ENEMY_BLOOD = 50;

    // Slow-motion finish: slide into 0.1 speed, hold until 1.5 s of real time, recover for 0.5 s.
    private const float BulletTimeScale = 0.1f;
    private const float BulletTimeHold = 1.5f;
    private const float RecoverTime = 0.5f;
    private const float ClearDelay = 0.1f;

    public Transform? WeaponRoot;
    public Transform? spawnRoot;
    public List<Transform> SpawnPointList = new();
    public int CreateCount = 6;
    public int DeathCount;
    public float scaleAnimTime = 0.2f;
    public bool isShowBulletTime;
    public bool isRecoverTime;
    public float curTime;

    public void Init()
    {
        WeaponRoot = new GameObject("WeaponRoot").Transform;
        spawnRoot = ObjectPool.Instance.Get("Env", "SpawnRoot", false)?.Transform;
        GetSpawnPoint();
        InitEnmey();
        InitMsg();
    }

    public void InitMsg()
    {
        Send.RegisterMsg(SendType.PlayerATK, OnPlayerATK);
        Send.RegisterMsg(SendType.EnemyDeath, OnEnemyDeath);
        Send.RegisterMsg(SendType.RestartGame, OnRestartGame);
        Send.RegisterMsg(SendType.LevelCreateComplete, OnLevelCreateComplete);
        Send.RegisterMsg(SendType.CreatePlayerComplete, OnCreatePlayerComplete);
    }

    public void Clear()
    {
        ClearMsg();
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.PlayerATK, OnPlayerATK);
        Send.UnregisterMsg(SendType.EnemyDeath, OnEnemyDeath);
        Send.UnregisterMsg(SendType.RestartGame, OnRestartGame);
        Send.UnregisterMsg(SendType.LevelCreateComplete, OnLevelCreateComplete);
        Send.UnregisterMsg(SendType.CreatePlayerComplete, OnCreatePlayerComplete);
    }

    public void StartBattle()
    {
        SetTarget();
    }

    public void Tick()
    {
        UpdateBulletTime();
    }

    public void PhysicsTick()
    {
    }

    private void GetSpawnPoint()
    {
        SpawnPointList.Clear();
        if (spawnRoot is null)
        {
            return;
        }

        foreach (var child in spawnRoot.Children)
        {
            SpawnPointList.Add(child);
        }
    }

    private void InitEnmey()
    {
        var points = LevelMgr.Instance.EnemyPointList;
        CreateCount = points.Count;
        foreach (var point in points)
        {
            CreateView(point.GetEnemyType(), point.Transform);
        }
    }

    // The enemy views that stand on the points arrive with the enemy characters.
    private void CreateView(EnemyWeaponType weaponType, Transform spawnTR)
    {
        if (SpawnPointList.Count == 0)
        {
            return;
        }

        SpawnPointList.Remove(spawnTR);
    }

    private void SetTarget()
    {
    }

    public void OnPlayerATK(object[] _objs)
    {
    }

    public void OnEnemyDeath(object[] _objs)
    {
        DeathCount++;
        if (DeathCount >= CreateCount)
        {
            isShowBulletTime = true;
            isRecoverTime = false;
            curTime = 0f;
        }
    }

    public void OnRestartGame(object[] _objs)
    {
        isShowBulletTime = false;
        isRecoverTime = false;
        curTime = 0f;
        Time.TimeScale = 1f;
        if (WeaponRoot is not null)
        {
            foreach (var child in WeaponRoot.Children.ToArray())
            {
                Object.Destroy(child.GameObject);
            }
        }

        DeathCount = 0;
        CoDelegator.RunRoutine(CoClearComplete());
    }

    private static IEnumerator CoClearComplete()
    {
        yield return new WaitForSeconds(ClearDelay);
        Send.SendMsg(SendType.ClearComplete);
    }

    public void OnLevelCreateComplete(object[] _objs)
    {
        GetSpawnPoint();
        InitEnmey();
    }

    public void OnCreatePlayerComplete(object[] _objs)
    {
        SetTarget();
    }

    private void UpdateBulletTime()
    {
        if (isShowBulletTime)
        {
            curTime += Time.UnscaledDeltaTime;
            Time.TimeScale = Mathf.Lerp(1f, BulletTimeScale, curTime / scaleAnimTime);
            if (curTime >= BulletTimeHold)
            {
                isShowBulletTime = false;
                isRecoverTime = true;
                curTime = 0f;
            }
        }

        if (isRecoverTime)
        {
            curTime += Time.UnscaledDeltaTime;
            Time.TimeScale = Mathf.Lerp(BulletTimeScale, 1f, curTime / scaleAnimTime);
            if (curTime >= RecoverTime)
            {
                Time.TimeScale = 1f;
                isRecoverTime = false;
                curTime = 0f;
                Send.SendMsg(SendType.GameWin);
            }
        }
    }
}
