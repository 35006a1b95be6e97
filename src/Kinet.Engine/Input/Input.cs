namespace Kinet.Engine;

/// <summary>Keyboard, mouse and named axes, read once per frame. Headless runs drive it through
/// <see cref="Simulated"/>. Axes: "Horizontal" (A/D, arrows), "Vertical" (W/S, arrows), "Mouse X",
/// "Mouse Y"; buttons: "Jump" (Space), "Fire1" (left mouse), "Fire2" (right mouse), "Fire3" (middle).</summary>
public static class Input
{
    private const float AxisSpeed = 3f;
    private static readonly InputState current = new();
    private static readonly InputState previous = new();
    private static readonly Dictionary<string, float> smoothed = new();
    private static Vector2 mouseDelta;

    /// <summary>The state a headless run feeds in; copied into the frame at the next poll.</summary>
    public static InputState Simulated { get; } = new();

    /// <summary>Where the next frame's state comes from (the window backend, or <see cref="Simulated"/>).</summary>
    internal static Action<InputState>? Source { get; set; }

    /// <summary>Runs after the devices are read, before anything sees the frame's state, and may rewrite the
    /// pointer: a replay or an automatic player acts through it exactly as a hand on the mouse would.</summary>
    public static Action<InputState>? PointerDriver { get; set; }

    /// <summary>Sees each frame's final state, after <see cref="PointerDriver"/> (a recorder).</summary>
    public static Action<InputState>? Observer { get; set; }

    public static Vector2 MousePosition => current.MousePosition;

    public static Vector2 MouseDelta => mouseDelta;

    public static float MouseScrollDelta => current.Wheel;

    internal static void Poll(float dt)
    {
        current.CopyTo(previous);
        if (Source is not null)
        {
            Source(current);
        }
        else
        {
            Simulated.CopyTo(current);
        }

        PointerDriver?.Invoke(current);
        Observer?.Invoke(current);

        // Before the first poll there is no earlier position to move from: the pointer has not moved.
        mouseDelta = skipMouseDelta || !pointerKnown ? Vector2.Zero : current.MousePosition - previous.MousePosition;
        skipMouseDelta = false;
        pointerKnown = true;
        foreach (var name in AxisNames)
        {
            var raw = GetAxisRaw(name);
            smoothed.TryGetValue(name, out var v);
            if (raw == 0)
            {
                v = Mathf.MoveTowards(v, 0, AxisSpeed * dt);
            }
            else
            {
                if (MathF.Sign(raw) != MathF.Sign(v))
                {
                    v = 0;
                }

                v = Mathf.MoveTowards(v, raw, AxisSpeed * dt);
            }

            smoothed[name] = v;
        }
    }

    internal static void Reset()
    {
        current.Keys.Clear();
        previous.Keys.Clear();
        Simulated.Keys.Clear();
        Array.Clear(current.MouseButtons);
        Array.Clear(previous.MouseButtons);
        Array.Clear(Simulated.MouseButtons);
        Simulated.MousePosition = Vector2.Zero;
        current.MousePosition = Vector2.Zero;
        previous.MousePosition = Vector2.Zero;
        smoothed.Clear();
        mouseDelta = Vector2.Zero;
        pointerKnown = false;
        skipMouseDelta = false;
        Source = null;
        PointerDriver = null;
        Observer = null;
    }

    private static readonly string[] AxisNames = { "Horizontal", "Vertical", "Jump", "Fire1", "Fire2", "Fire3" };

    private static bool skipMouseDelta;

    private static bool pointerKnown;

    /// <summary>Reports no mouse motion for the next frame: locking the pointer jumps it to the window
    /// centre, which is not motion of the player's.</summary>
    internal static void IgnoreNextMouseMotion() => skipMouseDelta = true;

    public static bool GetKey(KeyCode key) => current.Keys.Contains(key);

    public static bool GetKeyDown(KeyCode key) => current.Keys.Contains(key) && !previous.Keys.Contains(key);

    public static bool GetKeyUp(KeyCode key) => !current.Keys.Contains(key) && previous.Keys.Contains(key);

    /// <summary>A key by name: "q", "space", "up", "left shift" …</summary>
    public static bool GetKey(string name) => TryParse(name, out var k) && GetKey(k);

    public static bool GetKeyDown(string name) => TryParse(name, out var k) && GetKeyDown(k);

    public static bool GetKeyUp(string name) => TryParse(name, out var k) && GetKeyUp(k);

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && current.MouseButtons[button];

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && current.MouseButtons[button] && !previous.MouseButtons[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !current.MouseButtons[button] && previous.MouseButtons[button];

    public static bool GetButton(string name) => Button(name, GetKey, GetMouseButton);

    public static bool GetButtonDown(string name) => Button(name, GetKeyDown, GetMouseButtonDown);

    public static bool GetButtonUp(string name) => Button(name, GetKeyUp, GetMouseButtonUp);

    /// <summary>Smoothed axis in [-1, 1]. The mouse axes are the frame's pointer motion in pixels scaled
    /// by 0.1: "Mouse X" grows to the right, "Mouse Y" up the screen.</summary>
    public static float GetAxis(string name) => name switch
    {
        "Mouse X" => mouseDelta.X * 0.1f,
        "Mouse Y" => mouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => current.Wheel * 0.1f,
        _ => smoothed.TryGetValue(name, out var v) ? v : 0f,
    };

    /// <summary>Unsmoothed axis: -1, 0 or 1 for the keyboard axes.</summary>
    public static float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => Dir(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => Dir(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
        "Jump" or "Fire1" or "Fire2" or "Fire3" => GetButton(name) ? 1f : 0f,
        _ => GetAxis(name),
    };

    private static float Dir(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2)
    {
        var v = 0f;
        if (GetKey(pos1) || GetKey(pos2))
        {
            v += 1;
        }

        if (GetKey(neg1) || GetKey(neg2))
        {
            v -= 1;
        }

        return v;
    }

    private static bool Button(string name, Func<KeyCode, bool> key, Func<int, bool> mouse) => name switch
    {
        "Jump" => key(KeyCode.Space),
        "Fire1" => mouse(0) || key(KeyCode.LeftControl),
        "Fire2" => mouse(1) || key(KeyCode.LeftAlt),
        "Fire3" => mouse(2) || key(KeyCode.LeftShift),
        "Submit" => key(KeyCode.Return),
        "Cancel" => key(KeyCode.Escape),
        _ => false,
    };

    public static bool TryParse(string name, out KeyCode key)
    {
        key = KeyCode.None;
        var n = name.Trim().ToLowerInvariant();
        if (n.Length == 1 && n[0] is >= 'a' and <= 'z')
        {
            key = KeyCode.A + (n[0] - 'a');
            return true;
        }

        if (n.Length == 1 && n[0] is >= '0' and <= '9')
        {
            key = KeyCode.Alpha0 + (n[0] - '0');
            return true;
        }

        key = n switch
        {
            "space" => KeyCode.Space,
            "return" or "enter" => KeyCode.Return,
            "escape" => KeyCode.Escape,
            "backspace" => KeyCode.Backspace,
            "tab" => KeyCode.Tab,
            "left shift" => KeyCode.LeftShift,
            "right shift" => KeyCode.RightShift,
            "left ctrl" => KeyCode.LeftControl,
            "right ctrl" => KeyCode.RightControl,
            "left alt" => KeyCode.LeftAlt,
            "up" => KeyCode.UpArrow,
            "down" => KeyCode.DownArrow,
            "left" => KeyCode.LeftArrow,
            "right" => KeyCode.RightArrow,
            _ => Enum.TryParse<KeyCode>(name, ignoreCase: true, out var k) ? k : KeyCode.None,
        };
        return key != KeyCode.None;
    }
}
