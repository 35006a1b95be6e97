namespace Kinet.Game.Play;

/// <summary>Feeds a recording's pointer back frame by frame, in place of the hand on the mouse, and checks
/// that every event lands at the fixed step it was recorded at.</summary>
public sealed class PointerReplay
{
    private readonly EngineHost host;
    private readonly RunRecording recording;
    private readonly bool[] buttons = new bool[3];
    private Vector2 position;
    private int next;

    public PointerReplay(EngineHost host, RunRecording recording)
    {
        this.host = host;
        this.recording = recording;
        Screen.Width = recording.ScreenWidth;
        Screen.Height = recording.ScreenHeight;
    }

    /// <summary>The first frame whose fixed-step count differed from the recording's, or null.</summary>
    public int? DivergedAt { get; private set; }

    public static PointerEventKind ButtonEvent(int button, bool down) => (button, down) switch
    {
        (0, true) => PointerEventKind.Down,
        (0, false) => PointerEventKind.Up,
        (1, true) => PointerEventKind.DownRight,
        (1, false) => PointerEventKind.UpRight,
        (2, true) => PointerEventKind.DownMiddle,
        _ => PointerEventKind.UpMiddle,
    };

    /// <summary>The pointer driver: applies this frame's events and hands the frame the recorded pointer.</summary>
    public void Drive(InputState state)
    {
        var frame = Time.FrameCount;
        while (next < recording.Events.Count && recording.Events[next].Frame <= frame)
        {
            var e = recording.Events[next++];
            if (e.Step != host.FixedStepCount || e.Frame != frame)
            {
                DivergedAt ??= frame;
            }

            switch (e.Kind)
            {
                case PointerEventKind.Move:
                    position = new Vector2(e.X, e.Y);
                    break;
                case PointerEventKind.Screen:
                    Screen.Width = (int)e.X;
                    Screen.Height = (int)e.Y;
                    break;
                case PointerEventKind.Down or PointerEventKind.Up:
                    buttons[0] = e.Kind == PointerEventKind.Down;
                    break;
                case PointerEventKind.DownRight or PointerEventKind.UpRight:
                    buttons[1] = e.Kind == PointerEventKind.DownRight;
                    break;
                default:
                    buttons[2] = e.Kind == PointerEventKind.DownMiddle;
                    break;
            }
        }

        state.MousePosition = position;
        Array.Copy(buttons, state.MouseButtons, 3);
        state.Wheel = 0;
    }
}
