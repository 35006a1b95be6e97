using System.Collections;

namespace Kinet.Game.App;

/// <summary>The runner of every delayed action: routines run here, so they outlive whoever started them.</summary>
public sealed class CoDelegator : SingletonMonoBehavior<CoDelegator>
{
    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public static Coroutine RunRoutine(IEnumerator routine) => Instance.StartCoroutine(routine);

    public static void StopRoutine(Coroutine? handle)
    {
        if (handle is not null)
        {
            Instance.StopCoroutine(handle);
        }
    }

    public static void StopRoutine(IEnumerator routine) => Instance.StopCoroutine(routine);

    /// <summary>Stops routines by the name of their iterator method.</summary>
    public static void StopRoutine(string routineName)
    {
        foreach (var co in Instance.Routines.ToArray())
        {
            if (co.RootName.Contains("<" + routineName + ">", StringComparison.Ordinal))
            {
                Instance.StopCoroutine(co);
            }
        }
    }
}
