namespace Kinet.Game.Tests.Enemy;

/// <summary>What one enemy punch does to the hero, in the real game: a fist resting on two of the hero's
/// parts at once must not turn one blow into a burst of hits and pushes.</summary>
[Collection("Engine")]
public sealed class EnemyPunchHitTests
{
    [Theory]
    [InlineData(EnemyWeaponType.BaseBall)]
    [InlineData(EnemyWeaponType.Plunger)]
    public void ABrawlersPunch_TouchingTwoHeroParts_HurtsAndPushesTheHeroOnce(EnemyWeaponType weapon)
    {
        using var arena = new Arena((weapon, new Vector3(0f, 0f, 4f)));
        var brawler = Assert.Single(arena.Enemies);
        brawler.SetBlood(10_000);
        arena.PacifyHero();
        arena.Hero.SetBlood(100_000);

        // Per punch: the hits it sent and the hero's parts its hands and weapon touched meanwhile.
        var punches = new List<(int Hits, HashSet<Rigidbody> Touched)>();
        brawler.controller!.punchStartCallBack += () => punches.Add((0, new HashSet<Rigidbody>()));
        var outsidePunch = 0;
        Send.RegisterMsg(SendType.EnemyATK, _ =>
        {
            if (!brawler.isPunch || punches.Count == 0)
            {
                outsidePunch++;
                return;
            }

            punches[^1] = (punches[^1].Hits + 1, punches[^1].Touched);
        });
        var heroParts = arena.Hero.controller!.Kinet_Parts.Select(p => p.GetComponent<Rigidbody>()!).ToHashSet();
        void Touch(Collision c)
        {
            if (brawler.isPunch && punches.Count > 0 && c.Rigidbody is { } rb && heroParts.Contains(rb))
            {
                punches[^1].Touched.Add(rb);
            }
        }

        brawler.controller.GrabRight!.ColliderStay += Touch;
        brawler.controller.GrabLeft!.ColliderStay += Touch;
        brawler.colliderProxy!.ColliderStay += Touch;
        arena.StartBattle();

        var fastest = 0f;
        arena.Run(12f, () => fastest = MathF.Max(fastest, arena.Hero.bodyRB!.Velocity.Length()));

        var landed = punches.Where(p => p.Hits > 0).ToList();
        Assert.True(landed.Count >= 2, $"{landed.Count} punches landed");
        Assert.Equal(0, outsidePunch);
        Assert.Contains(punches, p => p.Touched.Count >= 2);
        Assert.All(punches, p => Assert.InRange(p.Hits, 0, 1));
        Assert.All(arena.Attacks, a => Assert.Equal(10, a.Damage));
        Assert.Equal(100_000 - 10 * arena.Attacks.Count, arena.Hero.Blood);
        // One push landing on the pelvis itself (the bat and plunger reach that low) sets it going at
        // push / mass; a second push from the same punch would take it well past that.
        var onePush = brawler.defaultForce / arena.Hero.bodyRB!.Mass;
        Assert.True(fastest < 1.25f * onePush, $"the hero's pelvis reached {fastest:F1} m/s, one push gives {onePush:F1}");
    }

    [Fact]
    public void ABossSwingOfBothAxes_MeetingTwoHeroParts_HurtsOnce_AndTheNextSwingHurtsAgain()
    {
        using var arena = new Arena((EnemyWeaponType.DoubleAxe, new Vector3(0f, 0f, 6f)));
        var boss = Assert.IsType<EnemyBossItemView>(Assert.Single(arena.Enemies));
        arena.PacifyHero();
        arena.StartBattle();
        var chest = arena.Hero.controller!.Body!;
        var hand = arena.Hero.controller.GrabRight!.GameObject;

        boss.controller!.Punch(PunchType.Right);
        boss.controller.Punch(PunchType.Left);
        Assert.True(boss.isPunch);
        boss.OnPlayerEnter(chest);
        boss.OnPlayerEnter(hand);
        boss.OnPlayerEnter(chest);
        Assert.Equal(new[] { 10 }, arena.Attacks.Select(a => a.Damage));

        Assert.True(arena.RunUntil(() => !boss.isPunch, 0.5f));
        boss.controller.Punch(PunchType.Right);
        boss.controller.Punch(PunchType.Left);
        boss.OnPlayerEnter(hand);
        boss.OnPlayerEnter(chest);
        Assert.Equal(new[] { 10, 10 }, arena.Attacks.Select(a => a.Damage));
        Assert.Equal(180, arena.Hero.Blood);
    }
}
