namespace Kinet.Engine;

/// <summary>A collision volume attached to the nearest rigid body above it, or static.</summary>
public abstract partial class Collider : Behaviour
{
}

/// <summary>What a contact callback receives about the other side.</summary>
public sealed partial class Collision
{
}
