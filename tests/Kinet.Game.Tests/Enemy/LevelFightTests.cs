/*
 * Plays each level from spawn to victory in a GameSession: it compares the spawned enemies with
 * the level's records, lets the battle run until they close in, then strikes each one down and
 * waits for the win message.
 */
using Kinet.Game.Tests.Battle;

namespace Kinet.Game.Tests.Enemy;

/// <summary>Every shipped arena, fought through with the enemies its spawn records name.</summary>
[Collection("Engine")]
public sealed class LevelFightTests
{
    [Theory]
    [MemberData(nameof(LevelTemplateTests.Levels), MemberType = typeof(LevelTemplateTests))]
    public void EachArena_SpawnsItsRecordsEnemies_WhoComeForTheHero_AndFallingToTheLastIsAWin(int level)
    {
        using var game = new GameSession(level: level);
        // Wins are counted rather than flagged, so that a repeated message can be told from a
        // single one.
        var wins = 0;
        Send.RegisterMsg(SendType.GameWin, _ => wins++);
        var records = LevelMgr.Instance.EnemyPointList;
        var enemies = EnemyMgr.Instance.GetActiveEnemy();
        Assert.Equal(records.Count, EnemyMgr.Instance.CreateCount);
        Assert.Equal(records.Select(r => r.GetEnemyType()), enemies.Select(e => e.weaponType));
        Assert.All(enemies, e => Assert.Equal(e.weaponType switch
        {
            EnemyWeaponType.Shield => typeof(EnemyShieldItemView),
            EnemyWeaponType.Cannon => typeof(EnemyCannonItemView),
            EnemyWeaponType.DoubleAxe => typeof(EnemyBossItemView),
            _ => typeof(EnemyItemView),
        }, e.GetType()));

        var hero = PlayerMgr.Instance.ItemView!.BodyTR!;
        float Gap(EnemyItemView e) => Vector3.Distance(e.BodyTR!.Position, hero.Position);
        var walkers = enemies.Where(e => e.weaponType != EnemyWeaponType.Cannon).ToList();
        var start = walkers.Select(Gap).ToList();
        game.Seconds(0.05f);
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        game.Seconds(2f);

        Assert.All(enemies, e => Assert.True(e.State is RoleState.Move or RoleState.ATK, $"{e.weaponType} is {e.State}"));
        // The walkers must close in by more than one unit each on average: three that start 24
        // units away in total must end below 21. Cannons are left out of the sum.
        Assert.True(walkers.Select(Gap).Sum() < start.Sum() - walkers.Count, "the enemies came for the hero");
        foreach (var e in enemies)
        {
            var part = e is EnemyCannonItemView ? e.BodyTR!.GameObject : e.controller!.Body!;
            // No time passes inside this loop, so the lookup call itself must both return the
            // struck enemy and bring it to Die.
            while (e.State != RoleState.Die)
            {
                Assert.Same(e, EnemyMgr.Instance.GetEnemyItemView(part, 10));
            }
        }

        Assert.True(game.RunUntil(() => wins > 0, 300));
        // The extra second gives a second win message time to arrive before the count is checked.
        game.Seconds(1f);
        Assert.Equal(1, wins);
    }
}
