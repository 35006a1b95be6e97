using System.Numerics;

namespace Kinet.Engine;

/// <summary>Scene queries and global physics settings. Queries run against the active scene's world.</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = ~0;

    private static readonly uint[] CollisionMasks = CreateMatrix();

    // Bumped by a reset of the matrix: the colliders' ignore lists from before it no longer count.
    private static int s_ignoreGeneration;

    static Physics() => StaticReset.Register(() =>
    {
        ResetCollisionMatrix();
        Gravity = DefaultGravity;
    });

    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Gravity of every world, applied at its next step.</summary>
    public static Vector3 Gravity { get; set; } = DefaultGravity;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        return Current is { } world && world.Raycast(origin, direction, maxDistance, layerMask, out hitInfo);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Colliders on the masked layers that overlap the sphere, each once.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        Current?.OverlapSphere(position, radius, layerMask) ?? Array.Empty<Collider>();

    /// <summary>Whether any collider on the masked layers overlaps the sphere; builds no list of them.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        Current?.CheckSphere(position, radius, layerMask) ?? false;

    /// <summary>Sets whether colliders on layers a and b collide (both orders). Takes effect at the next step.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32)
        {
            throw new ArgumentOutOfRangeException(layer1 >= 32 || layer1 < 0 ? nameof(layer1) : nameof(layer2), "Layers are 0–31.");
        }

        if (ignore)
        {
            CollisionMasks[layer1] &= ~(1u << layer2);
            CollisionMasks[layer2] &= ~(1u << layer1);
        }
        else
        {
            CollisionMasks[layer1] |= 1u << layer2;
            CollisionMasks[layer2] |= 1u << layer1;
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (CollisionMasks[layer1] & (1u << layer2)) == 0;

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        collider1.SetIgnored(collider2, ignore, s_ignoreGeneration);
        collider2.SetIgnored(collider1, ignore, s_ignoreGeneration);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => CollidersIgnored(collider1, collider2);

    /// <summary>Whether the pair was told to pass through each other; reads only the colliders' own lists,
    /// so the step's worker threads may ask.</summary>
    internal static bool CollidersIgnored(Collider a, Collider b) => a.Ignores(b, s_ignoreGeneration);

    /// <summary>Restores the default matrix where every layer collides with every layer.</summary>
    public static void ResetCollisionMatrix()
    {
        Array.Fill(CollisionMasks, uint.MaxValue);
        s_ignoreGeneration++;
    }

    internal static bool LayersCollide(int a, int b) => (CollisionMasks[a & 31] & (1u << (b & 31))) != 0;

    private static PhysicsWorld? Current => SceneManager.ActiveScene?.Physics;

    private static uint[] CreateMatrix()
    {
        var masks = new uint[32];
        Array.Fill(masks, uint.MaxValue);
        return masks;
    }
}
