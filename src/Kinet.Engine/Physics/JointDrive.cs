namespace Kinet.Engine;

/// <summary>
/// An angular drive profile: a spring (N·m/rad) pulling toward the joint's target rotation, a damper
/// (N·m·s/rad) and a torque cap. Assign it as a whole value; it takes effect on the next step.
/// </summary>
public record struct JointDrive
{
    public float PositionSpring { get; set; }

    public float PositionDamper { get; set; }

    public float MaximumForce { get; set; }

    public JointDrive(float positionSpring, float positionDamper, float maximumForce)
    {
        PositionSpring = positionSpring;
        PositionDamper = positionDamper;
        MaximumForce = maximumForce;
    }
}
