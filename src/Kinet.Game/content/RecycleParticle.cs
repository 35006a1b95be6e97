using System.Collections;
using Kinet.Game.App;

namespace Kinet.Game.Content;

/// <summary>Plays the effect's emitter and returns the effect to the pool once its duration plus its
/// longest start lifetime have passed (scaled game time).</summary>
public sealed class RecycleParticle : Behaviour
{
    public ParticleSystem? ps;

    protected internal override void Awake() => ps = GetComponent<ParticleSystem>();

    protected internal override void OnEnable() => ps?.Stop();

    protected internal override void OnDisable() => ps?.Stop();

    public void Play()
    {
        if (ps is null)
        {
            return;
        }

        ps.Play();
        var waitTime = ps.Duration + ps.StartLifetime.UpperBound;
        CoDelegator.RunRoutine(CoRecycle(waitTime));
    }

    private IEnumerator CoRecycle(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        Recycle();
    }

    public void Recycle()
    {
        // An effect left under an object that was destroyed goes with it.
        if (!IsDestroyed)
        {
            ObjectPool.Instance.Recycle(GameObject, true);
        }
    }

    public void OnRecyclePaticle(object[] _objs) => Recycle();
}
