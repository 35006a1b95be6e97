/*
 * Checks the shipped level templates, partly by physics and partly by their content. The arena
 * tests boot a session at a given level, clear the enemies away, place loose spheres at chosen
 * spots, let the simulation run and then judge where the spheres ended. The enemy mix test reads
 * the templates directly and needs no session. The remaining tests check the spawn points and that
 * the fighters stay upright on theirs.
 */
namespace Kinet.Game.Tests.Battle;

[Collection("Engine")]
public sealed class LevelTemplateTests
{
    /// <summary>
    /// Yields one row per level from 1 up to and including MaxLevel, so raising MaxLevel extends
    /// both arena theories without further edits.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (var n = 1; n <= LevelMgr.MaxLevel; n++)
        {
            d.Add(n);
        }

        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryArena_HoldsTheHeroAndEachEnemyOnItsGroundFloor(int level)
    {
        using var game = new GameSession(level: level);
        var lm = LevelMgr.Instance;
        var ground = LayerMask.NameToLayer("Ground");
        var floor = lm.LevelGO!.GetComponentsInChildren<BoxCollider>().Where(c => c.GameObject.Layer == ground).ToList();
        Assert.NotEmpty(floor);
        // Assert.All and the loops below pass on an empty list, so without this check an arena
        // with no enemy points would succeed untested.
        Assert.NotEmpty(lm.EnemyPointList);
        Assert.All(lm.EnemyPointList, p => Assert.NotEqual(EnemyWeaponType.None, p.GetEnemyType()));

        // A ball dropped on every enemy spawn point must come to rest on the floor: not on a prop, not
        // through a hole. The hero's point holds the hero itself, which must stand there. The enemies
        // standing on the points step aside for the balls.
        foreach (var e in EnemyMgr.Instance.GetActiveEnemy())
        {
            e.ClearData();
        }

        var spots = lm.EnemyPointList.Select(p => p.Transform.Position).ToList();
        // The ToList at the end matters: Select is lazy, so without it no ball would exist while
        // the physics runs, and each later read would create new ones. Order is kept, so balls[i]
        // belongs to spots[i].
        var balls = spots.Select(s =>
        {
            var go = new GameObject("probe") { Layer = LayerMask.NameToLayer("Enemy") };
            go.Transform.Position = s + new Vector3(0, 1.5f, 0);
            go.AddComponent<SphereCollider>().Radius = 0.3f;
            go.AddComponent<Rigidbody>().Mass = 5f;
            return go;
        }).ToList();
        game.Seconds(1.5f);

        for (var i = 0; i < spots.Count; i++)
        {
            var p = balls[i].Transform.Position;
            // A ball of radius 0.3 resting on a floor at height 0 has its centre at 0.3, the
            // middle of the range. On a prop 0.5 high it would sit at 0.8, and through a hole it
            // would drop below 0.2.
            Assert.InRange(p.Y, 0.2f, 0.4f);
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(spots[i].X, spots[i].Z)), 0f, 0.3f);
        }

        var hero = PlayerMgr.Instance.HeroBodyTR!.Position;
        var point = lm.PlayerPointTR!.Position;
        // Measured from the hero's own point, not from zero: with the point at height 0 the body
        // must be between 0.85 and 1.1, so a fallen or sunken hero fails.
        Assert.InRange(hero.Y, point.Y + 0.85f, point.Y + 1.1f);
        Assert.InRange(Vector2.Distance(new Vector2(hero.X, hero.Z), new Vector2(point.X, point.Z)), 0f, 0.3f);
    }

    // A limb driven into the floor past the slab's middle, or into the foot of a wall, must come back out on
    // top: pushed out below it would hang under the slab or beside it, hooking its body out of every blow's
    // reach.
    [Theory]
    [MemberData(nameof(Levels))]
    public void ALimbDrivenIntoTheFloorOrTheFootOfAWall_ComesOutOnTop(int level)
    {
        using var game = new GameSession(level: level);
        var lm = LevelMgr.Instance;
        var ground = LayerMask.NameToLayer("Ground");
        var floor = lm.LevelGO!.GetComponentsInChildren<BoxCollider>().First(c => c.GameObject.Layer == ground);
        // Adds the collider's offset to its position without rotation or scale, so it gives the
        // true centre only for a floor that has neither.
        var centre = floor.Transform.Position + floor.Center;
        var walls = lm.LevelGO.GetComponentsInChildren<BoxCollider>().Where(c => c.GameObject.Name.StartsWith("Wall", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(walls);
        foreach (var e in EnemyMgr.Instance.GetActiveEnemy())
        {
            e.ClearData();
        }

        // Pressed into a wall's foot just above the floor, and wedged below the floor's top along the wall's
        // inner face.
        var spots = walls.SelectMany(w =>
        {
            var at = w.Transform.Position;
            // The thinner side tells which way the wall faces: thin in X means its inner face
            // looks along X, towards the floor's centre. For a wall at x = 5, 0.4 thick, with the
            // centre at 0, inward is -1 and half is 0.2, so the inner face is at 4.8.
            var alongX = w.Size.X < w.Size.Z;
            var inward = alongX ? MathF.Sign(centre.X - at.X) : MathF.Sign(centre.Z - at.Z);
            var half = (alongX ? w.Size.X : w.Size.Z) / 2f;
            // A positive intoWall lies inside the wall, a negative one in front of it. With the
            // wall above, 0.08 gives x = 4.88 and -0.01 gives x = 4.79. The other horizontal axis
            // takes the floor's centre.
            Vector3 At(float intoWall, float y) => alongX
                ? new Vector3(at.X + inward * (half - intoWall), y, centre.Z)
                : new Vector3(centre.X, y, at.Z + inward * (half - intoWall));
            // The foot spot puts a limb of radius 0.055 wholly inside the wall, 0.005 clear of a
            // floor top at 0. The seam spot starts 0.3 below that top.
            return new[] { (Where: w.GameObject.Name + " foot", At: At(0.08f, 0.06f)), (Where: w.GameObject.Name + " seam", At: At(-0.01f, -0.3f)) };
        }).Concat(lm.EnemyPointList.Select(p => (Where: "floor", At: p.Transform.Position with { Y = -0.25f }))).ToList();
        // Built into a list at once, for the limbs must exist before the simulation runs.
        var limbs = spots.Select(s =>
        {
            var go = new GameObject("limb") { Layer = LayerMask.NameToLayer("Enemy") };
            go.Transform.Position = s.At;
            go.AddComponent<SphereCollider>().Radius = 0.055f;
            go.AddComponent<Rigidbody>().Mass = 3f;
            return (Limb: go, s.Where);
        }).ToList();
        game.Seconds(0.5f);

        // Only the height of the centre is judged, since a limb may come out anywhere on top. The
        // label tells which spot failed.
        Assert.All(limbs, l => Assert.True(l.Limb.Transform.Position.Y > 0f, $"{l.Where}: the limb ended at {l.Limb.Transform.Position.Y:F2} m, below the floor"));
    }

    [Fact]
    public void TheEnemyMix_GrowsFromTwoBrawlersMeetsEveryKind_AndEndsWithTheBoss()
    {
        var kinds = new List<EnemyWeaponType[]>();
        for (var n = 1; n <= LevelMgr.MaxLevel; n++)
        {
            var t = Resources.Load<GameObject>($"Prefab/Level/Level_{n}")!;
            // Passing true includes inactive points, so an enemy placed but switched off still
            // counts towards the mix.
            kinds.Add(t.Transform.Find("EnemyRoot")!.GameObject.GetComponentsInChildren<EnemyCreate>(true).Select(e => e.GetEnemyType()).ToArray());
        }

        Assert.Equal(2, kinds[0].Length);
        Assert.All(kinds[0], k => Assert.True(k is EnemyWeaponType.BaseBall or EnemyWeaponType.Plunger));
        // Both sides are sorted and free of duplicates, so this compares sets: a new weapon kind
        // fails here until some level places it.
        Assert.Equal(Enum.GetValues<EnemyWeaponType>().Where(k => k != EnemyWeaponType.None).Order(), kinds.SelectMany(k => k).Distinct().Order());
        Assert.Contains(EnemyWeaponType.DoubleAxe, kinds[^1]);
        // The fights grow: counted by blood, the boss is eight enemies (the late arenas hold fewer, bigger foes).
        static int Weight(EnemyWeaponType k) => k == EnemyWeaponType.DoubleAxe ? 8 : 1;
        // Compares the average weight of levels 1 to 5 with that of level 11 onward. A boss with
        // two others weighs 8 + 2 = 10, as much as ten ordinary enemies.
        Assert.True(kinds.Take(5).Average(k => k.Sum(Weight)) < kinds.Skip(10).Average(k => k.Sum(Weight)));
    }

    [Fact]
    public void SpawnRoot_HasThePointsThatLetEnemiesSpawn()
    {
        using var game = new GameSession();
        Assert.NotNull(EnemyMgr.Instance.spawnRoot);
        Assert.True(EnemyMgr.Instance.spawnRoot!.ChildCount > 0);
        // Equal counts mean that no child of the root is left out of the spawn list.
        Assert.Equal(EnemyMgr.Instance.spawnRoot.ChildCount, EnemyMgr.Instance.SpawnPointList.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    public void TheHeroAndEveryEnemy_StandOnTheirSpawnPoints(int level)
    {
        using var game = new GameSession(level: level);
        var lm = LevelMgr.Instance;
        var enemies = EnemyMgr.Instance.GetActiveEnemy();
        // The loop at the end pairs enemies[i] with EnemyPointList[i], so it needs equal counts
        // and the same order.
        Assert.Equal(lm.EnemyPointList.Count, enemies.Count);
        // Enemies without a controller have no body to test for standing and are left out here,
        // yet their positions are still checked below. The hero is added last.
        var bodies = enemies.Where(e => e.controller is not null).Select(e => e.controller!).Append(PlayerMgr.Instance.ItemView!.controller!).ToList();

        game.Seconds(3f);

        Assert.All(bodies, b => Assert.True(TestScenes.IsStanding(b), b.Name + " fell"));
        for (var i = 0; i < enemies.Count; i++)
        {
            var at = enemies[i].BodyTR!.Position;
            var point = lm.EnemyPointList[i].Transform.Position;
            // Only horizontal drift counts, with a whole metre allowed because the fighters have
            // been moving under physics for 3 s.
            Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(point.X, point.Z)), 0f, 1f);
        }
    }
}
