namespace Kinet.Game.Scenes;

/// <summary>A line of screen text in the top-left corner, drawn over the 3D view.</summary>
public sealed class TextLabel : Behaviour, ITextLabel, IOverlayDrawer
{
    public string Text { get; set; } = "";

    public int FontSize = 24;

    public Color Color = Color.White;

    public int Order => 100;

    public static TextLabel Add(GameObject go) => go.AddComponent<TextLabel>();

    /// <summary>The label on an object, if it has one.</summary>
    public static ITextLabel? Find(GameObject go) => go.GetComponent<TextLabel>();

    protected internal override void OnEnable() => RenderHooks.Overlay.Add(this);

    protected internal override void OnDisable() => RenderHooks.Overlay.Remove(this);

    public void DrawOverlay()
    {
        if (Text.Length == 0)
        {
            return;
        }

        OverlayText.Draw(Text, 12, 12, FontSize, Color);
    }
}
