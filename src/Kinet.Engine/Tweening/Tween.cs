namespace Kinet.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go forth and back.</summary>
    Yoyo,
}

/// <summary>A value animated over time: from the value it has when the tween begins (after its delay)
/// to an end value, shaped by an <see cref="Ease"/>. Tweens step once per frame after LateUpdate,
/// in scaled game time unless <see cref="SetUnscaled"/> is set; a tween made during a frame first
/// steps on the next one. A tween whose target object is destroyed ends silently.</summary>
public sealed class Tween
{
    private static readonly List<Tween> running = new();
    private static readonly List<Tween> added = new();
    private static bool stepping;

    private readonly Func<Action<float>?> begin;
    private Action<float>? apply;
    private Action? onComplete;
    private Ease ease;
    private float delay;
    private float elapsed;
    private int loops = 1;
    private int loopsDone;
    private LoopType loopType;

    static Tween()
    {
        FrameHooks.AddAfterLateUpdate(StepAll);
        StaticReset.Register(() =>
        {
            running.Clear();
            added.Clear();
            DefaultEase = Ease.OutQuad;
        });
    }

    /// <summary>A tween that, when it begins, asks <paramref name="begin"/> for the function that applies
    /// an eased progress (0 at the start value, 1 at the end value; beyond for overshooting eases).</summary>
    public Tween(float duration, Func<Action<float>?> begin, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(begin);
        Duration = MathF.Max(0f, duration);
        this.begin = begin;
        Target = target;
        ease = DefaultEase;
        if (stepping)
        {
            added.Add(this);
        }
        else
        {
            running.Add(this);
        }
    }

    /// <summary>The default ease of new tweens.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public float Duration { get; }

    /// <summary>What the tween animates (for <see cref="KillAll"/>); may be null.</summary>
    public object? Target { get; private set; }

    /// <summary>Still waiting or running: not completed and not killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool IsUnscaled { get; private set; }

    /// <summary>Seconds run since the delay ended (within the current loop).</summary>
    public float Elapsed => MathF.Max(0f, elapsed - delay);

    /// <summary>Tweens that are still active.</summary>
    public static int ActiveCount => running.Count(t => t.IsActive) + added.Count(t => t.IsActive);

    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when killed without completing).</summary>
    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Runs on unscaled time (goes on while the time scale is 0).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Repeats: -1 for ever, otherwise the number of runs in all.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and
    /// runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Begin();
            Apply(1f);
            Finish();
            return;
        }

        IsActive = false;
    }

    /// <summary>Kills every active tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int KillAll(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in running.Concat(added).ToArray())
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Tweens a float from its current value to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> get, Action<float> set, float end, float duration, object? target = null) =>
        new(duration, () =>
        {
            var start = get();
            return k => set(start + (end - start) * k);
        }, target);

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, object? target = null) =>
        new(duration, () =>
        {
            var start = get();
            return k => set(start + (end - start) * k);
        }, target);

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration, object? target = null) =>
        new(duration, () =>
        {
            var start = get();
            return k => set(start + (end - start) * k);
        }, target);

    /// <summary>Rotates along the shorter arc.</summary>
    public static Tween To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration, object? target = null) =>
        new(duration, () =>
        {
            var start = get();
            var to = Quaternion.Normalize(end);
            return k => set(Quaternion.Normalize(Quaternion.Slerp(start, to, k)));
        }, target);

    public static Tween To(Func<Color> get, Action<Color> set, Color end, float duration, object? target = null) =>
        new(duration, () =>
        {
            var s = get();
            return k => set(new Color(
                s.R + (end.R - s.R) * k,
                s.G + (end.G - s.G) * k,
                s.B + (end.B - s.B) * k,
                s.A + (end.A - s.A) * k));
        }, target);

    /// <summary>Calls <paramref name="action"/> after a delay (scaled unless unscaled is set on the result).</summary>
    public static Tween Call(float delay, Action action) =>
        new Tween(0f, static () => null).SetDelay(delay).OnComplete(action);

    internal static void StepAll()
    {
        stepping = true;
        try
        {
            for (var i = 0; i < running.Count; i++)
            {
                running[i].Step();
            }
        }
        finally
        {
            stepping = false;
        }

        running.RemoveAll(static t => !t.IsActive);
        running.AddRange(added);
        added.Clear();
    }

    private void Step()
    {
        if (!IsActive)
        {
            return;
        }

        if (Target is Object o && o.IsDestroyed)
        {
            IsActive = false;
            return;
        }

        elapsed += IsUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (elapsed < delay)
        {
            return;
        }

        Begin();
        if (!IsActive)
        {
            return;
        }

        var run = elapsed - delay;
        if (Duration <= 0f || run >= Duration - 1e-5f)
        {
            loopsDone++;
            if (loops < 0 || loopsDone < loops)
            {
                Apply(LoopEnd());
                elapsed = delay + (Duration > 0f ? MathF.Max(0f, run - Duration) : 0f);
                return;
            }

            Apply(LoopEnd());
            Finish();
            return;
        }

        Apply(Progress(run / Duration));
    }

    private float Progress(float t)
    {
        var yoyoBack = loopType == LoopType.Yoyo && (loopsDone & 1) == 1;
        return Easing.Evaluate(ease, yoyoBack ? 1f - t : t);
    }

    private float LoopEnd() => loopType == LoopType.Yoyo && (loopsDone & 1) == 0 && loopsDone > 0 ? 0f : 1f;

    private void Begin()
    {
        if (apply is not null)
        {
            return;
        }

        try
        {
            apply = begin() ?? (static _ => { });
        }
        catch (Exception e)
        {
            Log.Error($"Tween could not start: {e}");
            IsActive = false;
        }
    }

    private void Apply(float k)
    {
        if (apply is null)
        {
            return;
        }

        try
        {
            apply(k);
        }
        catch (Exception e)
        {
            Log.Error($"Tween stopped by an exception: {e}");
            IsActive = false;
        }
    }

    private void Finish()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        IsComplete = true;
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Exception in a tween's completion: {e}");
        }
    }
}
