/*
 * Calls the hero's OnColliderStayEvent directly with contacts built by Touch and checks what a
 * blow does to the enemy. The tests set isPunch, lastForce and the body's velocity by hand, so no
 * real punch has to land. A touch hurts only while isPunch is set, and lastForce holds the last
 * body touched, so that lasting contact is not a second blow. The class shares the game's
 * singletons with other tests, hence the Engine collection.
 */
using Kinet.Game.Tests.Enemy;

namespace Kinet.Game.Tests.Player;

[Collection("Engine")]
public sealed class PunchHitTests
{
    // A hand touching the part, as the hand contact reports it.
    private static Collision Touch(GameObject part, Vector3 at)
    {
        var c = new Collision();
        c.Reset(part.GetComponent<Collider>()!, Vector3.Zero);
        c.AddPoint(new ContactPoint { Point = at });
        return c;
    }

    /// <summary>
    /// The push grows in step with the hero's speed, 15 at 0.7 and 30 at 1.4, and for the DoubleAxe
    /// it is a tenth of that; the damage stays 10 even at speed 0.
    /// </summary>
    [Theory]
    [InlineData(EnemyWeaponType.BaseBall, 0.7f, 15f)]
    [InlineData(EnemyWeaponType.BaseBall, 1.4f, 30f)]
    [InlineData(EnemyWeaponType.BaseBall, 0f, 0f)]
    [InlineData(EnemyWeaponType.DoubleAxe, 1.4f, 3f)]
    public void APunchingHand_DamagesTheEnemyOwningThePart_AndKnocksItAwayByTheHerosSpeed(EnemyWeaponType kind, float heroSpeed, float impulse)
    {
        using var arena = new Arena((kind, new Vector3(0f, 0f, 6f)));
        var enemy = Assert.Single(arena.Enemies);
        arena.StartBattle();
        arena.Run(0.3f);
        // Far more blood than the blows take, so the enemy lives through the test.
        enemy.SetBlood(1000);
        var full = enemy.Blood;
        var hero = arena.Hero;
        var part = enemy.controller!.Body!;
        var rb = part.GetComponent<Rigidbody>()!;

        hero.isPunch = true;
        // Cleared so that the first touch counts as a new blow.
        hero.lastForce = null;
        hero.bodyRB!.Velocity = new Vector3(0f, 0f, heroSpeed);
        var before = rb.Velocity;
        hero.OnColliderStayEvent(Touch(part, rb.Position));

        Assert.Equal(full - 10, enemy.Blood);
        var spark = Assert.Single(Object.FindObjectsOfType<RecycleParticle>(), p => p.GameObject.Name == "Fx_hit(Clone)" && p.GameObject.ActiveSelf).Transform;
        Assert.Equal(rb.Position, spark.Position);
        // Impulse is the change in velocity times the mass. No physics step runs between the two
        // readings, so gravity and other contacts add nothing.
        var push = (rb.Velocity - before) * rb.Mass;
        Assert.Equal(impulse, push.Length(), 1);
        if (impulse > 0f)
        {
            var away = Vector3.Normalize(rb.Position - hero.BodyTR!.Position);
            Assert.True(Vector3.Dot(Vector3.Normalize(push), away) > 0.999f);
        }

        // The same part again at once is the same blow; another part is a new one.
        hero.OnColliderStayEvent(Touch(part, rb.Position));
        Assert.Equal(full - 10, enemy.Blood);
        hero.OnColliderStayEvent(Touch(enemy.controller.Head!, rb.Position));
        Assert.Equal(full - 20, enemy.Blood);
    }

    [Fact]
    public void AHandTouch_OutsideAPunch_OnTheHerosOwnBody_OrOnNoEnemy_HurtsNobody()
    {
        using var arena = new Arena((EnemyWeaponType.BaseBall, new Vector3(0f, 0f, 6f)));
        var enemy = Assert.Single(arena.Enemies);
        arena.StartBattle();
        arena.Run(0.3f);
        enemy.SetBlood(1000);
        var hero = arena.Hero;

        hero.isPunch = false;
        hero.OnColliderStayEvent(Touch(enemy.controller!.Body!, Vector3.Zero));
        Assert.Equal(1000, enemy.Blood);

        hero.isPunch = true;
        hero.OnColliderStayEvent(Touch(hero.controller!.Head!, Vector3.Zero));
        // No enemy owns the crate, so touching it hurts nobody, yet it still takes its place in
        // lastForce.
        var crate = new GameObject("crate") { Tag = "CanBeGrabbed" };
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        hero.OnColliderStayEvent(Touch(crate, Vector3.Zero));
        Assert.Equal(1000, enemy.Blood);
        Assert.Equal(200, hero.Blood);

        // The crate is remembered as the last body touched for a quarter of a second (the punch is over,
        // so no touch in that time takes its place).
        Assert.Same(crate.GetComponent<Rigidbody>(), hero.lastForce);
        hero.isPunch = false;
        arena.Run(0.3f);
        Assert.Null(hero.lastForce);
    }
}
