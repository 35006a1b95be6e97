/*
 * Checks how pointer input becomes the per-frame state that game code reads, from window pixels
 * and queued button changes to positions, deltas, axes and button edges. The first three tests run
 * a headless EngineHost and read the static Input after each Frame, fed through Input.Simulated or
 * an Input.Source callback. The last two call PointerEventQueue.ApplyTo on a bare InputState,
 * where one call stands for one frame.
 */
using Kinet.Engine.Platform;

namespace Kinet.Engine.Tests.Pointer;

[Collection("Engine")]
public sealed class PointerInputTests
{
    [Fact]
    public void FirstPoll_ReadsNoMotion_WhereverThePointerStarts()
    {
        // The first frame has no earlier position to compare with. Were the pointer's start
        // measured from zero, this one would report a jump of (270, 960).
        using var host = EngineHost.CreateHeadless();
        Input.Simulated.MousePosition = new Vector2(270f, 960f);
        host.Frame();

        Assert.Equal(Vector2.Zero, Input.MouseDelta);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse Y"));

        Input.Simulated.MousePosition = new Vector2(280f, 950f);
        host.Frame();
        Assert.Equal(new Vector2(10f, -10f), Input.MouseDelta);
    }

    /// <summary>
    /// An axis reads a tenth of the movement in pixels: 40 pixels up the window is a change of -40
    /// in window coordinates and gives +4 on Mouse Y, while 30 to the right gives 3 on Mouse X.
    /// </summary>
    [Theory]
    [InlineData(0f, -40f, 0f, 4f)]
    [InlineData(0f, 40f, 0f, -4f)]
    [InlineData(30f, 0f, 3f, 0f)]
    [InlineData(-30f, 0f, -3f, 0f)]
    public void MouseAxes_FromWindowPixels_AreRightAndUpTheScreen(float windowDx, float windowDy, float mouseX, float mouseY)
    {
        // Window pixels count down from the top; the engine's screen counts up from the bottom.
        using var host = EngineHost.CreateHeadless();
        var window = new Vector2(200f, 500f);
        // The callback captures the variable and not its value, so the change to window below is
        // what the next frame reads. The frame in between sets the position that the movement is
        // measured from.
        Input.Source = s => s.MousePosition = RaylibWindow.ToScreen(window, 960);
        host.Frame();
        window += new Vector2(windowDx, windowDy);
        host.Frame();

        Assert.Equal(mouseX, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(mouseY, Input.GetAxis("Mouse Y"), 4);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFrames_ArePressThenRelease_AtThePressPoint()
    {
        using var host = EngineHost.CreateHeadless();
        var queue = new PointerEventQueue();
        var pointer = new Vector2(100f, 100f);
        Input.Source = s => queue.ApplyTo(s, pointer);
        host.Frame();

        var tap = new Vector2(270f, 208f);
        queue.Add(0, true, tap);
        queue.Add(0, false, tap);
        // The pointer has moved on before the next frame, so a click reported at the live position
        // would land in the wrong place.
        pointer = new Vector2(400f, 600f);

        host.Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(tap, Input.MousePosition);

        // The release had to wait for a frame of its own, or the button would never have been seen
        // as down. With nothing left in the queue, the position returns to the live pointer.
        host.Frame();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(pointer, Input.MousePosition);

        host.Frame();
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButtonDown(0));
    }

    [Fact]
    public void QueuedChanges_KeepTheirOrder_OneChangePerButtonAFrame()
    {
        var queue = new PointerEventQueue();
        var state = new InputState();
        var p = new Vector2(10f, 20f);
        var q = new Vector2(30f, 40f);
        queue.Add(0, true, p);
        queue.Add(1, true, p);
        queue.Add(0, false, p);
        queue.Add(0, true, q);
        queue.Add(1, false, q);
        queue.Add(0, false, q);

        var seen = new List<string>();
        for (int frame = 0; frame < 4; frame++)
        {
            // The live pointer is at zero, so a 0 after the @ in the last entry shows that the
            // queue ran empty, while 10 and 30 come from the points p and q.
            queue.ApplyTo(state, Vector2.Zero);
            seen.Add($"{(state.MouseButtons[0] ? 'L' : '-')}{(state.MouseButtons[1] ? 'R' : '-')}@{state.MousePosition.X}");
        }

        // The right press shares the first frame with the left press; the left release cannot, so it and
        // everything after it wait, in order. While changes wait, the pointer is where the last one happened.
        Assert.Equal(new[] { "LR@10", "-R@10", "L-@30", "--@0" }, seen);
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void ChangesThatRepeatTheHeldState_AreDropped_AndAHeldButtonStaysDown()
    {
        var queue = new PointerEventQueue();
        var state = new InputState();
        // A release of a button that is already up changes nothing. If it used up the button's one
        // change for the frame, the press after it would still be pending below.
        queue.Add(0, false, Vector2.One);
        queue.Add(0, true, Vector2.One);
        queue.Add(0, true, Vector2.One);
        queue.Add(5, true, Vector2.One);

        queue.ApplyTo(state, new Vector2(3f, 4f));
        Assert.True(state.MouseButtons[0]);
        Assert.Equal(0, queue.Pending);
        Assert.Equal(new Vector2(3f, 4f), state.MousePosition);

        // Nothing is queued by now, so the button stays down from the state itself while the
        // position follows the pointer.
        queue.ApplyTo(state, new Vector2(5f, 6f));
        Assert.True(state.MouseButtons[0]);
        Assert.Equal(new Vector2(5f, 6f), state.MousePosition);
    }
}
