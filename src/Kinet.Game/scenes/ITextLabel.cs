namespace Kinet.Game.Scenes;

/// <summary>A piece of text shown on screen; what the frame-rate counter writes to.</summary>
public interface ITextLabel
{
    string Text { get; set; }
}
