namespace Kinet.Engine;

/// <summary>
/// Mouse button presses and releases in the order the window received them, handed to the frames so
/// that none is lost: a frame takes at most one change per button, so a press and a release that both
/// arrived between two frames (a touchpad tap, a synthetic click) become a press on one frame and a
/// release on the next, each at the pointer position it happened at.
/// </summary>
public sealed class PointerEventQueue
{
    private readonly Queue<(int Button, bool Down, Vector2 Position)> pending = new();

    /// <summary>Changes not yet handed to a frame.</summary>
    public int Pending => pending.Count;

    /// <summary>Records a change of button 0 (left), 1 (right) or 2 (middle) at a pointer position.</summary>
    public void Add(int button, bool down, Vector2 position)
    {
        if (button is >= 0 and < 3)
        {
            pending.Enqueue((button, down, position));
        }
    }

    /// <summary>Applies the next changes to the held buttons of <paramref name="state"/> (last frame's,
    /// on entry) and sets its pointer: where the last applied change happened while later ones wait,
    /// else <paramref name="pointer"/>.</summary>
    public void ApplyTo(InputState state, Vector2 pointer)
    {
        Span<bool> changed = stackalloc bool[3];
        var buttons = state.MouseButtons;
        Vector2? at = null;
        while (pending.TryPeek(out var e))
        {
            if (buttons[e.Button] == e.Down)
            {
                pending.Dequeue();
                continue;
            }

            // Later changes wait for the next frame, in order, once a button has changed in this one.
            if (changed[e.Button])
            {
                break;
            }

            pending.Dequeue();
            buttons[e.Button] = e.Down;
            changed[e.Button] = true;
            at = e.Position;
        }

        state.MousePosition = pending.Count > 0 && at is { } p ? p : pointer;
    }

    public void Clear() => pending.Clear();
}
