namespace Kinet.Game.Ragdoll;

/// <summary>Which arm a punch operation uses.</summary>
public enum PunchType
{
    Left = 0,
    Right = 1,
}
