/*
 * Packs float samples into a 44-byte header followed by little-endian 16-bit data, the in-memory
 * form that AudioClip.FromSamples keeps.
 */
using System.Buffers.Binary;

namespace Kinet.Engine;

/// <summary>Writes 16-bit PCM mono WAV data.</summary>
public static class Wav
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int frequency)
    {
        var data = samples.Length * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes, so it is the other 36 header bytes plus
        // the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), frequency * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping before the cast makes samples beyond [-1, 1] saturate instead of wrapping:
            // 2 scales to 65534 and is held at 32767.
            var v = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), v);
        }

        return b;
    }
}
