using Kinet.Engine;

namespace Kinet.Game;

/// <summary>Gives a fighter its contact-sound source and its impact and knock-down clips. The clips are
/// short synthesised thumps (decaying filtered noise over a low tone), made once and shared.</summary>
public static class RagdollSounds
{
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip[]> ImpactClips = new(() =>
    [
        Thump("impact_1", 0.12f, 140f, 0.5f, 11),
        Thump("impact_2", 0.14f, 170f, 0.45f, 23),
        Thump("impact_3", 0.10f, 120f, 0.55f, 37),
    ]);

    private static readonly Lazy<AudioClip[]> HitClips = new(() =>
    [
        Thump("hit_1", 0.35f, 70f, 0.9f, 41),
        Thump("hit_2", 0.4f, 60f, 0.85f, 53),
    ]);

    public static void Attach(GameObject top, KinetController controller)
    {
        controller.SoundSource = top.AddComponent<AudioSource>();
        controller.Impacts.AddRange(ImpactClips.Value);
        controller.Hits.AddRange(HitClips.Value);
    }

    private static AudioClip Thump(string name, float seconds, float tone, float gain, int seed)
    {
        var rng = new System.Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var envelope = MathF.Exp(-t * 18f / seconds);
            low += 0.18f * ((float)(rng.NextDouble() * 2.0 - 1.0) - low);
            var body = MathF.Sin(2f * MathF.PI * tone * t * (1f - 0.4f * t / seconds));
            samples[i] = gain * envelope * (0.6f * body + 0.8f * low);
        }

        return AudioClip.FromSamples(name, samples, Rate);
    }
}
