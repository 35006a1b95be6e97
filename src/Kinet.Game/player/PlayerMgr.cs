using Kinet.Game.App;
using Kinet.Game.Content;

namespace Kinet.Game.Player;

/// <summary>Runs the hero: creates it for every level, steps it, routes enemy damage to it, turns its
/// death into the loss of the battle, picks its first target and reports off-screen enemies as arrow
/// angles. Pointer input, the drawn line and gesture dispatch live beside this file.</summary>
public sealed partial class PlayerMgr : Singleton<PlayerMgr>
{
    public const int DEFAULT_PLAYER_BLOOD = 200;

    // Off-screen enemies get at most this many arrows, nearest first.
    private const int MaxArrows = 20;

    private PlayerItemView? itemView;

    /// <summary>The hero's view, created with the first hero and reused for every level.</summary>
    public PlayerItemView? ItemView => itemView;

    /// <summary>The level, handed over by the battle when it starts; null before.</summary>
    public IHeroArena? Arena { get; set; }

    /// <summary>The enemies, registered by their manager when it starts; null before.</summary>
    public IFoes? Foes { get; set; }

    /// <summary>The hero's body root (what the camera follows), or null while there is no hero.</summary>
    public Transform? HeroBodyTR { get; internal set; }

    public void Init()
    {
        InitInput();
        CreateView();
        InitMsg();
    }

    public void InitMsg()
    {
        Send.RegisterMsg(SendType.CtrlUp, OnCtrlUp);
        Send.RegisterMsg(SendType.HideLine, OnHideLine);
        Send.RegisterMsg(SendType.CtrlDown, OnCtrlDown);
        Send.RegisterMsg(SendType.CtrlDrag, OnCtrlDrag);
        Send.RegisterMsg(SendType.EnemyATK, OnEnemyATK);
        Send.RegisterMsg(SendType.RestartGame, OnRestartGame);
        Send.RegisterMsg(SendType.PlayerDeath, OnPlayerDeath);
        Send.RegisterMsg(SendType.TryShowNearEnemy, OnShowNearEnemy);
        Send.RegisterMsg(SendType.LevelCreateComplete, OnLevelCreateComplete);
    }

    public void Clear()
    {
        ClearMsg();
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.CtrlUp, OnCtrlUp);
        Send.UnregisterMsg(SendType.HideLine, OnHideLine);
        Send.UnregisterMsg(SendType.CtrlDown, OnCtrlDown);
        Send.UnregisterMsg(SendType.CtrlDrag, OnCtrlDrag);
        Send.UnregisterMsg(SendType.EnemyATK, OnEnemyATK);
        Send.UnregisterMsg(SendType.RestartGame, OnRestartGame);
        Send.UnregisterMsg(SendType.PlayerDeath, OnPlayerDeath);
        Send.UnregisterMsg(SendType.TryShowNearEnemy, OnShowNearEnemy);
        Send.UnregisterMsg(SendType.LevelCreateComplete, OnLevelCreateComplete);
    }

    /// <summary>Makes the hero for the current level and stands it on the level's player point.</summary>
    public void CreateView()
    {
        var point = Arena?.PlayerPointTR;
        if (point is null)
        {
            return;
        }

        // Taken under the pool's unrotated root: the rig must be built unrotated (see SetData).
        var go = ObjectPool.Instance.Get("Role", "Player", false);
        if (go is null)
        {
            return;
        }

        go.Transform.SetParent(point, worldPositionStays: true);
        itemView ??= new PlayerItemView();
        itemView.Init(go);
        itemView.SetData(point);
        itemView.SetBlood(DEFAULT_PLAYER_BLOOD);
        HeroBodyTR = itemView.BodyTR;
        Send.SendMsg(SendType.CreatePlayerComplete);
    }

    public void StartBattle()
    {
        GetATKTarget();
    }

    public void Tick()
    {
        if (itemView is not null && itemView.State != RoleState.None)
        {
            itemView.Tick();
        }

        TickInput();
    }

    public void PhysicsTick()
    {
        itemView?.PhysicsTick();
    }

    public void OnLevelCreateComplete(object[] _objs)
    {
        CreateView();
    }

    public void OnRestartGame(object[] _objs)
    {
        ClearInput();
        if (itemView is not null)
        {
            itemView.ClearData();
        }

        HeroBodyTR = null;
    }

    /// <summary>An enemy's melee hit or bullet: element 0 is the damage.</summary>
    public void OnEnemyATK(object[] _objs)
    {
        if (itemView is null || itemView.State == RoleState.None)
        {
            return;
        }

        if (_objs.Length == 0 || _objs[0] is not int damage)
        {
            Log.Error("OnEnemyATK: the payload holds no damage");
            return;
        }

        itemView.BeAtk(damage);
    }

    public void OnPlayerDeath(object[] _objs)
    {
        Send.SendMsg(SendType.GameLoss);
    }

    // Pointer input, drawn line and recognizer (beside this file); optional so either side builds alone.
    partial void InitInput();

    partial void ClearInput();

    partial void TickInput();
}
