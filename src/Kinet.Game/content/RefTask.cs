/*
 * Holds one task row and finds it by id in the static cacheMap, which RefDataMgr.Init passes to
 * the table loader.
 */
namespace Kinet.Game.Content;

/// <summary>A task: what it counts and the count that completes it.</summary>
public sealed class RefTask : RefBase
{
    public static readonly Dictionary<int, RefTask> cacheMap = new();

    public int TaskId;
    public TaskType TaskType;
    public int Condition;

    public override string GetFirstKeyName() => "TaskId";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        TaskId = GetInt("TaskId");
        // An empty field gives Nothing silently; an unknown name or a missing field gives it after
        // an error.
        TaskType = GetEnum<TaskType>("TaskType");
        Condition = GetInt("Condition");
    }

    /// <summary>
    /// An unknown id logs an error and returns null, so callers must check.
    /// </summary>
    public static RefTask? GetRef(int taskId) => Lookup(cacheMap, taskId);
}
