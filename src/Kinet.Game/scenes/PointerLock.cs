namespace Kinet.Game.Scenes;

/// <summary>Captures and hides the mouse pointer for the mouse-steered test scenes (window only).</summary>
internal static class PointerLock
{
    public static void Lock()
    {
        if (!Application.IsHeadless)
        {
            EngineHost.Current?.LockPointer();
            Input.IgnoreNextMouseMotion();
        }
    }
}
