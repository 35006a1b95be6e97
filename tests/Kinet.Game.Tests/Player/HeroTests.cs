/*
 * Drives the hero of a booted game and checks its states, blood, bar, dashes and punches. A
 * GameSession has to exist before Hero is read; StartBattle then takes the game from the main
 * screen into the fight, and game.Frames or game.Seconds move time on. Hits arrive as EnemyATK
 * messages through Send, and Record notes which messages are heard and in what order. The managers
 * are singletons shared by the whole process, so the class sits in the Engine collection, whose
 * tests do not run in parallel with each other.
 */
using Kinet.Game.Tests.Battle;

namespace Kinet.Game.Tests.Player;

[Collection("Engine")]
public sealed class HeroTests
{
    private static PlayerItemView Hero => PlayerMgr.Instance.ItemView!;

    private static void StartBattle(GameSession game)
    {
        // The enemies were placed in the frame the main screen opened; a physics step takes them in
        // before the reach checks run.
        game.Seconds(0.05f);
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        game.Frames(2);
    }

    /// <summary>
    /// Adds listeners behind those already registered and returns the list they fill, so call it
    /// after the boot and before the messages of interest. The list gives the order in which the
    /// listeners ran, which for nested messages is not the order of sending.
    /// </summary>
    private static List<SendType> Record(params SendType[] ids)
    {
        var seen = new List<SendType>();
        foreach (var id in ids)
        {
            Send.RegisterMsg(id, new Action<object[]>(_ => seen.Add(id)));
        }

        return seen;
    }

    [Fact]
    public void Boot_StandsTheHeroOnThePlayerPoint_WithFullBlood_OnTheHeroLayer_FollowedByTheCamera()
    {
        using var game = new GameSession();
        var hero = Hero;
        Assert.Equal(RoleState.Idle, hero.State);
        Assert.Equal(PlayerMgr.DEFAULT_PLAYER_BLOOD, hero.Blood);
        Assert.Equal(200, hero.originBlood);
        Assert.Same(hero.controller!.Kinet_Parts[0].Transform, hero.BodyTR);
        Assert.Same(hero.BodyTR, PlayerMgr.Instance.HeroBodyTR);
        Assert.Same(LevelMgr.Instance.PlayerPointTR, hero.Trans!.Parent);
        Assert.False(hero.controller.Settings.useControls);
        var layer = LayerMask.NameToLayer("Player_1");
        Assert.All(hero.controller.Kinet_Parts, p => Assert.Equal(layer, p.Layer));
        Assert.False(hero.bloodGO!.ActiveSelf);
        Assert.Equal(1f, hero.imgFill!.FillAmount);

        StartBattle(game);
        Assert.Equal(RoleState.Move, hero.State);

        // The camera keeps its offset over the hero's body once the hero leaves its dead zone.
        var cam = CameraMgr.Instance;
        for (var i = 0; i < 12; i++)
        {
            // The step's second component is world z, so (1, 0) runs along +x. Twelve steps cover
            // 1.2 s, and the 0.6 s after them let the camera catch up; its bound is 2 against the
            // hero's 3, as it may trail.
            hero.MoveToTarget(new Vector2(1f, 0f));
            game.Seconds(0.1f);
        }

        game.Seconds(0.6f);
        Assert.True(hero.BodyTR!.Position.X > 3f, $"hero at {hero.BodyTR.Position}");
        Assert.True(cam.cameraTR!.Position.X - cam.defalutPos.X > 2f, $"camera at {cam.cameraTR.Position}");
    }

    [Fact]
    public void Restart_ClearsTheHero_AndTheRebuiltLevelGetsANewOne_AnnouncingIt()
    {
        using var game = new GameSession();
        var view = Hero;
        var first = view.ItemGO!;
        // Registered after the boot, so the hero created there is not counted and the one entry
        // expected below belongs to the rebuilt level.
        var seen = Record(SendType.CreatePlayerComplete);
        StartBattle(game);
        Send.SendMsg(SendType.GameLoss);
        game.Seconds(1.1f);

        Send.SendMsg(SendType.RestartGame);
        // No frame has run since the message, so the clearing must happen inside SendMsg itself.
        Assert.Equal(RoleState.None, view.State);
        Assert.False(Object.IsAlive(first));
        Assert.Null(PlayerMgr.Instance.HeroBodyTR);

        Assert.True(game.RunUntil(() => GameStateMgr.Instance.curState == GameState.Main, 60));
        Assert.Equal(new[] { SendType.CreatePlayerComplete }, seen);
        // The view outlives the restart; the object it shows is a new one.
        Assert.Same(view, PlayerMgr.Instance.ItemView);
        Assert.True(Object.IsAlive(view.ItemGO));
        Assert.NotSame(first, view.ItemGO);
        Assert.Equal(RoleState.Idle, view.State);
        Assert.Equal(200, view.Blood);
        Assert.Same(view.BodyTR, PlayerMgr.Instance.HeroBodyTR);
    }

    /// <summary>
    /// The cases sit around the hero's 200 blood: an exact kill, an overshoot, a kill by the second
    /// hit, and 10 + 10 + 179 = 199, which leaves 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 200 }, true)]
    [InlineData(new[] { 250 }, true)]
    [InlineData(new[] { 150, 50 }, true)]
    [InlineData(new[] { 10, 10, 179 }, false)]
    public void EnemyHits_TakeBlood_AndTwoHundredKillTheHero_LosingTheBattle(int[] hits, bool dies)
    {
        using var game = new GameSession();
        StartBattle(game);
        var seen = Record(SendType.PlayerDeath, SendType.GameLoss);
        foreach (var damage in hits)
        {
            Send.SendMsg(SendType.EnemyATK, damage);
            game.Frames(3);
        }

        var hero = Hero;
        // Blood is not held at zero: a hit of 250 leaves -50.
        Assert.Equal(200 - hits.Sum(), hero.Blood);
        if (!dies)
        {
            Assert.Empty(seen);
            Assert.Equal(BattleState.Game, BattleMgr.Instance.state);
            return;
        }

        Assert.Equal(RoleState.Die, hero.State);
        // The loss is sent from inside the death's dispatch, so a later listener hears it first.
        Assert.Equal(new[] { SendType.GameLoss, SendType.PlayerDeath }, seen);
        Assert.True(hero.controller!.isRagdoll);
        Assert.False(hero.controller.Settings.autoGetUpWhenPossible);
        Assert.Equal(BattleState.GameOver, BattleMgr.Instance.state);

        // A dead hero takes no more damage, and its bar shows empty even below zero.
        Send.SendMsg(SendType.EnemyATK, 30);
        Assert.Equal(200 - hits.Sum(), hero.Blood);
        game.Seconds(0.3f);
        Assert.Equal(0f, hero.imgFill!.FillAmount, 3);

        game.Seconds(0.8f);
        Assert.Equal(GameState.GameOver, GameStateMgr.Instance.curState);
        Assert.Equal(new[] { nameof(GameOverWindow) }, WindowMgr.Instance.openList);
    }

    [Fact]
    public void AHeroDashedOffAnArenaWithoutSideWalls_DiesBelowMinusOne_AndTheResultScreenShowsTheLoss()
    {
        // Level 6 has no side walls.
        using var game = new GameSession(level: 6);
        StartBattle(game);
        var hero = Hero;
        var seen = Record(SendType.PlayerDeath, SendType.GameLoss);
        // Forty steps of 0.1 s cap the loop at 4 s, so a hero who does not fall fails the check
        // below and does not hang the test.
        for (var i = 0; i < 40 && hero.State != RoleState.Die; i++)
        {
            hero.MoveToTarget(new Vector2(-1f, 0f));
            game.Seconds(0.1f);
        }

        Assert.Equal(RoleState.Die, hero.State);
        Assert.True(hero.BodyTR!.Position.Y <= PlayerItemView.HIDE_HEIGH);
        // Blood left over shows that the fall killed him, not the enemies' hits.
        Assert.True(hero.Blood > 0);
        Assert.False(hero.ItemGO!.ActiveSelf);
        Assert.Contains(SendType.PlayerDeath, seen);
        Assert.Contains(SendType.GameLoss, seen);
        Assert.Equal(BattleState.GameOver, BattleMgr.Instance.state);

        game.Seconds(1.1f);
        Assert.Equal(GameState.GameOver, GameStateMgr.Instance.curState);
        Assert.NotEqual("YOU WIN!", GameOverWindow.Instance!.txtDes!.Value);
    }

    [Fact]
    public void AHit_PopsTheBarUpOverTheBody_AndItShrinksAwayOneAndAHalfSecondsAfterTheLastPopUp()
    {
        using var game = new GameSession();
        StartBattle(game);
        var hero = Hero;
        var bar = hero.bloodGO!;

        Send.SendMsg(SendType.EnemyATK, 50);
        Assert.True(bar.ActiveSelf);
        game.Seconds(0.25f);
        Assert.Equal(0.01f, bar.Transform.LocalScale.X, 4);
        Assert.Equal(0.75f, hero.imgFill!.FillAmount, 3);
        Assert.Equal(hero.BodyTR!.Position.Y + 3f, bar.Transform.Position.Y, 2);

        // A second hit a second later restarts the countdown after its own pop-up.
        game.Seconds(0.75f);
        Send.SendMsg(SendType.EnemyATK, 50);
        // The pop-up takes 0.2 s and the wait 1.5 s, so the first hit's countdown would end 1.7 s
        // after it, 0.7 s after the second hit. The bar still stands 1.6 s after the second hit,
        // which shows the restart; another 0.35 s passes the new 1.7 s mark and leaves 0.25 s to
        // shrink.
        game.Seconds(0.2f + 1.4f);
        Assert.True(bar.ActiveSelf);
        Assert.Equal(0.01f, bar.Transform.LocalScale.X, 4);
        game.Seconds(0.35f);
        Assert.False(bar.ActiveSelf);
        Assert.Equal(0.5f, hero.imgFill.FillAmount, 3);
    }

    [Fact]
    public void ABodyInReach_SwitchesToAttack_AndTheHeroPunchesEveryHalfSecond_UntilItIsGone()
    {
        using var game = new GameSession();
        StartBattle(game);

        // Only the post below comes into reach: the level's enemies would walk up meanwhile.
        foreach (var e in EnemyMgr.Instance.GetActiveEnemy())
        {
            e.ClearData();
        }

        var hero = Hero;
        var punches = 0;
        hero.controller!.punchStartCallBack += () => punches++;

        // A fixed post on the enemies' layer, inside the reach sphere (radius 1, 1 above the body).
        var post = new GameObject("post") { Layer = LayerMask.NameToLayer("Enemy") };
        // The post's centre is 0.9 from the sphere's centre, within its radius of 1. Being
        // kinematic, it neither falls nor gives way to punches.
        post.Transform.Position = hero.BodyTR!.Position + new Vector3(0f, 1f, 0.9f);
        post.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        post.AddComponent<Rigidbody>().IsKinematic = true;
        game.Frames(2);
        Assert.Equal(RoleState.ATK, hero.State);

        game.Seconds(2.1f);
        // Four half-seconds fit into 2.1 s; a punch at the moment of the switch would make it
        // five, so the first one comes after a wait.
        Assert.Equal(4, punches);
        Assert.Equal(RoleState.ATK, hero.State);

        // A dash step ends in Move even while something is in reach; the next physics step attacks again.
        hero.MoveToTarget(new Vector2(0f, 1f));
        game.Frames(2);
        Assert.Equal(RoleState.ATK, hero.State);

        Object.DestroyImmediate(post);
        game.Seconds(0.5f);
        Assert.Equal(RoleState.Move, hero.State);
        // Counted only once the hero has left ATK; the 1.2 s that follow would hold two more
        // punches.
        var before = punches;
        game.Seconds(1.2f);
        Assert.Equal(before, punches);
    }
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void DashStepsInQuickSuccession_CarryTheHeroAlong_AtDashSpeedAtMost(int framesApart)
    {
        using var game = new GameSession();
        StartBattle(game);
        foreach (var e in EnemyMgr.Instance.GetActiveEnemy())
        {
            e.ClearData();
        }

        var hero = Hero;
        var start = hero.BodyTR!.Position;
        var fastest = 0f;
        // Whatever the spacing, the steps fill 60 frames: 60, 30 or 10 steps, set one, two or six
        // frames apart.
        for (var i = 0; i < 60 / framesApart; i++)
        {
            hero.MoveToTarget(new Vector2(0f, -1f));
            for (var f = 0; f < framesApart; f++)
            {
                game.Frames(1);
                var v = hero.bodyRB!.Velocity;
                // Taken every frame to catch short peaks, and over x and z only, so falling speed
                // does not count.
                fastest = MathF.Max(fastest, new Vector2(v.X, v.Z).Length());
            }
        }

        // The steps point to -z, so start minus end is positive when the hero goes the right way.
        var moved = start.Z - hero.BodyTR.Position.Z;
        Assert.True(moved > 1.5f, $"moved {moved} m");
        Assert.True(fastest < 7.5f, $"body reached {fastest} m/s");
    }

    [Fact]
    public void ATurnedPlayerPoint_TurnsTheHeroThroughItsController_SoLaterFacingsStayTrue()
    {
        // A flat arena whose player point faces +x.
        const int level = 95;
        using var game = new GameSession(
            beforeBoot: () => Resources.Register($"Prefab/Level/Level_{level}", () =>
            {
                var top = Template.Root($"Level_{level}");
                var floor = Template.Child(top, "Floor", new Vector3(0f, -0.2f, 0f));
                floor.Layer = LayerMask.NameToLayer("Ground");
                floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.4f, 40f);
                // A yaw of 90 degrees turns a +z forward to +x.
                Template.Child(top, "PlayerRoot", Vector3.Zero, new Vector3(0f, 90f, 0f));

                // A level needs an enemy to be played; this one waits far off, as the battle never starts.
                Template.Child(Template.Child(top, "EnemyRoot"), "Point", new Vector3(18f, 0f, 18f)).AddComponent<EnemyCreate>().EnemyWeaponType = EnemyWeaponType.BaseBall;
                return top;
            }),
            afterBoot: () => LevelMgr.Instance.StartTemplateOverride = level);
        var hero = Hero;
        // The point's turn must not show on the hero's own transform: it reaches the body through
        // the controller, which gets 2 s to bring it round. A dot product above 0.98 means within
        // about 11 degrees.
        Assert.Equal(Quaternion.Identity, hero.Trans!.Rotation);
        game.Seconds(2f);
        Assert.True(Vector3.Dot(hero.BodyTR!.Forward, Vector3.UnitX) > 0.98f, $"facing {hero.BodyTR.Forward}");

        // Aimed at a world direction: a turn kept in the transform as well would put the body off
        // here.
        hero.controller!.Rotate(-Vector3.UnitZ);
        game.Seconds(2f);
        Assert.True(Vector3.Dot(hero.BodyTR.Forward, -Vector3.UnitZ) > 0.98f, $"facing {hero.BodyTR.Forward}");
    }

    [Fact]
    public void AfterBoot_TheRestartHandlersRunInManagerOrder()
    {
        using var game = new GameSession();
        // The handlers are listed in the table's order, so a manager that registers earlier or
        // later than before shows up here.
        var owners = Send.Instance.broadcastTable[SendType.RestartGame].Select(h => h.Target?.GetType().Name).ToArray();
        Assert.Equal(new[] { "LevelMgr", "BattleMgr", "CameraMgr", "EnemyMgr", "PlayerMgr", "BulletMgr" }, owners);

        var mgr = PlayerMgr.Instance;
        var handled = Send.Instance.broadcastTable.Where(kv => kv.Value.Any(h => ReferenceEquals(h.Target, mgr))).Select(kv => kv.Key);
        // Both sides are sorted, so the set of messages counts here and not their order; a message
        // newly handled or no longer handled fails.
        Assert.Equal(
            new[] { SendType.CtrlDown, SendType.CtrlUp, SendType.CtrlDrag, SendType.PlayerDeath, SendType.RestartGame, SendType.HideLine, SendType.LevelCreateComplete, SendType.TryShowNearEnemy, SendType.EnemyATK }.Order(),
            handled.Order());
    }
}
