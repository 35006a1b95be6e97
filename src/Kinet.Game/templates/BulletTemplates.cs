using Kinet.Game.Enemy;

namespace Kinet.Game.Templates;

/// <summary>The projectile templates "Prefab/Bullet/bullet_Gun", "bullet_Arrow" and "bullet_Cannon": a rigid
/// body on the root on layer "Bullet" (which passes through enemies), a collider, the look, and a child
/// "Trail" with a trail that clears itself when the projectile is shown again. The masses set how fast
/// the launch push carries them: shots and bolts fly level at 20 m/s and reach a hero 8 m off at chest
/// height; shells leave at 20 m/s, climbing a little, and stay at body height out to 15 m.</summary>
public static class BulletTemplates
{
    public const string Folder = "Prefab/Bullet/";

    public static void Register()
    {
        Resources.Register(Folder + "bullet_" + nameof(BulletType.Gun), Gun);
        Resources.Register(Folder + "bullet_" + nameof(BulletType.Arrow), Arrow);
        Resources.Register(Folder + "bullet_" + nameof(BulletType.Cannon), Cannon);
    }

    /// <summary>A glowing slug with a hot yellow streak that reads from the battle camera.</summary>
    private static GameObject Gun()
    {
        var root = Body("bullet_" + nameof(BulletType.Gun), mass: 2f, gravity: false);
        root.AddComponent<SphereCollider>().Radius = 0.08f;
        var halo = MeshRenderer.Add(root, PrimitiveType.Sphere, new Vector3(0.26f), new Color(1f, 0.62f, 0.15f));
        halo.Unlit = true;
        CharacterModel.Shape(root, "Core", PrimitiveType.Sphere, new Vector3(0.15f, 0.15f, 0.28f), new Color(1f, 0.97f, 0.8f)).Unlit = true;
        Trail(root, 0.22f, 0.24f, new Color(1f, 0.9f, 0.35f, 1f), new Color(1f, 0.3f, 0.05f, 0f));
        return root;
    }

    /// <summary>A crossbow bolt flying level: dark shaft, steel head, red fletching, a thin pale streak.</summary>
    private static GameObject Arrow()
    {
        var root = Body("bullet_" + nameof(BulletType.Arrow), mass: 2f, gravity: false);
        var col = root.AddComponent<CapsuleCollider>();
        col.Radius = 0.05f;
        col.Height = 0.5f;
        col.Direction = 2;
        col.Center = new Vector3(0f, 0f, 0.1f);
        CharacterModel.Shape(root, "Shaft", PrimitiveType.Cylinder, new Vector3(0.04f, 0.6f, 0.04f), WeaponModels.DarkWood, new Vector3(0f, 0f, 0.05f), new Vector3(90f, 0f, 0f), shadow: true);
        CharacterModel.Shape(root, "Head", PrimitiveType.Sphere, new Vector3(0.07f, 0.07f, 0.14f), WeaponModels.Steel, new Vector3(0f, 0f, 0.38f));
        CharacterModel.Shape(root, "FletchV", PrimitiveType.Cube, new Vector3(0.01f, 0.1f, 0.14f), WeaponModels.Rubber, new Vector3(0f, 0f, -0.2f));
        CharacterModel.Shape(root, "FletchH", PrimitiveType.Cube, new Vector3(0.1f, 0.01f, 0.14f), WeaponModels.Rubber, new Vector3(0f, 0f, -0.2f));
        Trail(root, 0.22f, 0.12f, new Color(1f, 0.97f, 0.9f, 0.9f), new Color(1f, 0.6f, 0.4f, 0f));
        return root;
    }

    /// <summary>A black iron shell with a burning fuse, trailing dark smoke.</summary>
    private static GameObject Cannon()
    {
        var root = Body("bullet_" + nameof(BulletType.Cannon), mass: 0.8f, gravity: true);
        root.AddComponent<SphereCollider>().Radius = 0.2f;
        MeshRenderer.Add(root, PrimitiveType.Sphere, new Vector3(0.4f), new Color(0.1f, 0.1f, 0.12f), shadow: true);
        CharacterModel.Shape(root, "Band", PrimitiveType.Cylinder, new Vector3(0.41f, 0.06f, 0.41f), WeaponModels.Blood, Vector3.Zero, new Vector3(90f, 0f, 0f));
        CharacterModel.Shape(root, "Fuse", PrimitiveType.Sphere, new Vector3(0.1f), new Color(1f, 0.7f, 0.2f), new Vector3(0f, 0.2f, -0.05f)).Unlit = true;
        Trail(root, 0.35f, 0.34f, new Color(0.3f, 0.28f, 0.27f, 0.7f), new Color(0.55f, 0.52f, 0.5f, 0f));
        return root;
    }

    private static GameObject Body(string name, float mass, bool gravity)
    {
        var root = Template.Root(name);
        root.Layer = LayerMask.NameToLayer("Bullet");
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        rb.IsKinematic = true;
        // A shot covers 0.4 m per physics step, more than a limb is thick.
        rb.ContinuousCollision = true;
        root.AddComponent<ColliderCheck>();
        return root;
    }

    private static void Trail(GameObject root, float time, float width, Color head, Color tail)
    {
        var go = Template.Child(root, "Trail");
        go.Layer = root.Layer;
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.StartWidth = width;
        trail.EndWidth = width * 0.15f;
        trail.StartColor = head;
        trail.EndColor = tail;
        trail.MinVertexDistance = 0.04f;
        go.AddComponent<ClearTrail>();
    }
}
