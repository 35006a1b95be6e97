using Kinet.Game.App;
using Kinet.Game.Enemy;
using Kinet.Game.Player;
using Kinet.Game.Ragdoll;
using Kinet.Game.Templates;

namespace Kinet.Game.Scenes;

/// <summary>A line-up of every enemy kind on an arena floor, seen through the battle camera: the five
/// armed brawlers in front, the cannon and the boss behind, the hero in front of them for comparison. The
/// brawlers hold their weapons as they do in a fight and stand still until asked to fight (Space or a
/// click); then the bat brawler and the boss keep swinging, the gunner and the crossbowman (real enemy
/// views, aimed at the hero) shoot real bullets, and after a moment the hero dashes into the bat brawler
/// and tears the bat out of its holder's grip.</summary>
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
        cam.FieldOfView = StartScene.FieldOfView;
        cam.BackgroundColor = new Color(0.55f, 0.72f, 0.88f);
        // The battle camera as it stands over a hero a little in front of the line-up: the kinds show as
        // big as in a fight, and the whole line fits the portrait window's width.
        camGo.Transform.Position = StartScene.CameraPosition + new Vector3(0f, 0f, 0.4f);
        camGo.Transform.Rotation = Quat.Euler(StartScene.CameraPitch, 0f, 0f);
        camGo.AddComponent<ViewFit>().referenceFieldOfView = StartScene.FieldOfView;

        var floor = new GameObject("Floor") { Layer = LayerMask.NameToLayer("Ground") };
        // Reaching past the top of the view, so the picture shows no sky.
        floor.Transform.Position = new Vector3(0f, -0.2f, 12f);
        MeshRenderer.Add(floor, PrimitiveType.Cube, new Vector3(40f, 0.4f, 40f), new Color(0.45f, 0.62f, 0.38f));
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 0.4f, 40f);
        box.Friction = 0.8f;

        var enemies = new List<(EnemyWeaponType, GameObject)>();
        var toCamera = -Vector3.UnitZ;
        // The hero stands in front of the bat brawler, off to its right, where its dash at it starts.
        var hero = Object.Instantiate(Resources.Load<GameObject>(HeroTemplate.Path)!, new Vector3(-1.5f, 0f, -0.7f), Quaternion.Identity);
        var heroCtl = hero.GetComponent<KinetController>()!;
        heroCtl.Rotate(new Vector3(-1f, 0f, 1f));
        var show = new GameObject("Showcase").AddComponent<EnemyShowcase>();
        show.hero = new PlayerItemView();
        show.hero.Init(hero);
        show.hero.State = RoleState.Move;
        for (var i = 0; i < Brawlers.Length; i++)
        {
            var x = (i - (Brawlers.Length - 1) * 0.5f) * 1.1f;
            var at = new Vector3(x, 0f, 1.2f);
            if (Brawlers[i] is EnemyWeaponType.Gun or EnemyWeaponType.CrossBow)
            {
                var view = Shooter(Brawlers[i], at, heroCtl.Root!.Transform);
                show.shooters.Add(view);
                enemies.Add((Brawlers[i], view.ItemGO!));
            }
            else
            {
                enemies.Add((Brawlers[i], Spawn("Enemy", at, toCamera)));
            }
        }

        enemies.Add((EnemyWeaponType.Cannon, Spawn("EnemyCannon", new Vector3(-1.4f, 0f, 3.6f), toCamera)));
        enemies.Add((EnemyWeaponType.DoubleAxe, Spawn("EnemyBoss", new Vector3(1.2f, 0f, 3.6f), toCamera)));
        BulletMgr.Instance.Init();

        var hint = new GameObject("Hint");
        show.hint = TextLabel.Add(hint);
        show.hint.Text = "Space or click: fight";
        show.enemies.AddRange(enemies.Select(e => e.Item2));
        show.kinds.AddRange(enemies.Select(e => e.Item1));
        return new Lineup(enemies, hero, cam);
    }

    // A shooter as the enemy manager makes one, given the hero as its target from the start.
    private static EnemyItemView Shooter(EnemyWeaponType type, Vector3 position, Transform target)
    {
        var copy = Object.Instantiate(Resources.Load<GameObject>(EnemyTemplates.RoleFolder + "Enemy")!, position, Quaternion.Identity);
        var spawn = new GameObject("Spawn_" + type).Transform;
        spawn.Position = position;
        spawn.Rotation = Quat.LookRotation(-Vector3.UnitZ);
        var view = new EnemyItemView();
        view.Init(copy);
        view.SetData(spawn);
        view.SetBlood(EnemyMgr.DEFAULT_ENEMY_BLOOD);
        view.SetWeapon(type);
        view.SetTarget(target);
        return view;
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

/// <summary>Arms the line-up as a fight would, holds it still until asked to fight (Space or a click, or
/// <see cref="Fight"/>), then keeps it moving: swings, the boss's double blows, the shots, and the hero's
/// dash that tears the bat from its holder.</summary>
public sealed class EnemyShowcase : Behaviour
{
    public List<GameObject> enemies = new();
    public List<EnemyWeaponType> kinds = new();

    /// <summary>Enemy views stepped here as the enemy manager steps them in a battle.</summary>
    [NonSerialized]
    public List<EnemyItemView> shooters = new();

    /// <summary>Seconds after the fight starts at which the hero dashes at the bat brawler.</summary>
    public float blowAfter = 2.9f;

    [NonSerialized]
    public TextLabel? hint;

    public float swingPeriod = 1.4f;

    /// <summary>The hero dashing at the bat brawler from the blow on.</summary>
    [NonSerialized]
    public PlayerItemView? hero;

    private const float DashTime = 0.6f;
    private const float DashPause = 1f;
    private int dashFrame;

    private float nextSwing;

    /// <summary>When the fight started, or null while the line-up stands still.</summary>
    public float? FightStarted { get; private set; }

    /// <summary>When the hero dashes at the bat brawler; infinity before the fight.</summary>
    public float BlowAt => FightStarted is { } t ? t + blowAfter : float.PositiveInfinity;

    /// <summary>Starts the fight: the swings, the shots and, after <see cref="blowAfter"/>, the dash.</summary>
    public void Fight()
    {
        if (FightStarted is not null)
        {
            return;
        }

        FightStarted = Time.Now;
        nextSwing = Time.Now + 0.8f;
        if (hint is not null)
        {
            hint.Text = "";
        }
    }

    protected internal override void FixedUpdate()
    {
        if (FightStarted is null)
        {
            return;
        }

        foreach (var view in shooters)
        {
            view.PhysicsTick();
        }
    }

    protected internal override void Start()
    {
        for (var i = 0; i < enemies.Count; i++)
        {
            if (shooters.Any(v => v.ItemGO == enemies[i]))
            {
                continue;
            }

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
        if (FightStarted is null)
        {
            if (Input.GetKeyDown(KeyCode.Space) || Input.GetMouseButtonDown(0))
            {
                Fight();
            }

            return;
        }

        foreach (var view in shooters)
        {
            view.Tick();
        }

        BulletMgr.Instance.Tick();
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

        if (Time.Now >= BlowAt)
        {
            DashAtTheBat(kinds.IndexOf(EnemyWeaponType.BaseBall));
        }
    }

    // A steady swipe from the hero at the bat brawler: a dash step every fourth frame for a while, again
    // after a pause while the bat holds; the hero's body drives the bat into its bearer's arm.
    private void DashAtTheBat(int index)
    {
        var holder = index >= 0 ? enemies[index].GetComponent<WeaponProxy>()?.colliderProxy : null;
        var body = index >= 0 ? enemies[index].GetComponent<KinetController>()?.Body : null;
        if (hero?.BodyTR is null || holder is null || body is null || holder.isBreak)
        {
            return;
        }

        var since = (Time.Now - BlowAt) % (DashTime + DashPause);
        if (since >= DashTime || dashFrame++ % 4 != 0)
        {
            return;
        }

        var d = body.Transform.Position - hero.BodyTR.Position;
        var flat = new Vector2(d.X, d.Z);
        if (flat.LengthSquared() > 1e-6f)
        {
            hero.MoveToTarget(Vector2.Normalize(flat));
        }
    }
}
