namespace Kinet.Game.Tests.Enemy;

/// <summary>The line-up scene does what its pictures show: every kind stands, the shooters hit the hero
/// with real bullets, and the hero's dash knocks only the bat out of its holder.</summary>
[Collection("Engine")]
public sealed class EnemiesSceneTests
{
    [Fact]
    public void LineUp_ShootersHitTheHero_AndTheHerosDashTearsOffOnlyTheBat()
    {
        using var host = EngineHost.CreateHeadless();
        var hurt = new List<int>();
        GameBoot.Boot(GameOptions.Parse(new[] { "--headless", "--scene", "enemies" }, out _)!);
        var hurtAt = new List<float>();
        var firedAt = new List<float>();
        Send.RegisterMsg(SendType.EnemyATK, p =>
        {
            hurt.Add((int)p[0]);
            hurtAt.Add(Time.Now);
        });
        Send.RegisterMsg(SendType.TryCreateBullet, _ => firedAt.Add(Time.Now));
        var show = Object.FindObjectOfType<EnemyShowcase>()!;
        var bat = show.enemies[show.kinds.IndexOf(EnemyWeaponType.BaseBall)].GetComponent<WeaponProxy>()!.colliderProxy!;
        var brokeAt = float.NaN;
        bat.BreakWeapon += () => brokeAt = Time.Now;
        var bodies = show.enemies.Select(e => e.GetComponent<KinetController>()).Where(c => c is not null).Select(c => c!.Body!).ToList();
        // The boss, a head taller, sways for a few seconds after it is set down.
        host.RunSeconds(4f);
        var settled = bodies.Select(b => b.Transform.Position).ToList();

        // Still until asked: no swing, no shot, nobody walks off.
        host.RunSeconds(6f);
        Assert.Empty(firedAt);
        Assert.Empty(hurt);
        Assert.Null(show.FightStarted);
        for (var i = 0; i < bodies.Count; i++)
        {
            var moved = bodies[i].Transform.Position - settled[i];
            Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.15f, $"body {i} moved {moved.Length():F2} m while the line-up stood");
        }

        Input.Simulated.Keys.Add(KeyCode.Space);
        host.Frame();
        Input.Simulated.Keys.Remove(KeyCode.Space);
        Assert.NotNull(show.FightStarted);
        host.RunSeconds(show.blowAfter + 4f);

        // Not before the hero set off: the bat brawler's own swings leave the bat in its hand.
        Assert.True(brokeAt > show.BlowAt, $"the bat came off at {brokeAt:F2} s (dash at {show.BlowAt:F2} s)");

        for (var i = 0; i < show.enemies.Count; i++)
        {
            var holder = show.enemies[i].GetComponent<WeaponProxy>()?.colliderProxy;
            if (holder is not null)
            {
                Assert.Equal(show.kinds[i] == EnemyWeaponType.BaseBall, holder.isBreak);
            }

            if (show.enemies[i].GetComponent<KinetController>() is { } ctl)
            {
                Assert.True(ctl.balanced, $"{show.kinds[i]} fell over");
            }
        }

        Assert.Contains(BulletMgr.Instance.bulletList, b => b.Type == BulletType.Gun);
        Assert.Contains(BulletMgr.Instance.bulletList, b => b.Type == BulletType.Arrow);
        // Every shot at the standing hero lands, once; after the dash a shot aimed where the hero was may miss.
        var standingShots = firedAt.Count(t => t < show.BlowAt - 0.5f);
        Assert.True(standingShots >= 2, $"{standingShots} shots before the dash");
        Assert.Equal(standingShots, hurtAt.Count(t => t < show.BlowAt));
        Assert.True(hurt.Count > standingShots, "shots hit the hero after its dash too");
        Assert.True(hurt.Count <= firedAt.Count);
        Assert.All(hurt, d => Assert.Equal(10, d));
    }
}
