using Kinet.Game.Battle;

namespace Kinet.Game.App;

/// <summary>
/// Every preference key the program reads or writes. The names and value types are kept as
/// they are so that existing saves stay readable; new keys must not collide with them.
/// </summary>
public static class PrefKeys
{
    /// <summary>int, default 1: the level template number, 1 to 15 (<see cref="LevelMgr"/>).</summary>
    public const string LEVEL = LevelMgr.LEVEL;

    /// <summary>int, default 1: the displayed level number, unbounded (<see cref="LevelMgr"/>).</summary>
    public const string LogLevel = LevelMgr.LOG_LEVEL;

    /// <summary>string: the gold's number part as decimal text (<see cref="CurrencyMgr"/>).</summary>
    public const string GoldNumber = BigNumber.NUMBER_KEY + CurrencyMgr.CURRENT_NAME;

    /// <summary>int: the gold's thousands exponent (<see cref="CurrencyMgr"/>).</summary>
    public const string GoldUnits = BigNumber.UNITS_KEY + CurrencyMgr.CURRENT_NAME;

    /// <summary>int, default 1: the player's grade (<see cref="GradeMgr"/>).</summary>
    public const string Grade = GradeMgr.GRADE;

    public const string ExpNumber = BigNumber.NUMBER_KEY + GradeMgr.CUR_EXP_NAME;

    public const string ExpUnits = BigNumber.UNITS_KEY + GradeMgr.CUR_EXP_NAME;

    // Settings and meta features; the last three are prefixes followed by an item or task id,
    // and the task counters use the TaskType names (SignInDay, GradeNum, ...) as keys.
    public const string OpenMusic = "OpenMusic";
    public const string OpenVirate = "OpenVirate";
    public const string UseItemID = "UseItemID";
    public const string LastSignedTime = "LastSignedTime";
    public const string UnLockItemId = "UnLockItemId";
    public const string NewItemId = "NewItemId";
    public const string TaskComplete = "TaskComplete";
}
