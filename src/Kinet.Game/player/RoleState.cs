namespace Kinet.Game.Player;

/// <summary>What a fighter (hero or enemy) is doing.</summary>
public enum RoleState
{
    /// <summary>No body, or cleared.</summary>
    None = 0,

    /// <summary>Placed, battle not started.</summary>
    Idle = 1,

    /// <summary>Battle running, nothing in reach.</summary>
    Move = 2,

    /// <summary>A dash step or a skill is running.</summary>
    DrawMove = 3,

    /// <summary>An opposing body is in reach; punching.</summary>
    ATK = 4,

    Die = 5,
}
