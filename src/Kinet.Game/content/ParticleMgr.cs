using Kinet.Game.App;

namespace Kinet.Game.Content;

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
        if (Take(type, ObjectPool.Instance.PoolTrans) is not { } rp)
        {
            return null;
        }

        rp.Transform.Position = spawnPos;
        rp.Play();
        return rp.GameObject;
    }

    /// <summary>An effect under a parent, at a local position.</summary>
    public GameObject? CreateParticle(ParticleType type, Transform? parent, Vector3 spawnPos)
    {
        if (Take(type, parent) is not { } rp)
        {
            return null;
        }

        rp.Transform.LocalPosition = spawnPos;
        rp.Play();
        return rp.GameObject;
    }

    /// <summary>An interface effect under a parent, at an anchored 2-D position.</summary>
    public GameObject? CreateParticle(ParticleType type, Vector2 spawnPos, Transform? parent)
    {
        if (Take(type, parent) is not { } rp)
        {
            return null;
        }

        var go = rp.GameObject;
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

    // The pooled effect under the parent with its recycler; null for no effect or a missing template.
    private static RecycleParticle? Take(ParticleType type, Transform? parent)
    {
        if (type == ParticleType.None)
        {
            return null;
        }

        var go = ObjectPool.Instance.Get("Particles", type.ToString(), parent, false);
        return go is null ? null : Util.AddMissingComponent<RecycleParticle>(go);
    }
}
