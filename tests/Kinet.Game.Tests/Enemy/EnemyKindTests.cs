/*
 * Plays short fights between one or two enemies and a hero, and checks what each enemy did. A test
 * places its enemies in an Arena (or loads a level through GameSession), hooks the events it
 * needs, starts the battle and lets time run while a callback samples state frame by frame. It
 * then compares those samples with the attacks, shots and deaths the arena recorded. Messages and
 * managers are reached through statics such as Send and EnemyMgr.Instance, so the tests share one
 * xUnit collection, which keeps them from running in parallel, and each disposes of its arena or
 * session.
 */
namespace Kinet.Game.Tests.Enemy;

/// <summary>Each enemy kind against a hero standing at the centre of a flat arena, in the real game.</summary>
[Collection("Engine")]
public sealed class EnemyKindTests
{
    /// <summary>
    /// Length of one step in seconds, about 0.0167. It serves both as a tolerance and as the time
    /// added per callback, so it has to match the step at which arena.Run calls back.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void BatBrawler_WalksUp_StopsInReach_AndHurtsTheHeroOnlyThroughItsPunches()
    {
        using var arena = new Arena((EnemyWeaponType.BaseBall, new Vector3(0f, 0f, 5f)));
        var bat = Assert.Single(arena.Enemies);
        // The large total keeps the brawler's own death from cutting the run short.
        bat.SetBlood(10_000);
        arena.PacifyHero();
        var punching = new List<bool>();
        // The flag is read inside the handler because only its value at the moment of the hit
        // tells whether a punch caused it.
        Send.RegisterMsg(SendType.EnemyATK, _ => punching.Add(bat.isPunch));
        // NaN means "not yet" here and for the other first-time values below. The callback
        // overwrites it once and then keeps the earliest time.
        var firstPunch = float.NaN;
        bat.controller!.punchStartCallBack += () => firstPunch = float.IsNaN(firstPunch) ? Time.Now : firstPunch;
        arena.StartBattle();

        var reachedAt = float.NaN;
        var walkingInReach = 0;
        arena.Run(12f, () =>
        {
            if (bat.State == RoleState.ATK)
            {
                reachedAt = float.IsNaN(reachedAt) ? arena.Distance(bat) : reachedAt;
                // Counts frames in which the brawler is already attacking but its walk key is
                // still down. Up to two are tolerated below for the change of state.
                walkingInReach += bat.controller!.isKeyDown ? 1 : 0;
            }
        });

        Assert.False(float.IsNaN(reachedAt), "the brawler reached the hero");
        Assert.InRange(reachedAt, 0.2f, 1.6f);
        Assert.True(walkingInReach <= 2, $"walked on in reach for {walkingInReach} frames");
        // Has to come before the Assert.All checks, which pass on an empty list and would hide a
        // brawler that never hit.
        Assert.NotEmpty(arena.Attacks);
        Assert.All(arena.Attacks, a => Assert.Equal(10, a.Damage));
        Assert.All(punching, Assert.True);
        // If no punch ever started, firstPunch is still NaN, the comparison is false and the test
        // fails, as it should.
        Assert.True(arena.Attacks[0].At >= firstPunch, "no harm from walking into the hero");
        // The hero starts at 200 and each hit costs 10, so three attacks must leave 170.
        Assert.Equal(200 - 10 * arena.Attacks.Count, arena.Hero.Blood);
    }

    [Fact]
    public void Gunner_StopsAtEightMetres_FiresOneShotPerMuzzleEverySecond_AndNeverHurtsByContact()
    {
        // The first gunner has to walk into range. The second starts about 0.95 m from the hero,
        // where harm by mere contact would show up.
        using var arena = new Arena(
            (EnemyWeaponType.Gun, new Vector3(0f, 0f, 12f)),
            (EnemyWeaponType.Gun, new Vector3(0.9f, 0f, 0.3f)));
        var far = arena.Enemies[0];
        var near = arena.Enemies[1];
        far.SetBlood(10_000);
        near.SetBlood(10_000);
        arena.PacifyHero();
        var shotFrom = new List<float>();
        var aimErrors = new List<float>();
        // The message carries the flight direction in p[1], the muzzle in p[2] and the shooter in
        // p[3]. Aim is checked for both gunners, but the firing distance only for the far one, as
        // the near one starts well inside the range.
        Send.RegisterMsg(SendType.TryCreateBullet, p =>
        {
            var shooter = (EnemyItemView)p[3];
            var muzzle = (Transform)p[2];
            var atHero = arena.Hero.BodyTR!.Position - muzzle.Position;
            // Dropping the height before normalising means the shot's direction is expected to be
            // level, whatever the height difference between muzzle and pelvis.
            atHero.Y = 0f;
            aimErrors.Add(Vector3.Distance((Vector3)p[1], Vector3.Normalize(atHero)));
            if (shooter == far)
            {
                shotFrom.Add(arena.Distance(far));
            }
        });
        arena.StartBattle();

        // Time the far gunner spent out of attack up to each frame: its timer only runs while it attacks (a
        // hero shoved back by the shots leaves it walking on at the edge of its range now and then), so a
        // volley is due after 1 s of attack time, not of clock time.
        var outOfAttack = new List<(float At, float Out)>();
        var outTotal = 0f;
        arena.Run(14f, () =>
        {
            // Adds one frame for each callback outside the attack state, then stores the running
            // total with the time, so that the time lost between any two moments is a subtraction.
            outTotal += far.State == RoleState.ATK ? 0f : Frame;
            outOfAttack.Add((Time.Now, outTotal));
        });

        var shots = arena.Shots.Where(s => s.Shooter == far).ToList();
        var muzzles = far.colliderProxy!.GetCurWeaponTR();
        Assert.NotEmpty(muzzles);
        Assert.True(shots.Count >= 6 * muzzles.Count, $"{shots.Count} shots");
        Assert.All(shots, s => Assert.Equal(BulletType.Gun, s.Type));
        Assert.All(shots, s => Assert.Contains(s.Muzzle, muzzles));
        Assert.All(shotFrom, d => Assert.InRange(d, 7f, 8.7f));
        // Groups on exactly equal times, so the muzzles count as one volley only if they fired in
        // the same frame. The next check then wants one shot from each muzzle per volley.
        var volleys = shots.GroupBy(s => s.At).Select(g => (At: g.Key, Count: g.Count())).ToList();
        Assert.All(volleys, v => Assert.Equal(muzzles.Count, v.Count));
        for (var i = 1; i < volleys.Count; i++)
        {
            // Takes the last sample not later than the volley, with a small margin for rounding.
            // For volleys at 5.0 s and 6.5 s with totals of 1.0 s and 1.5 s out of attack, the
            // attack time is 1.5 - 0.5 = 1.0 s.
            var before = outOfAttack.Last(o => o.At <= volleys[i - 1].At + 1e-4f);
            var upTo = outOfAttack.Last(o => o.At <= volleys[i].At + 1e-4f);
            var attackTime = volleys[i].At - volleys[i - 1].At - (upTo.Out - before.Out);
            Assert.InRange(attackTime, 1f - 2 * Frame, 1f + 3 * Frame);
        }

        Assert.All(aimErrors, e => Assert.True(e < 1e-4f));
        // Shows that the near gunner took part. Otherwise the empty attack list below could simply
        // mean that it did nothing.
        Assert.Contains(arena.Shots, s => s.Shooter == near);
        Assert.Empty(arena.Attacks);
        Assert.Equal(200, arena.Hero.Blood);
    }

    [Theory]
    [InlineData(EnemyWeaponType.Gun)]
    [InlineData(EnemyWeaponType.CrossBow)]
    public void ShotsFromEightMetres_FlyAtTheHero_AndEachHurtsAtMostOnce(EnemyWeaponType weapon)
    {
        // This test counts hits made by the shots themselves and so asks for keepBullets. The
        // gunner test above runs without it and expects no attacks although shots are fired.
        using var arena = new Arena(new[] { new[] { (weapon, new Vector3(0f, 0f, 12f)) } }, keepBullets: true);
        var shooter = Assert.Single(arena.Enemies);
        arena.PacifyHero();
        arena.StartBattle();

        arena.Run(12f);

        Assert.True(arena.Shots.Count >= 6, $"{arena.Shots.Count} shots");
        // One shot may still be in flight when the run ends, so the hits may lag the shots by one.
        // The next line sets the upper bound: more hits than shots would mean a bullet hurt twice.
        Assert.True(arena.Attacks.Count >= arena.Shots.Count - 1, $"{arena.Attacks.Count} of {arena.Shots.Count} shots hit");
        Assert.True(arena.Attacks.Count <= arena.Shots.Count);
        Assert.All(arena.Attacks, a => Assert.Equal(shooter.Damage, a.Damage));
        Assert.Equal(200 - 10 * arena.Attacks.Count, arena.Hero.Blood);
    }

    [Fact]
    public void GunnerWhoseGunBreaksOff_ClosesIn_AndPunchesWithoutHarm()
    {
        using var arena = new Arena((EnemyWeaponType.Gun, new Vector3(0f, 0f, 10f)));
        var gunner = Assert.Single(arena.Enemies);
        gunner.SetBlood(10_000);
        arena.PacifyHero();
        var punches = 0;
        arena.StartBattle();
        // A shot must have been fired before the gun goes, or the unchanged shot count at the end
        // would prove nothing.
        Assert.True(arena.RunUntil(() => arena.Shots.Count > 0, 10f), "the gunner got into range and fired");
        // The gun object is fetched while it is still held, so that its new parent can be checked
        // after the break.
        var gun = gunner.colliderProxy!.curColliderSize!.GameObject;

        // A blow that tears the holder off the hand.
        gunner.colliderProxy.fixedJoint!.BreakForce = 0f;
        arena.Run(0.1f);
        Assert.True(gunner.isWeaponBreak);
        Assert.Equal(1f, gunner.radius);
        Assert.Same(EnemyMgr.Instance.WeaponRoot, gun.Transform.Parent);
        var shotsBefore = arena.Shots.Count;
        // Hooked only after the break, so the count holds bare-handed punches alone.
        gunner.controller!.punchStartCallBack += () => punches++;

        var closest = float.MaxValue;
        arena.Run(14f, () => closest = MathF.Min(closest, arena.Distance(gunner)));

        Assert.True(closest < 1.6f, $"came within {closest:F2} m");
        Assert.True(punches >= 3, $"{punches} punches");
        Assert.Equal(shotsBefore, arena.Shots.Count);
        Assert.Empty(arena.Attacks);
        Assert.Equal(200, arena.Hero.Blood);
    }

    [Theory]
    [InlineData(EnemyWeaponType.BaseBall)]
    [InlineData(EnemyWeaponType.Plunger)]
    [InlineData(EnemyWeaponType.Shield)]
    [InlineData(EnemyWeaponType.Gun)]
    public void HeldWeapon_OutlastsTenSecondsOfItsBearersOwnFight(EnemyWeaponType type)
    {
        using var arena = new Arena((type, new Vector3(0f, 0f, 4f)));
        var bearer = Assert.Single(arena.Enemies);
        bearer.SetBlood(10_000);
        // At 10 per hit, the usual 200 blood would be gone after twenty hits, which could end the
        // fight before the ten seconds are over.
        arena.Hero.SetBlood(10_000);
        arena.PacifyHero();
        var proxy = bearer.colliderProxy!;
        var weapon = proxy.curColliderSize!.Transform;
        var brokeAt = float.NaN;
        proxy.BreakWeapon += () => brokeAt = Time.Now;
        arena.StartBattle();

        // Walking up, pressing into the standing hero, swinging or shooting at it.
        var inReach = 0f;
        // Sums the time spent attacking. Without the check on it below, a bearer that never
        // reached the hero would keep its weapon and pass.
        arena.Run(10f, () => inReach += bearer.State == RoleState.ATK ? Time.DeltaTime : 0f);

        Assert.True(float.IsNaN(brokeAt), $"{type} tore off at {brokeAt:F2} s in its bearer's own fight");
        Assert.True(inReach > 1f, $"{inReach:F1} s in reach");
        // Only these two weapons have to hurt by touch. The shield does no harm while it holds,
        // and a gunner does none by contact.
        if (type is EnemyWeaponType.BaseBall or EnemyWeaponType.Plunger)
        {
            Assert.NotEmpty(arena.Attacks);
        }

        Assert.Same(proxy.Transform, weapon.Parent);
        Assert.False(bearer.isWeaponBreak);
    }

    [Theory]
    [InlineData(EnemyWeaponType.BaseBall)]
    [InlineData(EnemyWeaponType.Plunger)]
    [InlineData(EnemyWeaponType.Shield)]
    [InlineData(EnemyWeaponType.Gun)]
    public void HerosDashIntoTheBearer_TearsItsWeaponOff(EnemyWeaponType type)
    {
        using var arena = new Arena((type, new Vector3(0f, 0f, 5f)));
        var bearer = Assert.Single(arena.Enemies);
        bearer.SetBlood(10_000);
        arena.PacifyHero();
        var proxy = bearer.colliderProxy!;
        var weapon = proxy.curColliderSize!.Transform;
        var sinceStep = float.NaN;
        // Measures the break against the latest dash step, which ties it to the hero's push. If
        // the event never comes the value stays NaN and fails the range check below.
        proxy.BreakWeapon += () => sinceStep = Time.Now - arena.LastDashStep;
        arena.StartBattle();

        // Dashes at the bearer's body as it walks up, until the weapon gives.
        arena.Run(1.5f);
        // At most four rounds of a 0.6 s dash and a 1 s pause, 6.4 s in all. The target is passed
        // as a function so that the bearer's current position can be read as it moves.
        for (var round = 0; round < 4 && !proxy.isBreak; round++)
        {
            arena.DashAt(() => bearer.BodyTR!.Position, 0.6f);
            arena.Run(1f);
        }

        Assert.True(proxy.isBreak, "the dashes never tore the weapon off");

        // Torn off during the drag or while the last step's push still carries the hero on.
        Assert.InRange(sinceStep, 0f, 0.5f);
        Assert.True(proxy.isBreak);
        // A torn-off weapon leaves its holder for the shared weapon root and changes layer. The
        // transform was taken before the break, so this looks at the same object.
        Assert.Same(EnemyMgr.Instance.WeaponRoot, weapon.Parent);
        Assert.Equal("DropWeapon", LayerMask.LayerToName(weapon.GameObject.Layer));
    }

    [Fact]
    public void ShieldBearer_DoesNoHarmWhileTheShieldHolds_ThenPunchesForTen()
    {
        using var arena = new Arena((EnemyWeaponType.Shield, new Vector3(0f, 0f, 4f)));
        var bearer = Assert.IsType<EnemyShieldItemView>(Assert.Single(arena.Enemies));
        bearer.SetBlood(10_000);
        arena.PacifyHero();
        var punches = 0;
        bearer.controller!.punchStartCallBack += () => punches++;
        arena.StartBattle();
        // Baseline for punch callbacks that StartBattle itself sets off. Later counts are compared
        // with this number and not with zero.
        var raised = punches;

        var inReach = 0f;
        arena.Run(10f, () => inReach += bearer.State == RoleState.ATK ? Time.DeltaTime : 0f);
        Assert.False(bearer.isWeaponBreak);
        Assert.True(inReach > 3f, $"{inReach:F1} s in reach with the shield up");
        Assert.Equal(raised, punches);
        Assert.Empty(arena.Attacks);

        // The hero dashes into the shield until it gives, and stands again.
        var brokeAt = float.NaN;
        bearer.colliderProxy!.BreakWeapon += () => brokeAt = Time.Now;
        for (var round = 0; round < 4 && float.IsNaN(brokeAt); round++)
        {
            arena.DashAt(() => bearer.BodyTR!.Position, 0.6f);
            arena.Run(1f);
        }

        Assert.True(bearer.isWeaponBreak, "the dashes never broke the shield");
        arena.Run(10f);

        Assert.Equal(1f, bearer.radius);
        Assert.True(punches - raised >= 3, $"{punches - raised} punches after the shield broke");
        Assert.NotEmpty(arena.Attacks);
        // Each hit must come at or after the break, so none can be put down to the raised shield.
        Assert.All(arena.Attacks, a => Assert.True(a.At >= brokeAt && a.Damage == 10));
        Assert.Equal(200 - 10 * arena.Attacks.Count, arena.Hero.Blood);
    }

    [Fact]
    public void Cannon_FiresEverySecondWhileTheHeroIsWithinFifteen_AndDiesOnTheFourthTenPointHit()
    {
        // The two cannons stand on either side of the fifteen metre limit, at 12 m and 17 m, so
        // one run shows both the firing and the waiting case.
        using var arena = new Arena(
            (EnemyWeaponType.Cannon, new Vector3(0f, 0f, 12f)),
            (EnemyWeaponType.Cannon, new Vector3(0f, 0f, -17f)));
        var near = (EnemyCannonItemView)arena.Enemies[0];
        var far = (EnemyCannonItemView)arena.Enemies[1];
        Assert.Equal(35, near.Blood);
        arena.PacifyHero();
        arena.StartBattle();

        arena.Run(6f);

        var shots = arena.Shots.Where(s => s.Shooter == near).ToList();
        Assert.InRange(shots.Count, 5, 6);
        Assert.All(shots, s => Assert.Equal(BulletType.Cannon, s.Type));
        Assert.All(shots, s => Assert.Same(near.bulletTR, s.Muzzle));
        for (var i = 1; i < shots.Count; i++)
        {
            Assert.InRange(shots[i].At - shots[i - 1].At, 1f - Frame, 1f + 2 * Frame);
        }

        Assert.DoesNotContain(arena.Shots, s => s.Shooter == far);
        Assert.Equal(RoleState.Move, far.State);
        var aim = near.BodyTR!.Forward;
        // The near cannon stands on +z and the hero at the origin, so its barrel should point
        // along -z. A dot product above 0.99 allows about 8 degrees of error, with height left
        // out.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(aim.X, 0f, aim.Z)), -Vector3.UnitZ) > 0.99f, "the barrel turned to the hero");

        // GetEnemyItemView does more than look up: given a part and a damage, it also takes the
        // blood. A loose piece of the cannon is no valid target, so it returns null and costs
        // nothing.
        Assert.Null(EnemyMgr.Instance.GetEnemyItemView(near.breakList[0], 10));
        Assert.Equal(35, near.Blood);
        var barrel = near.BodyTR.GameObject;
        // Blood goes 35, 25, 15, 5 over these three hits, so the cannon must live through them and
        // fall to the fourth.
        for (var hit = 1; hit <= 3; hit++)
        {
            Assert.Same(near, EnemyMgr.Instance.GetEnemyItemView(barrel, 10));
            Assert.NotEqual(RoleState.Die, near.State);
        }

        Assert.Same(near, EnemyMgr.Instance.GetEnemyItemView(barrel, 10));
        Assert.Equal(RoleState.Die, near.State);
        Assert.Equal(1, arena.Deaths);
        Assert.False(near.weaponRB!.IsKinematic);
        Assert.All(near.breakList, p => Assert.NotNull(p.GetComponent<Rigidbody>()));
        Assert.Null(EnemyMgr.Instance.GetEnemyItemView(barrel, 10));

        // The dead cannon gets time to be cleared away. Its state then drops to None, and the
        // death must not be counted a second time.
        arena.Run(1.1f);
        Assert.Equal(RoleState.None, near.State);
        Assert.Equal(1, arena.Deaths);
    }

    /// <summary>A hero lying below the brawler's reach sphere is never in reach: the brawler used to walk on
    /// and stand on him, and under its weight he could not get up.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void ABrawlerKeepsOffAHeroLyingOnTheFloor_WhoGetsUpOnceLetUp(float yaw)
    {
        using var arena = new Arena((EnemyWeaponType.BaseBall, new Vector3(0f, 0f, 3f)));
        var bat = Assert.Single(arena.Enemies);
        bat.SetBlood(10_000);
        var hero = arena.Hero;
        var body = hero.controller!;
        arena.PacifyHero();
        arena.StartBattle();

        // Knocked over and held down while the brawler comes up to him.
        body.Settings.autoGetUpWhenPossible = false;
        body.ActivateRagdoll();
        // The push is turned by the yaw, so the four cases lay the hero down in four directions
        // from the brawler's approach.
        hero.bodyRB!.AddForce(Vector3.Transform(new Vector3(0f, 0f, -250f), Quat.Euler(0f, yaw, 0f)), ForceMode.Impulse);
        var nearest = float.MaxValue;
        arena.Run(5f, () => nearest = MathF.Min(nearest, arena.Distance(bat)));
        Assert.True(hero.BodyTR!.Position.Y < 0.4f, "the hero lies on the floor");
        Assert.True(nearest > 0.5f, $"the brawler came within {nearest:F2} m of the lying hero's pelvis");

        body.Settings.autoGetUpWhenPossible = true;
        Assert.True(arena.RunUntil(() => body.balanced && hero.BodyTR.Position.Y > 0.85f, 3f), $"still down, the brawler {arena.Distance(bat):F2} m off");
    }

    [Theory]
    [InlineData(8)]
    [InlineData(13)]
    public void ACannonOfAShippedLevel_FacesTheHeroFromItsFirstFrame_AndItsFirstShellFliesAtHim(int level)
    {
        using var game = new Battle.GameSession(level: level);
        var cannon = Assert.Single(EnemyMgr.Instance.GetActiveEnemy().OfType<EnemyCannonItemView>());
        var spawn = LevelMgr.Instance.EnemyPointList.Single(p => p.GetEnemyType() == EnemyWeaponType.Cannon).Transform;
        var hero = PlayerMgr.Instance.ItemView!.BodyTR!;
        // Keeps only the heading, so differences in height don't count as aiming errors. A purely
        // vertical vector has no heading and would give NaN.
        Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
        Vector3 ToHero(Vector3 from) => Flat(hero.Position - from);

        Assert.True(Vector3.Dot(cannon.Trans!.Forward, spawn.Forward) > 0.999f, "the carriage takes its spawn point's rotation");
        Assert.True(Vector3.Dot(Flat(cannon.BodyTR!.Forward), ToHero(cannon.BodyTR.Position)) > 0.99f, $"barrel forward {cannon.BodyTR.Forward}");

        BulletItemView? shell = null;
        Send.RegisterMsg(SendType.TryCreateBullet, p =>
        {
            if (p[3] == cannon)
            {
                // Relies on the bullet manager having already handled the same message, since
                // First throws if no cannon shell is in use. The ??= keeps the first shell and
                // ignores later ones.
                shell ??= BulletMgr.Instance.bulletList.First(b => b.Type == BulletType.Cannon && b.State == ItemState.Use);
            }
        });
        var from = cannon.bulletTR!.Position;
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        Assert.True(game.RunUntil(() => shell is not null, 180), "the cannon fired within three seconds");
        game.Frames(3);

        var velocity = shell!.ItemGO.GetComponent<Rigidbody>()!.Velocity;
        // Checked before the direction, because the heading of a shell that hardly moves would
        // mean nothing.
        Assert.True(velocity.Length() > 5f, $"shell velocity {velocity}");
        Assert.True(Vector3.Dot(Flat(velocity), ToHero(from)) > 0.98f, $"shell velocity {velocity}, hero at {hero.Position}");
    }

    [Fact]
    public void Boss_Has400Blood_AndDiesOnTheFortiethTenPointHit()
    {
        using var arena = new Arena((EnemyWeaponType.DoubleAxe, new Vector3(0f, 0f, 6f)));
        var boss = Assert.IsType<EnemyBossItemView>(Assert.Single(arena.Enemies));
        Assert.Equal(400, boss.Blood);
        Assert.Equal(ToolMgr.HexToColor(EnemyBossItemView.COLOR_BOSS_ALIVE), boss.skinMR!.Color);
        arena.StartBattle();
        var chest = boss.controller!.Body!;

        // Thirty-nine hits of 10 take the boss from 400 to 10, which leaves exactly one hit for
        // the death below.
        for (var hit = 1; hit < 40; hit++)
        {
            Assert.Same(boss, EnemyMgr.Instance.GetEnemyItemView(chest, 10));
        }

        Assert.Equal(10, boss.Blood);
        Assert.Equal(0, arena.Deaths);
        Assert.Same(boss, EnemyMgr.Instance.GetEnemyItemView(chest, 10));
        Assert.Equal(RoleState.Die, boss.State);
        Assert.Equal(1, arena.Deaths);
        Assert.True(arena.RunUntil(() => arena.Wins == 1, 3f));
    }

    [Fact]
    public void Boss_AxeTouchingTheHeroWhileNotPunching_SendsNothing()
    {
        using var arena = new Arena((EnemyWeaponType.DoubleAxe, new Vector3(0f, 0f, 6f)));
        var boss = (EnemyBossItemView)Assert.Single(arena.Enemies);
        arena.StartBattle();
        var heroPart = arena.Hero.controller!.Body!;

        // The flag is set by hand and the touch reported directly, so the result depends on
        // neither the boss's timing nor physics. Two touches during one punch must still send a
        // single attack.
        boss.isPunch = false;
        boss.OnPlayerEnter(heroPart);
        Assert.Empty(arena.Attacks);

        boss.isPunch = true;
        boss.OnPlayerEnter(heroPart);
        boss.OnPlayerEnter(heroPart);
        Assert.Equal(new[] { 10 }, arena.Attacks.Select(a => a.Damage));
    }

    [Fact]
    public void AnEnemyBlockedByAnotherOneMetreAhead_WaitsBehindIt_AndGoesOnOnceTheWayIsClear()
    {
        using var arena = new Arena((EnemyWeaponType.BaseBall, new Vector3(0f, 0f, 8f)));
        var e = Assert.Single(arena.Enemies);
        arena.PacifyHero();
        arena.StartBattle();
        arena.Run(1f);

        // Another enemy's body, standing still a metre ahead at hip height.
        var ahead = e.BodyTR!.Position + e.BodyTR.Forward * 1f;
        var blocker = new GameObject("Blocker") { Layer = LayerMask.NameToLayer("Enemy") };
        blocker.Transform.Position = new Vector3(ahead.X, 1f, ahead.Z);
        blocker.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.4f, 0.3f);
        arena.Run(0.5f);
        // Taken half a second after the blocker appears, so that the enemy's stopping distance
        // isn't counted as walking on.
        var waited = arena.Distance(e);
        arena.Run(2f);
        Assert.True(waited - arena.Distance(e) < 0.3f, $"went on {waited - arena.Distance(e):F2} m behind the blocker");
        Assert.False(e.controller!.isKeyDown);

        Object.Destroy(blocker);
        arena.Run(2f);
        Assert.True(waited - arena.Distance(e) > 1f, "walked on once the way was clear");
        // Still in Move, so the metre gained was walking towards the hero and not the start of an
        // attack.
        Assert.Equal(RoleState.Move, e.State);
    }
}
