using System.Collections;

namespace Kinet.Engine;

/// <summary>Handle of a running routine. A routine yields null (next frame), a
/// <see cref="WaitForSeconds"/> (scaled time), a <see cref="WaitForSecondsRealtime"/>, another
/// <see cref="Coroutine"/> (until it ends), a nested enumerator, or a <see cref="CustomYieldInstruction"/>.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> stack = new();
    private float resumeAt = float.NegativeInfinity;
    private float resumeAtUnscaled = float.NegativeInfinity;
    private Coroutine? waitingFor;
    private CustomYieldInstruction? custom;
    private int lastFrame = -1;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Root = routine;
        stack.Push(routine);
    }

    public Behaviour Owner { get; }

    internal IEnumerator Root { get; }

    /// <summary>Type name of the routine's enumerator (the compiler names it after the iterator method).</summary>
    public string RootName => Root.GetType().Name;

    public bool IsDone { get; private set; }

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        stack.Clear();
        Owner.Routines.Remove(this);
    }

    /// <summary>Runs steps until the routine waits or ends. Called once per frame by the scene.</summary>
    internal void Step()
    {
        const float eps = 1e-4f;
        if (IsDone || lastFrame == Time.FrameCount && resumeAt != float.NegativeInfinity)
        {
            return;
        }

        if (Time.Now + eps < resumeAt || Time.UnscaledTime + eps < resumeAtUnscaled)
        {
            return;
        }

        if (waitingFor is not null && !waitingFor.IsDone)
        {
            return;
        }

        if (custom is not null && custom.KeepWaiting)
        {
            return;
        }

        lastFrame = Time.FrameCount;
        resumeAt = float.NegativeInfinity;
        resumeAtUnscaled = float.NegativeInfinity;
        waitingFor = null;
        custom = null;
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    resumeAt = Time.Now;
                    return;
                case WaitForSeconds w:
                    resumeAt = Time.Now + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    resumeAtUnscaled = Time.UnscaledTime + w.Seconds;
                    resumeAt = Time.Now;
                    return;
                case Coroutine other:
                    waitingFor = other;
                    resumeAt = Time.Now;
                    return;
                case CustomYieldInstruction c:
                    custom = c;
                    resumeAt = Time.Now;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    resumeAt = Time.Now;
                    return;
            }
        }

        Finish();
    }
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>A wait that is polled once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> predicate;

    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;

    public override bool KeepWaiting => !predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> predicate;

    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;

    public override bool KeepWaiting => predicate();
}
