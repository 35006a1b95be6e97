/*
 * Supplies the array operations that sounds are composed from, and the encoder that turns a
 * finished array into a WAV file. Sources such as Tone and Noise make arrays, Lowpass and Env
 * shape them, and Mix, Mul, Gain and Pad combine them, each returning a new array and leaving its
 * inputs untouched. Levels may pass 1 while mixing, so Normalise should run before Wav, which
 * clips whatever is still outside the range.
 */
namespace Kinet.Tools.Sounds;

/// <summary>Sample-buffer building blocks at one rate: tones, seeded noise, envelopes, a one-pole filter
/// and mixing. Buffers are plain arrays of samples in [-1, 1].</summary>
internal static class Synth
{
    public const int Rate = 22050;

    /// <summary>
    /// Truncates to whole samples: 0.25 s gives 5512, not 5512.5.
    /// </summary>
    public static int Seconds(double t) => (int)(t * Rate);

    public static double[] Noise(int n, uint seed)
    {
        var rng = new SeededRandom(seed);
        var a = new double[n];
        for (var i = 0; i < n; i++)
        {
            a[i] = rng.Uniform(-1.0, 1.0);
        }

        return a;
    }

    public static double[] Lowpass(double[] samples, double cutoff) => Lowpass(samples, _ => cutoff);

    /// <summary>One-pole low-pass; the cutoff in Hz may follow the sample index.</summary>
    public static double[] Lowpass(double[] samples, Func<int, double> cutoff)
    {
        var o = new double[samples.Length];
        var y = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            // The share of the gap to the input closed per sample: 3500 Hz gives about 0.63, and 0
            // Hz would freeze the output. Since y carries over, a moving cutoff causes no jump.
            var a = 1.0 - Math.Exp(-2.0 * Math.PI * cutoff(i) / Rate);
            y += a * (samples[i] - y);
            o[i] = y;
        }

        return o;
    }

    /// <summary>Quick linear attack, then exponential decay (per second).</summary>
    public static double[] Env(int n, double attack, double decayRate)
    {
        // At least one attack sample, so the envelope starts at 0 however short the attack.
        var a = Math.Max(1, Seconds(attack));
        var o = new double[n];
        for (var i = 0; i < n; i++)
        {
            o[i] = i < a ? (double)i / a : Math.Exp(-decayRate * (i - a) / Rate);
        }

        return o;
    }

    public static double[] Tone(int n, double freq) => Tone(n, _ => freq);

    /// <summary>A sine whose frequency in Hz may follow the time in seconds.</summary>
    public static double[] Tone(int n, Func<double, double> freq)
    {
        var o = new double[n];
        var p = 0.0;
        for (var i = 0; i < n; i++)
        {
            // Phase is summed step by step so that a gliding frequency stays continuous; computing
            // sin(2πft) from the current frequency would bend the pitch wrongly.
            p += 2.0 * Math.PI * freq((double)i / Rate) / Rate;
            o[i] = Math.Sin(p);
        }

        return o;
    }

    /// <summary>The sum of the parts, as long as the longest.</summary>
    public static double[] Mix(params double[][] parts)
    {
        // Max throws when no parts are given.
        var n = parts.Max(p => p.Length);
        var o = new double[n];
        for (var i = 0; i < n; i++)
        {
            var s = 0.0;
            foreach (var p in parts)
            {
                if (i < p.Length)
                {
                    s += p[i];
                }
            }

            o[i] = s;
        }

        return o;
    }

    /// <summary>The product, as long as the shorter.</summary>
    public static double[] Mul(double[] a, double[] b)
    {
        var o = new double[Math.Min(a.Length, b.Length)];
        for (var i = 0; i < o.Length; i++)
        {
            o[i] = a[i] * b[i];
        }

        return o;
    }

    public static double[] Gain(double[] a, double k) => a.Select(x => x * k).ToArray();

    /// <summary>
    /// Delays a sound by putting silence before it; a new array is already all zeros.
    /// </summary>
    public static double[] Pad(double[] a, double start) => new double[Seconds(start)].Concat(a).ToArray();

    public static double[] Ones(int n) => Enumerable.Repeat(1.0, n).ToArray();

    public static double[] FadeEnds(double[] a, int ms = 4)
    {
        // At 4 ms this is 88 samples. The first and last samples become exactly 0, which prevents
        // clicks at the ends.
        var k = Math.Max(1, (int)(Rate * ms / 1000.0));
        var o = (double[])a.Clone();
        for (var i = 0; i < Math.Min(k, o.Length); i++)
        {
            o[i] *= (double)i / k;
            o[^(1 + i)] *= (double)i / k;
        }

        return o;
    }

    public static double[] Normalise(double[] a, double peak = 0.85)
    {
        // The floor avoids dividing by zero on a silent buffer, which stays silent; an empty one
        // makes Max throw.
        var m = Math.Max(1e-9, a.Max(Math.Abs));
        return a.Select(x => x * peak / m).ToArray();
    }

    /// <summary>16-bit mono PCM in a RIFF/WAVE file.</summary>
    public static byte[] Wav(double[] samples)
    {
        var data = samples.Length * 2;
        using var ms = new MemoryStream(44 + data);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 44 - 8 = 36, plus the data.
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        // Bytes per second, then bytes per sample frame: both follow from mono 16-bit samples and
        // must change with them.
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var x in samples)
        {
            // Clamping comes before the cast because an out-of-range value would not fit a short
            // and could wrap into a loud click.
            w.Write((short)(Math.Clamp(x, -1.0, 1.0) * 32767));
        }

        w.Flush();
        return ms.ToArray();
    }
}
