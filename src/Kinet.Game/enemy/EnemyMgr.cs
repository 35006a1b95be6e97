/*
 * Runs a level's enemies from spawn to win through messages and a per-frame tick. Init collects
 * the spawn points, tries to place an enemy for each valid spawn record and subscribes to the
 * messages; Tick and PhysicsTick then drive the views whose State is not None. Deaths are counted
 * against CreateCount, and the last one arms a timer that Tick advances until GameWin goes out. A
 * restart clears the views and sends ClearComplete; LevelCreateComplete refills points and
 * enemies, and CreatePlayerComplete aims them at the hero.
 */
using System.Collections;
using System.Globalization;
using Kinet.Game.App;
using Kinet.Game.Content;
using Kinet.Game.Player;

namespace Kinet.Game.Enemy;

/// <summary>Owns the enemies of the running level: spawns them at the level's points, counts their deaths,
/// plays the slow-motion finish after the last one and announces the win, and clears the battle on a
/// restart before letting the level be rebuilt.</summary>
public sealed class EnemyMgr : Singleton<EnemyMgr>, IFoes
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
    private readonly List<EnemyItemView> enemyItemViewList = new();

    // Refilled every frame for the off-screen arrows; receivers read it during the call only.
    private readonly List<Vector3> nearEnemyPositions = new();

    /// <summary>
    /// InitEnmey overwrites this starting value with the number of enemies it really placed.
    /// </summary>
    public int CreateCount = 6;
    public int DeathCount;
    /// <summary>
    /// Real seconds of each speed ramp, down and back up. It is used as a divisor, so keep it above
    /// zero.
    /// </summary>
    public float scaleAnimTime = 0.2f;
    public bool isShowBulletTime;
    public bool isRecoverTime;
    /// <summary>
    /// Real seconds spent in the current phase of the finish; both phases share it, so it restarts
    /// at zero when one hands over to the other.
    /// </summary>
    public float curTime;

    /// <summary>The battle and its level, handed over by the battle when it starts; null before.</summary>
    public IEnemyArena? Arena { get; set; }

    /// <summary>Every enemy view ever made, in creation order; a view in state None is free for reuse.</summary>
    public IReadOnlyList<EnemyItemView> EnemyItemViewList => enemyItemViewList;

    public void Init()
    {
        WeaponRoot = new GameObject("WeaponRoot").Transform;
        spawnRoot = ObjectPool.Instance.Get("Env", "SpawnRoot", false)?.Transform;
        // Must run before InitEnmey, because CreateView refuses to place anything while
        // SpawnPointList is empty.
        GetSpawnPoint();
        InitEnmey();
        InitMsg();
        PlayerMgr.Instance.Foes = this;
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

    /// <summary>
    /// Mirrors InitMsg: a handler registered there needs its counterpart here, or it stays
    /// subscribed after Clear.
    /// </summary>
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
        // Views are added to this list but never removed, so an index loop stays valid even if one
        // is appended during a tick.
        for (var i = 0; i < enemyItemViewList.Count; i++)
        {
            var view = enemyItemViewList[i];
            if (view.State != RoleState.None)
            {
                view.Tick();
            }
        }

        UpdateBulletTime();

        // The finish can have ended the battle just now.
        if (Arena?.Fighting == true)
        {
            UpdateNearEnemy();
        }
    }

    public void PhysicsTick()
    {
        for (var i = 0; i < enemyItemViewList.Count; i++)
        {
            var view = enemyItemViewList[i];
            if (view.State != RoleState.None)
            {
                view.PhysicsTick();
            }
        }
    }

    /// <summary>The living enemy that owns <paramref name="itemGO"/> takes <paramref name="damage"/>; none
    /// when no living enemy owns it.</summary>
    public EnemyItemView? GetEnemyItemView(GameObject itemGO, int damage)
    {
        // Despite the name this is not a pure lookup: the first matching view takes the damage
        // before it is returned, and the search stops there.
        for (var i = 0; i < enemyItemViewList.Count; i++)
        {
            var view = enemyItemViewList[i];
            if (view.State is RoleState.None or RoleState.Die)
            {
                continue;
            }

            if (view.IsContains(itemGO))
            {
                view.BeAtk(damage);
                return view;
            }
        }

        return null;
    }

    /// <summary>
    /// Hands out the list unfiltered, views in State None included, so a caller has to check State
    /// itself.
    /// </summary>
    IEnumerable<PlayerItemView> IFoes.Views => enemyItemViewList;

    PlayerItemView? IFoes.Hit(GameObject itemGO, int damage) => GetEnemyItemView(itemGO, damage);

    /// <summary>A new list of the views that have a body, in list order.</summary>
    public List<EnemyItemView> GetActiveEnemy()
    {
        var list = new List<EnemyItemView>();
        foreach (var view in enemyItemViewList)
        {
            if (view.State != RoleState.None)
            {
                list.Add(view);
            }
        }

        return list;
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
        var points = Arena?.EnemyPointList ?? [];

        // A record naming no enemy kind can never die, so it is left out of the count the win waits for.
        for (var i = 0; i < points.Count; i++)
        {
            var type = points[i].GetEnemyType();
            if (!IsEnemyKind(type))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "EnemyMgr: Level_{0} spawn record {1} ('{2}') has weapon type {3}, which no enemy carries; skipped",
                    Arena?.Level, i + 1, points[i].Name, (int)type));
            }
        }

        // The win waits for the enemies actually placed: one that could not be made never dies.
        var created = 0;
        foreach (var point in points)
        {
            if (IsEnemyKind(point.GetEnemyType()) && CreateView(point.GetEnemyType(), point.Transform))
            {
                created++;
            }
        }

        // With five records, one of type None and one whose template is missing, three enemies are
        // placed and the third death starts the finish.
        CreateCount = created;
    }

    /// <summary>
    /// A range check that relies on the enum values being contiguous: 1 to 7 pass, while None (0)
    /// or a stray 8 fails.
    /// </summary>
    internal static bool IsEnemyKind(EnemyWeaponType type) => type is >= EnemyWeaponType.BaseBall and <= EnemyWeaponType.DoubleAxe;

    private bool CreateView(EnemyWeaponType weaponType, Transform spawnTR)
    {
        if (SpawnPointList.Count == 0 || !IsEnemyKind(weaponType))
        {
            return false;
        }

        // Reuse is matched on weapon type because the type decides the view's class; a free plain
        // view could not serve as a shield bearer.
        var view = FindFreeView(weaponType);
        if (view is null)
        {
            view = weaponType switch
            {
                EnemyWeaponType.Shield => new EnemyShieldItemView(),
                EnemyWeaponType.Cannon => new EnemyCannonItemView(),
                EnemyWeaponType.DoubleAxe => new EnemyBossItemView(),
                _ => new EnemyItemView(),
            };
            enemyItemViewList.Add(view);
        }

        var instance = ObjectPool.Instance.Get("Role", TemplateName(weaponType), false);
        // Reporting failure here keeps the enemy out of CreateCount, so the win does not wait for
        // it.
        if (instance is null)
        {
            return false;
        }

        view.Init(instance);
        view.SetData(spawnTR);
        view.SetBlood(DEFAULT_ENEMY_BLOOD);
        // Kept after Init: the shield bearer's version drives its controller and colliderProxy,
        // and silently skips either one while it is null.
        view.SetWeapon(weaponType);
        // Uses up the point. Once the list is empty further records are refused, until
        // GetSpawnPoint refills it for the next level.
        SpawnPointList.Remove(spawnTR);
        return true;
    }

    private EnemyItemView? FindFreeView(EnemyWeaponType weaponType)
    {
        foreach (var view in enemyItemViewList)
        {
            if (view.State == RoleState.None && view.weaponType == weaponType)
            {
                return view;
            }
        }

        return null;
    }

    /// <summary>
    /// Shield falls through to the plain "Enemy" template although it has a view class of its own;
    /// only the cannon and the double axe use separate templates.
    /// </summary>
    private static string TemplateName(EnemyWeaponType weaponType) => weaponType switch
    {
        EnemyWeaponType.Cannon => "EnemyCannon",
        EnemyWeaponType.DoubleAxe => "EnemyBoss",
        _ => "Enemy",
    };

    private void SetTarget()
    {
        var hero = PlayerMgr.Instance.ItemView;
        // Without a hero body the enemies keep whatever target they had. CreateView sets none, so
        // this has to run again after new enemies are placed.
        if (hero?.BodyTR is not { } body)
        {
            return;
        }

        foreach (var view in GetActiveEnemy())
        {
            view.SetTarget(body);
        }
    }

    public void OnPlayerATK(object[] _objs)
    {
    }

    /// <summary>
    /// Only arms the finish; GameWin follows from UpdateBulletTime about two real seconds later
    /// (1.5 s slow, 0.5 s recovery).
    /// </summary>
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
        // A restart may arrive during the slow motion. Normal speed must be back before the clear
        // delay, since WaitForSeconds runs on scaled time: at 0.1 speed its 0.1 s would last a
        // full second.
        Time.TimeScale = 1f;
        if (WeaponRoot is not null)
        {
            // Loops over a copy, so destroying children cannot disturb the enumeration.
            foreach (var child in WeaponRoot.Children.ToArray())
            {
                Object.Destroy(child.GameObject);
            }
        }

        DeathCount = 0;
        foreach (var view in enemyItemViewList)
        {
            if (view.State != RoleState.None)
            {
                view.ClearData();
            }
        }

        CoDelegator.RunRoutine(CoClearComplete());
    }

    /// <summary>
    /// Announces the clear after a short wait instead of inside the restart handler, so the other
    /// RestartGame handlers are not interrupted by it.
    /// </summary>
    private static IEnumerator CoClearComplete()
    {
        yield return new WaitForSeconds(ClearDelay);
        Send.SendMsg(SendType.ClearComplete);
    }

    public void OnLevelCreateComplete(object[] _objs)
    {
        // The points are read again before spawning, because the previous round removed the ones
        // it used.
        GetSpawnPoint();
        InitEnmey();
    }

    public void OnCreatePlayerComplete(object[] _objs)
    {
        SetTarget();
    }

    private void UpdateNearEnemy()
    {
        var positions = nearEnemyPositions;
        positions.Clear();
        foreach (var view in enemyItemViewList)
        {
            if ((view.State is RoleState.Move or RoleState.DrawMove or RoleState.ATK) && view.BodyTR is not null)
            {
                positions.Add(view.BodyTR.Position);
            }
        }

        // Nothing is sent on a frame without a moving or attacking enemy, so receivers never get
        // an empty list.
        if (positions.Count > 0)
        {
            Send.SendMsg(SendType.TryShowNearEnemy, positions);
        }
    }

    private void UpdateBulletTime()
    {
        if (isShowBulletTime)
        {
            // Unscaled time keeps the finish at its real length; scaled time would stretch as the
            // game slows down.
            curTime += Time.UnscaledDeltaTime;
            // With the default 0.2 s ramp, 0.1 s in gives a fraction of 0.5 and a speed of 0.55;
            // 0.1 is reached at 0.2 s.
            Time.TimeScale = Mathf.Lerp(1f, BulletTimeScale, curTime / scaleAnimTime);
            if (curTime >= BulletTimeHold)
            {
                isShowBulletTime = false;
                isRecoverTime = true;
                curTime = 0f;
            }
        }

        // Not an else: on the frame the hold ends, recovery starts at once with that frame's time.
        if (isRecoverTime)
        {
            curTime += Time.UnscaledDeltaTime;
            Time.TimeScale = Mathf.Lerp(BulletTimeScale, 1f, curTime / scaleAnimTime);
            if (curTime >= RecoverTime)
            {
                Time.TimeScale = 1f;
                isRecoverTime = false;
                curTime = 0f;
                // Sent last, when speed, flag and timer are already reset, so a handler that
                // reacts at once finds the finish over and its own changes are not overwritten.
                Send.SendMsg(SendType.GameWin);
            }
        }
    }
}
