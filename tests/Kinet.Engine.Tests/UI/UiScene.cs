using System.Numerics;

namespace Kinet.Engine.Tests.UI;

/// <summary>A headless host with one canvas and helpers to build elements and drive the pointer.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene()
    {
        Host = EngineHost.CreateHeadless();
        var go = new GameObject("Canvas");
        Canvas = go.AddComponent<Canvas>();
    }

    public EngineHost Host { get; }

    public Canvas Canvas { get; }

    /// <summary>Pixels per canvas unit on the default 540 × 960 virtual screen.</summary>
    public const float K = 0.72f;

    public GameObject Element(string name, Transform? parent, Vector2 anchor, Vector2 size, Vector2 pos, bool image = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        go.AddComponent<RectTransform>().Place(anchor, size, pos, new Vector2(0.5f, 0.5f));
        if (image)
        {
            go.AddComponent<Image>();
        }

        return go;
    }

    /// <summary>The screen pixel of a canvas point.</summary>
    public static Vector2 Px(float x, float y) => new(x * K, y * K);

    public void MoveTo(Vector2 screen)
    {
        Input.Simulated.MousePosition = screen;
        Host.Frame();
    }

    /// <summary>Moves the pointer with the button held.</summary>
    public void MoveToHeld(Vector2 screen)
    {
        Input.Simulated.MousePosition = screen;
        Input.Simulated.MouseButtons[0] = true;
        Host.Frame();
    }

    public void Press(Vector2 screen) => MoveToHeld(screen);

    public void Release(Vector2 screen)
    {
        Input.Simulated.MousePosition = screen;
        Input.Simulated.MouseButtons[0] = false;
        Host.Frame();
    }

    public void Click(Vector2 screen)
    {
        MoveTo(screen);
        Press(screen);
        Release(screen);
    }

    public void Dispose() => Host.Dispose();
}
