/*
 * Checks the life of particle effects, from creation through the particle manager to their return
 * to the object pool. Each test works on a headless engine host with a fixed step of 1/60 second,
 * so running frames or seconds moves the effects on predictably. An effect is recycled after its
 * root system's duration plus its longest start lifetime, and the timing tests probe just before
 * and just after that moment.
 */
namespace Kinet.Game.Tests.Content;

public sealed class EffectTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless(1f / 60f);

    public EffectTests()
    {
        Log.Echo = false;
        Effects.Register();
    }

    public void Dispose()
    {
        host.Dispose();
        Log.Echo = true;
    }

    private static int Particles(GameObject fx) => fx.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount);

    [Fact]
    public void Effect_RecyclesItself_AfterDurationPlusStartLifetime()
    {
        var fx = ParticleMgr.Instance.CreateParticle(ParticleType.Fx_hit, new Vector3(1, 2, 3))!;
        var ps = fx.GetComponent<ParticleSystem>()!;
        var wait = ps.Duration + ps.StartLifetime.UpperBound;
        Assert.Equal("Fx_hit(Clone)", fx.Name);
        Assert.Equal(new Vector3(1, 2, 3), fx.Transform.Position);
        host.RunFrames(2);
        Assert.True(Particles(fx) > 0);
        // Two frames have already run, about 0.033 seconds, so this stops roughly 0.017 seconds
        // before the recycling; the next 0.1 seconds pass it.
        host.RunSeconds(wait - 0.05f);
        Assert.True(fx.ActiveSelf);
        host.RunSeconds(0.1f);
        Assert.False(fx.ActiveSelf);
        // The pool is keyed by the name of the copy, including the "(Clone)" ending.
        Assert.Same(fx, Assert.Single(ObjectPool.Instance.poolDic["Fx_hit(Clone)"]));
    }

    /// <summary>
    /// The second effect is requested while the first still plays, so it needs a copy of its own.
    /// The first is recycled three frames earlier and is handed out first, so the pool works as a
    /// queue.
    /// </summary>
    [Fact]
    public void TwoHitsInARow_MakeTwoCopies_ThenBothAreReused_EarlierRecycledFirst()
    {
        var a = ParticleMgr.Instance.CreateParticle(ParticleType.Fx_hit, Vector3.Zero)!;
        host.RunFrames(3);
        var b = ParticleMgr.Instance.CreateParticle(ParticleType.Fx_hit, Vector3.One)!;
        Assert.NotSame(a, b);
        host.RunSeconds(1.5f);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        var c = ParticleMgr.Instance.CreateParticle(ParticleType.Fx_hit, Vector3.Zero);
        var d = ParticleMgr.Instance.CreateParticle(ParticleType.Fx_hit, Vector3.Zero);
        Assert.Same(a, c);
        Assert.Same(b, d);
        host.RunFrames(2);
        Assert.True(Particles(c!) > 0);
    }

    [Fact]
    public void None_GivesNothing()
    {
        Assert.Null(ParticleMgr.Instance.CreateParticle(ParticleType.None, Vector3.Zero));
        Assert.Null(ParticleMgr.Instance.CreateParticle(ParticleType.None, null, Vector3.Zero));
    }

    [Fact]
    public void UnderAParent_TheEffectSitsAtTheLocalPosition()
    {
        var parent = new GameObject("Enemy");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var fx = ParticleMgr.Instance.CreateParticle(ParticleType.Smoke, parent.Transform, new Vector3(0, 1, 0))!;
        Assert.Same(parent.Transform, fx.Transform.Parent);
        // The position given is local to the parent: (10, 0, 0) plus (0, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), fx.Transform.Position);
        host.RunSeconds(3f);
        Assert.False(fx.ActiveSelf);
        // Recycling also detaches the effect, so a pooled copy does not stay tied to the enemy it
        // was shown on.
        Assert.Null(fx.Transform.Parent);
    }

    /// <summary>
    /// Takes its cases from the enumeration, so a newly added effect type is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<ParticleType> AllEffects()
    {
        var d = new TheoryData<ParticleType>();
        foreach (var t in Enum.GetValues<ParticleType>().Where(t => t != ParticleType.None))
        {
            d.Add(t);
        }

        return d;
    }

    [Theory]
    [MemberData(nameof(AllEffects))]
    public void EveryEffect_ShowsParticles_AndIsOverBeforeItIsRecycled(ParticleType type)
    {
        var fx = ParticleMgr.Instance.CreateParticle(type, Vector3.Zero)!;
        Assert.NotNull(fx);
        var root = fx.GetComponent<ParticleSystem>()!;
        var wait = root.Duration + root.StartLifetime.UpperBound;
        foreach (var layer in fx.GetComponentsInChildren<ParticleSystem>())
        {
            // Recycling is timed by the root alone, so a layer that runs longer would be cut off
            // while visible. The small margin absorbs float rounding.
            Assert.True(layer.StartDelay + layer.Duration + layer.StartLifetime.UpperBound <= wait + 1e-4f, layer.Name + " outlasts the effect's root");
        }

        host.RunFrames(3);
        Assert.True(Particles(fx) >= 5, $"{type}: {Particles(fx)} particles");
        // Together with the three frames above (0.05 seconds) this ends about 0.05 seconds before
        // the recycling.
        host.RunSeconds(wait - 0.1f);
        Assert.True(fx.ActiveSelf);
        host.RunSeconds(0.15f);
        Assert.False(fx.ActiveSelf);
    }
}
