using System.Runtime.CompilerServices;

namespace Kinet.Engine.Tests;

/// <summary>The layers these tests build on; the engine itself names only its built-in ones.</summary>
internal static class TestLayers
{
#pragma warning disable CA2255 // Named before any test runs, as a game names its own at load.
    [ModuleInitializer]
    internal static void OnLoad()
    {
        LayerMask.Set(8, "Ground");
        LayerMask.Set(9, "Player_1");
        LayerMask.Set(10, "Enemy");
    }
#pragma warning restore CA2255
}
