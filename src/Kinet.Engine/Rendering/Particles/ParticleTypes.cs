namespace Kinet.Engine;

/// <summary>A value that is a constant (<see cref="Min"/> = <see cref="Max"/>) or a uniform random
/// pick between two constants.</summary>
public struct MinMax
{
    public float Min;
    public float Max;

    public MinMax(float constant)
    {
        Min = constant;
        Max = constant;
    }

    public MinMax(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly bool IsRange => Min != Max;

    /// <summary>The constant, or the upper constant of a range.</summary>
    public readonly float UpperBound => MathF.Max(Min, Max);

    public readonly float Pick() => IsRange ? Random.Effects.Range(Min, Max) : Min;

    public static implicit operator MinMax(float constant) => new(constant);
}

/// <summary>A colour, or a random blend between two colours.</summary>
public struct ColorRange
{
    public Color A;
    public Color B;

    public ColorRange(Color constant)
    {
        A = constant;
        B = constant;
    }

    public ColorRange(Color a, Color b)
    {
        A = a;
        B = b;
    }

    public readonly Color Pick() => A == B ? A : Color.Lerp(A, B, Random.Effects.Value);

    public static implicit operator ColorRange(Color constant) => new(constant);
}

/// <summary>A factor over a particle's life: Start at birth, Mid at half its life, End at death,
/// linear in between.</summary>
public struct Curve3
{
    public float Start;
    public float Mid;
    public float End;

    public Curve3(float start, float mid, float end)
    {
        Start = start;
        Mid = mid;
        End = end;
    }

    public static Curve3 One => new(1, 1, 1);

    public readonly float Evaluate(float t) =>
        t < 0.5f ? Start + (Mid - Start) * (t * 2f) : Mid + (End - Mid) * ((t - 0.5f) * 2f);
}

/// <summary>A colour multiplied in over a particle's life: Start at birth, Mid at half, End at death.</summary>
public struct Gradient3
{
    public Color Start;
    public Color Mid;
    public Color End;

    public Gradient3(Color start, Color mid, Color end)
    {
        Start = start;
        Mid = mid;
        End = end;
    }

    public static Gradient3 White => new(Color.White, Color.White, Color.White);

    /// <summary>Full colour, fading out to transparent at the end.</summary>
    public static Gradient3 FadeOut => new(Color.White, Color.White, Color.White.WithAlpha(0f));

    public readonly Color Evaluate(float t) =>
        t < 0.5f ? Lerp(Start, Mid, t * 2f) : Lerp(Mid, End, (t - 0.5f) * 2f);

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public struct Burst
{
    public float Time;
    public int Min;
    public int Max;

    public Burst(float time, int count)
    {
        Time = time;
        Min = count;
        Max = count;
    }

    public Burst(float time, int min, int max)
    {
        Time = time;
        Min = min;
        Max = max;
    }
}

/// <summary>Where particles are born and which way they start moving (local axes of the emitter).</summary>
public enum EmitShape
{
    /// <summary>At the centre, in random directions.</summary>
    Point,

    /// <summary>Inside a sphere of the shape radius, outward.</summary>
    Sphere,

    /// <summary>Inside the upper half sphere, outward and up.</summary>
    Hemisphere,

    /// <summary>From a disc of the shape radius, within the cone angle around local up.</summary>
    Cone,

    /// <summary>On a horizontal ring of the shape radius, outward along the ground.</summary>
    Ring,
}

public enum ParticleRenderMode
{
    /// <summary>Quads facing the camera.</summary>
    Billboard,

    /// <summary>Camera-facing quads stretched along the velocity (sparks, streaks).</summary>
    Stretched,

    /// <summary>Quads lying flat on the horizontal plane (ground rings and shockwaves).</summary>
    Horizontal,
}

public enum ParticleBlend
{
    /// <summary>Light adds up (fire, sparks, glows).</summary>
    Additive,

    /// <summary>Ordinary transparency, drawn back to front (smoke, dust, debris).</summary>
    Alpha,
}

/// <summary>The image of one particle.</summary>
public enum ParticleTexture
{
    /// <summary>A soft round glow.</summary>
    Soft,

    /// <summary>A round dot with a thin soft edge.</summary>
    Dot,

    /// <summary>A thin glowing ring.</summary>
    Ring,

    /// <summary>A soft four-pointed star.</summary>
    Star,

    /// <summary>A small rectangle (confetti, chips).</summary>
    Flake,
}

public enum ParticleSpace
{
    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,

    /// <summary>Particles move with the emitter.</summary>
    Local,
}
