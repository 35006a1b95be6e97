using Kinet.Game.Enemy;

namespace Kinet.Game.Templates;

/// <summary>The hand weapons enemies carry, built under a weapon holder whose local +z runs out of the fist
/// along the forearm and whose +y is the back of the hand (up while the arm is held out). Each model is
/// one object named after its weapon kind with a <see cref="ColliderSize"/> (the holder's contact box
/// while it is shown, in holder space) and its own box collider for when it lies loose; the shapes are
/// drawn oversized so that each kind reads from the battle camera.</summary>
public static class WeaponModels
{
    public static readonly Color Wood = new(0.66f, 0.45f, 0.25f);
    public static readonly Color DarkWood = new(0.36f, 0.22f, 0.12f);
    public static readonly Color Iron = new(0.26f, 0.27f, 0.3f);
    public static readonly Color Steel = new(0.68f, 0.7f, 0.74f);
    public static readonly Color Gunmetal = new(0.12f, 0.12f, 0.14f);
    public static readonly Color Blood = new(0.62f, 0.08f, 0.07f);
    public static readonly Color Rubber = new(0.86f, 0.14f, 0.1f);
    public static readonly Color Brass = new(0.86f, 0.66f, 0.22f);

    /// <summary>Swung weapons lean this far from the forearm toward the back of the hand, so a bat hangs
    /// forward at rest and rises over the fist in a punch.</summary>
    public const float SwingTilt = 40f;

    /// <summary>The boss's axes lean further, so their heads ride in front of the fists.</summary>
    public const float AxeTilt = 60f;

    /// <summary>All five ordinary weapons under one holder, in the order enemies can carry them.</summary>
    public static List<GameObject> BuildAll(GameObject holder) => new()
    {
        Bat(holder),
        Plunger(holder),
        Gun(holder),
        CrossBow(holder),
        Shield(holder),
    };

    /// <summary>A long wooden bat with taped grip and a fat barrel.</summary>
    public static GameObject Bat(GameObject holder)
    {
        var go = Swung(holder, EnemyWeaponType.BaseBall, 0.95f, 0.15f, reach: true);
        CharacterModel.Shape(go, "Grip", PrimitiveType.Capsule, new Vector3(0.07f, 0.34f, 0.07f), new Color(0.13f, 0.09f, 0.08f), new Vector3(0f, 0f, 0.08f), new Vector3(90f, 0f, 0f), shadow: true);
        CharacterModel.Shape(go, "Knob", PrimitiveType.Sphere, new Vector3(0.1f), new Color(0.13f, 0.09f, 0.08f), new Vector3(0f, 0f, -0.09f));
        CharacterModel.Shape(go, "Taper", PrimitiveType.Capsule, new Vector3(0.1f, 0.3f, 0.1f), Wood, new Vector3(0f, 0f, 0.33f), new Vector3(90f, 0f, 0f), shadow: true);
        CharacterModel.Shape(go, "Barrel", PrimitiveType.Capsule, new Vector3(0.15f, 0.5f, 0.15f), Wood, new Vector3(0f, 0f, 0.62f), new Vector3(90f, 0f, 0f), shadow: true);
        CharacterModel.Shape(go, "Band", PrimitiveType.Cylinder, new Vector3(0.16f, 0.04f, 0.16f), Blood, new Vector3(0f, 0f, 0.5f), new Vector3(90f, 0f, 0f));
        return go;
    }

    /// <summary>A wooden stick with a big red rubber cup on its end.</summary>
    public static GameObject Plunger(GameObject holder)
    {
        var go = Swung(holder, EnemyWeaponType.Plunger, 0.9f, 0.3f, reach: true);
        CharacterModel.Shape(go, "Stick", PrimitiveType.Capsule, new Vector3(0.06f, 0.78f, 0.06f), Wood, new Vector3(0f, 0f, 0.3f), new Vector3(90f, 0f, 0f), shadow: true);
        CharacterModel.Shape(go, "Cap", PrimitiveType.Sphere, new Vector3(0.08f), DarkWood, new Vector3(0f, 0f, -0.09f));
        CharacterModel.Shape(go, "Cup", PrimitiveType.Sphere, new Vector3(0.3f, 0.18f, 0.3f), Rubber, new Vector3(0f, 0f, 0.72f), new Vector3(90f, 0f, 0f), shadow: true);
        CharacterModel.Shape(go, "Rim", PrimitiveType.Cylinder, new Vector3(0.32f, 0.04f, 0.32f), new Color(0.55f, 0.06f, 0.05f), new Vector3(0f, 0f, 0.78f), new Vector3(90f, 0f, 0f));
        return go;
    }

    /// <summary>A chunky black pistol whose barrel runs along the outstretched arm; "BulletPos" at the muzzle.</summary>
    public static GameObject Gun(GameObject holder)
    {
        var go = Model(holder, EnemyWeaponType.Gun, new Vector3(0f, 0.05f, 0.22f), new Vector3(0.14f, 0.24f, 0.62f), reach: false);
        CharacterModel.Shape(go, "Grip", PrimitiveType.Cube, new Vector3(0.08f, 0.16f, 0.1f), Gunmetal, new Vector3(0f, -0.02f, 0f), new Vector3(20f, 0f, 0f));
        CharacterModel.Shape(go, "Slide", PrimitiveType.Cube, new Vector3(0.12f, 0.12f, 0.5f), Gunmetal, new Vector3(0f, 0.1f, 0.17f), shadow: true);
        CharacterModel.Shape(go, "Stripe", PrimitiveType.Cube, new Vector3(0.125f, 0.03f, 0.4f), Blood, new Vector3(0f, 0.135f, 0.16f));
        CharacterModel.Shape(go, "Barrel", PrimitiveType.Cylinder, new Vector3(0.08f, 0.16f, 0.08f), Iron, new Vector3(0f, 0.1f, 0.47f), new Vector3(90f, 0f, 0f));
        CharacterModel.Shape(go, "Sight", PrimitiveType.Cube, new Vector3(0.03f, 0.05f, 0.04f), Brass, new Vector3(0f, 0.18f, 0.38f));
        Template.Child(go, "BulletPos", new Vector3(0f, 0.1f, 0.58f));
        return go;
    }

    /// <summary>A crossbow held out at arm's length: stock along the arm, a wide dark bow across it, a loaded
    /// bolt; "BulletPos" at the bow, its forward axis along the bolt.</summary>
    public static GameObject CrossBow(GameObject holder)
    {
        var go = Model(holder, EnemyWeaponType.CrossBow, new Vector3(0f, 0.06f, 0.2f), new Vector3(0.8f, 0.16f, 0.66f), reach: false);
        CharacterModel.Shape(go, "Stock", PrimitiveType.Cube, new Vector3(0.09f, 0.09f, 0.62f), Wood, new Vector3(0f, 0.06f, 0.17f), shadow: true);
        CharacterModel.Shape(go, "Butt", PrimitiveType.Cube, new Vector3(0.1f, 0.14f, 0.14f), DarkWood, new Vector3(0f, 0.03f, -0.1f));
        foreach (var s in new[] { -1f, 1f })
        {
            CharacterModel.Shape(go, s < 0 ? "LimbL" : "LimbR", PrimitiveType.Cube, new Vector3(0.4f, 0.05f, 0.06f), Iron,
                new Vector3(s * 0.19f, 0.08f, 0.44f), new Vector3(0f, s * 18f, 0f), shadow: true);
            CharacterModel.Shape(go, s < 0 ? "TipL" : "TipR", PrimitiveType.Sphere, new Vector3(0.06f), Blood, new Vector3(s * 0.38f, 0.08f, 0.38f));
        }

        CharacterModel.Shape(go, "String", PrimitiveType.Cube, new Vector3(0.74f, 0.015f, 0.015f), new Color(0.9f, 0.86f, 0.74f), new Vector3(0f, 0.09f, 0.33f));
        CharacterModel.Shape(go, "Bolt", PrimitiveType.Cylinder, new Vector3(0.025f, 0.42f, 0.025f), DarkWood, new Vector3(0f, 0.12f, 0.35f), new Vector3(90f, 0f, 0f));
        CharacterModel.Shape(go, "BoltHead", PrimitiveType.Sphere, new Vector3(0.05f, 0.05f, 0.09f), Steel, new Vector3(0f, 0.12f, 0.57f));
        Template.Child(go, "BulletPos", new Vector3(0f, 0.12f, 0.5f));
        return go;
    }

    /// <summary>A tall tower shield in front of the bearer: dark red face, iron rim and boss, held out so it
    /// covers the body's middle.</summary>
    public static GameObject Shield(GameObject holder)
    {
        var center = new Vector3(-0.2f, 0.02f, 0.12f);
        var go = Model(holder, EnemyWeaponType.Shield, center, new Vector3(0.8f, 1f, 0.1f), reach: false);
        CharacterModel.Shape(go, "Face", PrimitiveType.Cube, new Vector3(0.72f, 0.92f, 0.06f), Blood, center, shadow: true);
        CharacterModel.Shape(go, "RimTop", PrimitiveType.Cube, new Vector3(0.8f, 0.06f, 0.08f), Iron, center + new Vector3(0f, 0.48f, 0f));
        CharacterModel.Shape(go, "RimBottom", PrimitiveType.Cube, new Vector3(0.8f, 0.06f, 0.08f), Iron, center + new Vector3(0f, -0.48f, 0f));
        CharacterModel.Shape(go, "RimLeft", PrimitiveType.Cube, new Vector3(0.06f, 1f, 0.08f), Iron, center + new Vector3(-0.38f, 0f, 0f));
        CharacterModel.Shape(go, "RimRight", PrimitiveType.Cube, new Vector3(0.06f, 1f, 0.08f), Iron, center + new Vector3(0.38f, 0f, 0f));
        CharacterModel.Shape(go, "Bar", PrimitiveType.Cube, new Vector3(0.72f, 0.1f, 0.075f), Iron, center);
        CharacterModel.Shape(go, "Boss", PrimitiveType.Sphere, new Vector3(0.22f, 0.22f, 0.12f), Steel, center + new Vector3(0f, 0f, 0.04f));
        return go;
    }

    /// <summary>The boss's double axe: a long dark haft with a broad steel blade on both sides of its head.
    /// Built on a hand (not a holder); the haft leans like a swung weapon.</summary>
    public static GameObject DoubleAxe(GameObject hand, string name)
    {
        var go = Template.Child(hand, name, new Vector3(0f, -0.05f, 0f), new Vector3(90f - AxeTilt, 0f, 0f));
        go.Layer = LayerMask.NameToLayer("Weapon");
        CharacterModel.Shape(go, "Haft", PrimitiveType.Capsule, new Vector3(0.07f, 1.05f, 0.07f), DarkWood, new Vector3(0f, 0f, 0.3f), new Vector3(90f, 0f, 0f), shadow: true);
        CharacterModel.Shape(go, "Wrap", PrimitiveType.Cylinder, new Vector3(0.085f, 0.16f, 0.085f), Blood, new Vector3(0f, 0f, 0.02f), new Vector3(90f, 0f, 0f));
        CharacterModel.Shape(go, "Head", PrimitiveType.Cube, new Vector3(0.1f, 0.14f, 0.16f), Iron, new Vector3(0f, 0f, 0.72f));
        foreach (var s in new[] { -1f, 1f })
        {
            var blade = new Vector3(0f, s * 0.2f, 0.72f);
            CharacterModel.Shape(go, s < 0 ? "BladeBack" : "BladeFront", PrimitiveType.Cube, new Vector3(0.035f, 0.26f, 0.26f), Steel, blade, shadow: true);
            CharacterModel.Shape(go, s < 0 ? "EdgeBack" : "EdgeFront", PrimitiveType.Cylinder, new Vector3(0.42f, 0.03f, 0.42f), Steel, blade + new Vector3(0f, s * 0.1f, 0f), new Vector3(0f, 0f, 90f));
        }

        var haft = go.AddComponent<BoxCollider>();
        haft.Size = new Vector3(0.08f, 0.08f, 1f);
        haft.Center = new Vector3(0f, 0f, 0.3f);
        var head = go.AddComponent<BoxCollider>();
        head.Size = new Vector3(0.08f, 0.9f, 0.42f);
        head.Center = new Vector3(0f, 0f, 0.72f);
        go.AddComponent<BossCollider>();
        return go;
    }

    // A swung weapon lies along an axis tilted from the forearm toward the back of the hand; its own box
    // (for when it lies loose) runs along that axis, and the holder's box is the upright box around it.
    private static GameObject Swung(GameObject holder, EnemyWeaponType type, float length, float thickness, bool reach)
    {
        var tilt = SwingTilt * Quat.Deg2Rad;
        var axis = new Vector3(0f, MathF.Sin(tilt), MathF.Cos(tilt));
        var start = -0.12f;
        var mid = axis * ((start + length) * 0.5f);
        var extent = new Vector3(thickness, MathF.Abs(axis.Y) * (length - start) + thickness, MathF.Abs(axis.Z) * (length - start) + thickness);
        var go = Model(holder, type, mid, extent, reach, new Vector3(-SwingTilt, 0f, 0f));
        var own = go.GetComponent<BoxCollider>()!;
        own.Center = new Vector3(0f, 0f, (start + length) * 0.5f);
        own.Size = new Vector3(thickness, thickness, length - start);
        return go;
    }

    private static GameObject Model(GameObject holder, EnemyWeaponType type, Vector3 boxCenter, Vector3 boxSize, bool reach, Vector3 euler = default)
    {
        var go = Template.Child(holder, type.ToString(), Vector3.Zero, euler);
        go.Layer = holder.Layer;
        var size = go.AddComponent<ColliderSize>();
        size.EnemyWeaponType = type;
        size.centerPos = boxCenter;
        size.sizePos = boxSize;
        size.isCanReach = reach;
        size.isConnect = true;
        var own = go.AddComponent<BoxCollider>();
        own.Center = boxCenter;
        own.Size = boxSize;
        go.SetActive(false);
        return go;
    }
}
