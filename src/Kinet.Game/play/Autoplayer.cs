using System.Diagnostics;
using System.Globalization;
using Kinet.Game.UI;

namespace Kinet.Game.Play;

/// <summary>A player outside the game. It looks at the screen — which window is up, where the hero and the
/// enemies stand through the camera, what the result screen says — and acts only through the pointer, one
/// frame at a time, the same way a hand on the mouse does: it presses START, drags toward the enemies,
/// draws a circle when they crowd the hero, and presses CONTINUE.</summary>
public sealed class Autoplayer
{
    /// <summary>A run stops after this many battles even when the goal of won levels is not reached.</summary>
    public const int MaxBattles = 40;

    /// <summary>A fight still going after this many game seconds counts as stuck: the run ends there.</summary>
    public const float BattleTimeLimit = 300f;

    // A player who pressed START this many times and saw no battle begin gives up.
    private const int StartsWithoutBattle = 3;

    // A player waits for a window's opening animation before pressing its button.
    private const float WindowSettle = 0.7f;

    private readonly BattleLog log;
    private readonly int? goal;
    private readonly TextWriter output;
    private readonly Queue<PointerStep> script = new();
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly Fighter fighter = new();
    private readonly Dictionary<string, float> openSince = new();
    private readonly List<string> closed = new();
    private Vector2 pointer;
    private bool down;
    private int won;
    private int lost;
    private int reported;
    private bool finished;
    private int startsWithoutBattle;

    public Autoplayer(BattleLog log, int? goal, TextWriter output)
    {
        this.log = log;
        this.goal = goal;
        this.output = output;
        pointer = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
    }

    public int Won => won;

    public int Lost => lost;

    public bool Finished => finished;

    /// <summary>Seconds of game time after which a fight counts as stuck.</summary>
    public float TimeLimit { get; set; } = BattleTimeLimit;

    /// <summary>Why the run ended before its goal (a fight that never ended, a battle that never began), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Raised once, after the summary line: the run is over.</summary>
    public event Action? Done;

    /// <summary>The pointer driver: one step of the current gesture, or a new decision when none is under way.</summary>
    public void Drive(InputState state)
    {
        if (!finished)
        {
            if (script.Count == 0)
            {
                Decide();
            }

            Play();
        }

        state.MousePosition = pointer;
        state.MouseButtons[0] = down;
        state.MouseButtons[1] = false;
        state.MouseButtons[2] = false;
    }

    // A hand moves on between two frames: the next step when it is due, and a traced gesture's later
    // points already passed while the frame took long (never across a press or a release).
    private void Play()
    {
        var now = Time.UnscaledTime;
        if (!script.TryPeek(out var step) || (step.Due is { } due && !PointerStep.IsDue(due, now)))
        {
            return;
        }

        script.Dequeue();
        pointer = step.At;
        down = step.Down;
        if (step.Dash)
        {
            fighter.Dashed(now);
        }

        while (script.TryPeek(out var next) && next.Due is { } at && PointerStep.IsDue(at, now) && next.Down == down)
        {
            script.Dequeue();
            pointer = next.At;
        }
    }

    /// <summary>Ends the run with the summary line, e.g. when the host stops before the goal.</summary>
    public void Finish()
    {
        if (finished)
        {
            return;
        }

        finished = true;
        down = false;
        var seconds = wall.Elapsed.TotalSeconds;
        var speed = seconds > 0 ? Time.UnscaledTime / seconds : 0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay won={won} lost={lost} speed={speed:0.0}"));
        output.Flush();
        Done?.Invoke();
    }

    private void Decide()
    {
        var open = WindowMgr.Instance.openList;
        Track(open);
        if (Settled("GameOverWindow") && GameOverWindow.Instance is { } over)
        {
            ReadResult(over);
            if (finished)
            {
                return;
            }

            Click(over.btnNext);
            openSince.Remove("GameOverWindow");
            return;
        }

        if (Settled("MainWindow") && MainWindow.Instance is { } main)
        {
            if (++startsWithoutBattle > StartsWithoutBattle)
            {
                Failure = $"START was pressed {StartsWithoutBattle} times and no battle began";
                Finish();
                return;
            }

            Click(main.btnStart);
            openSince.Remove("MainWindow");
            return;
        }

        if (open.Contains("BattleWindow") && log.Running is { } running)
        {
            startsWithoutBattle = 0;
            if (running.Seconds > TimeLimit)
            {
                Failure = string.Create(CultureInfo.InvariantCulture, $"the battle at level {running.Level} did not end within {TimeLimit:0} s of game time");
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"battle level={running.Level} template={running.Template} result=timeout seconds={running.Seconds:0.0}"));
                Finish();
                return;
            }

            foreach (var step in fighter.Next(pointer, down))
            {
                script.Enqueue(step);
            }
        }
        else if (down)
        {
            script.Enqueue(new(pointer, false));
        }
    }

    /// <summary>The result screen as the player reads it: its caption says whether the battle was won.</summary>
    private void ReadResult(GameOverWindow over)
    {
        var caption = over.txtDes?.Value ?? "";
        var win = caption.Contains("WIN", StringComparison.Ordinal);
        if (win)
        {
            won++;
        }
        else
        {
            lost++;
        }

        for (; reported < log.Results.Count; reported++)
        {
            output.WriteLine(log.Results[reported].Line);
        }

        output.Flush();
        if ((goal is { } g && won >= g) || won + lost >= MaxBattles)
        {
            Finish();
        }
    }

    private void Track(List<string> open)
    {
        foreach (var name in open)
        {
            openSince.TryAdd(name, Time.UnscaledTime);
        }

        closed.Clear();
        foreach (var name in openSince.Keys)
        {
            if (!open.Contains(name))
            {
                closed.Add(name);
            }
        }

        foreach (var name in closed)
        {
            openSince.Remove(name);
        }
    }

    private bool Settled(string window) => openSince.TryGetValue(window, out var since) && Time.UnscaledTime - since >= WindowSettle;

    /// <summary>Moves to the middle of a button, presses and lets go, a frame each.</summary>
    private void Click(Button? button)
    {
        if (button?.GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var at = rect.GetScreenRect().Center;
        if (down)
        {
            script.Enqueue(new(pointer, false));
        }

        script.Enqueue(new(at, false));
        script.Enqueue(new(at, true));
        script.Enqueue(new(at, false));
    }
}
