/*
 * Plays battles in an Arena and checks what EnemyMgr counts, sends and keeps. A test builds the
 * arena, starts the battle, lets some frames pass and then hands a body part to GetEnemyItemView,
 * which finds the owner and also applies the damage. Results are read from the arena's recorders,
 * from handlers the test registers itself and from the managers' state. Those managers, Time and
 * Send are reached statically, so the class belongs to the Engine collection, whose tests xUnit
 * does not run in parallel with one another.
 */
namespace Kinet.Game.Tests.Enemy;

/// <summary>The enemy manager through whole battles: kills, the slow-motion finish, restarts, view reuse
/// across levels, bad spawn records and hit routing.</summary>
[Collection("Engine")]
public sealed class EnemyBattleTests
{
    private static readonly (EnemyWeaponType, Vector3)[] Trio =
    {
        (EnemyWeaponType.BaseBall, new Vector3(-3f, 0f, 6f)),
        (EnemyWeaponType.Gun, new Vector3(0f, 0f, 12f)),
        (EnemyWeaponType.Shield, new Vector3(3f, 0f, 6f)),
    };

    /// <summary>
    /// The lookup itself deals the blow: 1000 damage against the 50 blood an enemy starts with. The
    /// body root is used if the enemy counts it among its parts, otherwise the controller's body,
    /// and the returned view must be the one aimed at.
    /// </summary>
    private static void Kill(EnemyItemView e) =>
        Assert.Same(e, EnemyMgr.Instance.GetEnemyItemView(e.IsContains(e.BodyTR!.GameObject) ? e.BodyTR.GameObject : e.controller!.Body!, 1000));

    [Fact]
    public void LastKill_PlaysTheFinish_ReturnsTheTimeScaleToExactlyOne_AndSendsOneWin()
    {
        using var arena = new Arena(Trio);
        var reports = new List<int>();
        Send.RegisterMsg(SendType.TryShowNearEnemy, p => reports.Add(((List<Vector3>)p[0]).Count));
        arena.StartBattle();
        arena.Run(0.5f);
        Assert.Equal(3, reports[^1]);
        var enemies = arena.Enemies.ToList();

        Kill(enemies[0]);
        Kill(enemies[1]);
        arena.Run(0.5f);
        // Each message carries a list of positions, so its length is the number of enemies
        // reported: 3 at the start, 1 after two kills. Neither of those kills may start the slow
        // motion.
        Assert.Equal(1, reports[^1]);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(EnemyMgr.Instance.isShowBulletTime);
        Assert.All(enemies.Take(2), e => Assert.Equal(RoleState.Die, e.State));

        Kill(enemies[2]);
        // The finish is timed on the unscaled clock, since at a time scale of 0.1 two real seconds
        // pass as little as 0.2 s of game time.
        var start = Time.UnscaledTime;
        var reportsAtLastKill = reports.Count;
        var lowest = 1f;
        var winAt = float.NaN;
        Send.RegisterMsg(SendType.GameWin, _ => winAt = Time.UnscaledTime);
        Assert.True(arena.Game.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, Time.TimeScale);
            return arena.Wins > 0;
        }, 400));

        Assert.Equal(0.1f, lowest, 3);
        Assert.InRange(winAt - start, 1.95f, 2.1f);
        Assert.Equal(1f, Time.TimeScale);
        // No near-enemy report may follow the last kill, so the count stays where it was then.
        Assert.Equal(reportsAtLastKill, reports.Count);
        // The extra three seconds would expose a second win or death message, and give the dead
        // time to go from Die to None.
        arena.Run(3f);
        Assert.Equal(1, arena.Wins);
        Assert.Equal(3, arena.Deaths);
        Assert.Equal(1f, Time.TimeScale);
        Assert.All(enemies, e => Assert.Equal(RoleState.None, e.State));
        Assert.Equal(GameState.GameOver, GameStateMgr.Instance.curState);
    }

    [Fact]
    public void RestartDuringTheFinish_SendsNoWin_ClearsEveryEnemyAndDroppedWeapon_AndRespawnsTheLevel()
    {
        using var arena = new Arena(Trio);
        arena.StartBattle();
        arena.Run(0.3f);
        var enemies = arena.Enemies.ToList();
        foreach (var e in enemies)
        {
            Kill(e);
        }

        // Twenty frames land inside the finish, before its win message is due, so the restart has
        // something to interrupt.
        arena.Game.Frames(20);
        Assert.True(Time.TimeScale < 0.5f);
        Assert.True(EnemyMgr.Instance.WeaponRoot!.ChildCount > 0, "the dead dropped their weapons");

        // The objects are noted now because a view outlives a restart and its ItemGO is then
        // replaced.
        var oldObjects = enemies.Select(e => e.ItemGO).ToList();
        Assert.Equal(BattleState.Game, BattleMgr.Instance.state);
        Send.SendMsg(SendType.RestartGame);
        // No frame runs between the message and these checks, so the reset must be complete when
        // SendMsg returns. Only the dropped weapons and the smoke are given one frame to go.
        Assert.Equal(BattleState.GameOver, BattleMgr.Instance.state);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, EnemyMgr.Instance.DeathCount);
        Assert.All(enemies, e => Assert.Equal(RoleState.None, e.State));
        Assert.All(oldObjects, o => Assert.True(o!.IsDestroyed));
        arena.Game.Frames(1);
        Assert.Equal(0, EnemyMgr.Instance.WeaponRoot.ChildCount);
        Assert.DoesNotContain(arena.Game.Host.Scene.RootObjects, o => o.Name == "Smoke(Clone)" && o.ActiveSelf);

        Assert.True(arena.RunUntil(() => GameStateMgr.Instance.curState == GameState.Main, 2f));
        Assert.Equal(3, arena.Enemies.Count);
        Assert.All(arena.Enemies, e => Assert.DoesNotContain(e.ItemGO, oldObjects));
        // Three views, not six: the respawned level takes over the old ones.
        Assert.Equal(3, EnemyMgr.Instance.EnemyItemViewList.Count);

        // On the main screen the rebuilt level waits for START: no frame step for its fighters, no walking.
        var reports = 0;
        Send.RegisterMsg(SendType.TryShowNearEnemy, _ => reports++);
        // The fighters settle for half a second before their distances are taken as the baseline;
        // after that each may drift 0.3 m at most.
        arena.Game.Seconds(0.5f);
        var gaps = arena.Enemies.Select(arena.Distance).ToList();
        arena.Run(3f);
        Assert.Equal(0, arena.Wins);
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        Assert.NotEqual(BattleState.Game, BattleMgr.Instance.state);
        Assert.Equal(0, reports);
        Assert.All(arena.Enemies.Zip(gaps), p => Assert.InRange(arena.Distance(p.First), p.Second - 0.3f, p.Second + 0.3f));
    }

    [Fact]
    public void ASecondLevelWithTheSameWeaponMix_ReusesEveryView()
    {
        // Level 5 carries a bat, a gun and a plunger; the test arena the same, in another order.
        using var arena = new Arena(
            (EnemyWeaponType.Plunger, new Vector3(-2f, 0f, 6f)),
            (EnemyWeaponType.Gun, new Vector3(-3f, 0f, 10f)),
            (EnemyWeaponType.BaseBall, new Vector3(2f, 0f, 6f)));
        arena.StartBattle();
        var views = EnemyMgr.Instance.EnemyItemViewList.ToList();
        var objects = views.Select(v => v.ItemGO).ToList();
        foreach (var e in arena.Enemies)
        {
            Kill(e);
        }

        Assert.True(arena.RunUntil(() => GameStateMgr.Instance.curState == GameState.GameOver, 8f));
        Send.SendMsg(SendType.RestartGame);
        Assert.True(arena.RunUntil(() => GameStateMgr.Instance.curState == GameState.Main, 2f));

        Assert.Equal(5, LevelMgr.Instance.Level);
        // The list must hold the same views in the same order, while the next check demands a new
        // scene object behind each one. Reuse covers the view only.
        Assert.Equal(views, EnemyMgr.Instance.EnemyItemViewList);
        Assert.Equal(3, arena.Enemies.Count);
        Assert.All(views, v => Assert.DoesNotContain(v.ItemGO, objects));
        // Both sides are sorted because the two levels place the same kinds in a different order.
        Assert.Equal(
            LevelMgr.Instance.EnemyPointList.Select(p => p.GetEnemyType()).Order(),
            arena.Enemies.Select(e => e.weaponType).Order());
    }

    [Fact]
    public void ASpawnRecordNamingNoEnemyKind_IsLoggedByLevelAndRecord_AndTheLevelCanStillBeWon()
    {
        // Capture has to begin before the arena is built, since the spawn records are read while
        // its constructor boots the game.
        using var log = Log.Capture();
        using var arena = new Arena(
            (EnemyWeaponType.BaseBall, new Vector3(-2f, 0f, 6f)),
            ((EnemyWeaponType)9, new Vector3(0f, 0f, 8f)),
            (EnemyWeaponType.Gun, new Vector3(2f, 0f, 10f)),
            (EnemyWeaponType.None, new Vector3(4f, 0f, 8f)));

        // Records are numbered from one, so the entry at index 1 is reported as record 2. The two
        // bad records are left out of CreateCount, and two kills are therefore enough to win.
        Assert.True(log.Contains(LogLevel.Error, "Level_90 spawn record 2 ('Point') has weapon type 9"));
        Assert.True(log.Contains(LogLevel.Error, "Level_90 spawn record 4 ('Point') has weapon type 0"));
        Assert.Equal(2, log.Count(LogLevel.Error));
        Assert.Equal(2, EnemyMgr.Instance.CreateCount);
        Assert.Equal(new[] { EnemyWeaponType.BaseBall, EnemyWeaponType.Gun }, arena.Enemies.Select(e => e.weaponType));

        arena.StartBattle();
        foreach (var e in arena.Enemies)
        {
            Kill(e);
        }

        Assert.True(arena.RunUntil(() => arena.Wins == 1, 3f), "the level was won");
    }

    [Fact]
    public void ALevelWithNoSpawnRecords_IsNotPlayed_TheNextLevelIs()
    {
        using var log = Log.Capture();
        // The empty array binds to the params constructor, giving one level without points rather
        // than a list without levels.
        using var arena = new Arena(Array.Empty<(EnemyWeaponType, Vector3)>());

        Assert.True(log.Contains(LogLevel.Error, $"Level_{Arena.FirstLevel} cannot be built (no enemy is placed in it); Level_1 is played in its place"));
        Assert.Equal(1, LevelMgr.Instance.Level);
        Assert.NotEqual(0, EnemyMgr.Instance.CreateCount);
        Assert.Equal(EnemyMgr.Instance.CreateCount, arena.Enemies.Count);
    }

    [Fact]
    public void HitRouting_DamagesOnlyTheEnemyOwningTheTouchedPart_OnceEachCall()
    {
        // The two stand about 0.36 m apart, so picking the owner by nearness could easily damage
        // the wrong one.
        using var arena = new Arena(
            (EnemyWeaponType.BaseBall, new Vector3(0f, 0f, 6f)),
            (EnemyWeaponType.Plunger, new Vector3(0.3f, 0f, 6.2f)));
        var first = arena.Enemies[0];
        var second = arena.Enemies[1];
        arena.StartBattle();

        Assert.Same(second, EnemyMgr.Instance.GetEnemyItemView(second.controller!.Head!, 10));
        Assert.Equal(50, first.Blood);
        Assert.Equal(40, second.Blood);
        // The hero's body and an enemy's weapon belong to no enemy's body: both lookups give null,
        // and the blood stays at 50 and 40.
        Assert.Null(EnemyMgr.Instance.GetEnemyItemView(arena.Hero.controller!.Body!, 10));
        Assert.Null(EnemyMgr.Instance.GetEnemyItemView(second.colliderProxy!.GameObject, 10));
        Assert.Equal(50, first.Blood);
        Assert.Equal(40, second.Blood);
        Assert.Equal(200, arena.Hero.Blood);
    }

    [Fact]
    public void AnEnemyKnockedOutOfTheArena_DiesOnce_AndIsClearedASecondLater()
    {
        using var arena = new Arena(
            (EnemyWeaponType.BaseBall, new Vector3(0f, 0f, 6f)),
            (EnemyWeaponType.Plunger, new Vector3(3f, 0f, 6f)));
        var e = arena.Enemies[0];
        arena.StartBattle();
        arena.Run(0.2f);

        // The floor's top is at height 0, so this puts the enemy 6 m beneath it.
        e.ItemGO!.Transform.Position = new Vector3(0f, -6f, 6f);
        arena.Run(0.3f);
        Assert.Equal(RoleState.Die, e.State);
        Assert.False(e.ItemGO.ActiveSelf);
        Assert.Equal(1, arena.Deaths);
        // A further blow to an enemy already dying must not count as a second death.
        EnemyMgr.Instance.GetEnemyItemView(e.controller!.Body!, 1000);

        arena.Run(1f);
        Assert.Equal(RoleState.None, e.State);
        Assert.Equal(1, arena.Deaths);
        Assert.Equal(1, EnemyMgr.Instance.DeathCount);
    }

    [Fact]
    public void TheHerosPunches_HurtTheEnemyInReach_TenAtATime()
    {
        using var arena = new Arena((EnemyWeaponType.BaseBall, new Vector3(0f, 0f, 3f)));
        var e = Assert.Single(arena.Enemies);
        // With 10,000 blood the enemy would need 1000 blows of ten to die, so it lasts the whole
        // exchange.
        e.SetBlood(10_000);
        arena.StartBattle();

        // The first blow lands some seconds into the exchange (between 6 and 12 s as the physics stands),
        // then about one every two seconds.
        arena.Run(16f);

        Assert.True(e.Blood < 10_000, "the hero landed blows");
        // The number of blows depends on the physics, so only the step is checked: 9,970 left
        // means 30 lost, which divides by ten.
        Assert.Equal(0, (10_000 - e.Blood) % 10);
    }
}
