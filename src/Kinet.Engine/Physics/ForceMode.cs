namespace Kinet.Engine;

/// <summary>How a force or torque passed to a <see cref="Rigidbody"/> is interpreted.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next fixed step (mass matters).</summary>
    Force,

    /// <summary>An instantaneous impulse in newton-seconds (mass matters).</summary>
    Impulse,

    /// <summary>An instantaneous change of velocity (mass ignored).</summary>
    VelocityChange,

    /// <summary>A continuous acceleration applied over the next fixed step (mass ignored).</summary>
    Acceleration,
}
