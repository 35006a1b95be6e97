/*
 * Keeps one list of bullet views, in which State None marks a view as free. A TryCreateBullet
 * message is checked, then CreateBullet relaunches a free view or adds a new one. Views free
 * themselves on expiry or impact, so the list grows only when no free view of the wanted type
 * exists.
 */
using Kinet.Game.App;
using Kinet.Game.Content;
using Kinet.Game.Player;

namespace Kinet.Game.Enemy;

/// <summary>Turns the shooters' bullet requests into pooled physics projectiles, ages them every frame
/// and hides them all on a restart.</summary>
public sealed class BulletMgr : Singleton<BulletMgr>
{
    public List<BulletItemView> bulletList = new();

    public void Init()
    {
        Send.RegisterMsg(SendType.RestartGame, OnRestartGame);
        Send.RegisterMsg(SendType.TryCreateBullet, OnTryCreateBullet);
    }

    public void Clear()
    {
        Send.UnregisterMsg(SendType.RestartGame, OnRestartGame);
        Send.UnregisterMsg(SendType.TryCreateBullet, OnTryCreateBullet);
    }

    public void Tick()
    {
        // Expiry changes a view's state but not the list, so it can happen during this loop.
        foreach (var bullet in bulletList)
        {
            if (bullet.State != ItemState.None)
            {
                bullet.Tick();
            }
        }
    }

    public void CreateBullet(BulletType bulletType, Vector3 dir, Transform spawnTR, EnemyItemView enemyItemView)
    {
        // Type must match because a view's object and contact behaviour are fixed at construction.
        var bullet = bulletList.Find(b => b.State == ItemState.None && b.Type == bulletType);
        if (bullet is null)
        {
            // The enum name completes the key: Arrow asks for "bullet_Arrow".
            var go = ObjectPool.Instance.Get("Bullet", "bullet_" + bulletType, false);
            if (go is null)
            {
                return;
            }

            bullet = new BulletItemView(go, bulletType);
            bulletList.Add(bullet);
        }

        bullet.SetData(spawnTR, dir, enemyItemView);
    }

    public void OnTryCreateBullet(object[] _objs)
    {
        // Needs exactly four elements in this order; a null element also fails the match.
        if (_objs is not [BulletType type, Vector3 dir, Transform spawnTR, EnemyItemView shooter])
        {
            Log.Error("TryCreateBullet: the payload is not [bullet type, direction, muzzle, shooter]");
            return;
        }

        // The shooter was cleared (and its muzzle destroyed) between the request and now.
        if (!Object.IsAlive(spawnTR))
        {
            return;
        }

        CreateBullet(type, dir, spawnTR, shooter);
    }

    public void OnRestartGame(object[] _objs)
    {
        foreach (var bullet in bulletList)
        {
            if (bullet.State != ItemState.None)
            {
                // Also zeroes the flight time, which SetData leaves alone.
                bullet.ClearData();
            }
        }
    }
}
