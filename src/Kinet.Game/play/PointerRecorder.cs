namespace Kinet.Game.Play;

/// <summary>Writes down every change of the pointer as the frames see it, with the frame and the fixed
/// step it happened at; the screen's size is noted too, since it shapes where a pointer position lands.</summary>
public sealed class PointerRecorder
{
    private readonly EngineHost host;
    private readonly RunRecording recording;
    private Vector2 position;
    private readonly bool[] buttons = new bool[3];
    private int width;
    private int height;

    public PointerRecorder(EngineHost host, RunRecording recording)
    {
        this.host = host;
        this.recording = recording;
        width = recording.ScreenWidth;
        height = recording.ScreenHeight;
    }

    public RunRecording Recording => recording;

    /// <summary>The input observer: compares the frame's pointer with the last one and notes the differences.</summary>
    public void Observe(InputState state)
    {
        var frame = Time.FrameCount;
        var step = host.FixedStepCount;
        if (Screen.Width != width || Screen.Height != height)
        {
            width = Screen.Width;
            height = Screen.Height;
            recording.Events.Add(new PointerEvent(frame, step, PointerEventKind.Screen, width, height));
        }

        if (state.MousePosition != position)
        {
            position = state.MousePosition;
            recording.Events.Add(new PointerEvent(frame, step, PointerEventKind.Move, position.X, position.Y));
        }

        for (var b = 0; b < 3; b++)
        {
            if (state.MouseButtons[b] != buttons[b])
            {
                buttons[b] = state.MouseButtons[b];
                recording.Events.Add(new PointerEvent(frame, step, PointerReplay.ButtonEvent(b, buttons[b]), position.X, position.Y));
            }
        }

        recording.Frames = frame;
    }
}
