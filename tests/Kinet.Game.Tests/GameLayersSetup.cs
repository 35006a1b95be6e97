using System.Runtime.CompilerServices;

namespace Kinet.Game.Tests;

internal static class GameLayersSetup
{
    // Some tests ask the layer table for a game layer before they touch any game type.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void OnLoad() => GameLayers.Register();
#pragma warning restore CA2255
}
