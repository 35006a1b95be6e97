namespace Kinet.Engine;

/// <summary>One pointer event: where the pointer is (screen pixels, origin bottom-left, like
/// <see cref="Input.MousePosition"/>), where it went down, how far it moved since the last event, and
/// the objects taking part. One instance lives from a press to its release.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Movement since the previous event of this press, in pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public int Button { get; set; }

    /// <summary>The topmost element under the pointer when the event was sent.</summary>
    public GameObject? PointerCurrentRaycast { get; set; }

    /// <summary>The object that took the pointer-down.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object receiving drag events.</summary>
    public GameObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Whether the current raycast object receives the release as a click.</summary>
    public bool EligibleForClick { get; set; }
}
