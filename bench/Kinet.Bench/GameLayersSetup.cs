using System.Runtime.CompilerServices;

namespace Kinet.Bench;

internal static class GameLayersSetup
{
    // The engine-only scenes name game layers without touching a game type first.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void OnLoad() => Kinet.Game.App.GameLayers.Register();
#pragma warning restore CA2255
}
