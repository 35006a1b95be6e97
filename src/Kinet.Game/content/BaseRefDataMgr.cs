using System.Collections;
using System.Globalization;
using Kinet.Game.App;

namespace Kinet.Game.Content;

/// <summary>
/// Loads tables into row maps. <see cref="pendings"/> counts this manager's loads that have
/// started and not finished; a loader routine ends only when none is left.
/// </summary>
public abstract class BaseRefDataMgr<T> : Singleton<T>
    where T : class, new()
{
    public static int pendings;

    /// <summary>Loads the table of <typeparamref name="TValue"/> into <paramref name="_table"/>,
    /// then waits a frame at a time until no load of this manager is pending.</summary>
    public IEnumerator Co_LoadGeneric<TKey, TValue>(Dictionary<TKey, TValue> _table)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        Load(_table);
        while (pendings > 0)
        {
            yield return null;
        }
    }

    /// <summary>The same load, without waiting for other loads.</summary>
    public void LoadGeneric<TKey, TValue>(Dictionary<TKey, TValue> _table)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, TableMessages.TableStart, RefBase.ShortName(typeof(TValue))));
        Load(_table);
    }

    private static void Load<TKey, TValue>(Dictionary<TKey, TValue> _table)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        pendings += 1;
        var loaded = false;
        try
        {
            LocalAssetMgr.Instance.Load_RefData(RefBase.ShortName(typeof(TValue)), (name, text) =>
            {
                try
                {
                    var parsed = text == null
                        ? new OrderedDictionary<string, Dictionary<string, string>>()
                        : D2TableMgr.LoadTableByText(name, text, 2, 3);
                    D2TableMgr.LoadByTable(_table, parsed);
                }
                finally
                {
                    loaded = true;
                    pendings -= 1;
                }
            });
        }
        finally
        {
            // A loader that never answered must not leave every later load waiting forever.
            if (!loaded)
            {
                pendings -= 1;
            }
        }
    }
}
