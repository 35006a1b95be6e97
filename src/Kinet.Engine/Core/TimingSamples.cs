using System.Collections;

namespace Kinet.Engine;

/// <summary>Durations (per frame or per step) for a run's summary, in bounded memory: every sample until
/// <see cref="Capacity"/> are held, then an even random sample of them, so a run of any length gives the
/// same median and percentiles within sampling error. The first samples — the warm-up a summary skips —
/// are always kept, in order, at the front.</summary>
public sealed class TimingSamples : IReadOnlyList<double>
{
    public const int DefaultCapacity = 1 << 16;

    /// <summary>Samples kept exactly at the front, longer than any warm-up a summary skips.</summary>
    public const int Head = 256;

    private readonly List<double> kept = new();
    private long seen;

    // Its own generator: drawing from the game's would change a seeded run.
    private ulong state = 0x9E3779B97F4A7C15UL;

    public TimingSamples(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(capacity, Head);
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>Samples added since the last <see cref="Clear"/> (kept or not).</summary>
    public long Seen => seen;

    /// <summary>Samples kept.</summary>
    public int Count => kept.Count;

    public double this[int index] => kept[index];

    public void Add(double value)
    {
        seen++;
        if (kept.Count < Capacity)
        {
            kept.Add(value);
            return;
        }

        // Reservoir sampling over the samples after the head: each is kept with the same chance.
        var j = Next() % (ulong)(seen - Head);
        if (j < (ulong)(Capacity - Head))
        {
            kept[Head + (int)j] = value;
        }
    }

    public void Clear()
    {
        kept.Clear();
        seen = 0;
    }

    public double[] ToArray() => kept.ToArray();

    public IEnumerator<double> GetEnumerator() => kept.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private ulong Next()
    {
        // xorshift64*
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }
}
