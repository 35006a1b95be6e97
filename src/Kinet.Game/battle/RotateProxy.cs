namespace Kinet.Game.Battle;

/// <summary>Spins its object about its own z axis.</summary>
public sealed class RotateProxy : Behaviour
{
    /// <summary>Degrees per second of scaled time.</summary>
    public float speed;

    protected internal override void Update()
    {
        Transform.Rotate(new Vector3(0f, 0f, speed * Time.DeltaTime));
    }
}
