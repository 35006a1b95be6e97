namespace Kinet.Game.UI;

/// <summary>A window with no controls of its own; nothing in the game opens it.</summary>
public sealed class SettingWindow : BaseWindowWrapper<SettingWindow>
{
}
