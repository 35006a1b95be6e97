namespace Kinet.Engine;

/// <summary>Whether a joint degree of freedom is held, bounded by a limit, or left free.</summary>
public enum ConfigurableJointMotion
{
    Locked,
    Limited,
    Free,
}
