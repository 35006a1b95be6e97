/*
 * Supplies the headless UI world and the test windows on which the window tests are built. A test
 * creates a WindowFixture, registers templates with Template, opens windows through the game's
 * window manager and advances time with Click or RunUnscaled. CountingWindow writes down the
 * framework's calls in order, and the empty classes derived from it give each test a window type
 * of its own. Disposing the fixture disposes the host.
 */
namespace Kinet.Game.Tests.UI;

/// <summary>A headless world with the game's UI root and window templates, plus test windows whose
/// templates say what each test needs.</summary>
internal sealed class WindowFixture : IDisposable
{
    /// <summary>
    /// The order counts: the engine has to exist before the templates are registered and the root
    /// is created in it.
    /// </summary>
    public WindowFixture()
    {
        Host = EngineHost.CreateHeadless();
        WindowTemplates.Register();
        Root = WindowTemplates.CreateUIRoot();
    }

    public EngineHost Host { get; }

    public UIRootTwoD Root { get; }

    /// <summary>Registers the template of a test window class with a content panel of 300 × 300 in the middle.</summary>
    public static void Template<T>(Action<WindowInfo> describe, Vector3? scale = null)
        where T : BaseWindow, new()
    {
        // This stores a factory and builds nothing yet. The key comes from the type name, so
        // GroupA is looked up as ui/Win_GroupA, and a class whose template was not registered
        // cannot be loaded.
        Resources.Register("ui/Win_" + typeof(T).Name, () =>
        {
            var go = Engine.Template.Root("Win_" + typeof(T).Name);
            go.Layer = LayerMask.NameToLayer("UI");
            go.AddComponent<RectTransform>().Stretch();
            // The settings are filled in before the window script is added, so the script finds
            // them complete.
            describe(go.AddComponent<WindowInfo>());
            go.AddComponent<T>();
            // Without a scale the object keeps its default one; the scaling test passes zero so
            // that the window has something to grow from.
            if (scale is { } s)
            {
                go.Transform.LocalScale = s;
            }

            var content = Engine.Template.Child(go, "Root");
            content.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero);
            content.AddComponent<Image>();
            return go;
        });
    }

    public static Vector2 ScreenCenter => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    /// <summary>
    /// One frame each for moving, pressing and releasing, so the event system sees them as separate
    /// changes. A click therefore also advances time by three frames, and the pointer stays where
    /// it was put.
    /// </summary>
    public void Click(Vector2 screen)
    {
        Input.Simulated.MousePosition = screen;
        Host.Frame();
        Input.Simulated.MouseButtons[0] = true;
        Host.Frame();
        Input.Simulated.MouseButtons[0] = false;
        Host.Frame();
    }

    /// <summary>Runs frames until the given seconds of unscaled time have passed.</summary>
    public void RunUnscaled(float seconds)
    {
        // The small slack keeps rounding from adding a frame: at 60 frames a second 0.25 s is 15
        // frames, and a sum just short of the end would otherwise run a sixteenth. Unscaled time
        // also moves on when the time scale is 0, so the loop still ends.
        var end = Time.UnscaledTime + seconds - 1e-4f;
        while (Time.UnscaledTime < end)
        {
            Host.Frame();
        }
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A window that counts the framework's calls into it.</summary>
public abstract class CountingWindow<T> : BaseWindowWrapper<T>
    where T : CountingWindow<T>
{
    /// <summary>
    /// Holds the calls by name in order and is not reset by a reopening; a test that wants one
    /// phase clears it.
    /// </summary>
    public List<string> calls = new();

    public override void InitCtrl() => calls.Add("InitCtrl");

    public override void OnPreOpen() => calls.Add("OnPreOpen");

    public override void InitMsg() => calls.Add("InitMsg");

    public override void InitBtn() => calls.Add("InitBtn");

    public override void ClearMsg() => calls.Add("ClearMsg");

    public override void OnPreClose() => calls.Add("OnPreClose");

    /// <summary>
    /// The one override here that passes on to the base, so the framework's own closing work still
    /// happens.
    /// </summary>
    public override void OnClose()
    {
        calls.Add("OnClose");
        base.OnClose();
    }
}

/// <summary>
/// The classes from here on differ by type alone: the type name selects the template, and each type
/// has its own Instance.
/// </summary>
public sealed class GroupA : CountingWindow<GroupA>
{
}

public sealed class GroupB : CountingWindow<GroupB>
{
}

public sealed class Loose : CountingWindow<Loose>
{
}

public sealed class Scaled : CountingWindow<Scaled>
{
}

public sealed class Faded : CountingWindow<Faded>
{
}

public sealed class Sliding : CountingWindow<Sliding>
{
}

public sealed class Unfinished : CountingWindow<Unfinished>
{
}

public sealed class Dismissable : CountingWindow<Dismissable>
{
}

public sealed class Missing : CountingWindow<Missing>
{
}

public sealed class NoScript : CountingWindow<NoScript>
{
}
