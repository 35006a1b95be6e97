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
        var fired = 0;
        Send.RegisterMsg(SendType.EnemyATK, p => hurt.Add((int)p[0]));
        Send.RegisterMsg(SendType.TryCreateBullet, _ => fired++);
        var show = Object.FindObjectOfType<EnemyShowcase>()!;
        var bat = show.enemies[show.kinds.IndexOf(EnemyWeaponType.BaseBall)].GetComponent<WeaponProxy>()!.colliderProxy!;
        var brokeAt = float.NaN;
        bat.BreakWeapon += () => brokeAt = Time.Now;
        host.RunSeconds(show.blowAt + 4f);

        // Not before the hero set off: the bat brawler's own swings leave the bat in its hand.
        Assert.True(brokeAt > show.blowAt, $"the bat came off at {brokeAt:F2} s");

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
        // Every shot that has had time to arrive has landed on the hero, once.
        Assert.NotEmpty(hurt);
        Assert.InRange(hurt.Count, fired - 2, fired);
        Assert.All(hurt, d => Assert.Equal(10, d));
    }
}
