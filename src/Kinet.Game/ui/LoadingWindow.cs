using Kinet.Game.App;

namespace Kinet.Game.UI;

/// <summary>The loading screen; it listens to the loading progress while open and shows its template only.</summary>
public sealed class LoadingWindow : BaseWindowWrapper<LoadingWindow>
{
    public override void InitMsg() => Send.RegisterMsg(SendType.LoadingProgress, OnLoadingProgress);

    public override void ClearMsg() => Send.UnregisterMsg(SendType.LoadingProgress, OnLoadingProgress);

    public void OnLoadingProgress(object[] _objs)
    {
    }
}
