namespace Kinet.Game.Tests.Battle;

/// <summary>The shipped arenas hold their fights in: whatever the spin throws against a wall stays on the
/// floor's side of it, off its top and low, the enemies standing beside a wall are not flung over it, and
/// the weapons they dropped there are not driven into it.</summary>
[Collection("Engine")]
public sealed class ArenaWallTests
{
    // Level 2 has the lowest side walls (0.8 m); 10 is the lava pit with the boss; 15 the widest, with
    // the boss among five others.
    // With dropped: every enemy's weapon is knocked loose first and lies on the floor against the wall,
    // where the spin presses it in as hard as the bodies.
    [Theory]
    [InlineData(2, 1f, false)]
    [InlineData(10, 1f, false)]
    [InlineData(15, -1f, false)]
    [InlineData(2, 1f, true)]
    [InlineData(4, -1f, true)]
    [InlineData(9, 1f, true)]
    public void SpinsNextToAWall_LeaveEveryBodyInside_OffTheWallsAndLow(int level, float side, bool dropped)
    {
        using var game = InBattle(level);
        Assert.Equal(BattleState.Game, BattleMgr.Instance.state);

        var walls = InnerFaces(LevelMgr.Instance.LevelGO!);
        var wallX = side > 0 ? walls.Right : walls.Left;
        var hero = PlayerMgr.Instance.ItemView!;
        var enemies = EnemyMgr.Instance.GetActiveEnemy();
        foreach (var e in enemies)
        {
            e.SetBlood(1_000_000);
        }

        // The hero 1.6 m from the wall, the enemies packed round it, most of them between it and the wall.
        const float z = 5f;
        Place(hero.controller!, new Vector3(wallX - side * 1.6f, 0f, z));
        for (var i = 0; i < enemies.Count; i++)
        {
            var a = i * MathF.Tau / enemies.Count;
            Place(enemies[i].controller, new Vector3(wallX - side * (0.7f + 0.35f * (1f + MathF.Cos(a))), 0f, z + 1.1f * MathF.Sin(a)));
        }

        if (dropped)
        {
            game.Frames(10);
            foreach (var e in enemies)
            {
                e.colliderProxy?.Break();
            }
        }

        var worst = "";
        var worstPast = float.NegativeInfinity;
        var highest = 0f;
        var highestWho = "";
        void Check()
        {
            foreach (var (owner, rb) in Bodies())
            {
                var p = rb.WorldCenterOfMass;
                var past = MathF.Max(MathF.Max(p.X - walls.Right, walls.Left - p.X), MathF.Max(p.Z - walls.Back, walls.Near - p.Z));
                if (past > worstPast)
                {
                    worstPast = past;
                    worst = $"{owner}/{rb.GameObject.Name} at {p}";
                }
            }

            foreach (var v in enemies.Append(hero))
            {
                if (v.BodyTR!.Position.Y > highest)
                {
                    highest = v.BodyTR.Position.Y;
                    highestWho = v is EnemyItemView e ? e.weaponType.ToString() : "the hero";
                }
            }
        }

        for (var spin = 0; spin < 3; spin++)
        {
            hero.UseSkill(DrawType.Circle);
            for (var f = 0; f < 75; f++)
            {
                game.Frames(1);
                Check();
            }
        }

        Assert.True(worstPast <= 0f, $"{worst} is {worstPast:0.00} m past a wall's inner face");
        Assert.True(highest <= 4f, $"{highestWho}'s pelvis rose to {highest:0.00} m");
    }

    // The hero knocked down by a wall with the enemies dropped on him, then a spin and a drag: each dash
    // step stops the last before its clean-up, so the spin's volume stays live and pushes for as long as
    // the drag lasts, here three seconds of steps toward the wall. Those it pushes up the wall leave its
    // top and fall back instead of rising on (with a ball 2.1 m round a plunger's pelvis reached 4.24 m).
    [Theory]
    [InlineData(2, 1f)]
    [InlineData(10, 1f)]
    [InlineData(15, -1f)]
    public void ASpinFollowedByADragAtAWall_LiftsNoPelvisOver4m(int level, float side)
    {
        using var game = InBattle(level);
        var walls = InnerFaces(LevelMgr.Instance.LevelGO!);
        var wallX = side > 0 ? walls.Right : walls.Left;
        var hero = PlayerMgr.Instance.ItemView!;
        var enemies = EnemyMgr.Instance.GetActiveEnemy();
        const float z = 5f;
        Place(hero.controller!, new Vector3(wallX - side * 0.9f, 0f, z));
        hero.controller!.ActivateRagdoll();
        game.Frames(40);
        for (var i = 0; i < enemies.Count; i++)
        {
            enemies[i].SetBlood(1_000_000);
            Place(enemies[i].controller, new Vector3(wallX - side * (0.3f + 0.3f * i), 1f + 0.5f * i, z - 0.3f + 0.3f * i));
        }

        game.Frames(20);
        hero.UseSkill(DrawType.Circle);
        var highest = 0f;
        var highestWho = "";
        for (var f = 0; f < 180; f++)
        {
            hero.MoveToTarget(new Vector2(side, 0f));
            game.Frames(1);
            Assert.True(hero.skillProxy!.skillList[HeroTemplate.CircleVolume].GameObject.ActiveSelf);
            foreach (var e in enemies)
            {
                if (e.BodyTR!.Position.Y > highest)
                {
                    highest = e.BodyTR.Position.Y;
                    highestWho = e.weaponType.ToString();
                }
            }
        }

        Assert.True(highest <= 4f, $"{highestWho}'s pelvis rose to {highest:0.00} m");
    }

    // A cannon that has fallen apart by a wall, with the hero spinning and dragging at it: its barrel, no
    // longer held by code, was pushed up the wall like a pelvis and rose past 4 m (to 5.0 m on level 8).
    [Theory]
    [InlineData(8, -1f)]
    [InlineData(13, 1f)]
    public void ACannonFallenApartByAWall_UnderASpinAndADrag_StaysDown(int level, float side)
    {
        using var game = InBattle(level);
        var walls = InnerFaces(LevelMgr.Instance.LevelGO!);
        var wallX = side > 0 ? walls.Right : walls.Left;
        var hero = PlayerMgr.Instance.ItemView!;
        const float z = 5f;
        var cannon = EnemyMgr.Instance.GetActiveEnemy().OfType<EnemyCannonItemView>().First();
        cannon.Trans!.Position = new Vector3(wallX - side * 0.6f, cannon.Trans.Position.Y, z);
        Place(hero.controller!, new Vector3(wallX - side * 1.4f, 0f, z));
        game.Frames(20);
        var barrel = cannon.BodyTR!;
        while (cannon.State != RoleState.Die)
        {
            EnemyMgr.Instance.GetEnemyItemView(barrel.GameObject, 10);
        }

        hero.UseSkill(DrawType.Circle);
        var highest = 0f;
        for (var f = 0; f < 60 && cannon.State == RoleState.Die; f++)
        {
            hero.MoveToTarget(new Vector2(side, 0f));
            game.Frames(1);
            highest = MathF.Max(highest, barrel.Position.Y);
        }

        Assert.True(highest <= 4f, $"the barrel rose to {highest:0.00} m");
    }

    // Every dash step flings the hero's right hand at 100 m/s, 1.7 m a step, toward the drag: dragged at a
    // wall it is thrown into the wall's solid again and again, which it went into and stayed in for up to a
    // minute. Straight at the wall and aslant, at the side walls and the back one.
    [Theory]
    [InlineData(4, -1f, 0f)]
    [InlineData(4, 1f, 0.7f)]
    [InlineData(10, 1f, 0f)]
    [InlineData(15, -1f, -0.7f)]
    [InlineData(15, 0f, 1f)]
    public void AHandFlungByDashesAtAWall_StaysOutsideItsSolid(int level, float sideX, float sideZ)
    {
        using var game = InBattle(level);
        var levelGO = LevelMgr.Instance.LevelGO!;
        var walls = InnerFaces(levelGO);
        var hero = PlayerMgr.Instance.ItemView!;
        foreach (var e in EnemyMgr.Instance.GetActiveEnemy())
        {
            e.SetBlood(1_000_000);
            Place(e.controller, new Vector3(sideX == 0f ? 4f : 0f, 0f, 0f));
        }

        var wallName = sideX > 0 ? "WallRight" : sideX < 0 ? "WallLeft" : "WallBack";
        var solid = levelGO.Transform.Find("Arena/Walls/" + wallName)!.GameObject.GetComponent<BoxCollider>()!.Bounds;
        Vector3 start = sideX != 0f
            ? new Vector3((sideX > 0 ? walls.Right : walls.Left) - sideX * 1.2f, 0f, 3f)
            : new Vector3(0f, 0f, walls.Back - 1.2f);
        Place(hero.controller!, start);
        game.Frames(10);

        var hand = hero.controller!.RightHand!;
        var drag = Vector2.Normalize(new Vector2(sideX == 0f ? sideZ : sideX, sideX == 0f ? 1f : sideZ));
        var deepest = float.NegativeInfinity;
        var when = 0;
        for (var f = 0; f < 240; f++)
        {
            hero.MoveToTarget(drag);
            game.Frames(1);
            var p = hand.WorldCenterOfMass;
            var into = sideX > 0 ? p.X - solid.Min.X : sideX < 0 ? solid.Max.X - p.X : p.Z - solid.Min.Z;
            if (into > deepest)
            {
                deepest = into;
                when = f;
            }
        }

        Assert.True(deepest <= 0f, $"the hand went {deepest:0.00} m into {wallName}'s solid at frame {when}");
    }

    /// <summary>Every body of a fighter and every weapon that came loose, with what it belongs to.</summary>
    private static IEnumerable<(string Owner, Rigidbody Body)> Bodies()
    {
        var owners = EnemyMgr.Instance.GetActiveEnemy().Select(e => (e.weaponType.ToString(), e.ItemGO!))
            .Append(("Hero", PlayerMgr.Instance.ItemView!.ItemGO!))
            .Concat(EnemyMgr.Instance.WeaponRoot!.Children.Select(c => ("Dropped", c.GameObject)));
        foreach (var (name, go) in owners)
        {
            foreach (var rb in go.GetComponentsInChildren<Rigidbody>())
            {
                yield return (name, rb);
            }
        }
    }

    /// <summary>A game on that level, two frames into its battle, the hero unbeatable.</summary>
    private static GameSession InBattle(int level)
    {
        var game = new GameSession(level: level);
        try
        {
            GameStateMgr.Instance.SwitchState(GameState.Battle);
            game.Frames(2);
            PlayerMgr.Instance.ItemView!.SetBlood(1_000_000);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Stands a fighter up at a point on the floor.</summary>
    private static void Place(KinetController? controller, Vector3 at)
    {
        var point = new GameObject("Spot");
        point.Transform.Position = at;
        controller!.Reset(point.Transform);
        Object.Destroy(point);
    }

    /// <summary>Where the drawn walls' inner faces stand.</summary>
    private static (float Left, float Right, float Near, float Back) InnerFaces(GameObject level)
    {
        float Face(string name, int axis, int outward)
        {
            var t = level.Transform.Find("Arena/Walls/" + name)!;
            var r = t.GameObject.GetComponent<MeshRenderer>()!;
            var c = t.Position + r.Offset;
            var half = r.Size / 2;
            var centre = axis == 0 ? c.X : c.Z;
            var h = axis == 0 ? half.X : half.Z;
            return centre - outward * h;
        }

        return (Face("WallLeft", 0, -1), Face("WallRight", 0, 1), Face("WallNear", 2, -1), Face("WallBack", 2, 1));
    }
}
