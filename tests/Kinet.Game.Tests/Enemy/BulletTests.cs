/*
 * Launches projectiles through the TryCreateBullet message and follows each to its hit, landing,
 * expiry or recall by a restart. The constructor starts a battle and disarms the hero; a test then
 * places a muzzle with MuzzleAtHero, sends the request with Fire and steps game time through the
 * arena. BulletMgr's list shows what became of a projectile, while the arena's Attacks list shows
 * whether the hero was hurt. Messages, time and managers are static, which is why the class shares
 * the "Engine" collection and does not run beside the other classes in it.
 */
namespace Kinet.Game.Tests.Enemy;

/// <summary>Projectiles in the real game: shots fired at the hero from a muzzle placed by the test, on
/// behalf of a real shooter standing far out of range (so it never fires on its own).</summary>
[Collection("Engine")]
public sealed class BulletTests : IDisposable
{
    /// <summary>
    /// One level with one enemy of each shooting kind, so Shooter can pick by type. They stand 40 m
    /// or more from the hero. keepBullets leaves the game's own TryCreateBullet handler registered;
    /// without it requests would be recorded but nothing would fly.
    /// </summary>
    private readonly Arena arena = new(new[]
    {
        new[] { (EnemyWeaponType.Gun, new Vector3(-30f, 0f, 30f)), (EnemyWeaponType.CrossBow, new Vector3(0f, 0f, 40f)), (EnemyWeaponType.Cannon, new Vector3(30f, 0f, 30f)) },
    }, keepBullets: true);

    public BulletTests()
    {
        arena.StartBattle();
        arena.PacifyHero();
    }

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// First throws when no active enemy holds that weapon, so this must be called while the
    /// spawned shooters are still active.
    /// </summary>
    private EnemyItemView Shooter(EnemyWeaponType type) => arena.Enemies.First(e => e.weaponType == type);

    /// <summary>
    /// Finished projectiles stay in this list with state None, waiting for reuse, so its length is
    /// not the number in flight.
    /// </summary>
    private List<BulletItemView> Bullets => BulletMgr.Instance.bulletList;

    /// <summary>A muzzle <paramref name="distance"/> in front of the hero's chest, aimed at it.</summary>
    private Transform MuzzleAtHero(float distance, float height = 1.25f)
    {
        // The muzzle takes the hero's x and z, the given height, and an offset along +Z, then
        // looks along -Z. For distance 3 it sits at (x, 1.25, z + 3) and its Forward points back
        // at the chest. Tests that want a miss turn it afterwards.
        var body = arena.Hero.BodyTR!.Position;
        var chest = new Vector3(body.X, height, body.Z);
        var go = new GameObject("TestMuzzle");
        go.Transform.Position = chest + new Vector3(0f, 0f, distance);
        go.Transform.Rotation = Quat.LookRotation(-Vector3.UnitZ);
        return go.Transform;
    }

    /// <summary>
    /// Handlers read the payload by position: type, direction, muzzle, shooter. Without an explicit
    /// direction the shot follows the muzzle's Forward.
    /// </summary>
    private void Fire(BulletType type, EnemyWeaponType shooter, Transform muzzle, Vector3? dir = null) =>
        Send.SendMsg(SendType.TryCreateBullet, type, dir ?? muzzle.Forward, muzzle, Shooter(shooter));

    [Theory]
    [InlineData(BulletType.Gun, EnemyWeaponType.Gun, 10)]
    [InlineData(BulletType.Arrow, EnemyWeaponType.CrossBow, 10)]
    [InlineData(BulletType.Cannon, EnemyWeaponType.Cannon, 20)]
    public void AShotThatStrikesTheHero_HurtsOnceWithTheShootersDamage_AndIsGoneAfterTwoSeconds(BulletType type, EnemyWeaponType shooter, int damage)
    {
        var muzzle = MuzzleAtHero(3f);
        var start = Time.Now;
        Fire(type, shooter, muzzle);
        var bullet = Assert.Single(Bullets, b => b.Type == type);
        Assert.Equal(ItemState.Use, bullet.State);

        // A hit does not retire the projectile: it stays in use until its two seconds are up. The
        // single-entry damage list below therefore also shows that it did no second harm in the
        // time it had left.
        Assert.True(arena.RunUntil(() => bullet.State == ItemState.None, 2.5f));
        var gone = Time.Now - start;

        Assert.Equal(new[] { damage }, arena.Attacks.Select(a => a.Damage));
        Assert.True(bullet.IsHit);
        Assert.InRange(gone, 2f, 2.06f);
        Assert.False(bullet.ItemGO.ActiveSelf);
    }

    [Fact]
    public void AShotThatMisses_FliesForTwoSecondsOfGameTime_ThenIsHidden()
    {
        var muzzle = MuzzleAtHero(3f);
        // Looking straight up needs another up hint than the Y axis, since the two would be
        // parallel and leave the roll undefined; Z serves instead.
        muzzle.Rotation = Quat.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var start = Time.Now;
        Fire(BulletType.Arrow, EnemyWeaponType.CrossBow, muzzle);
        var bullet = Assert.Single(Bullets);

        // Stops just short of the two-second lifetime to catch the bolt still in use; the next
        // wait of 0.2 s then spans the moment it expires.
        arena.Run(1.95f);
        Assert.Equal(ItemState.Use, bullet.State);
        Assert.True(bullet.Trans.Position.Y > 10f, "the bolt flew up and away");
        Assert.True(arena.RunUntil(() => bullet.State == ItemState.None, 0.2f));
        Assert.InRange(Time.Now - start, 2f, 2.06f);
        Assert.Empty(arena.Attacks);
    }

    [Fact]
    public void ACannonballThatLandsOnTheFloor_BurstsOnce_AndVanishesAtOnce()
    {
        // Six metres from the hero and one metre above the floor, pointing down, so the ball meets
        // the ground and not the hero.
        var muzzle = MuzzleAtHero(6f, height: 1f);
        muzzle.Rotation = Quat.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        Fire(BulletType.Cannon, EnemyWeaponType.Cannon, muzzle);
        var ball = Assert.Single(Bullets);

        // The limit of 1 s is below the two-second lifetime, so expiry by age cannot satisfy this
        // wait.
        Assert.True(arena.RunUntil(() => ball.State == ItemState.None, 1f));
        Assert.True(ball.FlightTime < 0.5f, $"gone after {ball.FlightTime:F2} s, on landing, not by age");
        Assert.False(ball.ItemGO.ActiveSelf);
        Assert.Single(Object.FindObjectsOfType<RecycleParticle>(), p => p.GameObject.Name == nameof(ParticleType.Fx_cannon) + "(Clone)");
        Assert.Empty(arena.Attacks);
    }

    [Fact]
    public void AGunnersShotLeavesAlongTheGivenLine_ABoltAlongItsMuzzle()
    {
        var muzzle = MuzzleAtHero(5f);
        // This line is 45 degrees off the muzzle's, a dot product of about 0.71. The 0.99 limits
        // below thus tell clearly which of the two directions each projectile took.
        var sideways = Vector3.Normalize(new Vector3(1f, 0f, -1f));
        Fire(BulletType.Gun, EnemyWeaponType.Gun, muzzle, sideways);
        Fire(BulletType.Arrow, EnemyWeaponType.CrossBow, muzzle, sideways);
        arena.Run(0.1f);

        var shot = Bullets.Single(b => b.Type == BulletType.Gun).ItemGO.GetComponent<Rigidbody>()!.Velocity;
        var bolt = Bullets.Single(b => b.Type == BulletType.Arrow).ItemGO.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(Vector3.Dot(Vector3.Normalize(shot with { Y = 0f }), sideways) > 0.99f, $"shot {shot}");
        Assert.True(Vector3.Dot(Vector3.Normalize(bolt), -Vector3.UnitZ) > 0.99f, $"bolt {bolt}");
        Assert.InRange(shot.Length(), 15f, 25f);
    }

    /// <summary>
    /// Both first shots go up and expire within 2.2 s, leaving a free gun shot and a free bolt. Of
    /// the next two gun requests the first takes the free gun entry; the second passes over the
    /// idle bolt and appends a new entry, which makes three.
    /// </summary>
    [Fact]
    public void FreeProjectilesAreReusedByType_AndOnlyByType()
    {
        var muzzle = MuzzleAtHero(4f);
        muzzle.Rotation = Quat.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        Fire(BulletType.Gun, EnemyWeaponType.Gun, muzzle);
        Fire(BulletType.Arrow, EnemyWeaponType.CrossBow, muzzle);
        arena.Run(2.2f);
        Assert.All(Bullets, b => Assert.Equal(ItemState.None, b.State));
        var gun = Bullets.Single(b => b.Type == BulletType.Gun);

        Fire(BulletType.Gun, EnemyWeaponType.Gun, muzzle);
        Fire(BulletType.Gun, EnemyWeaponType.Gun, muzzle);

        Assert.Equal(3, Bullets.Count);
        Assert.Equal(ItemState.Use, gun.State);
        Assert.Equal(new[] { BulletType.Gun, BulletType.Arrow, BulletType.Gun }, Bullets.Select(b => b.Type));
        Assert.Equal(ItemState.None, Bullets[1].State);
        Assert.NotSame(gun.ItemGO, Bullets[2].ItemGO);
    }

    [Fact]
    public void Restart_HidesEveryProjectileInFlight_AndNoneOfThemHurtsAfterwards()
    {
        Fire(BulletType.Gun, EnemyWeaponType.Gun, MuzzleAtHero(7f));
        Fire(BulletType.Cannon, EnemyWeaponType.Cannon, MuzzleAtHero(8f));
        // Short enough that neither shot can have covered its 7 or 8 m, so both are still in
        // flight when the restart comes.
        arena.Run(0.05f);
        Assert.All(Bullets, b => Assert.Equal(ItemState.Use, b.State));

        Send.SendMsg(SendType.RestartGame);

        // No frame has run since the message, so the projectiles must be hidden within the handler
        // itself and not on a later update.
        Assert.All(Bullets, b =>
        {
            Assert.Equal(ItemState.None, b.State);
            Assert.False(b.ItemGO.ActiveSelf);
        });
        arena.Run(1f);
        Assert.Empty(arena.Attacks);
    }

    [Fact]
    public void AMalformedRequest_IsLoggedAndLaunchesNothing()
    {
        using var log = Log.Capture();
        // Called directly and not through Send, because the arena's own recorder for this message
        // reads four payload entries and would fail on an array of two.
        BulletMgr.Instance.OnTryCreateBullet(new object[] { BulletType.Gun, MuzzleAtHero(4f) });

        Assert.Empty(Bullets);
        Assert.True(log.Contains(LogLevel.Error, "TryCreateBullet"));
    }

    [Fact]
    public void ARequestWhoseMuzzleWasDestroyed_IsDropped()
    {
        var muzzle = MuzzleAtHero(4f);
        Object.DestroyImmediate(muzzle.GameObject);

        // Fire sends a complete request that still refers to the destroyed muzzle, so dropping it
        // is up to the receiving side.
        Fire(BulletType.Gun, EnemyWeaponType.Gun, muzzle);

        Assert.Empty(Bullets);
    }

    [Fact]
    public void AProjectileReusedAtOnce_DrawsNoStreakFromWhereItWas()
    {
        // Fetched before the restart, which takes the enemies out of play; the second launch
        // reuses this reference instead of searching the active ones.
        var shooter = Shooter(EnemyWeaponType.Gun);
        Fire(BulletType.Gun, EnemyWeaponType.Gun, MuzzleAtHero(6f));
        arena.Run(0.08f);
        var bullet = Assert.Single(Bullets);
        var trail = bullet.ItemGO.Transform.Find("Trail")!.GameObject.GetComponent<TrailRenderer>()!;
        Assert.True(trail.PositionCount > 1);
        Send.SendMsg(SendType.RestartGame);

        var far = MuzzleAtHero(6f);
        far.Position += new Vector3(20f, 0f, 0f);
        Send.SendMsg(SendType.TryCreateBullet, BulletType.Gun, far.Forward, far, shooter);
        // At 25 m/s, the top speed accepted for a gun shot above, 0.04 s covers 1 m, so fresh
        // trail points lie within 2 m of the new muzzle. A point kept from the first flight would
        // be some 20 m off.
        arena.Run(0.04f);

        // The trail check means something only if the same projectile was reused, so that is
        // settled first.
        Assert.Same(bullet, Assert.Single(Bullets));
        Assert.True(trail.PositionCount > 0);
        for (var i = 0; i < trail.PositionCount; i++)
        {
            Assert.True(Vector3.Distance(trail.GetPosition(i), far.Position) < 2f, $"trail point {trail.GetPosition(i)}");
        }
    }
}
