using Kinet.Game.Tests.Battle;

namespace Kinet.Game.Tests.Enemy;

/// <summary>Battle after battle on one level: what a battle takes from the scene, the physics world, the
/// bus and the pool it gives back.</summary>
[Collection("Engine")]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int Battles = 100;

    [Fact]
    public void HundredBattles_EndWithTheObjectsBodiesHandlersAndPoolOfTheSecond_AndMemoryWithinTenPercent()
    {
        using var game = new GameSession(level: 2);
        var deaths = 0;
        Send.RegisterMsg(SendType.EnemyDeath, _ => deaths++);
        Census? first = null;
        for (var battle = 1; battle <= Battles; battle++)
        {
            Fight(game, battle);
            var now = Census.Take(game.Host.Scene);
            // The second battle's deaths smoke while the first battle's smoke still plays: the effect pool
            // reaches its working size then.
            if (battle == 2)
            {
                first = now;
            }

            if (battle == Battles)
            {
                output.WriteLine($"after battle 2: {first}");
                output.WriteLine($"after battle {battle}: {now}");
                Assert.NotNull(first);
                Assert.Equal(first.Objects, now.Objects);
                Assert.Equal(first.Bodies, now.Bodies);
                Assert.Equal(first.JitterBodies, now.JitterBodies);
                Assert.Equal(first.Handlers, now.Handlers);
                Assert.Equal(first.Pooled, now.Pooled);
                Assert.Equal(first.Views, now.Views);
                Assert.InRange(now.Memory, 0, first.Memory * 1.1);
            }
        }

        Assert.Equal(Battles * 2, deaths);
    }

    // Two of the level's three enemies fall, one to blows and one off the arena, and their weapons drop; the
    // third beats the hero. The level stays the same, so every battle starts from the same scene.
    private static void Fight(GameSession game, int battle)
    {
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        game.Seconds(0.3f);
        var enemies = EnemyMgr.Instance.GetActiveEnemy();
        Assert.Equal(3, enemies.Count);
        EnemyMgr.Instance.GetEnemyItemView(enemies[0].controller!.Body!, 1000);
        enemies[1].ItemGO!.Transform.Position += new Vector3(0f, -8f, 0f);
        game.Seconds(0.2f);
        PlayerMgr.Instance.ItemView!.BeAtk(1000);
        Assert.True(game.RunUntil(() => GameStateMgr.Instance.curState == GameState.GameOver, 200), $"battle {battle} ended");
        Send.SendMsg(SendType.RestartGame);
        Assert.True(game.RunUntil(() => GameStateMgr.Instance.curState == GameState.Main, 60), $"battle {battle} restarted");
        game.Seconds(0.1f);
    }

    private sealed record Census(int Objects, int Bodies, int JitterBodies, int Handlers, int Pooled, int Views, long Memory)
    {
        public static Census Take(Scene scene)
        {
            var objects = scene.RootObjects.Sum(CountTree);
            var handlers = Send.Instance.broadcastTable.Values.Sum(l => l.Count);
            var pooled = ObjectPool.Instance.poolDic.Values.Sum(l => l.Count);
            return new Census(objects, scene.Physics.Bodies.Count, scene.Physics.JitterWorld.RigidBodies.Count, handlers, pooled,
                EnemyMgr.Instance.EnemyItemViewList.Count, GC.GetTotalMemory(forceFullCollection: true));
        }

        private static int CountTree(GameObject go) => 1 + go.Transform.Children.Sum(c => CountTree(c.GameObject));
    }
}
