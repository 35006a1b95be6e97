/*
 * Builds each sound as an array of samples by layering the tones, filtered noise and envelopes of
 * Synth, then saves the arrays as WAV files. Write drives it: it walks All, which calls one
 * builder per sound, and fades, scales and encodes each result. The builders share no state and
 * their noise seeds are fixed, so one can change without altering another, except those built on
 * Thump or Chime. A new sound needs an entry in All to be written.
 */
using static Kinet.Tools.Sounds.Synth;

namespace Kinet.Tools.Sounds;

/// <summary>The game's short sounds, synthesised from tones and seeded noise so every run writes the same files.</summary>
internal static class SoundSet
{
    /// <summary>
    /// Lazy: a buffer is synthesised only when the loop in Write reaches it. Names become file
    /// names, so they must stay unique.
    /// </summary>
    public static IEnumerable<(string Name, double[] Samples, double Peak)> All()
    {
        yield return ("hit", Hit(), 0.85);
        yield return ("punch", Punch(), 0.85);
        yield return ("knockdown", Knockdown(), 0.85);
        yield return ("whoosh", Whoosh(), 0.85);
        yield return ("shot", Shot(), 0.85);
        yield return ("cannon", Cannon(), 0.85);
        yield return ("break", Break(), 0.85);
        yield return ("win", Win(), 0.85);
        yield return ("lose", Lose(), 0.85);
        yield return ("click", Click(), 0.85);
        yield return ("bgm", Bgm(), 0.5);
    }

    public static List<string> Write(string resources)
    {
        var written = new List<string>();
        foreach (var (name, samples, peak) in All())
        {
            // Fading first matters: it can shave a peak near either end, and scaling afterwards
            // still brings the loudest sample to the listed peak.
            var final = Normalise(FadeEnds(samples), peak);
            written.Add(Output.WriteBytes(Path.Combine(resources, "Sound", name + ".wav"), Wav(final)));
        }

        return written;
    }

    /// <summary>
    /// The pitch falls from f0 towards f1 by a factor of e every 1/30 s: going from 180 to 70 Hz,
    /// it is near 75.5 Hz after 0.1 s.
    /// </summary>
    private static double[] Thump(double length, double f0, double f1, double decay)
    {
        var n = Seconds(length);
        return Mul(Tone(n, t => f1 + (f0 - f1) * Math.Exp(-t * 30.0)), Env(n, 0.002, decay));
    }

    private static double[] Hit()
    {
        var n = Seconds(0.2);
        var crack = Mul(Lowpass(Noise(n, 1), 3500), Env(n, 0.001, 45));
        return Mix(Gain(Thump(0.2, 180, 70, 22), 0.9), Gain(crack, 0.7));
    }

    private static double[] Punch()
    {
        var n = Seconds(0.25);
        // The envelope climbs for 0.06 s, the same delay Pad gives the thump, so the blow lands as
        // the swish peaks.
        var swish = Mul(Lowpass(Noise(n, 2), i => 600 + 2400.0 * i / n), Env(n, 0.06, 30));
        return Mix(Gain(swish, 0.35), Pad(Gain(Thump(0.18, 150, 55, 25), 1.0), 0.06));
    }

    private static double[] Knockdown()
    {
        var n = Seconds(0.6);
        var rumble = Mul(Lowpass(Noise(n, 3), 400), Env(n, 0.004, 9));
        return Mix(Thump(0.5, 120, 40, 9), Gain(rumble, 0.8), Pad(Gain(Thump(0.2, 140, 60, 20), 0.5), 0.14));
    }

    private static double[] Whoosh()
    {
        var n = Seconds(0.5);
        // A squared half sine: 0 at the start, 1 in the middle, almost 0 at the end. The cutoff
        // below follows the same arch, 300 to 3300 Hz and back.
        var shape = Enumerable.Range(0, n).Select(i => Math.Pow(Math.Sin(Math.PI * i / n), 2)).ToArray();
        return Mul(Lowpass(Noise(n, 4), i => 300 + 3000 * Math.Sin(Math.PI * i / n)), shape);
    }

    private static double[] Shot()
    {
        var n = Seconds(0.32);
        var bang = Mul(Lowpass(Noise(n, 5), 5000), Env(n, 0.0005, 28));
        return Mix(bang, Gain(Thump(0.3, 220, 60, 18), 0.7));
    }

    private static double[] Cannon()
    {
        var n = Seconds(1.0);
        // The cutoff sinks from 1920 Hz towards 120. Without the cast, -i / Rate would be integer
        // division and stay 0 for the whole second.
        var boom = Mul(Lowpass(Noise(n, 6), i => 1800 * Math.Exp((double)-i / Rate * 6) + 120), Env(n, 0.002, 4.5));
        return Mix(Gain(boom, 1.0), Gain(Thump(0.9, 90, 32, 4), 0.9));
    }

    private static double[] Break()
    {
        // Four snaps of 0.06 s start 0.03 s apart, so neighbours overlap; seeds 10 to 13 give each
        // its own noise.
        var snaps = Mix(Enumerable.Range(0, 4)
            .Select(k => Pad(Mul(Lowpass(Noise(Seconds(0.06), (uint)(10 + k)), 6000), Env(Seconds(0.06), 0.0005, 70)), 0.03 * k))
            .ToArray());
        return Mix(snaps, Gain(Thump(0.25, 300, 120, 20), 0.4));
    }

    private static double[] Chime(double freq, double length)
    {
        var n = Seconds(length);
        return Mul(Mix(Tone(n, freq), Gain(Tone(n, freq * 2), 0.3), Gain(Tone(n, freq * 3), 0.12)), Env(n, 0.005, 5));
    }

    private static double[] Win()
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        // Notes enter every 0.11 s and ring over each other; the last starts at 0.33 s and lasts
        // 1.1 s, which sets the length at 1.43 s.
        return Mix(notes.Select((f, k) => Pad(Chime(f, k < 3 ? 0.8 : 1.1), 0.11 * k)).ToArray());
    }

    private static double[] Lose()
    {
        double[] notes = [392.0, 349.23, 311.13, 261.63];
        return Mix(notes.Select((f, k) => Pad(Mul(Chime(f, 0.6), Ones(Seconds(0.6))), 0.22 * k)).ToArray());
    }

    private static double[] Click()
    {
        var n = Seconds(0.05);
        return Mul(Mix(Tone(n, 1500), Gain(Lowpass(Noise(n, 7), 4000), 0.4)), Env(n, 0.0005, 90));
    }

    /// <summary>A four-bar loop: bass on the beat, a soft arpeggio above, ending where it starts.</summary>
    private static double[] Bgm()
    {
        const double bar = 2.0;
        var total = Seconds(bar * 2);
        var o = new double[total];
        double[] roots = [110.0, 87.31, 130.81, 98.0];

        void Add(int s, double[] note, double level)
        {
            // Samples past the end are dropped, not wrapped round, so the loop keeps its exact
            // length.
            for (var i = 0; i < note.Length && s + i < total; i++)
            {
                o[s + i] += level * note[i];
            }
        }

        for (var b = 0; b < roots.Length; b++)
        {
            var root = roots[b];
            // Each root lasts one second, so the four fill the 4 s buffer.
            var start = b * bar / 2;
            for (var beat = 0; beat < 2; beat++)
            {
                Add(Seconds(start + beat * 0.5), Mul(Tone(Seconds(0.45), root), Env(Seconds(0.45), 0.01, 6)), 0.6);
            }

            int[] mults = [2, 3, 4, 3];
            for (var k = 0; k < mults.Length; k++)
            {
                // The last note starts at 3.75 s and would end at 4.05, so Add cuts its final 0.05
                // s.
                Add(Seconds(start + k * 0.25), Mul(Tone(Seconds(0.3), root * mults[k]), Env(Seconds(0.3), 0.01, 9)), 0.18);
            }
        }

        return o;
    }
}
