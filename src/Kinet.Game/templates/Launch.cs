/*
 * Boots in stages: Awake adds the helper components and readies two managers, then Start runs a
 * coroutine that holds the loading state until the reference data routine ends. InitLogic then
 * initialises the gameplay managers and enters the main state. From there Update and FixedUpdate
 * only poll the battle state and pass ticks on.
 */
using System.Collections;
using Kinet.Game.App;
using Kinet.Game.Battle;
using Kinet.Game.Content;
using Kinet.Game.Enemy;
using Kinet.Game.Player;
using Kinet.Game.UI;

namespace Kinet.Game.Templates;

/// <summary>The boot object: brings the game from an empty scene to the main screen, then drives the
/// managers' frame and physics steps, gated by the battle state.</summary>
public sealed class Launch : SingletonMonoBehavior<Launch>
{
    protected internal override void Awake()
    {
        Log.Info(" Launch Awake Begin......");
        Util.AddMissingComponent<CoDelegator>(GameObject);
        Util.AddMissingComponent<SoundMgr>(GameObject);
        AttributionMgr.Instance.Init();
        SocialEventMgr.Instance.Init();
        // Keeps this object, and so the ticks it drives, alive across scene loads.
        DontDestroyOnLoad(GameObject);
    }

    protected internal override void Start()
    {
        CoDelegator.RunRoutine(InitClient());
    }

    private IEnumerator InitClient()
    {
        RefDataMgr.Instance.InitBasic();
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        // Waits for the data routine to finish, so InitLogic runs after it; Update may already run
        // meanwhile.
        yield return CoDelegator.RunRoutine(RefDataMgr.Instance.Init());
        InitLogic();
    }

    private static void InitLogic()
    {
        LevelMgr.Instance.Init();
        BattleMgr.Instance.Init();
        CameraMgr.Instance.Init();
        CurrencyMgr.Instance.Init();
        EnemyMgr.Instance.Init();
        PlayerMgr.Instance.Init();
        BulletMgr.Instance.Init();
        GameStateMgr.Instance.Init();
        // Switched last, so the main state is entered with the managers above already initialised.
        GameStateMgr.Instance.SwitchState(GameState.Main);
    }

    protected internal override void Update()
    {
        if (BattleMgr.Instance.state == BattleState.Game)
        {
            PlayerMgr.Instance.Tick();
            EnemyMgr.Instance.Tick();
            BulletMgr.Instance.Tick();
        }
    }

    protected internal override void FixedUpdate()
    {
        var state = BattleMgr.Instance.state;
        // GameOver still gets physics ticks, though Update's frame ticks, bullets included, have
        // stopped by then.
        if (state == BattleState.Game || state == BattleState.GameOver)
        {
            PlayerMgr.Instance.PhysicsTick();
            EnemyMgr.Instance.PhysicsTick();
            CameraMgr.Instance.PhysicsTick();
        }
    }
}
