using Kinet.Game.App;

namespace Kinet.Game.Content;

/// <summary>Hands out copies of templates by folder and name and takes them back for reuse. Idle copies
/// wait deactivated under the pool key (template name + "(Clone)"), the earliest recycled first; each
/// template is loaded once and kept.</summary>
public sealed class ObjectPool : Singleton<ObjectPool>
{
    /// <summary>Idle objects by pool key, oldest first.</summary>
    public Dictionary<string, List<GameObject>> poolDic = new();

    /// <summary>Loaded templates by template name.</summary>
    public Dictionary<string, GameObject> GODic = new();

    public Transform? poolTrans;

    private readonly HashSet<GameObject> idle = new(ReferenceEqualityComparer.Instance);

    public Transform? PoolTrans => poolTrans;

    public Transform? GetTrans() => poolTrans;

    public void Init()
    {
        var go = new GameObject("Pool");
        var earn = Get("Env", "txtEarn", go.Transform, false);
        if (earn is not null)
        {
            Recycle(earn, false);
        }

        poolTrans = go.Transform;
    }

    public void Clear()
    {
        poolDic.Clear();
        GODic.Clear();
        idle.Clear();
    }

    public GameObject? Get(string path, string prefabName, Transform? parentTrans, bool isReset) =>
        GetObj(path, prefabName, parentTrans, isReset);

    public GameObject? Get(string path, string prefabName, bool isReset) =>
        GetObj(path, prefabName, poolTrans, isReset);

    /// <summary>Takes an object back under its current name. An object that is already idle is left
    /// alone (with a warning): filing it twice would hand the same object to two later requests.</summary>
    public void Recycle(GameObject? o, bool isResetParent)
    {
        if (o is null)
        {
            return;
        }

        if (idle.Contains(o))
        {
            Log.Warning("ObjectPool: " + o.Name + " is already recycled; ignored");
            return;
        }

        var key = o.Name;
        if (!poolDic.TryGetValue(key, out var list))
        {
            list = new List<GameObject>();
            poolDic[key] = list;
        }

        list.Add(o);
        idle.Add(o);
        if (isResetParent)
        {
            o.Transform.SetParent(poolTrans, worldPositionStays: true);
        }

        o.SetActive(false);
    }

    private GameObject? GetObj(string path, string prefabName, Transform? parentTrans, bool isReset)
    {
        var key = prefabName + "(Clone)";
        var go = TakeIdle(key);
        if (go is not null)
        {
            go.Transform.SetParent(parentTrans, worldPositionStays: true);
        }
        else if (GODic.TryGetValue(prefabName, out var template))
        {
            go = Object.Instantiate(template, parentTrans);
        }
        else
        {
            template = LocalAssetMgr.Instance.Load_Prefab(path + "/" + prefabName);
            if (template is null)
            {
                return null;
            }

            go = Object.Instantiate(template, parentTrans);
            GODic[prefabName] = template;
        }

        go.Name = key;
        if (isReset)
        {
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalEulerAngles = Vector3.Zero;
        }

        go.SetActive(true);
        return go;
    }

    /// <summary>The earliest recycled object under the key; copies destroyed while idle are dropped.</summary>
    private GameObject? TakeIdle(string key)
    {
        if (!poolDic.TryGetValue(key, out var list))
        {
            return null;
        }

        while (list.Count > 0)
        {
            var go = list[0];
            list.RemoveAt(0);
            idle.Remove(go);
            if (Object.IsAlive(go))
            {
                return go;
            }
        }

        return null;
    }
}
