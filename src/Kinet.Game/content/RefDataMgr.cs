/*
 * Fills the static cacheMap of the sign-in, shop and task rows from their tables, running Init as
 * a coroutine that lists the loaders and then works through them in order.
 */
using System.Collections;
using Kinet.Game.App;

namespace Kinet.Game.Content;

/// <summary>Loads the configuration tables at boot, one after the other.</summary>
public sealed class RefDataMgr : BaseRefDataMgr<RefDataMgr>
{
    public void InitBasic()
    {
    }

    public IEnumerator Init()
    {
        Log.Info(TableMessages.InitStart);
        var loaders = new List<IEnumerator>
        {
            Co_LoadGeneric(RefSign.cacheMap),
            Co_LoadGeneric(RefShop.cacheMap),
            Co_LoadGeneric(RefTask.cacheMap),
        };

        foreach (var loader in loaders)
        {
            // Yielding the started routine holds Init until that table is done, so the end message
            // follows the last table.
            yield return CoDelegator.RunRoutine(loader);
        }

        Log.Info(TableMessages.InitEnd);
    }
}
