/*
 * Checks the ready-made object trees that enemies, bullets and level previews are copied from. The
 * constructor starts a headless engine and registers the templates, and Dispose shuts the engine
 * down, so each test case gets its own. Some tests only read a template's paths, layers, tags and
 * components. Others copy one into the scene with Spawn, add a Floor where a figure has to stand,
 * and step the host to watch joints, balance, animation or overlaps. Templates and managers are
 * reached through statics, so the class shares the engine collection with the other enemy tests.
 */
namespace Kinet.Game.Tests.Enemy;

/// <summary>The enemy, boss, cannon, bullet and preview templates: what the game code looks up in them by
/// path, layer, tag and component, and how their parts behave once copied into a scene.</summary>
[Collection("Engine")]
public sealed class EnemyTemplateTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// templates are registered and the weapon root is created.
    /// </summary>
    private readonly EngineHost host = EngineHost.CreateHeadless();

    public EnemyTemplateTests()
    {
        HeroTemplate.Register();
        EnemyTemplates.Register();
        BulletTemplates.Register();
        PhysicsSettings.Apply();
        // Torn-off weapons are moved under this object, so it has to exist before a test lets a
        // holder break.
        EnemyMgr.Instance.WeaponRoot = new GameObject("WeaponRoot").Transform;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// One row per lookup. A null layer or tag means that it is not checked, while "Untagged" is a
    /// real expectation. Components are given by type name, so that each row is made of plain
    /// strings.
    /// </summary>
    public static TheoryData<string, string, string, string?, string?> Lookups => new()
    {
        // template, child path ("" = root), component, layer, tag
        { "Role/Enemy", "", nameof(KinetController), null, null },
        { "Role/Enemy", "", nameof(WeaponProxy), null, null },
        { "Role/Enemy", "Kinet/Root", nameof(Rigidbody), "Enemy", "CanBeGrabbed" },
        { "Role/Enemy", "Kinet/Root/Body/Head", nameof(Rigidbody), "Enemy", "CanBeGrabbed" },
        { "Role/Enemy", "Kinet/Root/Body/UpperRightArm/LowerRightArm/RightHand", nameof(HandContact), "Enemy", "CanBeGrabbed" },
        { "Role/Enemy", "Kinet/Root/UpperLeftLeg/LowerLeftLeg/LeftFoot", nameof(FeetContact), "Enemy", "CanBeGrabbed" },
        { "Role/Enemy", "Root/body01", nameof(SkinnedMeshRenderer), null, null },
        { "Role/Enemy", "Root/Blood", nameof(Canvas), null, null },
        { "Role/Enemy", "Root/Blood/imgFill", nameof(Image), null, null },
        { "Role/Enemy", "Root/Blood/Tether", nameof(Image), null, null },
        { "Role/Enemy", "Kinet/Root/Body/UpperRightArm/LowerRightArm/RightHand/WeaponHolder", nameof(ColliderProxy), "Weapon", "Untagged" },
        { "Role/Enemy", "Kinet/Root/Body/UpperRightArm/LowerRightArm/RightHand/WeaponHolder", nameof(FixedJoint), "Weapon", null },
        { "Role/EnemyBoss", "", nameof(KinetController), null, null },
        { "Role/EnemyBoss", "", nameof(BossWeaponProxy), null, null },
        { "Role/EnemyBoss", "Kinet/Root/Body", nameof(Rigidbody), "Enemy", "CanBeGrabbed" },
        { "Role/EnemyBoss", "Kinet/Root/Body/UpperRightArm/LowerRightArm/RightHand/DoubleAxeRight", nameof(BossCollider), "Weapon", null },
        { "Role/EnemyBoss", "Kinet/Root/Body/UpperLeftArm/LowerLeftArm/LeftHand/DoubleAxeLeft", nameof(BossCollider), "Weapon", null },
        { "Role/EnemyBoss", "Root/body01", nameof(SkinnedMeshRenderer), null, null },
        { "Role/EnemyBoss", "Root/Blood/Tether", nameof(Image), null, null },
        { "Role/EnemyBoss", "Root/Blood/imgFill", nameof(Image), null, null },
        { "Role/EnemyCannon", "cannon/Weapon", nameof(Rigidbody), "Enemy", "CanBeGrabbed" },
        { "Role/EnemyCannon", "cannon/Weapon", nameof(CapsuleCollider), "Enemy", "CanBeGrabbed" },
        { "Role/EnemyCannon", "cannon/Weapon/BulletPos", nameof(Transform), null, null },
        { "Role/EnemyCannon", "cannon/Weapon/Root", nameof(Animator), null, null },
        { "Role/EnemyCannon", "cannon/Weapon/Root", nameof(JiggleBone), null, null },
        { "Role/EnemyCannon", "cannon/Weapon/Root/body01", nameof(SkinnedMeshRenderer), null, null },
        { "Role/EnemyCannon", "cannon/Weapon/Root/Blood", nameof(Canvas), null, null },
        { "Role/EnemyCannon", "cannon/Weapon/Root/Blood/imgFill", nameof(Image), null, null },
        { "Role/EnemyCannon", "cannon/Weapon/Break1", nameof(BoxCollider), "Enemy", null },
        { "Role/EnemyCannon", "cannon/Weapon/Break2", nameof(BoxCollider), "Enemy", null },
        { "Role/EnemyCannon", "cannon/Weapon/Break3", nameof(BoxCollider), "Enemy", null },
        { "Bullet/bullet_Gun", "", nameof(Rigidbody), "Bullet", null },
        { "Bullet/bullet_Gun", "Trail", nameof(TrailRenderer), null, null },
        { "Bullet/bullet_Gun", "Trail", nameof(ClearTrail), null, null },
        { "Bullet/bullet_Arrow", "", nameof(CapsuleCollider), "Bullet", null },
        { "Bullet/bullet_Arrow", "Trail", nameof(TrailRenderer), null, null },
        { "Bullet/bullet_Cannon", "", nameof(SphereCollider), "Bullet", null },
        { "Bullet/bullet_Cannon", "Trail", nameof(ClearTrail), null, null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Template_HasWhatTheGameLooksUp(string template, string path, string component, string? layer, string? tag)
    {
        var root = LocalAssetMgr.Instance.Load_Prefab(template);
        Assert.NotNull(root);
        var t = path.Length == 0 ? root.Transform : root.Transform.Find(path);
        Assert.True(t is not null, $"{template} has no {path}");
        // Compares the exact type name, so a component of a derived class would not satisfy the
        // row.
        Assert.Contains(t.GameObject.GetComponents<Component>(), c => c.GetType().Name == component);
        if (layer is not null)
        {
            Assert.Equal(layer, LayerMask.LayerToName(t.GameObject.Layer));
        }

        if (tag is not null)
        {
            Assert.Equal(tag, t.GameObject.Tag);
        }
    }

    [Fact]
    public void EveryBodyPartOfTheEnemies_IsATaggedEnemyPart()
    {
        foreach (var name in new[] { "Enemy", "EnemyBoss" })
        {
            // Both figures are copied to the same spot, which does no harm because no frame is run
            // and they can't push each other.
            var copy = Spawn(name, Vector3.Zero);
            var parts = copy.GetComponent<KinetController>()!.Parts;
            Assert.Equal(15, parts.Count);
            Assert.All(parts, p =>
            {
                Assert.Equal("Enemy", LayerMask.LayerToName(p.Layer));
                Assert.Equal("CanBeGrabbed", p.Tag);
            });
        }
    }

    /// <summary>
    /// Muzzles is the expected number of barrels, and reaches is the expected isCollider: true for
    /// the weapons that hurt by touch, false for those that shoot or shield.
    /// </summary>
    [Theory]
    [InlineData(EnemyWeaponType.BaseBall, 0, true, "LookBaseBall")]
    [InlineData(EnemyWeaponType.Plunger, 0, true, "LookPlunger")]
    [InlineData(EnemyWeaponType.Gun, 1, false, "LookGun")]
    [InlineData(EnemyWeaponType.CrossBow, 1, false, "LookCrossBow")]
    [InlineData(EnemyWeaponType.Shield, 0, false, "LookShield")]
    public void EnemyHolder_ShowsOneModelPerKind_WithItsMuzzlesAndHeadgear(EnemyWeaponType type, int muzzles, bool reaches, string look)
    {
        var copy = Spawn("Enemy", Vector3.Zero);
        var proxy = copy.GetComponent<WeaponProxy>()!.colliderProxy!;
        proxy.SetWeapon(type);
        host.Frame();

        var shown = proxy.Transform.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(type.ToString(), Assert.Single(shown).Name);
        Assert.Equal(type, proxy.curColliderSize!.EnemyWeaponType);
        Assert.Equal(muzzles, proxy.GetCurWeaponTR().Count);
        Assert.Equal(reaches, proxy.isCollider);
        Assert.Equal(look, copy.GetComponent<EnemyOutfit>()!.Current!.Name);
        // Inactive objects have to be included, since four of the five headgear models are hidden.
        // The count shows that they are all present, and the next check that only the right one is
        // visible.
        var hats = copy.GetComponentsInChildren<Transform>(includeInactive: true).Where(t => t.Name.StartsWith("Look", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, hats.Count);
        Assert.Equal(new[] { look }, hats.Where(h => h.GameObject.ActiveSelf).Select(h => h.Name));

        // Body gear and trousers of the kind too: the shirt is every enemy's, the rest tells them apart.
        var gear = copy.GetComponentsInChildren<Transform>(includeInactive: true).Where(t => t.Name.StartsWith("Gear", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, gear.Count);
        Assert.Equal(new[] { "Gear" + type }, gear.Where(g => g.GameObject.ActiveSelf).Select(g => g.Name));
        var ctl = copy.GetComponent<KinetController>()!;
        var trousers = ctl.UpperLeftLeg!.GetComponent<MeshRenderer>()!.Color;
        Assert.Equal(trousers, ctl.Root!.GetComponent<MeshRenderer>()!.Color);
        Assert.Equal(trousers, ctl.LowerRightLeg!.GetComponent<MeshRenderer>()!.Color);
        var outfit = copy.GetComponent<EnemyOutfit>()!;
        // The trousers and weapons lists are matched by index, so a kind's colour sits at its
        // weapon's position. Reordering one list alone would dress the kinds wrongly. An unknown
        // name gives index -1, which throws.
        Assert.Equal(outfit.trousers[outfit.weapons.FindIndex(w => w.Name == type.ToString())], trousers);
        Assert.Equal(5, outfit.trousers.Distinct().Count());
        // The body colour must stay that of a living enemy, whichever kind's outfit is put on.
        Assert.Equal(EnemyTemplates.Alive, copy.Transform.Find("Root/body01")!.GameObject.GetComponent<SkinnedMeshRenderer>()!.Color);
    }

    [Theory]
    [InlineData(EnemyWeaponType.BaseBall)]
    [InlineData(EnemyWeaponType.Shield)]
    public void HeldWeapon_StaysInTheHandThroughSwingsAndWalking(EnemyWeaponType type)
    {
        Floor();
        var copy = Spawn("Enemy", Vector3.Zero);
        var ctl = copy.GetComponent<KinetController>()!;
        var proxy = copy.GetComponent<WeaponProxy>()!.colliderProxy!;
        var broke = 0;
        // Hooked before the weapon is set, so a break caused by fitting the weapon would count as
        // well.
        proxy.BreakWeapon += () => broke++;
        proxy.SetWeapon(type);
        // Both arms are brought forward to hold the shield up, so the joint is tested in the
        // carrying pose and not with hanging arms.
        if (type == EnemyWeaponType.Shield)
        {
            ctl.PunchNotDown(PunchType.Right, -0.2f);
            ctl.PunchNotDown(PunchType.Left, -0.2f);
        }

        // Four rounds of 0.6 s. The bat swings once in each, while the shield is simply held up
        // for the same 2.4 s.
        for (var i = 0; i < 4; i++)
        {
            if (type == EnemyWeaponType.BaseBall)
            {
                ctl.Punch(PunchType.Right);
            }

            host.RunSeconds(0.6f);
        }

        // Two seconds of walking and one of coming to rest load the joint by starting and
        // stopping, not only by swings.
        ctl.Move(1, -Vector3.UnitZ, 0f);
        host.RunSeconds(2f);
        ctl.Move(0, Vector3.Zero, 0f);
        host.RunSeconds(1f);
        Assert.Equal(0, broke);
        var weapon = proxy.curColliderSize!.Transform;
        Assert.Same(proxy.Transform, weapon.Parent);
        Assert.False(proxy.isBreak);
    }

    [Fact]
    public void Boss_StandsAHeadTaller_WithTwoForwardedAxes()
    {
        Floor();
        var boss = Spawn("EnemyBoss", Vector3.Zero);
        // Set three metres to the side so that the two figures don't touch while they find their
        // balance.
        var enemy = Spawn("Enemy", new Vector3(3f, 0f, 0f));
        host.RunSeconds(2f);

        var ctl = boss.GetComponent<KinetController>()!;
        var bossHead = ctl.Head!.Transform.Position.Y;
        var enemyHead = enemy.GetComponent<KinetController>()!.Head!.Transform.Position.Y;
        Assert.True(ctl.balanced);
        // Compares head heights above the floor, which lies at zero. If the enemy's head were at
        // 1.6 m, the boss's would have to be between 2.0 m and 2.32 m.
        Assert.InRange(bossHead / enemyHead, 1.25f, 1.45f);
        var axes = boss.GetComponent<BossWeaponProxy>()!.weaponList;
        Assert.Equal(2, axes.Count);
        Assert.All(axes, a => Assert.NotNull(a.GameObject.GetComponent<BossCollider>()));
        // The order matters: the right hand's axe comes first in weaponList, then the left one.
        Assert.Equal(new[] { ctl.RightHand!.Transform, ctl.LeftHand!.Transform }, axes.Select(a => a.Parent));
    }

    [Fact]
    public void Cannon_IdlesOnItsOwn_AndItsBarrelIsTheOnlyKinematicBody()
    {
        var cannon = Spawn("EnemyCannon", Vector3.Zero);
        var model = cannon.Transform.Find("cannon/Weapon/Root/Model")!;
        var seen = new List<Vector3>();
        // Ten samples 0.13 s apart cover 1.3 s of the idle animation. The spread between highest
        // and lowest is checked, since two single samples could catch the model at the same
        // height.
        for (var i = 0; i < 10; i++)
        {
            host.RunSeconds(0.13f);
            seen.Add(model.LocalPosition);
        }

        Assert.True(seen.Max(p => p.Y) - seen.Min(p => p.Y) > 0.02f, "the idle animation moves the model");
        var bodies = cannon.GetComponentsInChildren<Rigidbody>();
        // Single fails on a second rigidbody, so the loose pieces must have none while the cannon
        // is whole. They get theirs when it dies.
        var barrel = Assert.Single(bodies);
        Assert.True(barrel.IsKinematic);
        Assert.Equal("Weapon", barrel.Name);
        Assert.Equal(new[] { "Break1", "Break2", "Break3" },
            cannon.Transform.Find("cannon/Weapon")!.Children.Where(c => c.Name.StartsWith("Break", StringComparison.Ordinal)).Select(c => c.Name));
    }

    // A fist (a hand's 5.5 cm sphere) thrown at a cannon whose barrel points along +z: at its muzzle beside
    // the ring's middle or under it, and from either side over the carriage, at a standing hero's fist
    // height. Only a fist on the barrel takes blood, and the cannon turns its muzzle to the hero.
    [Theory]
    [InlineData(0.28f, 1.3f, 1.4f, 0f, 0f, -1f)]
    [InlineData(-0.28f, 1.3f, 1.4f, 0f, 0f, -1f)]
    [InlineData(0f, 1.18f, 1.4f, 0f, 0f, -1f)]
    [InlineData(0.9f, 1.25f, 0f, -1f, 0f, 0f)]
    [InlineData(-0.9f, 1.25f, 0.2f, 1f, 0f, 0f)]
    public void Cannon_AFistThrownAtItsMuzzleOrOverItsCarriage_MeetsTheBarrelFirst(float x, float y, float z, float dx, float dy, float dz)
    {
        Spawn("EnemyCannon", Vector3.Zero);
        host.RunSeconds(0.05f);
        // Radius of the fist in metres.
        const float fist = 0.055f;
        var at = new Vector3(x, y, z);
        var dir = new Vector3(dx, dy, dz);
        var enemy = LayerMask.GetMask("Enemy");
        Collider[] touched = [];
        // Moves the fist 1 cm at a time for at most 1.5 m and stops at the first overlap, so
        // touched holds whatever was met first. The step is far smaller than the fist, so it can't
        // skip over a thin part.
        for (var step = 0; step < 150 && touched.Length == 0; step++)
        {
            at += dir * 0.01f;
            touched = Physics.OverlapSphere(at, fist, enemy);
        }

        // Fails in three cases: nothing was met, another part came first, or a second collider was
        // touched in the same step as the barrel.
        Assert.Equal(new[] { "Weapon" }, touched.Select(c => c.GameObject.Name));
    }

    [Theory]
    [InlineData(EnemyWeaponType.BaseBall, "BaseBall")]
    [InlineData(EnemyWeaponType.Gun, "Gun")]
    [InlineData(EnemyWeaponType.Shield, "Shield")]
    [InlineData(EnemyWeaponType.Cannon, null)]
    [InlineData(EnemyWeaponType.DoubleAxe, "DoubleAxeRight")]
    public void Preview_IsAStillFigureOfItsKind(EnemyWeaponType type, string? weapon)
    {
        // Builds the smallest level the tool can work on: the tool on the parent and one spawn
        // point below it. Load must then put exactly one figure under that point.
        var tool = new GameObject("Level").AddComponent<EnemyTool>();
        var point = new GameObject("P");
        point.Transform.SetParent(tool.Transform, false);
        point.AddComponent<EnemyCreate>().EnemyWeaponType = type;

        tool.Load();

        var preview = Assert.Single(point.Transform.Children);
        Assert.StartsWith("Enemy" + type, preview.Name, StringComparison.Ordinal);
        Assert.NotEmpty(preview.GameObject.GetComponentsInChildren<MeshRenderer>());
        // Hidden children are included here and in the next two checks, so a body, collider or
        // script can't slip through on an inactive object.
        Assert.Empty(preview.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.Empty(preview.GameObject.GetComponentsInChildren<Collider>(includeInactive: true));
        // MeshRenderer is itself a Behaviour and so has to be let through. Nothing else that could
        // run may remain on a still figure.
        Assert.DoesNotContain(preview.GameObject.GetComponentsInChildren<Behaviour>(includeInactive: true), b => b is not MeshRenderer);
        var names = preview.GameObject.GetComponentsInChildren<Transform>().Select(t => t.Name).ToList();
        if (weapon is not null)
        {
            Assert.Contains(weapon, names);
        }

        // The expected weapon is filtered out and the rest must be missing altogether, not merely
        // hidden behind it. For the boss, no name in the list matches, so all five must be absent.
        foreach (var other in new[] { "BaseBall", "Plunger", "Gun", "CrossBow", "Shield" }.Where(w => w != weapon))
        {
            Assert.DoesNotContain(other, names);
        }
    }

    /// <summary>
    /// Takes the name without its "Role/" prefix and returns a fresh copy, so that moving or arming
    /// it leaves the registered template as it was.
    /// </summary>
    private GameObject Spawn(string name, Vector3 at)
    {
        var template = LocalAssetMgr.Instance.Load_Prefab("Role/" + name)!;
        return Object.Instantiate(template, at, Quaternion.Identity);
    }

    private static GameObject Floor()
    {
        var floor = new GameObject("Floor") { Layer = LayerMask.NameToLayer("Ground") };
        // The box is 1 m thick and centred at -0.5, which puts its top at height zero, where the
        // figures are spawned.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        box.Friction = 0.8f;
        return floor;
    }
}
