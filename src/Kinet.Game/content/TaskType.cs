namespace Kinet.Game.Content;

/// <summary>What a task counts; the names double as preference keys for the counters.</summary>
public enum TaskType
{
    Nothing = 0,
    SignInDay = 1,
    GradeNum = 2,
    BestScore = 3,
    GameTimes = 4,
    ReliveTimes = 5,
}
