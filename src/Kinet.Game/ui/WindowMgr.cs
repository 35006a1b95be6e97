/*
 * Runs windows by type name: the one string is the template name, the key in allList and the entry
 * in openList. OpenWindow gets the window from GetWindow, which on first request has
 * InstantiateWin build it inactive and WinSetParent put it under its canvas. Closing leaves the
 * instance in allList, so the next opening reuses it.
 */
using Kinet.Game.App;
using Kinet.Game.Content;

namespace Kinet.Game.UI;

/// <summary>Makes windows from their templates on first use, keeps them for the run, and opens and closes
/// them; windows of one group exclude each other.</summary>
public sealed class WindowMgr : Singleton<WindowMgr>
{
    /// <summary>
    /// A null value records a failed load; a missing key means the name was never requested.
    /// </summary>
    public Dictionary<string, BaseWindow?> allList = new();
    public List<string> openList = new();

    public void Init()
    {
    }

    public void Clear()
    {
    }

    public void OpenWindow<T>()
        where T : BaseWindow
    {
        var name = typeof(T).Name;
        var window = GetWindow(name);
        if (window is null)
        {
            Log.Error("open window fail window is null " + name);
            return;
        }

        if (window.hasOpen)
        {
            return;
        }

        var group = window.windowInfo.group;
        if (group != 0)
        {
            // Runs before the new name joins openList, so the window being opened is not among
            // those closed.
            CloseGroupWindow(group);
        }

        openList.Add(name);
        // Later siblings draw on top, so the window covers those opened earlier on its canvas.
        window.Transform.SetAsLastSibling();
        window.DoOpen();
    }

    public void CloseWindow<T>()
        where T : BaseWindow
        => CloseWindow(typeof(T).Name);

    public void CloseWindow(string winName)
    {
        var window = GetWindow(winName);
        if (window is null)
        {
            Log.Error("open window fail window is null " + winName);
            return;
        }

        if (window.hasOpen)
        {
            openList.Remove(winName);
            window.DoClose(true);
        }
    }

    public void CloseGroupWindow(int group)
    {
        // Loops over a copy, because enumerating the list itself would throw if closing a window
        // removed its name.
        foreach (var name in openList.ToArray())
        {
            if (allList.TryGetValue(name, out var window) && window is not null && window.windowInfo.group == group)
            {
                window.CloseWindow();
            }
        }
    }

    public BaseWindow? GetWindow(string name)
    {
        if (allList.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var window = InstantiateWin(name);
        // Stores null as well, so a template that failed is not loaded again on later requests.
        allList[name] = window;
        return window;
    }

    public BaseWindow? InstantiateWin(string winName)
    {
        var prefab = LocalAssetMgr.Instance.Load_UI(winName);
        if (prefab is null)
        {
            Log.Error(string.Format("无法获得窗口{0}资源！", winName));
            return null;
        }

        var go = Object.Instantiate(prefab);
        go.Name = "Win_" + winName;
        go.SetActive(false);
        var window = go.GetComponent<BaseWindow>();
        if (window is null)
        {
            Log.Error("预制上没有挂对应的脚本:" + winName);
            Object.Destroy(go);
            return null;
        }

        WinSetParent(window);
        return window;
    }

    public void WinSetParent(BaseWindow window)
    {
        // Without a root the window is still returned and cached, but stays unparented, as later
        // requests skip this step.
        if (UIRootTwoD.Instance is not { } root)
        {
            Log.Error("WinSetParent: no UI root in the scene");
            return;
        }

        root.SortWindow(window.Transform, window.windowInfo.windowType);
    }
}
