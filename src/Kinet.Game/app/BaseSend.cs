using System.Buffers;

namespace Kinet.Game.App;

/// <summary>A synchronous publish/subscribe registry: handlers per id in registration order, delivered
/// from a snapshot so that changes during a dispatch affect only later messages.</summary>
public abstract class BaseSend<T, K> : Singleton<K>
    where T : notnull
    where K : class, new()
{
    public Dictionary<T, List<BroadcastCallBack>> broadcastTable = new();

    public void BaseRegisterMsg(T _type, BroadcastCallBack _callback)
    {
        if (!broadcastTable.TryGetValue(_type, out var list))
        {
            list = new List<BroadcastCallBack>();
            broadcastTable[_type] = list;
        }

        if (!list.Contains(_callback))
        {
            list.Add(_callback);
        }
    }

    public void BaseUnregisterMsg(T _type, BroadcastCallBack _callback)
    {
        if (broadcastTable.TryGetValue(_type, out var list))
        {
            list.Remove(_callback);
        }
    }

    public void BaseSendMsg(T _type, params object[] _objs)
    {
        if (!broadcastTable.TryGetValue(_type, out var list))
        {
            return;
        }

        // Pointer drags are sent every frame: the snapshot is borrowed, not allocated per message.
        var count = list.Count;
        var snapshot = ArrayPool<BroadcastCallBack>.Shared.Rent(count);
        list.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                snapshot[i].Invoke(_objs);
            }
        }
        finally
        {
            ArrayPool<BroadcastCallBack>.Shared.Return(snapshot, clearArray: true);
        }
    }
}
