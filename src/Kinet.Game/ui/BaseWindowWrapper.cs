namespace Kinet.Game.UI;

/// <summary>Gives each window class T a static <see cref="Instance"/>: the window made on first use
/// (not opened) through <see cref="WindowMgr.GetWindow"/>.</summary>
public abstract class BaseWindowWrapper<T> : BaseWindow
    where T : BaseWindowWrapper<T>
{
    protected static T? instance_;

    static BaseWindowWrapper() => StaticReset.Register(() => instance_ = null);

    public static T? Instance
    {
        get
        {
            if (instance_ is null || instance_.IsDestroyed)
            {
                var window = WindowMgr.Instance.GetWindow(typeof(T).Name);
                instance_ = window as T;
                if (window is not null && instance_ is null)
                {
                    Log.Error($"window {typeof(T).Name} is a {window.GetType().Name}");
                }
            }

            return instance_;
        }
    }
}
