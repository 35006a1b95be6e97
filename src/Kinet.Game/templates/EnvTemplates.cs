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
