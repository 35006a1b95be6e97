namespace Kinet.Game;

/// <summary>A line-up of every enemy kind on an arena floor, seen through the battle camera: the five
/// armed brawlers in front, the cannon and the boss behind, the hero beside them for comparison. The
/// brawlers hold their weapons as they do in a fight, the bat brawler and the boss keep swinging, and a
/// heavy ball knocks the bat out of its holder's grip after a moment.</summary>
public static class EnemiesScene
{
    public sealed record Lineup(IReadOnlyList<(EnemyWeaponType Type, GameObject Enemy)> Enemies, GameObject Hero, Camera Camera);

    public static readonly EnemyWeaponType[] Brawlers =
    {
        EnemyWeaponType.BaseBall, EnemyWeaponType.Plunger, EnemyWeaponType.Gun, EnemyWeaponType.CrossBow, EnemyWeaponType.Shield,
    };

    public static Lineup Build()
    {
        var light = new GameObject("Directional Light");
        light.Transform.Rotation = Quat.Euler(55f, -35f, 0f);
        light.AddComponent<Light>();

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.BackgroundColor = new Color(0.55f, 0.72f, 0.88f);
        // Closer than the battle camera's usual distance, at its angle, so the kinds fill the frame.
        camGo.Transform.Position = new Vector3(0f, 9.5f, -5.2f);
        camGo.Transform.Rotation = Quat.Euler(50f, 0f, 0f);

        var floor = new GameObject("Floor") { Layer = LayerMask.NameToLayer("Ground") };
        floor.Transform.Position = new Vector3(0f, -0.2f, 3f);
        MeshRenderer.Add(floor, PrimitiveType.Cube, new Vector3(14f, 0.4f, 14f), new Color(0.45f, 0.62f, 0.38f));
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(14f, 0.4f, 14f);
        box.Friction = 0.8f;

        var enemies = new List<(EnemyWeaponType, GameObject)>();
        var toCamera = -Vector3.UnitZ;
        for (var i = 0; i < Brawlers.Length; i++)
        {
            var x = (i - (Brawlers.Length - 1) * 0.5f) * 1.3f;
            enemies.Add((Brawlers[i], Spawn("Enemy", new Vector3(x, 0f, 1.2f), toCamera)));
        }

        enemies.Add((EnemyWeaponType.Cannon, Spawn("EnemyCannon", new Vector3(-2f, 0f, 4.6f), toCamera)));
        enemies.Add((EnemyWeaponType.DoubleAxe, Spawn("EnemyBoss", new Vector3(0.6f, 0f, 4.6f), toCamera)));
        var hero = Object.Instantiate(Resources.Load<GameObject>(HeroTemplate.Path)!, new Vector3(2.7f, 0f, 4f), Quaternion.Identity);
        hero.GetComponent<KinetController>()!.Rotate(new Vector3(-1f, 0f, -1f));

        var show = new GameObject("Showcase").AddComponent<EnemyShowcase>();
        show.enemies.AddRange(enemies.Select(e => e.Item2));
        show.kinds.AddRange(enemies.Select(e => e.Item1));
        return new Lineup(enemies, hero, cam);
    }

    private static GameObject Spawn(string template, Vector3 position, Vector3 facing)
    {
        var copy = Object.Instantiate(Resources.Load<GameObject>(EnemyTemplates.RoleFolder + template)!, position, Quaternion.Identity);
        copy.GetComponent<KinetController>()?.Rotate(facing);
        if (template == "EnemyCannon")
        {
            copy.Transform.Find("cannon/Weapon")!.Rotation = Quat.LookRotation(facing);
        }

        return copy;
    }
}

/// <summary>Arms the line-up as a fight would and keeps it moving: swings, the boss's double blows, and one
/// hard blow that tears the bat from its holder.</summary>
public sealed class EnemyShowcase : Behaviour
{
    public List<GameObject> enemies = new();
    public List<EnemyWeaponType> kinds = new();

    /// <summary>Seconds after the start at which the ball flies at the bat.</summary>
    public float blowAt = 2.2f;

    public float swingPeriod = 1.4f;

    private float nextSwing = 0.8f;
    private bool blown;

    protected internal override void Start()
    {
        for (var i = 0; i < enemies.Count; i++)
        {
            var ctl = enemies[i].GetComponent<KinetController>();
            enemies[i].GetComponent<WeaponProxy>()?.colliderProxy?.SetWeapon(kinds[i]);
            switch (kinds[i])
            {
                case EnemyWeaponType.Gun or EnemyWeaponType.CrossBow:
                    ctl?.PunchNotDown(PunchType.Right, false);
                    break;
                case EnemyWeaponType.Shield:
                    ctl?.PunchNotDown(PunchType.Right, -0.2f);
                    ctl?.PunchNotDown(PunchType.Left, -0.2f);
                    break;
            }
        }
    }

    protected internal override void Update()
    {
        if (Time.Now >= nextSwing)
        {
            nextSwing += swingPeriod;
            for (var i = 0; i < enemies.Count; i++)
            {
                var ctl = enemies[i].GetComponent<KinetController>();
                if (kinds[i] is EnemyWeaponType.BaseBall or EnemyWeaponType.Plunger)
                {
                    ctl?.Punch(PunchType.Right);
                }
                else if (kinds[i] == EnemyWeaponType.DoubleAxe)
                {
                    ctl?.Punch(PunchType.Right);
                    ctl?.Punch(PunchType.Left);
                }
            }
        }

        if (!blown && Time.Now >= blowAt)
        {
            blown = true;
            ThrowBall(kinds.IndexOf(EnemyWeaponType.BaseBall));
        }
    }

    private void ThrowBall(int index)
    {
        var holder = index >= 0 ? enemies[index].GetComponent<WeaponProxy>()?.colliderProxy : null;
        if (holder is null)
        {
            return;
        }

        var target = holder.Transform.TransformPoint(holder.curColliderSize?.centerPos ?? Vector3.Zero);
        var ball = new GameObject("WreckingBall");
        var from = target + new Vector3(-1.6f, 0.5f, -0.6f);
        ball.Transform.Position = from;
        MeshRenderer.Add(ball, PrimitiveType.Sphere, new Vector3(0.3f), new Color(0.15f, 0.15f, 0.18f), shadow: true);
        ball.AddComponent<SphereCollider>().Radius = 0.15f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.Mass = 6f;
        rb.UseGravity = false;
        rb.Velocity = Vector3.Normalize(target - from) * 14f;
    }
}
