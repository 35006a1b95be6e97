using Kinet.Gestures;
using Kinet.Game.Player;

namespace Kinet.Game.Templates;

/// <summary>The scene templates under "Prefab/Env": the drawn line of a stroke and the stroke recognizer.</summary>
public static class EnvTemplates
{
    public const string Folder = "Prefab/Env/";

    /// <summary>Colour of a drawn stroke: a warm white that reads on grass, sand and stone alike.</summary>
    public static readonly Color LineColor = new(1f, 0.96f, 0.78f, 0.92f);

    /// <summary>Width on the input area; it lies 10 m in front of the UI camera, so this is about 1.2 % of the
    /// view's height whatever the window's size.</summary>
    public const float LineWidth = 0.13f;

    public static void Register()
    {
        Resources.Register(Folder + "Line", BuildLine);
        Resources.Register(Folder + "Recognizer", BuildRecognizer);
    }

    /// <summary>Starts reading the gesture patterns on another thread. The first battle's recognizer needs
    /// them, and reading them there took a quarter of the frame that builds the first level; what is read
    /// is the same whichever thread reads it, and a fault shows when the recognizer is built, as before.</summary>
    public static void ReadPatternsAhead() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            _ = PatternLibrary.Default;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The recognizer's own build meets the same fault and reports it.
        }
    });

    private static GameObject BuildLine()
    {
        var go = Template.Root("Line");
        go.Layer = LayerMask.NameToLayer("CreateArea");
        var line = go.AddComponent<LineRenderer>();
        line.Width = LineWidth;
        line.SharedMaterial = new Material(LineColor);
        return go;
    }

    private static GameObject BuildRecognizer()
    {
        var go = Template.Root("Recognizer");
        go.AddComponent<GestureRecognizer>().Matcher = new Recognizer(PatternLibrary.Default);
        return go;
    }
}
