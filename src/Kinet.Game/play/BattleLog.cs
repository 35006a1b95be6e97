using System.Globalization;
using Kinet.Game.App;
using Kinet.Game.Battle;

namespace Kinet.Game.Play;

/// <summary>One finished battle: the displayed level, the level template, won or lost, and how long it
/// took in game seconds (from the start of the fight to the announcement of its end).</summary>
public readonly record struct BattleResult(int Level, int Template, bool Won, float Seconds)
{
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"battle level={Level} template={Template} result={(Won ? "win" : "loss")} seconds={Seconds:0.0}");
}

/// <summary>Notes every battle of a run as the game announces its end. It only listens; the results are
/// part of a run's end state.</summary>
public sealed class BattleLog : IDisposable
{
    private readonly List<BattleResult> results = new();
    private readonly EngineHost host;
    private bool inBattle;
    private int level;
    private int template;
    private float startedAt;

    public BattleLog(EngineHost host)
    {
        this.host = host;
        host.FrameEnded += Watch;
        Send.RegisterMsg(SendType.GameWin, OnGameWin);
        Send.RegisterMsg(SendType.GameLoss, OnGameLoss);
    }

    public IReadOnlyList<BattleResult> Results => results;

    /// <summary>Raised once per battle when its end is announced.</summary>
    public event Action<BattleResult>? BattleEnded;

    /// <summary>The running battle's level and template, or null outside a fight.</summary>
    public (int Level, int Template, float Seconds)? Running => inBattle ? (level, template, Time.Now - startedAt) : null;

    public void Dispose()
    {
        host.FrameEnded -= Watch;
        Send.UnregisterMsg(SendType.GameWin, OnGameWin);
        Send.UnregisterMsg(SendType.GameLoss, OnGameLoss);
    }

    private void Watch()
    {
        if (!inBattle && BattleMgr.Instance.state == BattleState.Game)
        {
            inBattle = true;
            level = LevelMgr.Instance.LogLevel;
            template = LevelMgr.Instance.Level;
            startedAt = Time.Now;
        }
    }

    private void OnGameWin(object[] _) => End(true);

    private void OnGameLoss(object[] _) => End(false);

    private void End(bool won)
    {
        if (!inBattle)
        {
            return;
        }

        inBattle = false;
        var r = new BattleResult(level, template, won, Time.Now - startedAt);
        results.Add(r);
        BattleEnded?.Invoke(r);
    }
}
