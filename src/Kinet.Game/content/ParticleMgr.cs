namespace Kinet.Game;

/// <summary>Fetches effects from the pool, places and plays them; each returns itself to the pool
/// when it has finished (<see cref="RecycleParticle"/>).</summary>
public sealed class ParticleMgr : Singleton<ParticleMgr>
{
    public void Init()
    {
    }

    public void PreLoadPrefab()
    {
    }

    /// <summary>An effect at a world position.</summary>
    public GameObject? CreateParticle(ParticleType type, Vector3 spawnPos)
    {
        if (type == ParticleType.None)
        {
            return null;
        }

        var go = ObjectPool.Instance.Get("Particles", type.ToString(), ObjectPool.Instance.PoolTrans, false);
        if (go is null)
        {
            return null;
        }

        var rp = Util.AddMissingComponent<RecycleParticle>(go);
        go.Transform.Position = spawnPos;
        rp.Play();
        return go;
    }

    /// <summary>An effect under a parent, at a local position.</summary>
    public GameObject? CreateParticle(ParticleType type, Transform? parent, Vector3 spawnPos)
    {
        if (type == ParticleType.None)
        {
            return null;
        }

        var go = ObjectPool.Instance.Get("Particles", type.ToString(), parent, false);
        if (go is null)
        {
            return null;
        }

        var rp = Util.AddMissingComponent<RecycleParticle>(go);
        go.Transform.LocalPosition = spawnPos;
        rp.Play();
        return go;
    }

    /// <summary>An interface effect under a parent, at an anchored 2-D position.</summary>
    public GameObject? CreateParticle(ParticleType type, Vector2 spawnPos, Transform? parent)
    {
        if (type == ParticleType.None)
        {
            return null;
        }

        var go = ObjectPool.Instance.Get("Particles", type.ToString(), parent, false);
        if (go is null)
        {
            return null;
        }

        var rp = Util.AddMissingComponent<RecycleParticle>(go);
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchoredPosition = spawnPos;
        }
        else
        {
            go.Transform.LocalPosition = new Vector3(spawnPos.X, spawnPos.Y, go.Transform.LocalPosition.Z);
        }

        rp.Play();
        return go;
    }
}
