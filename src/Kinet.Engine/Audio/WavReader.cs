/*
 * Walks the chunks of a WAV byte span and, at the first data chunk, copies the samples behind a
 * fresh 44-byte header. Read drives the work: it collects the format fields, has FormatIsPlayable
 * approve them, and only then counts frames and calls Canonical. No state is kept between calls,
 * and refused input comes back as null with a reason instead of an exception. AudioClip logs that
 * reason, or keeps the rewritten bytes for the audio device.
 */
using System.Buffers.Binary;

namespace Kinet.Engine;

/// <summary>Checks a RIFF/WAVE file and rewrites it in a minimal canonical form (one "fmt " and one
/// "data" chunk, sizes that match the bytes present), so the audio library only ever decodes a header
/// it cannot misread. Chunk sizes come from the file and are never trusted for arithmetic.</summary>
internal static class WavReader
{
    /// <summary>Larger files are refused rather than read into memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private const int PcmFormat = 1;
    private const int FloatFormat = 3;
    /// <summary>
    /// Marks a format chunk whose actual sample format sits in its extension; Read replaces it with
    /// that value.
    /// </summary>
    private const int ExtensibleFormat = 0xFFFE;

    public readonly record struct Sound(byte[] Canonical, float Length, int Channels, int Frequency);

    /// <summary>The sound in the bytes, or null with the reason it cannot be played.</summary>
    public static Sound? Read(ReadOnlySpan<byte> b, out string problem)
    {
        problem = "";
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "no RIFF/WAVE header";
            return null;
        }

        int format = 0, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        var haveFormat = false;
        // A long, because a chunk size can be close to 4 GB and adding it to an int position could
        // overflow.
        long pos = 12;
        while (pos + 8 <= b.Length)
        {
            var at = (int)pos;
            var id = b.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 4)..]);
            long body = pos + 8;
            // Limits the stated size to the bytes present, so a chunk claiming 1000 bytes with 400
            // left is read as 400 and the slices below stay in range.
            var available = Math.Min(size, b.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                {
                    problem = "the format chunk is cut short";
                    return null;
                }

                var f = b.Slice((int)body, (int)available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Read as signed, so a stored rate above int.MaxValue turns negative and fails the
                // range check.
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The first two bytes of the sub-format identifier, at offset 24, hold the actual
                // format. A chunk too short for them keeps 0xFFFE, which FormatIsPlayable refuses.
                if (format == ExtensibleFormat && available >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    problem = "the data chunk comes before any format chunk";
                    return null;
                }

                if (!FormatIsPlayable(format, channels, rate, blockAlign, bits, out problem))
                {
                    return null;
                }

                // Whole frames only: 10 bytes in blocks of 4 give 2 frames, and the last 2 bytes
                // are dropped. The format check above has ruled out a zero block size.
                var frames = available / blockAlign;
                if (frames == 0)
                {
                    problem = "the data chunk holds no samples";
                    return null;
                }

                var data = b.Slice((int)body, (int)(frames * blockAlign));
                return new Sound(Canonical(format, channels, rate, blockAlign, bits, data), frames / (float)rate, channels, rate);
            }

            // Chunks are padded to an even length; a size past the end simply ends the walk.
            pos = body + size + (size & 1);
        }

        problem = haveFormat ? "no data chunk" : "no format chunk";
        return null;
    }

    /// <summary>
    /// Reports the first failed check only. Passing guarantees a block size from 1 to 32 bytes (8
    /// channels of 32 bits), which Read's division and Canonical's byte rate depend on.
    /// </summary>
    private static bool FormatIsPlayable(int format, int channels, int rate, int blockAlign, int bits, out string problem)
    {
        problem = "";
        if (format is not (PcmFormat or FloatFormat))
        {
            problem = $"sample format {format} is neither PCM nor float";
        }
        else if (format == PcmFormat ? bits is not (8 or 16 or 24 or 32) : bits != 32)
        {
            problem = $"{bits}-bit samples are not supported";
        }
        else if (channels is < 1 or > 8)
        {
            problem = $"{channels} channels";
        }
        else if (rate is < 1000 or > 384_000)
        {
            problem = $"a rate of {rate} samples per second";
        }
        else if (blockAlign != channels * bits / 8)
        {
            problem = $"a block size of {blockAlign} bytes for {channels} channel(s) of {bits} bits";
        }

        return problem.Length == 0;
    }

    /// <summary>
    /// Expects values that FormatIsPlayable has accepted. An extensible file comes out with its
    /// resolved format in a plain 16-byte format chunk, and other chunks are left behind.
    /// </summary>
    private static byte[] Canonical(int format, int channels, int rate, int blockAlign, int bits, ReadOnlySpan<byte> data)
    {
        var w = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(w);
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(4), 36 + data.Length);
        "WAVE"u8.CopyTo(w.AsSpan(8));
        "fmt "u8.CopyTo(w.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w.AsSpan(20), (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(w.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(24), rate);
        // Cannot overflow: the largest accepted values give 384000 * 32 = 12288000.
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(28), rate * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(w.AsSpan(32), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(w.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(w.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(40), data.Length);
        data.CopyTo(w.AsSpan(44));
        return w;
    }
}
