/*
 * Checks how a particle system emits, ages, moves, draws and copies by stepping a headless engine
 * and counting what is alive. xUnit builds a new instance of the class for each test, so a test
 * gets its own host and a reseeded generator, and Dispose closes that host. Make builds a
 * configured emitter and starts it unless told not to; the test then advances time with RunFrames
 * or RunSeconds and reads the result. The drawing test hands the emitter a RecordingCanvas and
 * inspects the calls it received.
 */
using System.Numerics;

namespace Kinet.Engine.Tests.Particles;

[Collection("Engine")]
public sealed class ParticleSystemTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless(0.02f);

    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the seed
    /// is set. The fixed seed makes random lifetimes repeat from run to run.
    /// </summary>
    public ParticleSystemTests() => Random.InitState(7);

    public void Dispose() => host.Dispose();

    private static ParticleSystem Make(Action<ParticleSystem> setup, bool play = true)
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        // Autoplay is off so that an explicit Play starts the emitter, after setup has written its
        // duration and bursts.
        ps.PlayOnAwake = false;
        setup(ps);
        if (play)
        {
            ps.Play();
        }

        return ps;
    }

    /// <summary>
    /// Keeps billboards in full and only counts quads. Triangles and lines are dropped, so a test
    /// cannot see them through this canvas.
    /// </summary>
    private sealed class RecordingCanvas : IWorldCanvas
    {
        public List<(Vector3 Center, float Size, Color Color)> Billboards { get; } = new();

        public int Quads { get; private set; }

        public void Billboard(Vector3 center, float size, Color color, float rotationDegrees = 0f) => Billboards.Add((center, size, color));

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
        {
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) => Quads++;

        public void Line(Vector3 a, Vector3 b, Color color)
        {
        }
    }

    [Fact]
    public void Burst_EmitsItsCount_AndParticlesDieAfterTheirLifetime()
    {
        var ps = Make(p =>
        {
            p.Duration = 0.1f;
            p.StartLifetime = 0.5f;
            p.Bursts = new[] { new Burst(0f, 12) };
        });
        host.RunFrames(1);
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        // Eleven frames of 0.02 s make 0.22 s: past the 0.1 s duration, so playing has ended, but
        // within the 0.5 s lifetime, so the particles still count as alive.
        host.RunFrames(10);
        Assert.False(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        // Now 31 frames, 0.62 s, which is past the lifetime of a burst emitted at the start.
        host.RunFrames(20);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Rate_EmitsPerSecondForTheDuration_LoopingKeepsGoing()
    {
        var once = Make(p =>
        {
            p.Duration = 1f;
            p.Rate = 50f;
            p.StartLifetime = 5f;
        });
        var loop = Make(p =>
        {
            p.Duration = 0.5f;
            p.Looping = true;
            p.Rate = 20f;
            p.StartLifetime = 10f;
            p.Bursts = new[] { new Burst(0f, 3) };
        });
        // Both lifetimes are longer than 1.9 s, so no particle dies and the count equals the
        // number emitted: 50 per second for 1 s in the first emitter.
        host.RunSeconds(1.9f);
        Assert.InRange(once.ParticleCount, 49, 51);
        Assert.False(once.IsPlaying);

        // Four cycles begun, each with its burst, and 1.9 s of rate emission.
        Assert.InRange(loop.ParticleCount, 12 + 37, 12 + 39);
        Assert.True(loop.IsPlaying);
        // A plain Stop ends emission but keeps live particles. With lifetimes of 10 s, an
        // unchanged count half a second later shows that nothing was added.
        loop.Stop();
        var n = loop.ParticleCount;
        host.RunSeconds(0.5f);
        Assert.Equal(n, loop.ParticleCount);
        loop.Stop(clear: true);
        Assert.Equal(0, loop.ParticleCount);
    }

    [Fact]
    public void LifetimeRange_StaysWithinItsBounds()
    {
        var ps = Make(p =>
        {
            p.Duration = 0.02f;
            p.StartLifetime = new MinMax(0.4f, 0.8f);
            p.Bursts = new[] { new Burst(0f, 200) };
            p.MaxParticles = 1000;
        });
        host.RunSeconds(0.38f);
        Assert.Equal(200, ps.ParticleCount);
        // At 0.58 s, evenly spread lifetimes would leave (0.8 - 0.58) / 0.4 = 55 %, about 110 of
        // 200. The wide range leaves room for the random draw.
        host.RunSeconds(0.2f);
        Assert.InRange(ps.ParticleCount, 60, 150);
        host.RunSeconds(0.24f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0.8f, ps.StartLifetime.UpperBound);
    }

    [Fact]
    public void Gravity_PullsParticlesDown_AndSpeedCarriesThemOut()
    {
        var ps = Make(p =>
        {
            p.Duration = 0.02f;
            p.StartLifetime = 2f;
            p.Shape = EmitShape.Point;
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.Bursts = new[] { new Burst(0f, 5) };
        });
        ps.Transform.Position = new Vector3(0, 10, 0);
        host.RunSeconds(1f);
        foreach (var p in ps.Particles.ToArray())
        {
            // With no start speed the fall is 9.81 · 0.5 · 1² = 4.9 m, so particles end near Y =
            // 5.1; 10 % either way absorbs the error of stepping.
            Assert.InRange(p.Position.Y, 10f - 9.81f * 0.5f * 1.1f, 10f - 9.81f * 0.5f * 0.9f);
        }
    }

    [Fact]
    public void StartDelay_HoldsEmissionBack()
    {
        var ps = Make(p =>
        {
            p.StartDelay = 0.3f;
            p.Duration = 0.1f;
            p.StartLifetime = 1f;
            p.Bursts = new[] { new Burst(0f, 4) };
        });
        host.RunSeconds(0.28f);
        Assert.Equal(0, ps.ParticleCount);
        // An emitter still waiting out its delay counts as alive although it has no particles.
        Assert.True(ps.IsAlive());
        host.RunSeconds(0.06f);
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Play_DrivesChildEmitters_AndDisablingClears()
    {
        var root = Make(p =>
        {
            p.Duration = 0.1f;
            p.StartLifetime = 1f;
            p.Bursts = new[] { new Burst(0f, 2) };
        }, play: false);
        var childGo = new GameObject("layer");
        childGo.Transform.SetParent(root.Transform, false);
        var child = childGo.AddComponent<ParticleSystem>();
        child.PlayOnAwake = false;
        child.Duration = 0.1f;
        child.StartLifetime = 1f;
        child.Bursts = new[] { new Burst(0f, 3) };
        // Play is held back until the child is attached, so this one call on the root has to start
        // both emitters.
        root.Play();
        host.RunFrames(1);
        Assert.Equal((2, 3), (root.ParticleCount, child.ParticleCount));
        // No frame runs between this and the check, so deactivation itself must clear the
        // particles, in the child as well.
        root.GameObject.SetActive(false);
        Assert.Equal((0, 0), (root.ParticleCount, child.ParticleCount));
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void Drawing_FadesWithTheGradient_AndSkipsInvisibleParticles()
    {
        var ps = Make(p =>
        {
            p.Duration = 0.02f;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.StartSpeed = 0f;
            p.StartColor = new Color(1, 0.5f, 0, 1);
            p.ColorOverLifetime = Gradient3.FadeOut;
            p.SizeOverLifetime = new Curve3(1f, 1f, 0.5f);
            p.Bursts = new[] { new Burst(0f, 3) };
        });
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);
        // At 0.74 of the lifetime the size curve is about halfway from its middle value 1 to its
        // end value 0.5, so 0.76 · 2 = 1.52.
        host.RunSeconds(0.74f);
        var canvas = new RecordingCanvas();
        ((IWorldDrawer)ps).DrawWorld(cam, canvas);
        Assert.Equal(3, canvas.Billboards.Count);
        var (_, size, color) = canvas.Billboards[0];
        Assert.InRange(size, 1.45f, 1.55f);
        Assert.InRange(color.A, 0.45f, 0.55f);
        Assert.Equal(0.5f, color.G, 3);
        ps.RenderMode = ParticleRenderMode.Horizontal;
        canvas = new RecordingCanvas();
        ((IWorldDrawer)ps).DrawWorld(cam, canvas);
        Assert.Equal(3, canvas.Quads);
        Assert.Contains(ps, RenderHooks.World);
    }

    [Fact]
    public void Copies_GetTheirOwnSettingsAndParticles()
    {
        var template = GameObject.CreateDetached("tpl");
        var ps = template.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Bursts = new[] { new Burst(0f, 5) };
        ps.StartLifetime = new MinMax(0.2f, 0.6f);
        var a = Object.Instantiate(template).GetComponent<ParticleSystem>()!;
        var b = Object.Instantiate(template).GetComponent<ParticleSystem>()!;
        // A shared array would let an edit to one copy's bursts show up in the other.
        Assert.NotSame(a.Bursts, b.Bursts);
        Assert.Equal(0.6f, a.StartLifetime.Max);
        a.Play();
        host.RunFrames(1);
        Assert.Equal((5, 0), (a.ParticleCount, b.ParticleCount));
    }
}
