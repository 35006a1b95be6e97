/*
 * Plays the hero's drawn skills in a running game and checks his state, his effect volumes and the
 * bodies around him. The hero tests open a GameSession, enter battle through InBattle, call
 * UseSkill and step frames while sampling; the enemy test goes through an Arena instead. Entering
 * battle has to come first, because the hero view is fetched only after that. Several checks
 * follow UseSkill with no frame between, so they pin down what the call itself does rather than
 * what later frames do.
 */
using Kinet.Game.Tests.Battle;
using Kinet.Game.Tests.Enemy;

namespace Kinet.Game.Tests.Player;

[Collection("Engine")]
public sealed class SkillTests
{
    /// <summary>
    /// Looked up from the singleton at every use, so it follows the current view; used before a
    /// view exists, it ends in a null reference.
    /// </summary>
    private static PlayerItemView Hero => PlayerMgr.Instance.ItemView!;

    private static PlayerItemView InBattle(GameSession game)
    {
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        game.Seconds(0.5f);
        return Hero;
    }

    /// <summary>
    /// Heading in degrees about the vertical axis: facing +Z gives 0 and +X gives 90. The result
    /// jumps between 180 and -180, so differences have to be unwrapped before they are summed.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void TheCircle_StopsARunningDash_SpinsTheHeroAFullTurnWithBothArmsOut_ThenEndsInMove()
    {
        using var game = new GameSession();
        var hero = InBattle(game);
        var proxy = hero.skillProxy!;
        hero.MoveToTarget(new Vector2(0f, 1f));
        game.Frames(3);
        var dash = hero.CoMove;
        Assert.NotNull(dash);

        hero.UseSkill(DrawType.Circle);
        // No frame has run since UseSkill, so the dash must be ended and replaced inside the call,
        // not at the next update.
        Assert.NotSame(dash, hero.CoMove);
        Assert.True(dash!.IsDone);
        Assert.Equal(RoleState.DrawMove, hero.State);
        Assert.True(hero.isPunch);
        Assert.Equal(new[] { false, false, true }, proxy.skillList.Select(v => v.GameObject.ActiveSelf));
        Assert.All(proxy.boxEffectList, t => Assert.True(t.GameObject.ActiveSelf));

        // The body turns one way through a whole circle, driven by four quarter-turn goals 0.1 s apart.
        var turned = 0f;
        var last = Yaw(hero.BodyTR!);
        var maxBack = 0f;
        for (var i = 0; i < 90; i++)
        {
            game.Frames(1);
            var yaw = Yaw(hero.BodyTR!);
            // Takes the short way across the wrap: from 175 to -175 the raw difference is -350,
            // and (-350 + 540) % 360 - 180 gives 10. Adding 540 also keeps the left side of %
            // positive, since C# would otherwise return a negative remainder. Without this, one
            // crossing would spoil both the total and the backward check.
            var d = (yaw - last + 540f) % 360f - 180f;
            turned += d;
            maxBack = MathF.Min(maxBack, d);
            last = yaw;
            if (i == 20)
            {
                // 0.35 s in: still spinning with the arms held out.
                Assert.Equal(RoleState.DrawMove, hero.State);
                Assert.True(proxy.skillList[HeroTemplate.CircleVolume].GameObject.ActiveSelf);
            }
        }

        Assert.InRange(turned, 330f, 390f);
        // Checked per frame, because the total alone would also accept a spin that swung back and
        // then made up for it; 2° leaves room for physics jitter.
        Assert.True(maxBack > -2f, $"turned back by {maxBack}°");
        Assert.Equal(RoleState.Move, hero.State);
        Assert.Null(hero.CoMove);
        Assert.False(hero.isPunch);
        Assert.DoesNotContain(proxy.skillList, v => v.GameObject.ActiveSelf);

        // The trails go once the first has shrunk to its last two points.
        Assert.True(game.RunUntil(() => proxy.boxEffectList.All(t => !t.GameObject.ActiveSelf), 120));
        Assert.InRange(proxy.boxEffectList[0].PositionCount, 0, 2);
        Assert.Null(proxy.CoHide);
    }

    [Fact]
    public void NoSkill_LeavesARunningDashAlone_AndADeadHeroNeitherDashesNorSpins()
    {
        using var game = new GameSession();
        var hero = InBattle(game);
        hero.MoveToTarget(new Vector2(1f, 0f));
        var dash = hero.CoMove;
        hero.UseSkill(DrawType.None);
        Assert.Same(dash, hero.CoMove);
        // Time enough for the untouched dash to finish by itself and return the hero to Move.
        game.Seconds(0.4f);
        Assert.Equal(RoleState.Move, hero.State);

        // 200 is the hero's whole blood, the figure the blast test reads on an unhurt hero, so
        // this one hit kills.
        Send.SendMsg(SendType.EnemyATK, 200);
        hero.UseSkill(DrawType.Circle);
        hero.MoveToTarget(new Vector2(1f, 0f));
        Assert.Null(hero.CoMove);
        game.Seconds(0.6f);
        Assert.Equal(RoleState.Die, hero.State);
    }

    /// <summary>
    /// A free 20 kg box to be blasted. It is 1.2 high, so a centre at 0.65 leaves it 0.05 above a
    /// floor at height zero, and callers let it settle before measuring.
    /// </summary>
    private static Rigidbody Dummy(Vector3 at)
    {
        var go = new GameObject("dummy") { Layer = LayerMask.NameToLayer("Enemy"), Tag = "CanBeGrabbed" };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1.2f, 0.4f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 20f;
        return rb;
    }

    [Fact]
    public void TheCircleVolume_BlastsBodiesAwayFromTheHero_ButNotTheHeroItself()
    {
        using var game = new GameSession();
        var hero = InBattle(game);
        var body = hero.BodyTR!.Position;
        // The dummies stand on opposite sides, so the near one flies away from the outer one and
        // cannot knock it out of its narrow range.
        var near = Dummy(new Vector3(body.X - 1.6f, 0.65f, body.Z));
        var outside = Dummy(new Vector3(body.X + 3.5f, 0.65f, body.Z));
        game.Seconds(0.3f);
        var heroStart = hero.BodyTR.Position;

        var pushes = 0;
        // Subscribed before the skill starts so that no early event is missed; events for other
        // objects add zero.
        hero.skillProxy!.OnTriggerStaty += go => pushes += go == near.GameObject ? 1 : 0;
        hero.UseSkill(DrawType.Circle);
        game.Frames(3);
        Assert.True(near.Velocity.X < -1f, $"near dummy at {near.Velocity}");
        game.Seconds(1f);

        Assert.True(near.Position.X < body.X - 4f, $"near dummy at {near.Position}");
        Assert.True(pushes >= 1);
        Assert.InRange(outside.Position.X, body.X + 3.4f, body.X + 3.6f);
        Assert.True(Vector2.Distance(new Vector2(heroStart.X, heroStart.Z), new Vector2(hero.BodyTR.Position.X, hero.BodyTR.Position.Z)) < 1f);
        Assert.Equal(200, hero.Blood);
    }

    /// <summary>
    /// The last two values are seconds after UseSkill: when the volume is sampled, and when the
    /// skill must be over.
    /// </summary>
    [Theory]
    [InlineData(DrawType.TriangleDown, HeroTemplate.TriangleDownVolume, 0.2f, 0.6f)]
    [InlineData(DrawType.Triangle, HeroTemplate.TriangleVolume, 1.15f, 1.5f)]
    public void TheTriangleSkills_RunTheirVolume_ThenEndInMove(DrawType skill, int volume, float volumeAt, float endsBy)
    {
        using var game = new GameSession();
        var hero = InBattle(game);
        var proxy = hero.skillProxy!;
        var start = hero.BodyTR!.Position;
        var hand = hero.controller!.RightHand!;
        var peak = start.Y;
        var handAhead = 0f;
        hero.UseSkill(skill);
        Assert.Equal(RoleState.DrawMove, hero.State);

        var t = 0f;
        var sawVolume = false;
        while (t < endsBy)
        {
            game.Frames(1);
            t += 1f / 60f;
            peak = MathF.Max(peak, hero.BodyTR.Position.Y);
            handAhead = MathF.Max(handAhead, hand.Position.Z - start.Z);
            // The window is 0.02 s wide, more than a 1/60 s frame, so a frame must land in it: 0.2
            // s is met at frame 12 and 1.15 s at frame 69. sawVolume proves that the checks inside
            // really ran.
            if (MathF.Abs(t - volumeAt) < 0.01f)
            {
                sawVolume = true;
                Assert.Equal(Enumerable.Range(0, 3).Select(i => i == volume), proxy.skillList.Select(v => v.GameObject.ActiveSelf));
                Assert.Equal(RoleState.DrawMove, hero.State);
            }
        }

        Assert.True(sawVolume);
        Assert.Equal(RoleState.Move, hero.State);
        Assert.Null(hero.CoMove);
        Assert.DoesNotContain(proxy.skillList, v => v.GameObject.ActiveSelf);
        // Each skill has its own visible sign: the first lifts the body, the other drives the
        // right hand forward along +Z from the starting point.
        if (skill == DrawType.Triangle)
        {
            Assert.True(peak > start.Y + 0.3f, $"pelvis rose to {peak} from {start.Y}");
        }
        else
        {
            Assert.True(handAhead > 0.5f, $"fist reached {handAhead} ahead");
        }
    }

    [Fact]
    public void ASpin_ThrowsTheEnemiesStandingRoundTheHeroAway()
    {
        using var arena = new Arena((EnemyWeaponType.BaseBall, new Vector3(2.2f, 0f, 0.5f)), (EnemyWeaponType.Plunger, new Vector3(-1.8f, 0f, -1.2f)));
        foreach (var e in arena.Enemies)
        {
            // Far more blood than a fight this short should cost them, so the distances are
            // measured on living enemies.
            e.SetBlood(10_000);
        }

        arena.StartBattle();
        arena.Run(1f);
        // The throw means something only if both enemies have closed in first, so this is checked
        // before the skill.
        Assert.All(arena.Enemies, e => Assert.InRange(arena.Distance(e), 0.5f, 1.6f));

        // ToList measures now; a lazy Select would be evaluated after the spin and compare the new
        // distances with themselves.
        var before = arena.Enemies.Select(arena.Distance).ToList();
        arena.Hero.UseSkill(DrawType.Circle);
        arena.Run(1f);

        // Out of the hero's reach and well past where they stood (an enemy's parts are held to 15 m/s, so
        // a throw carries a couple of metres, not across the arena).
        Assert.All(arena.Enemies.Zip(before), p => Assert.True(arena.Distance(p.First) > 2f && arena.Distance(p.First) > p.Second + 0.8f, $"enemy {arena.Distance(p.First)} m away, {p.Second} before"));
    }
}
