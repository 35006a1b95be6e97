using System.Buffers.Binary;

namespace Kinet.Engine;

/// <summary>A sound loaded by path (WAV, OGG or MP3 file) or made from samples. The length of a WAV
/// clip is known without an audio device, so headless code can still ask for it.</summary>
public sealed class AudioClip : Object
{
    private AudioClip(string name, string? filePath, byte[]? wav, float length, int channels, int frequency)
    {
        Name = name;
        FilePath = filePath;
        WavData = wav;
        Length = length;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>The file the clip was read from; null for a clip made from samples.</summary>
    public string? FilePath { get; }

    /// <summary>Length in seconds (0 when unknown: OGG and MP3 before the device has read them).</summary>
    public float Length { get; internal set; }

    public int Channels { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    internal byte[]? WavData { get; }

    public static AudioClip FromFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            return new AudioClip(name, path, null, 0f, 0, 0);
        }

        try
        {
            var info = ReadWavInfo(File.ReadAllBytes(path));
            return new AudioClip(name, path, null, info.Length, info.Channels, info.Frequency);
        }
        catch (IOException)
        {
            return new AudioClip(name, path, null, 0f, 0, 0);
        }
    }

    /// <summary>A mono clip from samples in [-1, 1].</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int frequency)
    {
        var wav = Wav.Encode(samples, frequency);
        return new AudioClip(name, null, wav, samples.Length / (float)frequency, 1, frequency);
    }

    /// <summary>Length, channels and rate from a RIFF/WAVE header; zeros when it is not one.</summary>
    internal static (float Length, int Channels, int Frequency) ReadWavInfo(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
        {
            return (0, 0, 0);
        }

        int channels = 0, rate = 0, blockAlign = 0;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            var body = pos + 8;
            if (size < 0)
            {
                break;
            }

            if (id.SequenceEqual("fmt "u8) && body + 16 <= b.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 12)..]);
            }
            else if (id.SequenceEqual("data"u8) && blockAlign > 0 && rate > 0)
            {
                var bytes = Math.Min(size, b.Length - body);
                return (bytes / blockAlign / (float)rate, channels, rate);
            }

            pos = body + size + (size & 1);
        }

        return (0, channels, rate);
    }
}
