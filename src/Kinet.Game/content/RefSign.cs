/*
 * Holds one sign-in row and finds it by day in the static cacheMap, which RefDataMgr.Init passes
 * to the table loader.
 */
namespace Kinet.Game.Content;

/// <summary>The reward for one day of the daily sign-in.</summary>
public sealed class RefSign : RefBase
{
    public static readonly Dictionary<int, RefSign> cacheMap = new();

    public int Day;
    public RewardType RewardType;
    public int RewardNum;

    public override string GetFirstKeyName() => "Day";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        // Must run first: the getters below read the static lineValue that it sets.
        base.LoadByLine(_value, _line);
        Day = GetInt("Day");
        // Matched by name only: "item" gives Item, while "1" logs an error and gives Coin.
        RewardType = GetEnum<RewardType>("RewardType");
        RewardNum = GetInt("RewardNum");
    }

    public static RefSign? GetRef(int day) => Lookup(cacheMap, day);
}
