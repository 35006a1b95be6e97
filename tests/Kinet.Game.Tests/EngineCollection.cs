namespace Kinet.Game.Tests;

/// <summary>Tests that boot the engine or touch its global state run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
