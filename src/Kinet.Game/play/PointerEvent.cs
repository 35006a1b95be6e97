namespace Kinet.Game.Play;

/// <summary>What changed about the pointer in one frame: it moved, a button went down or up, or the
/// screen it lives on changed size (X, Y = width, height).</summary>
public enum PointerEventKind
{
    Move,
    Down,
    Up,
    DownRight,
    UpRight,
    DownMiddle,
    UpMiddle,
    Screen,
}

/// <summary>One pointer event of a recorded run: the frame it took effect in, the number of fixed steps
/// run before that frame, and where.</summary>
public readonly record struct PointerEvent(int Frame, long Step, PointerEventKind Kind, float X, float Y);
