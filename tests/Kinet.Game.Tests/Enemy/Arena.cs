using Kinet.Game.Tests.Battle;

namespace Kinet.Game.Tests.Enemy;

/// <summary>The real game booted headless on a flat test arena whose enemy points the test names, with
/// recorders for what the enemies send.</summary>
internal sealed class Arena : IDisposable
{
    /// <summary>Template numbers of the test arenas: beyond the shipped fifteen, so nothing else loads them.</summary>
    public const int FirstLevel = 90;

    private readonly GameSession game;

    public Arena(params (EnemyWeaponType Type, Vector3 Position)[] points)
        : this(new[] { points })
    {
    }

    /// <summary>One arena per entry, numbered from <see cref="FirstLevel"/>; the first is played first.
    /// <paramref name="drums"/> stand on every one of them: fixed upright drums of 0.4 m radius, 1.1 m tall.</summary>
    public Arena(IReadOnlyList<(EnemyWeaponType Type, Vector3 Position)[]> levels, bool keepBullets = false, Vector3[]? drums = null)
    {
        game = new GameSession(
            beforeBoot: () =>
            {
                for (var i = 0; i < levels.Count; i++)
                {
                    var n = FirstLevel + i;
                    var pts = levels[i];
                    Resources.Register($"Prefab/Level/Level_{n}", () => Build(n, pts, drums ?? []));
                }
            },
            afterBoot: () => LevelMgr.Instance.StartTemplateOverride = FirstLevel);
        if (!keepBullets)
        {
            // Shots are counted, not flown: whatever hurts the hero then is a blow.
            Send.Instance.broadcastTable.Remove(SendType.TryCreateBullet);
        }

        Send.RegisterMsg(SendType.EnemyATK, p => Attacks.Add(((int)p[0], Time.Now)));
        Send.RegisterMsg(SendType.TryCreateBullet, p => Shots.Add(new Shot((BulletType)p[0], (Vector3)p[1], (Transform)p[2], (EnemyItemView)p[3], Time.Now)));
        Send.RegisterMsg(SendType.EnemyDeath, _ => Deaths++);
        Send.RegisterMsg(SendType.GameWin, _ => Wins++);
    }

    public GameSession Game => game;

    public List<(int Damage, float At)> Attacks { get; } = new();

    public List<Shot> Shots { get; } = new();

    public int Deaths { get; private set; }

    public int Wins { get; private set; }

    public PlayerItemView Hero => PlayerMgr.Instance.ItemView!;

    public IReadOnlyList<EnemyItemView> Enemies => EnemyMgr.Instance.GetActiveEnemy();

    /// <summary>Presses start on the main screen, as a player does.</summary>
    public void StartBattle()
    {
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        game.Frames(2);
        Assert.Equal(BattleState.Game, BattleMgr.Instance.state);
    }

    /// <summary>Keeps the hero in place and harmless, so a test watches the enemy alone.</summary>
    public void PacifyHero()
    {
        Hero.Atk_Mask = "Nothing";
    }

    /// <summary>Runs for the given game seconds, calling <paramref name="perFrame"/> after each frame.</summary>
    public void Run(float seconds, Action? perFrame = null)
    {
        var end = Time.Now + seconds;
        while (Time.Now < end)
        {
            game.Host.Frame();
            perFrame?.Invoke();
        }
    }

    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var end = Time.Now + maxSeconds;
        while (Time.Now < end)
        {
            if (condition())
            {
                return true;
            }

            game.Host.Frame();
        }

        return condition();
    }

    /// <summary>Game time of the hero's last dash step sent by <see cref="DashAt"/> (NaN: none yet).</summary>
    public float LastDashStep { get; private set; } = float.NaN;

    /// <summary>Drags the hero at a point for the given seconds: a dash step straight at it every fourth
    /// frame, as the drag handler sends them for a steady swipe.</summary>
    public void DashAt(Func<Vector3> target, float seconds)
    {
        var frame = 0;
        Run(seconds, () =>
        {
            if (frame++ % 4 != 0)
            {
                return;
            }

            var d = target() - Hero.BodyTR!.Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                Hero.MoveToTarget(Vector2.Normalize(flat));
                LastDashStep = Time.Now;
            }
        });
    }

    /// <summary>Horizontal distance between the body roots of the hero and an enemy.</summary>
    public float Distance(EnemyItemView e)
    {
        var d = e.BodyTR!.Position - Hero.BodyTR!.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    public void Dispose() => game.Dispose();

    private static GameObject Build(int n, (EnemyWeaponType Type, Vector3 Position)[] points, Vector3[] drums)
    {
        var top = Template.Root($"Level_{n}");
        var floor = Template.Child(top, "Floor", new Vector3(0f, -0.2f, 0f));
        floor.Layer = LayerMask.NameToLayer("Ground");
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 0.4f, 60f);
        floor.GetComponent<BoxCollider>()!.Friction = 0.8f;
        foreach (var at in drums)
        {
            var drum = Template.Child(top, "Drum", at + new Vector3(0f, 0.55f, 0f));
            var c = drum.AddComponent<CapsuleCollider>();
            c.Radius = 0.4f;
            c.Height = 1.1f;
        }

        Template.Child(top, "PlayerRoot");
        var root = Template.Child(top, "EnemyRoot");
        foreach (var (type, pos) in points)
        {
            var flat = new Vector3(-pos.X, 0f, -pos.Z);
            var yaw = MathF.Atan2(flat.X, flat.Z) * Quat.Rad2Deg;
            var point = Template.Child(root, "Point", pos, new Vector3(0f, yaw, 0f));
            point.AddComponent<EnemyCreate>().EnemyWeaponType = type;
        }

        return top;
    }

    internal sealed record Shot(BulletType Type, Vector3 Dir, Transform Muzzle, EnemyItemView Shooter, float At);
}
