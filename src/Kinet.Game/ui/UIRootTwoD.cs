/*
 * Keeps one UI root alive across scene loads and files each window under the canvas for its type.
 * Awake publishes the root through Instance, and WindowMgr calls SortWindow on it once as each
 * window is made. Awake therefore has to run before the first window is made.
 */
namespace Kinet.Game.UI;

/// <summary>The 2-D UI root: four canvases, one per <see cref="WindowType"/>, stacked normal below modal
/// below tips below system. There is one for the whole run.</summary>
public sealed class UIRootTwoD : Behaviour
{
    public Canvas? normalCanvas;
    public Canvas? modalCanvas;
    public Canvas? tipCanvas;
    public Canvas? systemCanvas;

    static UIRootTwoD() => StaticReset.Register(() => Instance = null);

    public static UIRootTwoD? Instance { get; private set; }

    protected internal override void Awake()
    {
        if (IsAlive(Instance) && Instance != this)
        {
            DestroyImmediate(GameObject);
            Log.Warning(" UIRoot2D Already Awaked !!! ");
            return;
        }

        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected internal override void OnDestroy()
    {
        // A rejected duplicate is destroyed too, and must not clear the surviving root's
        // reference.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void SortWindow(Transform winTransform, WindowType winType)
    {
        // Normal and any unlisted type fall through to normalCanvas.
        var canvas = winType switch
        {
            WindowType.Modal => modalCanvas,
            WindowType.Tips => tipCanvas,
            WindowType.System => systemCanvas,
            _ => normalCanvas,
        };
        if (canvas is null)
        {
            Log.Error($"UIRootTwoD: no canvas for {winType}");
            return;
        }

        winTransform.SetParent(canvas.Transform, worldPositionStays: false);
    }
}
