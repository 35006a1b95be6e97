using Kinet.Game.Content;
using Kinet.Game.Enemy;
using Kinet.Game.Ragdoll;

namespace Kinet.Game.Templates;

/// <summary>The enemy templates under "Prefab/Role" ("Enemy", "EnemyCannon", "EnemyBoss") and the static
/// previews under "Prefab/LevelRole" that level authoring places on spawn points. Enemies wear orange
/// shirts over dark clothes, each kind with its own headgear and weapon; the boss is a head taller, in
/// purple, with a double axe in each hand; the cannon is a dark iron barrel on a tall wooden carriage.</summary>
public static class EnemyTemplates
{
    public const string RoleFolder = "Prefab/Role/";
    public const string PreviewFolder = "Prefab/LevelRole/";

    /// <summary>Load the weapon holder's joint must carry for <see cref="HolderBreakSteps"/> physics steps in
    /// a row to tear off the hand. Measured in headless battles (peak over three steps in a row): the
    /// bearer's own swings and walking stay under 100 N in the air; pressing its bat, plunger or shield into
    /// a standing hero and landing its own swings on it reach 490–630 N; the hero dashing into the weapon
    /// 760–900 N, a punch pressed home on a shield 1000 N and more. A single step says little: solver
    /// spikes of the bearer's own swings reach 800–1000 N for one step, as high as a dash.</summary>
    public const float HolderBreakForce = 700f;

    /// <summary>Three steps (60 ms): longer than a solver spike, shorter than a dash's push on the weapon.</summary>
    public const int HolderBreakSteps = 3;

    /// <summary>Load at which the holder gives in the first step while the hero's dash is upon it. Measured
    /// on the calm walk: a dash's push on a held bat, plunger or shield reaches 440–630 N, on a gun one spike
    /// of 1500 N, the line-up's dash pressing the bat into its bearer about 240 N; the bearer's own swings and
    /// presses reach 300–650 N held over three steps, as much as a dash, which is why the holder grips at
    /// <see cref="HolderBreakForce"/> at all other times.</summary>
    public const float HolderDashBreakForce = 200f;

    public const float BossScale = 1.35f;

    /// <summary>Heads are drawn this much larger than the rig's head sphere.</summary>
    public const float HeadScale = 1.3f;

    public static readonly Color Alive = ToolMgr.HexToColor("FF5900FF");
    public static readonly Color BossAlive = ToolMgr.HexToColor("8D45F8FF");
    public static readonly Color BarFill = new(0.93f, 0.17f, 0.13f);

    private static readonly RagdollLook EnemyLook = RagdollLook.Enemy with
    {
        Shirt = Alive,
        Pants = new Color(0.2f, 0.13f, 0.12f),
        Skin = new Color(0.8f, 0.6f, 0.46f),
        Shoes = new Color(0.09f, 0.07f, 0.07f),
    };

    /// <summary>Trousers and shoes of each ordinary kind, in the weapon holder's order (bat, plunger, gun,
    /// crossbow, shield): the shirt is every enemy's, so the legs tell the kinds apart from afar — deep red
    /// with white sneakers, green overalls, black, khaki, steel grey.</summary>
    private static readonly (Color Trousers, Color Shoes)[] Kinds =
    {
        (ToolMgr.HexToColor("6E1A1AFF"), ToolMgr.HexToColor("EDEDEDFF")),
        (ToolMgr.HexToColor("2E6B3DFF"), ToolMgr.HexToColor("4A2E1CFF")),
        (ToolMgr.HexToColor("16161BFF"), ToolMgr.HexToColor("0A0A0CFF")),
        (ToolMgr.HexToColor("857343FF"), ToolMgr.HexToColor("3B2A18FF")),
        (ToolMgr.HexToColor("5C6470FF"), ToolMgr.HexToColor("2A2D33FF")),
    };

    private static readonly RagdollLook BossLook = RagdollLook.Enemy with
    {
        Shirt = BossAlive,
        Pants = new Color(0.1f, 0.08f, 0.12f),
        Skin = new Color(0.62f, 0.66f, 0.52f),
        Shoes = new Color(0.06f, 0.05f, 0.06f),
        Scale = BossScale,
    };

    /// <summary>Registers every enemy and preview template with the loader (safe to call again).</summary>
    public static void Register()
    {
        Resources.Register(RoleFolder + "Enemy", BuildEnemy);
        Resources.Register(RoleFolder + "EnemyCannon", BuildCannon);
        Resources.Register(RoleFolder + "EnemyBoss", BuildBoss);
        foreach (var type in Enum.GetValues<EnemyWeaponType>().Where(t => t != EnemyWeaponType.None))
        {
            Resources.Register(PreviewFolder + "Enemy" + type, () => BuildPreview(type));
        }
    }

    /// <summary>The ordinary enemy: the shared rig on layer "Enemy" with a breakable weapon holder on its
    /// right hand that carries all five hand weapons, and a headgear for each.</summary>
    public static GameObject BuildEnemy()
    {
        var top = RagdollTemplate.Build("Enemy", EnemyLook);
        var ctl = top.GetComponent<KinetController>()!;
        ctl.Settings.useControls = false;
        var head = CharacterModel.AddHeadShell(Part(top, "Kinet/Root/Body/Head"), 0.12f, HeadScale, EnemyLook.Skin, angry: true);
        CharacterModel.AddModelRoot(top, SkinShapes(top), Alive, BarFill);

        var holder = Template.Child(ctl.RightHand!.GameObject, "WeaponHolder", new Vector3(0f, -0.04f, 0f), new Vector3(90f, 0f, 0f));
        holder.Layer = LayerMask.NameToLayer("Weapon");
        var rb = holder.AddComponent<Rigidbody>();
        rb.Mass = 0.05f;
        var box = holder.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.1f);
        var joint = holder.AddComponent<FixedJoint>();
        joint.ConnectedBody = ctl.RightHand;
        joint.BreakForce = HolderBreakForce;
        joint.BreakSteps = HolderBreakSteps;
        var proxy = holder.AddComponent<ColliderProxy>();
        proxy.dashBreakForce = HolderDashBreakForce;
        top.AddComponent<WeaponProxy>().colliderProxy = proxy;

        var weapons = WeaponModels.BuildAll(holder);
        var outfit = top.AddComponent<EnemyOutfit>();
        outfit.weapons.AddRange(weapons);
        outfit.looks.AddRange(new[] { BatCap(head), PlumberCap(head), Shades(head), HunterHat(head), Helmet(head) });
        var torso = ctl.Body!;
        outfit.gear.AddRange(new[] { Gear(torso, "GearBaseBall"), Overalls(torso), Bandolier(torso), Quiver(torso), Pauldrons(torso) });
        foreach (var kind in Kinds)
        {
            outfit.trousers.Add(kind.Trousers);
            outfit.shoes.Add(kind.Shoes);
        }

        outfit.legShapes.AddRange(new[] { ctl.Root!, ctl.UpperRightLeg!, ctl.LowerRightLeg!, ctl.UpperLeftLeg!, ctl.LowerLeftLeg! }.SelectMany(p => p.GetComponents<MeshRenderer>()));
        outfit.footShapes.AddRange(new[] { ctl.RightFoot!, ctl.LeftFoot! }.SelectMany(p => p.GetComponents<MeshRenderer>()));
        return top;
    }

    /// <summary>The boss: the shared rig a head taller, purple, horned, with a double axe in each hand whose
    /// contacts its <see cref="BossWeaponProxy"/> forwards.</summary>
    public static GameObject BuildBoss()
    {
        var top = RagdollTemplate.Build("EnemyBoss", BossLook);
        var ctl = top.GetComponent<KinetController>()!;
        ctl.Settings.useControls = false;
        var head = CharacterModel.AddHeadShell(Part(top, "Kinet/Root/Body/Head"), 0.12f, HeadScale, BossLook.Skin, angry: true);
        HornedHelmet(head);
        foreach (var side in new[] { "Right", "Left" })
        {
            var upper = Part(top, $"Kinet/Root/Body/Upper{side}Arm");
            var s = side == "Right" ? 1f : -1f;
            CharacterModel.Shape(upper, "Pauldron", PrimitiveType.Sphere, new Vector3(0.17f, 0.12f, 0.17f), WeaponModels.Iron, new Vector3(s * 0.02f, 0.13f, 0f), shadow: true);
            CharacterModel.Shape(upper, "Spike", PrimitiveType.Capsule, new Vector3(0.04f, 0.14f, 0.04f), new Color(0.9f, 0.86f, 0.76f), new Vector3(s * 0.06f, 0.2f, 0f), new Vector3(0f, 0f, -s * 35f));
        }

        CharacterModel.Shape(Part(top, "Kinet/Root"), "Belt", PrimitiveType.Cube, new Vector3(0.32f, 0.06f, 0.19f), WeaponModels.Brass, new Vector3(0f, 0.07f, 0f));
        // The boss's bar floats higher over a taller body.
        CharacterModel.AddModelRoot(top, SkinShapes(top), BossAlive, BarFill, tether: 200f);
        var proxy = top.AddComponent<BossWeaponProxy>();
        proxy.weaponList.Add(WeaponModels.DoubleAxe(ctl.RightHand!.GameObject, "DoubleAxeRight").Transform);
        proxy.weaponList.Add(WeaponModels.DoubleAxe(ctl.LeftHand!.GameObject, "DoubleAxeLeft").Transform);
        return top;
    }

    /// <summary>The cannon: "cannon" is the carriage; "cannon/Weapon" the barrel (a kinematic body, the only
    /// part a punch counts on) with its muzzle "BulletPos", its model "Root" (animated, jiggling, with
    /// the skin "body01" and the blood bar) and three pieces "Break1".."Break3" that fall off at death.</summary>
    public static GameObject BuildCannon()
    {
        var enemy = LayerMask.NameToLayer("Enemy");
        var top = Template.Root("EnemyCannon");
        var cannon = Template.Child(top, "cannon");
        cannon.Layer = enemy;
        BuildCarriage(cannon);

        var weapon = Template.Child(cannon, "Weapon", new Vector3(0f, 1.45f, 0f));
        weapon.Layer = enemy;
        weapon.Tag = "CanBeGrabbed";
        var rb = weapon.AddComponent<Rigidbody>();
        rb.Mass = 40f;
        rb.IsKinematic = true;
        var body = weapon.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f;
        body.Height = 1.5f;
        body.Direction = 2;
        body.Center = new Vector3(0f, 0f, 0.05f);

        // The shot climbs a little so a shell carries across the cannon's whole range at chest height.
        Template.Child(weapon, "BulletPos", new Vector3(0f, 0.05f, 0.95f), new Vector3(-8f, 0f, 0f));

        var root = Template.Child(weapon, "Root");
        root.Layer = enemy;
        var model = Template.Child(root, "Model");
        var skinShapes = BuildBarrel(model);
        var animator = root.AddComponent<Animator>();
        animator.Tracks.Add(new PoseTrack
        {
            Target = model.Transform,
            FromPosition = Vector3.Zero,
            ToPosition = new Vector3(0f, 0.035f, -0.05f),
            ToRotation = Quat.Euler(-3f, 0f, 0f),
            Period = 1.3f,
        });
        var jiggle = root.AddComponent<JiggleBone>();
        jiggle.Length = 0.9f;
        jiggle.Stiffness = 90f;
        jiggle.Damping = 0.04f;
        jiggle.MaxAngle = 9f;
        jiggle.IdleAmplitude = 0.015f;
        jiggle.IdlePeriod = 2.1f;
        CharacterModel.AddSkin(root, skinShapes, Alive);
        var bar = HeroTemplate.BloodBar(root, BarFill);
        bar.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);

        // The muzzle ring, the breech cap and the brass sight come off when the cannon is destroyed. The
        // ring's box stays inside the barrel's outline: as wide as the barrel it covered the barrel's whole
        // face, and the cannon, which keeps turning its muzzle to the hero, took his fists on a piece that
        // counts for nothing.
        BreakPiece(weapon, "Break1", new Vector3(0f, 0f, 0.84f), PrimitiveType.Cylinder, new Vector3(0.64f, 0.16f, 0.64f), new Vector3(90f, 0f, 0f), new Vector3(0.4f, 0.4f, 0.16f), WeaponModels.Iron);
        BreakPiece(weapon, "Break2", new Vector3(0f, 0f, -0.78f), PrimitiveType.Sphere, new Vector3(0.44f), Vector3.Zero, new Vector3(0.36f), WeaponModels.Iron);
        BreakPiece(weapon, "Break3", new Vector3(0f, 0.3f, -0.25f), PrimitiveType.Cube, new Vector3(0.14f, 0.12f, 0.3f), Vector3.Zero, new Vector3(0.14f, 0.12f, 0.3f), WeaponModels.Brass);
        return top;
    }

    /// <summary>A still figure of one enemy kind for authoring: the kind's template, dressed and armed, with
    /// only its shapes (no bodies, joints, colliders or behaviour).</summary>
    public static GameObject BuildPreview(EnemyWeaponType type)
    {
        var source = type switch
        {
            EnemyWeaponType.Cannon => BuildCannon(),
            EnemyWeaponType.DoubleAxe => BuildBoss(),
            _ => BuildEnemy(),
        };

        if (source.GetComponent<EnemyOutfit>() is { } outfit)
        {
            for (var i = 0; i < outfit.weapons.Count; i++)
            {
                var shown = outfit.weapons[i].Name == type.ToString();
                outfit.weapons[i].SetActive(shown);
                outfit.looks[i].SetActive(shown);
                outfit.gear[i].SetActive(shown);
                if (shown)
                {
                    outfit.legShapes.ForEach(r => r.Color = outfit.trousers[i]);
                    outfit.footShapes.ForEach(r => r.Color = outfit.shoes[i]);
                }
            }
        }

        var statue = Statue(source, "Enemy" + type);
        return statue;
    }

    private static GameObject Statue(GameObject source, string name)
    {
        var copy = Template.Root(name);
        CopyShapes(source, copy);
        return copy;
    }

    private static void CopyShapes(GameObject from, GameObject to)
    {
        to.Layer = from.Layer;
        foreach (var r in from.GetComponents<MeshRenderer>())
        {
            var c = MeshRenderer.Add(to, r.Shape, r.Size, r.Color, r.CastShadow);
            c.Offset = r.Offset;
            c.LocalRotation = r.LocalRotation;
            c.Unlit = r.Unlit;
        }

        foreach (var child in from.Transform.Children)
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<Canvas>() is not null)
            {
                continue;
            }

            var c = Template.Child(to, child.Name, child.LocalPosition);
            c.Transform.LocalRotation = child.LocalRotation;
            c.Transform.LocalScale = child.LocalScale;
            CopyShapes(child.GameObject, c);
        }
    }

    private static GameObject Part(GameObject top, string path) =>
        (top.Transform.Find(path) ?? throw new InvalidOperationException($"{top.Name} has no {path}")).GameObject;

    // The shirt: the torso and both upper arms take the skin's colour.
    private static List<MeshRenderer> SkinShapes(GameObject top) => CharacterModel.PartShapes(top,
        "Kinet/Root/Body", "Kinet/Root/Body/UpperRightArm", "Kinet/Root/Body/UpperLeftArm");

    private static GameObject Gear(GameObject torso, string name)
    {
        var go = Template.Child(torso, name);
        go.Layer = torso.Layer;
        go.SetActive(false);
        return go;
    }

    // Torso measures: the chest box is 0.36 wide, 0.26 deep, from 0.2 below to 0.2 above the torso's origin;
    // the shoulders sit at 0.245 to each side. Gear wraps it a little wider so the shirt shows between.
    private static GameObject Overalls(GameObject torso)
    {
        var go = Gear(torso, "GearPlunger");
        var denim = Kinds[1].Trousers;
        foreach (var s in new[] { -1f, 1f })
        {
            CharacterModel.Shape(go, s < 0 ? "StrapL" : "StrapR", PrimitiveType.Cube, new Vector3(0.055f, 0.4f, 0.275f), denim, new Vector3(s * 0.1f, 0.01f, 0f));
            CharacterModel.Shape(go, s < 0 ? "ButtonL" : "ButtonR", PrimitiveType.Sphere, new Vector3(0.04f), WeaponModels.Brass, new Vector3(s * 0.1f, 0.12f, 0.14f));
        }

        CharacterModel.Shape(go, "Bib", PrimitiveType.Cube, new Vector3(0.25f, 0.16f, 0.02f), denim, new Vector3(0f, -0.1f, 0.135f));
        return go;
    }

    private static GameObject Bandolier(GameObject torso)
    {
        var go = Gear(torso, "GearGun");
        var leather = new Color(0.17f, 0.12f, 0.1f);
        var belt = Template.Child(go, "Belt", Vector3.Zero, new Vector3(0f, 0f, -35f));
        belt.Layer = go.Layer;
        CharacterModel.Shape(belt, "Strap", PrimitiveType.Cube, new Vector3(0.07f, 0.5f, 0.28f), leather, Vector3.Zero);
        for (var i = 0; i < 4; i++)
        {
            CharacterModel.Shape(belt, $"Round{i}", PrimitiveType.Cube, new Vector3(0.045f, 0.04f, 0.03f), WeaponModels.Brass, new Vector3(0f, -0.15f + i * 0.1f, 0.145f));
        }

        return go;
    }

    private static GameObject Quiver(GameObject torso)
    {
        var go = Gear(torso, "GearCrossBow");
        var leather = new Color(0.42f, 0.24f, 0.12f);
        CharacterModel.Shape(go, "Strap", PrimitiveType.Cube, new Vector3(0.05f, 0.5f, 0.275f), leather, Vector3.Zero, new Vector3(0f, 0f, 35f));
        var quiver = Template.Child(go, "Quiver", new Vector3(0.07f, 0.1f, -0.19f), new Vector3(-12f, 0f, -18f));
        quiver.Layer = go.Layer;
        CharacterModel.Shape(quiver, "Case", PrimitiveType.Cylinder, new Vector3(0.13f, 0.42f, 0.13f), leather, Vector3.Zero, shadow: true);
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 0.035f;
            CharacterModel.Shape(quiver, $"Bolt{i}", PrimitiveType.Cylinder, new Vector3(0.02f, 0.16f, 0.02f), WeaponModels.DarkWood, new Vector3(x, 0.27f, 0f));
            CharacterModel.Shape(quiver, $"Fletch{i}", PrimitiveType.Cube, new Vector3(0.035f, 0.07f, 0.035f), i == 1 ? Color.White : WeaponModels.Blood, new Vector3(x, 0.33f, 0f));
        }

        return go;
    }

    private static GameObject Pauldrons(GameObject torso)
    {
        var go = Gear(torso, "GearShield");
        foreach (var s in new[] { -1f, 1f })
        {
            CharacterModel.Shape(go, s < 0 ? "PauldronL" : "PauldronR", PrimitiveType.Sphere, new Vector3(0.22f, 0.14f, 0.22f), WeaponModels.Steel, new Vector3(s * 0.23f, 0.2f, 0f), shadow: true);
            CharacterModel.Shape(go, s < 0 ? "RivetL" : "RivetR", PrimitiveType.Sphere, new Vector3(0.04f), WeaponModels.Iron, new Vector3(s * 0.23f, 0.27f, 0.05f));
        }

        CharacterModel.Shape(go, "Gorget", PrimitiveType.Cylinder, new Vector3(0.2f, 0.06f, 0.2f), WeaponModels.Steel, new Vector3(0f, 0.21f, 0f));
        return go;
    }

    private static GameObject Look(GameObject head, string name)
    {
        var go = Template.Child(head, name);
        go.Layer = head.Layer;
        go.SetActive(false);
        return go;
    }

    // Headgear sits back on the head so the eyes stay in view from above; brims and visors point forward.
    private static GameObject BatCap(GameObject head)
    {
        var go = Look(head, "LookBaseBall");
        var red = new Color(0.6f, 0.07f, 0.06f);
        CharacterModel.Shape(go, "Crown", PrimitiveType.Sphere, new Vector3(0.25f, 0.14f, 0.25f), red, new Vector3(0f, 0.1f, -0.035f));
        CharacterModel.Shape(go, "Brim", PrimitiveType.Cube, new Vector3(0.19f, 0.022f, 0.11f), red, new Vector3(0f, 0.125f, 0.1f), new Vector3(-25f, 0f, 0f));
        CharacterModel.Shape(go, "Button", PrimitiveType.Sphere, new Vector3(0.04f), Color.White, new Vector3(0f, 0.17f, -0.035f));
        return go;
    }

    private static GameObject PlumberCap(GameObject head)
    {
        var go = Look(head, "LookPlunger");
        var brown = new Color(0.24f, 0.15f, 0.1f);
        CharacterModel.Shape(go, "Crown", PrimitiveType.Cylinder, new Vector3(0.25f, 0.08f, 0.25f), brown, new Vector3(0f, 0.14f, -0.03f), new Vector3(10f, 0f, 0f));
        CharacterModel.Shape(go, "Brim", PrimitiveType.Cube, new Vector3(0.17f, 0.02f, 0.08f), brown, new Vector3(0f, 0.13f, 0.1f), new Vector3(-20f, 0f, 0f));
        CharacterModel.Shape(go, "Moustache", PrimitiveType.Capsule, new Vector3(0.05f, 0.19f, 0.05f), new Color(0.1f, 0.06f, 0.05f), new Vector3(0f, -0.03f, 0.112f), new Vector3(0f, 0f, 90f));
        return go;
    }

    private static GameObject Shades(GameObject head)
    {
        var go = Look(head, "LookGun");
        var black = new Color(0.06f, 0.06f, 0.07f);
        CharacterModel.Shape(go, "Beanie", PrimitiveType.Sphere, new Vector3(0.25f, 0.14f, 0.25f), black, new Vector3(0f, 0.1f, -0.035f));
        CharacterModel.Shape(go, "Shades", PrimitiveType.Cube, new Vector3(0.23f, 0.065f, 0.05f), black, new Vector3(0f, 0.04f, 0.105f), new Vector3(-15f, 0f, 0f));
        CharacterModel.Shape(go, "Glint", PrimitiveType.Cube, new Vector3(0.06f, 0.016f, 0.01f), new Color(1f, 0.35f, 0.3f), new Vector3(0.05f, 0.058f, 0.128f), new Vector3(-15f, 0f, 0f)).Unlit = true;
        return go;
    }

    private static GameObject HunterHat(GameObject head)
    {
        var go = Look(head, "LookCrossBow");
        var felt = new Color(0.3f, 0.17f, 0.1f);
        CharacterModel.Shape(go, "Brim", PrimitiveType.Cylinder, new Vector3(0.38f, 0.022f, 0.38f), felt, new Vector3(0f, 0.12f, -0.04f), new Vector3(-14f, 0f, 0f));
        CharacterModel.Shape(go, "Crown", PrimitiveType.Cylinder, new Vector3(0.19f, 0.15f, 0.19f), felt, new Vector3(0f, 0.19f, -0.05f), new Vector3(-14f, 0f, 0f));
        CharacterModel.Shape(go, "Band", PrimitiveType.Cylinder, new Vector3(0.195f, 0.03f, 0.195f), WeaponModels.Blood, new Vector3(0f, 0.14f, -0.045f), new Vector3(-14f, 0f, 0f));
        CharacterModel.Shape(go, "Feather", PrimitiveType.Capsule, new Vector3(0.035f, 0.24f, 0.035f), new Color(0.95f, 0.35f, 0.12f), new Vector3(0.1f, 0.23f, -0.1f), new Vector3(-30f, 0f, -25f));
        return go;
    }

    private static GameObject Helmet(GameObject head)
    {
        var go = Look(head, "LookShield");
        CharacterModel.Shape(go, "Dome", PrimitiveType.Sphere, new Vector3(0.29f), WeaponModels.Steel, new Vector3(0f, 0.01f, 0f));
        CharacterModel.Shape(go, "Visor", PrimitiveType.Cube, new Vector3(0.22f, 0.06f, 0.06f), new Color(0.04f, 0.04f, 0.05f), new Vector3(0f, 0.045f, 0.12f), new Vector3(-20f, 0f, 0f));
        foreach (var s in new[] { -1f, 1f })
        {
            CharacterModel.Shape(go, s < 0 ? "GlowL" : "GlowR", PrimitiveType.Sphere, new Vector3(0.04f, 0.03f, 0.02f), new Color(1f, 0.25f, 0.15f), new Vector3(s * 0.045f, 0.05f, 0.15f)).Unlit = true;
        }

        CharacterModel.Shape(go, "Guard", PrimitiveType.Cube, new Vector3(0.03f, 0.1f, 0.05f), WeaponModels.Iron, new Vector3(0f, -0.04f, 0.13f));
        CharacterModel.Shape(go, "Crest", PrimitiveType.Cube, new Vector3(0.04f, 0.09f, 0.26f), WeaponModels.Blood, new Vector3(0f, 0.16f, -0.02f));
        return go;
    }

    private static void HornedHelmet(GameObject head)
    {
        var bone = new Color(0.93f, 0.88f, 0.76f);
        CharacterModel.Shape(head, "Helm", PrimitiveType.Sphere, new Vector3(0.26f, 0.16f, 0.26f), WeaponModels.Iron, new Vector3(0f, 0.09f, -0.035f));
        CharacterModel.Shape(head, "HelmBand", PrimitiveType.Cylinder, new Vector3(0.262f, 0.03f, 0.262f), WeaponModels.Brass, new Vector3(0f, 0.075f, -0.035f));
        foreach (var s in new[] { -1f, 1f })
        {
            CharacterModel.Shape(head, s < 0 ? "HornL" : "HornR", PrimitiveType.Capsule, new Vector3(0.06f, 0.26f, 0.06f), bone,
                new Vector3(s * 0.16f, 0.14f, 0f), new Vector3(0f, 0f, -s * 55f));
            CharacterModel.Shape(head, s < 0 ? "HornTipL" : "HornTipR", PrimitiveType.Capsule, new Vector3(0.04f, 0.12f, 0.04f), bone,
                new Vector3(s * 0.25f, 0.26f, 0f), new Vector3(0f, 0f, -s * 10f));
        }
    }

    private static void BuildCarriage(GameObject cannon)
    {
        // A fixed stand: static colliders keep bodies from walking through it.
        CharacterModel.Shape(cannon, "Base", PrimitiveType.Cube, new Vector3(1.2f, 0.22f, 1.5f), WeaponModels.DarkWood, new Vector3(0f, 0.11f, 0f), shadow: true);
        var baseBox = cannon.AddComponent<BoxCollider>();
        baseBox.Size = new Vector3(1.2f, 0.22f, 1.5f);
        baseBox.Center = new Vector3(0f, 0.11f, 0f);
        // The cheeks end under the barrel (its underside is 1.15 m up): rising beside it they shielded its
        // sides from the fists, and a head caught between a cheek's top and the turning barrel held the hero
        // crouched there, his fists on the wood, for minutes.
        foreach (var s in new[] { -1f, 1f })
        {
            var cheek = Template.Child(cannon, s < 0 ? "CheekL" : "CheekR", new Vector3(s * 0.42f, 0.65f, -0.05f));
            cheek.Layer = cannon.Layer;
            MeshRenderer.Add(cheek, PrimitiveType.Cube, new Vector3(0.14f, 0.9f, 0.9f), WeaponModels.Wood, shadow: true);
            var box = cheek.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.14f, 0.9f, 0.9f);
            CharacterModel.Shape(cheek, "Strap", PrimitiveType.Cube, new Vector3(0.16f, 0.08f, 0.92f), WeaponModels.Iron, new Vector3(0f, 0.3f, 0f));
            CharacterModel.Shape(cannon, s < 0 ? "WheelL" : "WheelR", PrimitiveType.Cylinder, new Vector3(0.8f, 0.12f, 0.8f), new Color(0.22f, 0.14f, 0.09f),
                new Vector3(s * 0.62f, 0.4f, 0.15f), new Vector3(0f, 0f, 90f), shadow: true);
            CharacterModel.Shape(cannon, s < 0 ? "HubL" : "HubR", PrimitiveType.Cylinder, new Vector3(0.2f, 0.16f, 0.2f), WeaponModels.Iron,
                new Vector3(s * 0.62f, 0.4f, 0.15f), new Vector3(0f, 0f, 90f));
        }

        CharacterModel.Shape(cannon, "Axle", PrimitiveType.Cylinder, new Vector3(0.12f, 1.0f, 0.12f), WeaponModels.Iron, new Vector3(0f, 1.1f, -0.05f), new Vector3(0f, 0f, 90f));
    }

    // The barrel: a dark iron tube with a flared muzzle, orange bands (the skin) and angry eyes above the
    // muzzle, so its front is plain from any side.
    private static List<MeshRenderer> BuildBarrel(GameObject model)
    {
        var skin = new List<MeshRenderer>();
        CharacterModel.Shape(model, "Tube", PrimitiveType.Cylinder, new Vector3(0.5f, 1.3f, 0.5f), WeaponModels.Iron, new Vector3(0f, 0f, 0.05f), new Vector3(90f, 0f, 0f), shadow: true);
        CharacterModel.Shape(model, "Breech", PrimitiveType.Sphere, new Vector3(0.56f), WeaponModels.Iron, new Vector3(0f, 0f, -0.6f), shadow: true);
        CharacterModel.Shape(model, "Bore", PrimitiveType.Cylinder, new Vector3(0.32f, 0.02f, 0.32f), new Color(0.02f, 0.02f, 0.02f), new Vector3(0f, 0f, 0.91f), new Vector3(90f, 0f, 0f));
        foreach (var z in new[] { -0.35f, 0.15f, 0.6f })
        {
            skin.Add(CharacterModel.Shape(model, $"Band{z:0.00}", PrimitiveType.Cylinder, new Vector3(0.56f, 0.09f, 0.56f), Alive, new Vector3(0f, 0f, z), new Vector3(90f, 0f, 0f)));
        }

        skin.Add(CharacterModel.Shape(model, "Knob", PrimitiveType.Sphere, new Vector3(0.2f), Alive, new Vector3(0f, 0f, -0.9f)));
        var white = new Color(0.97f, 0.96f, 0.92f);
        var ink = new Color(0.05f, 0.04f, 0.05f);
        foreach (var s in new[] { -1f, 1f })
        {
            var eye = new Vector3(s * 0.11f, 0.25f, 0.38f);
            CharacterModel.Shape(model, s < 0 ? "EyeL" : "EyeR", PrimitiveType.Sphere, new Vector3(0.12f), white, eye);
            CharacterModel.Shape(model, s < 0 ? "PupilL" : "PupilR", PrimitiveType.Sphere, new Vector3(0.06f), ink, eye + new Vector3(0f, 0.03f, 0.04f));
            CharacterModel.Shape(model, s < 0 ? "BrowL" : "BrowR", PrimitiveType.Cube, new Vector3(0.14f, 0.03f, 0.05f), ink, eye + new Vector3(0f, 0.07f, 0f), new Vector3(0f, s * 25f, 0f));
        }

        return skin;
    }

    private static void BreakPiece(GameObject weapon, string name, Vector3 position, PrimitiveType shape, Vector3 size, Vector3 euler, Vector3 boxSize, Color color)
    {
        var go = Template.Child(weapon, name, position);
        go.Layer = weapon.Layer;
        var r = MeshRenderer.Add(go, shape, size, color, shadow: true);
        r.LocalRotation = Quat.Euler(euler);
        var box = go.AddComponent<BoxCollider>();
        box.Size = boxSize;
    }
}
