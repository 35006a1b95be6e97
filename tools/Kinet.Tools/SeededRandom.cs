/*
 * Expands one seed into a table of 624 words, then hands out scrambled words from it, rebuilding
 * the table whenever it is used up. The constructor must fill the table before any draw, and each
 * draw advances the shared index, so results depend on the order of calls.
 */
namespace Kinet.Tools;

/// <summary>The Mersenne Twister (MT19937) seeded from a whole number the way the generators have always
/// been seeded, so the scenery scatter and the noise of the sounds keep their values from seed to file.</summary>
internal sealed class SeededRandom
{
    private const int N = 624;
    private const int M = 397;

    private readonly uint[] mt = new uint[N];
    private int index = N + 1;

    public SeededRandom(uint seed)
    {
        InitByArray(seed);
    }

    /// <summary>A double in [0, 1) built from 53 random bits.</summary>
    public double NextDouble()
    {
        // Two draws give 27 and 26 bits, joined as (a * 2^26 + b) / 2^53. The largest result is
        // therefore just below 1.
        var a = NextUInt() >> 5;
        var b = NextUInt() >> 6;
        return (a * 67108864.0 + b) * (1.0 / 9007199254740992.0);
    }

    public double Uniform(double low, double high) => low + (high - low) * NextDouble();

    private void InitGenrand(uint s)
    {
        mt[0] = s;
        for (var i = 1; i < N; i++)
        {
            mt[i] = unchecked(1812433253u * (mt[i - 1] ^ (mt[i - 1] >> 30)) + (uint)i);
        }

        // Marks the table as used up, so the first draw twists it before reading.
        index = N;
    }

    private void InitByArray(uint key)
    {
        InitGenrand(19650218u);
        int i = 1;
        for (var k = N; k > 0; k--)
        {
            mt[i] = unchecked((mt[i] ^ ((mt[i - 1] ^ (mt[i - 1] >> 30)) * 1664525u)) + key);
            i++;
            if (i >= N)
            {
                mt[0] = mt[N - 1];
                i = 1;
            }
        }

        for (var k = N - 1; k > 0; k--)
        {
            mt[i] = unchecked((mt[i] ^ ((mt[i - 1] ^ (mt[i - 1] >> 30)) * 1566083941u)) - (uint)i);
            i++;
            if (i >= N)
            {
                mt[0] = mt[N - 1];
                i = 1;
            }
        }

        // The top bit guarantees a state that is not all zero, from which the twist could never
        // leave zero.
        mt[0] = 0x80000000u;
    }

    private uint NextUInt()
    {
        if (index >= N)
        {
            Twist();
        }

        var y = mt[index++];
        y ^= y >> 11;
        y ^= (y << 7) & 0x9d2c5680u;
        y ^= (y << 15) & 0xefc60000u;
        y ^= y >> 18;
        return y;
    }

    private void Twist()
    {
        // Works in place and in ascending order: from k = 227 on, the entry M places ahead wraps
        // round to one already renewed in this pass.
        for (var k = 0; k < N; k++)
        {
            var y = (mt[k] & 0x80000000u) | (mt[(k + 1) % N] & 0x7fffffffu);
            mt[k] = mt[(k + M) % N] ^ (y >> 1) ^ ((y & 1u) != 0 ? 0x9908b0dfu : 0u);
        }

        index = 0;
    }
}
