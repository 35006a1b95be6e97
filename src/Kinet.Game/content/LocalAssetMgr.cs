using Kinet.Game.App;

namespace Kinet.Game.Content;

/// <summary>The game's resource paths: every operation builds a path under its folder, asks the
/// engine loader for an asset of its kind and logs an error when there is none.</summary>
public sealed class LocalAssetMgr : Singleton<LocalAssetMgr>
{
    public const string basic_ui = "ui/";
    public const string basic_refdata = "refdata/";
    public const string basic_music = "Sound/";

    /// <summary>Only the editor-side file helpers read it; the game does not.</summary>
    public string EditorFilePath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets") + "/Editor";

    public GameObject? Load_Prefab(string name) => Load<GameObject>("Prefab/" + name, "Failed Load_UIPrefab from ");

    public GameObject? Load_UI(string name) => Load<GameObject>(basic_ui + "Win_" + name, "Failed UIPrb_Local from ");

    public GameObject? Load_UIPrefab(string name) => Load<GameObject>(basic_ui + "Prefab/" + name, "Failed Load_UIPrefab from ");

    public Sprite? Load_UISprite(string pack, string name)
    {
        var path = string.Format("Atlas/{0}/{1}", pack, name);
        var sprite = Resources.Load<Sprite>(path);
        if (sprite is null)
        {
            Log.Error("Load_UISprite: sprite = " + path + ", failed!");
        }

        return sprite;
    }

    public AudioClip? Load_Music(string name) => Load<AudioClip>(basic_music + name, "Failed Load_Music from ");

    /// <summary>Hands the table text at "refdata/" + name (null when missing) to the callback, at once.</summary>
    public void Load_RefData(string name, Action<string?>? callback)
    {
        var text = Load<TextAsset>(basic_refdata + name, "Failed Load_RefData from ");
        callback?.Invoke(text?.Text);
    }

    /// <summary>The same, with the table name handed back beside its text.</summary>
    public void Load_RefData(string name, Action<string, string?>? callback) =>
        Load_RefData(name, text => callback?.Invoke(name, text));

    public GameObject? Load_Avatar(string name) => Load<GameObject>("Atlas/Avatar/" + name, "Failed Load_UIPrefab from ");

    public GameObject? Load_Anim(string name) => Load<GameObject>("Atlas/Anim/" + name, "Failed Load_Anim from ");

    /// <summary>Scenes are built in code: asking for one by name only logs a warning.</summary>
    public void Load_Scene(string name) => Log.Warning("Load_Scene : " + name);

    private static T? Load<T>(string path, string error)
        where T : class
    {
        var asset = Resources.Load<T>(path);
        if (asset is null)
        {
            Log.Error(error + path);
        }

        return asset;
    }
}
