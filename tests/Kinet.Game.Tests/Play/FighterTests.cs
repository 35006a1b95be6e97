using Kinet.Game.Tests.Enemy;

namespace Kinet.Game.Tests.Play;

/// <summary>The automatic player's hand out of fights that used to stall for good: a hero standing over
/// an enemy that sat down in a corner (it could not get up under the hero's legs, and lay below the fists),
/// a hero dragged straight into a row of drums on its way to a cannon, and a hero beside a cannon whose fists
/// met only its carriage and muzzle ring.</summary>
[Collection("Engine")]
public sealed class FighterTests
{
    [Fact]
    public void AnEnemyThatStaysDownAtTheHerosFeet_IsGivenRoom_ThenFoughtOnceItStands()
    {
        using var arena = new Arena((EnemyWeaponType.BaseBall, new Vector3(0f, 0f, 6f)));
        Fought(arena, () =>
        {
            var enemy = arena.Enemies.Single();

            // Down at the hero's feet, and kept down (as under the hero's legs in a corner) until let go.
            var body = enemy.controller!;
            var hero = arena.Hero.BodyTR!.Position;
            Stand(body, new Vector3(hero.X + 0.5f, 0f, hero.Z + 0.3f));
            body.Settings.autoGetUpWhenPossible = false;
            body.ActivateRagdoll();
            var fell = Time.Now;
            arena.Run(1f);
            Assert.True(Lying(enemy), "the enemy lies on the floor");

            // For 4 s the fight goes on over it (most get up by themselves); then the hero itself backs off
            // and stays off for as long again.
            var seen = new List<(float At, float Gap, Vector3 Hero)>();
            arena.Run(7.5f, () => seen.Add((Time.Now - fell, arena.Distance(enemy), arena.Hero.BodyTR!.Position)));
            var first = seen[0].Hero;
            var early = seen.Where(g => g.At < 3.5f).Max(g => Vector2.Distance(new(g.Hero.X, g.Hero.Z), new(first.X, first.Z)));
            Assert.True(early < 0.6f, $"the hero moved off {early:0.00} m before the enemy had had time to get up");
            var before = seen.Last(g => g.At < 3.5f).Hero;
            var room = seen.Where(g => g.At is > 4f and < 5.5f).ToList();
            Assert.True(room.Max(g => g.Gap) >= 1.4f, $"the hero stood off at most {room.Max(g => g.Gap):0.00} m");
            Assert.True(room.Max(g => Vector2.Distance(new(g.Hero.X, g.Hero.Z), new(before.X, before.Z))) > 0.8f, "the hero did not move off");
            var off = seen.Where(g => g.At < 8f).SkipWhile(g => g.At < 4f || g.Gap < 1.4f).ToList();
            Assert.True(off.Min(g => g.Gap) > 1.1f, "the hero stepped back over the lying enemy");

            // Let up, it gets up and is fought down.
            body.Settings.autoGetUpWhenPossible = true;
            Assert.True(arena.RunUntil(() => arena.Deaths == 1, 60f), $"the enemy that got up was not beaten: {enemy.State} blood={enemy.Blood} at={enemy.BodyTR!.Position} hero={arena.Hero.BodyTR!.Position} lying={Lying(enemy)} balanced={body.balanced}");
        });
    }

    [Fact]
    public void AHeroHeldUpByDrumsOnItsWayToACannon_StepsRoundThem()
    {
        // A cannon does not walk up: the hero must go to it, and a row of drums stands across the way.
        using var arena = new Arena([[(EnemyWeaponType.Cannon, new Vector3(0f, 0f, 8f))]],
            drums: [new Vector3(-0.85f, 0f, 1.3f), new Vector3(0f, 0f, 1.3f), new Vector3(0.85f, 0f, 1.3f)]);
        Fought(arena, () =>
        {
            var cannon = arena.Enemies.Single();
            Assert.True(arena.RunUntil(() => arena.Distance(cannon) < 2.5f, 15f),
                $"the hero stayed at {arena.Hero.BodyTR!.Position}, {arena.Distance(cannon):0.00} m from the cannon");
        });
    }

    [Fact]
    public void AHeroHeldUpByDrumsLateInAFight_StillStepsRoundThem()
    {
        // After a long while without a kill the hero goes straight for the nearest enemy, edge or not; one
        // some way off behind drums is still gone to round them.
        using var arena = new Arena([[(EnemyWeaponType.Cannon, new Vector3(0f, 0f, 8f))]],
            drums: [new Vector3(-0.85f, 0f, 1.3f), new Vector3(0f, 0f, 1.3f), new Vector3(0.85f, 0f, 1.3f)]);
        var held = false;
        Fought(arena, () =>
        {
            var cannon = arena.Enemies.Single();
            held = true;
            arena.Run(16f);
            Assert.True(arena.Distance(cannon) > 7f, "the hero stood still while the finger was off");
            held = false;
            Assert.True(arena.RunUntil(() => arena.Distance(cannon) < 2.5f, 15f),
                $"the hero stayed at {arena.Hero.BodyTR!.Position}, {arena.Distance(cannon):0.00} m from the cannon");
        },
        player => state =>
        {
            player.Drive(state);
            if (held)
            {
                // The hand plays along, but the finger does not touch the screen yet.
                state.MouseButtons[0] = false;
            }
        });
    }

    // Spots next to the cannon in its carriage's frame (+z: the way it faced at spawn, toward the hero's
    // start): beside a cheek, at its back corners, in front, behind and at the front corners.
    [Theory]
    [InlineData(0.75f, 0f)]
    [InlineData(-0.75f, 0f)]
    [InlineData(0.5f, -0.7f)]
    [InlineData(-0.5f, -0.7f)]
    [InlineData(0f, 1.2f)]
    [InlineData(0f, -1.1f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(-0.7f, 0.7f)]
    public void AHeroNextToACannon_BeatsItsBarrel(float x, float z)
    {
        var at = new Vector3(-2f, 0f, 6f);
        using var arena = new Arena((EnemyWeaponType.Cannon, at));
        Fought(arena, () =>
        {
            var cannon = arena.Enemies.Single();
            var off = Vector3.Transform(new Vector3(x, 0f, z), cannon.Trans!.Rotation);
            Stand(arena.Hero.controller!, at + off, -off);
            var start = Time.Now;

            // Four blows on the barrel fell it; those on its carriage or its pieces count for nothing.
            Assert.True(arena.RunUntil(() => cannon.Blood < 35, 10f), $"no blow reached the barrel in 10 s: the hero at {arena.Hero.BodyTR!.Position}, head at {arena.Hero.controller!.Head!.Transform.Position}");
            Assert.True(arena.RunUntil(() => arena.Deaths == 1, 40f - (Time.Now - start)), $"the cannon stood 40 s with {cannon.Blood} blood: the hero at {arena.Hero.BodyTR!.Position}");
        });
    }

    // The automatic player on the pointer (through wrap, when given) for the fight, once the battle has
    // begun, with the hero made unbeatable.
    private static void Fought(Arena arena, Action fight, Func<Autoplayer, Action<InputState>>? wrap = null)
    {
        using var log = new BattleLog(arena.Game.Host);
        var player = new Autoplayer(log, goal: 1, new StringWriter());
        Input.PointerDriver = wrap?.Invoke(player) ?? player.Drive;
        try
        {
            Assert.True(arena.Game.RunUntil(() => BattleMgr.Instance.state == BattleState.Game, 300));
            arena.Hero.SetBlood(1_000_000);
            fight();
        }
        finally
        {
            Input.PointerDriver = null;
        }
    }

    private static bool Lying(EnemyItemView e)
    {
        var c = e.controller!;
        return c.Root!.Transform.Position.Y - MathF.Min(c.RightFoot!.Transform.Position.Y, c.LeftFoot!.Transform.Position.Y) < 0.5f;
    }

    private static void Stand(KinetController controller, Vector3 at, Vector3? facing = null)
    {
        var point = new GameObject("Spot");
        point.Transform.Position = at;
        if (facing is { } f)
        {
            point.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(f));
        }

        controller.Reset(point.Transform);
        Object.Destroy(point);
    }
}
