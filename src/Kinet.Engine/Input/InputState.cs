namespace Kinet.Engine;

/// <summary>What the devices report for one frame: held keys, mouse position (pixels, origin
/// bottom-left), held mouse buttons and the wheel.</summary>
public sealed class InputState
{
    public HashSet<KeyCode> Keys { get; } = new();

    public Vector2 MousePosition { get; set; }

    /// <summary>Held mouse buttons: 0 left, 1 right, 2 middle.</summary>
    public bool[] MouseButtons { get; } = new bool[3];

    public float Wheel { get; set; }

    public void CopyTo(InputState other)
    {
        other.Keys.Clear();
        other.Keys.UnionWith(Keys);
        other.MousePosition = MousePosition;
        Array.Copy(MouseButtons, other.MouseButtons, 3);
        other.Wheel = Wheel;
    }
}
