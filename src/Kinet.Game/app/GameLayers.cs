using System.Runtime.CompilerServices;

namespace Kinet.Game.App;

/// <summary>The game's layers, above the engine's built-in ones. They are named when this assembly loads,
/// before any of its code runs, so the program, a test or a bench that builds a fighter without booting the
/// game all see one table; <see cref="PhysicsSettings"/> holds which of them collide.</summary>
public static class GameLayers
{
    public static void Register()
    {
        LayerMask.Set(8, "Ground");
        LayerMask.Set(9, "Player_1");
        LayerMask.Set(10, "Enemy");
        LayerMask.Set(11, "DropWeapon");
        LayerMask.Set(12, "CreateArea");
        LayerMask.Set(13, "Weapon");
        LayerMask.Set(14, "Bullet");
        LayerMask.Set(15, "Ragdoll");
    }

#pragma warning disable CA2255 // Running at load is the point: no host of this assembly may see the table unnamed.
    [ModuleInitializer]
    internal static void OnLoad() => Register();
#pragma warning restore CA2255
}
