namespace Kinet.Engine;

/// <summary>Routes the mouse (the touch pointer) to UI elements once per frame, after LateUpdate. The
/// topmost graphic under the pointer that is a raycast target is hit; its nearest handler up the
/// hierarchy receives the event. A press takes its down, drag and click handlers at once: the release
/// goes to the object that took the press, a click only when the release is over that same element,
/// drags to the drag handler found at the press. A press that hits no element goes nowhere.</summary>
public static class EventSystem
{
    private static readonly List<UiElement> scratch = new();
    private static readonly List<Graphic> hitBuffer = new();
    private static PointerEventData? press;
    private static GameObject? pressHandler;
    private static GameObject? clickHandler;
    private static GameObject? hovered;
    private static GameObject? hoverTarget;
    private static Vector2 lastPosition;

    static EventSystem() => StaticReset.Register(Reset);

    /// <summary>Pointer routing on or off (off drops the current press without events).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Pixels a press must move before it starts dragging.</summary>
    public static float DragThreshold { get; set; } = 5f;

    /// <summary>The element under the pointer in the last processed frame, if any.</summary>
    public static GameObject? Hovered => hovered;

    /// <summary>Whether a press is being held over UI.</summary>
    public static bool IsPressing => press is not null;

    /// <summary>Every raycast-target graphic under a screen position (pixels, origin bottom-left), topmost first.</summary>
    public static List<Graphic> RaycastAll(Vector2 screenPosition)
    {
        var hits = new List<Graphic>();
        Raycast(screenPosition, hits, firstOnly: false);
        return hits;
    }

    /// <summary>The object of the topmost raycast-target graphic under a screen position, or null.</summary>
    public static GameObject? RaycastTopmost(Vector2 screenPosition)
    {
        hitBuffer.Clear();
        Raycast(screenPosition, hitBuffer, firstOnly: true);
        var top = hitBuffer.Count > 0 ? hitBuffer[0].GameObject : null;
        hitBuffer.Clear();
        return top;
    }

    private static void Raycast(Vector2 screenPosition, List<Graphic> hits, bool firstOnly)
    {
        var canvases = Canvas.Active;
        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            if (canvas.IsWorldSpace)
            {
                continue;
            }

            var k = canvas.ScaleFactor;
            UiRenderer.Collect(canvas, scratch);
            for (var i = scratch.Count - 1; i >= 0; i--)
            {
                var e = scratch[i];
                if (!e.BlocksRaycasts || !e.Graphic.RaycastTarget)
                {
                    continue;
                }

                if (e.Graphic.HitTest(e.Frame, screenPosition / k))
                {
                    hits.Add(e.Graphic);
                    if (firstOnly)
                    {
                        scratch.Clear();
                        return;
                    }
                }
            }
        }

        scratch.Clear();
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an enabled handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? start)
        where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled))
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    internal static void Process()
    {
        if (SceneManager.ActiveScene is null)
        {
            return;
        }

        if (!Enabled)
        {
            press = null;
            return;
        }

        var pos = Input.MousePosition;
        var hit = Canvas.Active.Count > 0 ? RaycastTopmost(pos) : null;
        UpdateHover(hit, pos);

        if (Input.GetMouseButtonDown(0))
        {
            press = new PointerEventData
            {
                Position = pos,
                PressPosition = pos,
                PointerCurrentRaycast = hit,
                EligibleForClick = true,
            };
            lastPosition = pos;
            pressHandler = FindHandler<IPointerDownHandler>(hit);
            press.PointerPress = pressHandler;
            Send<IPointerDownHandler>(pressHandler, h => h.OnPointerDown(press));
            clickHandler = FindHandler<IPointerClickHandler>(hit);
            press.PointerDrag = FindHandler<IDragHandler>(hit);
            pressHandler ??= clickHandler;
            return;
        }

        if (press is null)
        {
            return;
        }

        var data = press;
        data.Delta = pos - lastPosition;
        data.Position = pos;
        data.PointerCurrentRaycast = hit;
        lastPosition = pos;

        if (data.PointerDrag is not null)
        {
            if (!data.Dragging && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
            {
                data.Dragging = true;
                Send<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            }

            if (data.Dragging && data.Delta != Vector2.Zero)
            {
                Send<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
            }
        }

        if (Input.GetMouseButton(0))
        {
            return;
        }

        press = null;
        Send<IPointerUpHandler>(pressHandler, h => h.OnPointerUp(data));
        if (clickHandler is not null && clickHandler == FindHandler<IPointerClickHandler>(hit))
        {
            Send<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(data));
        }

        if (data.Dragging)
        {
            Send<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        }

        pressHandler = null;
        clickHandler = null;
    }

    private static void UpdateHover(GameObject? hit, Vector2 pos)
    {
        hovered = hit;
        var target = FindHandler<IPointerEnterHandler>(hit);
        if (target == hoverTarget)
        {
            return;
        }

        var data = new PointerEventData { Position = pos, PointerCurrentRaycast = hit };
        if (hoverTarget is { IsDestroyed: false })
        {
            Send<IPointerExitHandler>(hoverTarget, h => h.OnPointerExit(data));
        }

        hoverTarget = target;
        Send<IPointerEnterHandler>(target, h => h.OnPointerEnter(data));
    }

    private static void Send<T>(GameObject? target, Action<T> call)
        where T : class
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        foreach (var h in target.GetComponents<T>())
        {
            if (h is Behaviour b && !b.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call(h);
            }
            catch (Exception e)
            {
                Log.Error($"Exception in a pointer handler on {target.Name}: {e}");
            }
        }
    }

    private static void Reset()
    {
        press = null;
        pressHandler = null;
        clickHandler = null;
        hovered = null;
        hoverTarget = null;
        lastPosition = Vector2.Zero;
        Enabled = true;
        DragThreshold = 5f;
    }
}
