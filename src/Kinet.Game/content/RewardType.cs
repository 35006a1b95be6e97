namespace Kinet.Game.Content;

/// <summary>What a daily sign-in pays out.</summary>
public enum RewardType
{
    Coin = 0,
    Item = 1,
}
