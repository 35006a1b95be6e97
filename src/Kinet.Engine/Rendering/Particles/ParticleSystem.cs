namespace Kinet.Engine;

/// <summary>A CPU particle emitter drawn as camera-facing (or flat) quads in the 3D pass.
/// <para>Once played it emits for <see cref="Duration"/> seconds (again and again when
/// <see cref="Looping"/>): <see cref="Rate"/> particles per second plus its <see cref="Bursts"/>.
/// Each particle lives <see cref="StartLifetime"/> seconds, moves under gravity and drag, and is
/// coloured and sized by its start values times the over-lifetime curves. <see cref="Play"/> and
/// <see cref="Stop"/> also drive the emitters on child objects, so an effect can layer several.</para>
/// <para>Simulation runs once per frame after LateUpdate, in scaled game time unless
/// <see cref="UnscaledTime"/> is set. Disabling the object stops the emitter and clears its particles.</para></summary>
public sealed class ParticleSystem : Behaviour, IWorldDrawer
{
    private static readonly List<ParticleSystem> live = new();

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;

    public bool Looping;

    /// <summary>Starts playing when the object is enabled.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Seconds from Play to the first emission.</summary>
    public float StartDelay;

    public MinMax StartLifetime = new(1f);

    /// <summary>Metres per second along the emission direction.</summary>
    public MinMax StartSpeed = new(3f);

    /// <summary>Quad size in metres.</summary>
    public MinMax StartSize = new(0.3f);

    /// <summary>Degrees.</summary>
    public MinMax StartRotation = new(0f);

    /// <summary>Degrees per second.</summary>
    public MinMax RotationSpeed = new(0f);

    public ColorRange StartColor = new(Color.White);

    public Gradient3 ColorOverLifetime = Gradient3.FadeOut;

    public Curve3 SizeOverLifetime = Curve3.One;

    /// <summary>Multiple of the standard gravity (9.81 m/s² down); negative rises.</summary>
    public float GravityModifier;

    /// <summary>Fraction of the speed lost per second (0: none).</summary>
    public float Drag;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate;

    public Burst[] Bursts = Array.Empty<Burst>();

    public EmitShape Shape = EmitShape.Sphere;

    /// <summary>Centre of the emission shape in the emitter's local space.</summary>
    public Vector3 ShapeOffset;

    public float ShapeRadius = 0.1f;

    /// <summary>Half-angle in degrees of a cone shape.</summary>
    public float ConeAngle = 25f;

    public ParticleSpace SimulationSpace = ParticleSpace.World;

    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;

    public ParticleBlend Blend = ParticleBlend.Additive;

    public ParticleTexture Texture = ParticleTexture.Soft;

    /// <summary>How long a stretched particle is per metre per second of speed.</summary>
    public float StretchScale = 0.05f;

    public int MaxParticles = 500;

    public bool UnscaledTime;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float time;
    private float emitCarry;
    private int nextBurst;
    private bool emitting;
    private bool playing;

    static ParticleSystem()
    {
        FrameHooks.AddAfterLateUpdate(StepAll);
        StaticReset.Register(live.Clear);
    }

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
        public Color Color;
    }

    int IWorldDrawer.Layer => GameObject.Layer;

    /// <summary>Playing: emitting, or waiting for the start delay.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    /// <summary>Live particles of this emitter alone.</summary>
    public int ParticleCount => count;

    /// <summary>Seconds since the current cycle began (negative during the start delay).</summary>
    public float CycleTime => time;

    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Still emitting or still showing particles (also on child emitters when asked).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0)
        {
            return true;
        }

        if (withChildren)
        {
            foreach (var ps in GetComponentsInChildren<ParticleSystem>(includeInactive: false))
            {
                if (ps != this && (ps.playing || ps.count > 0))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Starts emitting from the beginning of a cycle (and the child emitters too).</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
        {
            ps.PlaySelf();
        }
    }

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var ps in Family(withChildren))
        {
            ps.playing = false;
            ps.emitting = false;
            if (clear)
            {
                ps.count = 0;
            }
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
        {
            ps.count = 0;
        }
    }

    /// <summary>Emits particles at once, whether playing or not.</summary>
    public void Emit(int n)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (var i = 0; i < n; i++)
        {
            Spawn(origin, rot);
        }

        Track();
    }

    /// <summary>Advances the simulation (normally done every frame by the engine).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (playing)
        {
            Advance(dt);
        }

        var g = new Vector3(0f, -9.81f * GravityModifier, 0f);
        var damp = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var moved = SimulationSpace == ParticleSpace.Local ? Transform.Position - lastOrigin : Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }

            p.Velocity = (p.Velocity + g * dt) * damp;
            p.Position += p.Velocity * dt + moved;
            p.Rotation += p.Spin * dt;
        }

        lastOrigin = Transform.Position;
    }

    private Vector3 lastOrigin;

    private void PlaySelf()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        playing = true;
        emitting = StartDelay <= 0f;
        time = -StartDelay;
        emitCarry = 0f;
        nextBurst = 0;
        lastOrigin = Transform.Position;
        Track();
    }

    private void Advance(float dt)
    {
        var from = time;
        time += dt;
        if (time < 0f)
        {
            return;
        }

        emitting = true;
        from = MathF.Max(0f, from);
        while (true)
        {
            var end = MathF.Min(time, Duration);
            EmitDue(from, end);
            if (time < Duration)
            {
                return;
            }

            if (!Looping || Duration <= 0f)
            {
                playing = false;
                emitting = false;
                return;
            }

            time -= Duration;
            from = 0f;
            nextBurst = 0;
            EmitDue(0f, 0f);
        }
    }

    /// <summary>Emits what falls due in (from, to] of the cycle: rate emission and bursts.</summary>
    private void EmitDue(float from, float to)
    {
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        if (Rate > 0f && to > from)
        {
            emitCarry += (to - from) * Rate;
            var n = (int)emitCarry;
            emitCarry -= n;
            for (var i = 0; i < n; i++)
            {
                Spawn(origin, rot);
            }
        }

        var bursts = Bursts ?? Array.Empty<Burst>();
        while (nextBurst < bursts.Length && bursts[nextBurst].Time <= to)
        {
            var b = bursts[nextBurst++];
            var n = b.Max > b.Min ? Random.Effects.Range(b.Min, b.Max + 1) : b.Min;
            for (var i = 0; i < n; i++)
            {
                Spawn(origin, rot);
            }
        }
    }

    private void Spawn(Vector3 origin, Quaternion rot)
    {
        if (count >= MaxParticles)
        {
            return;
        }

        if (count == particles.Length)
        {
            Array.Resize(ref particles, Math.Min(MaxParticles, Math.Max(16, particles.Length * 2)));
        }

        var (offset, dir) = SampleShape();
        particles[count++] = new Particle
        {
            Position = origin + Vector3.Transform(offset + ShapeOffset, rot),
            Velocity = Vector3.Transform(dir, rot) * StartSpeed.Pick(),
            Life = MathF.Max(0.01f, StartLifetime.Pick()),
            Size = StartSize.Pick(),
            Rotation = StartRotation.Pick(),
            Spin = RotationSpeed.Pick(),
            Color = StartColor.Pick(),
        };
    }

    private (Vector3 Offset, Vector3 Direction) SampleShape()
    {
        switch (Shape)
        {
            case EmitShape.Point:
                return (Vector3.Zero, Random.Effects.OnUnitSphere);
            case EmitShape.Hemisphere:
                {
                    var d = Random.Effects.OnUnitSphere;
                    d.Y = MathF.Abs(d.Y);
                    return (d * (ShapeRadius * Random.Effects.Value), d);
                }

            case EmitShape.Cone:
                {
                    var a = Random.Effects.Range(0f, MathF.Tau);
                    var r = ShapeRadius * MathF.Sqrt(Random.Effects.Value);
                    var spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * Mathf.Deg2Rad) * MathF.Sqrt(Random.Effects.Value);
                    var (s, c) = MathF.SinCos(a);
                    var dir = Vector3.Normalize(new Vector3(c * spread, 1f, s * spread));
                    return (new Vector3(c * r, 0f, s * r), dir);
                }

            case EmitShape.Ring:
                {
                    var (s, c) = MathF.SinCos(Random.Effects.Range(0f, MathF.Tau));
                    var outward = new Vector3(c, 0f, s);
                    return (outward * ShapeRadius, outward);
                }

            default:
                {
                    var d = Random.Effects.OnUnitSphere;
                    return (d * (ShapeRadius * MathF.Cbrt(Random.Effects.Value)), d);
                }
        }
    }

    private IEnumerable<ParticleSystem> Family(bool withChildren) =>
        withChildren ? GetComponentsInChildren<ParticleSystem>(includeInactive: false) : new[] { this };

    private void Track()
    {
        if (!live.Contains(this))
        {
            live.Add(this);
        }
    }

    protected internal override void OnEnable()
    {
        RenderHooks.World.Add(this);
        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisable()
    {
        RenderHooks.World.Remove(this);
        playing = false;
        emitting = false;
        count = 0;
        live.Remove(this);
    }

    private static void StepAll()
    {
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var ps = live[i];
            if (!ps.IsActiveAndEnabled)
            {
                live.RemoveAt(i);
                continue;
            }

            ps.Simulate(ps.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
            if (!ps.playing && ps.count == 0)
            {
                live.RemoveAt(i);
            }
        }
    }

    void IWorldDrawer.DrawWorld(Camera camera, IWorldCanvas canvas) => ParticleRenderer.Draw(this, camera, canvas);
}
