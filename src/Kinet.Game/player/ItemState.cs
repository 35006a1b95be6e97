namespace Kinet.Game.Player;

/// <summary>Whether a pooled item (a drawn line) is free or taken.</summary>
public enum ItemState
{
    None = 0,
    Use = 1,
}
