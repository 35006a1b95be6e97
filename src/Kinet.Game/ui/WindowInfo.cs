namespace Kinet.Game.UI;

/// <summary>A window template's description of itself: its canvas, its animation, the optional mask and
/// click-outside close area, and its group (windows of one group exclude each other; 0 is no group).</summary>
public sealed class WindowInfo : Component
{
    public WindowType windowType = WindowType.Normal;
    public OpenAnimType animType = OpenAnimType.None;
    public float animTime = 0.3f;
    public bool closeOnEmpty;
    public bool mask;
    public Vector3 defaultPos = Vector3.Zero;
    public Vector3 openPos = Vector3.Zero;
    public int group;
}
