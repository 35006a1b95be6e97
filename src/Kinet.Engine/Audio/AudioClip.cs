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

    /// <summary>Whether the clip is known to make no sound: its file could not be read or is not a
    /// usable WAV file (reported once, when it was loaded).</summary>
    public bool IsSilent { get; private init; }

    /// <summary>A clip from a file. A WAV file is checked here and kept in memory; one that cannot be
    /// read or played is logged and gives a silent clip, so a damaged sound never stops the game.</summary>
    public static AudioClip FromFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            return new AudioClip(name, path, null, 0f, 0, 0);
        }

        string problem;
        try
        {
            var size = new FileInfo(path).Length;
            if (size > WavReader.MaxFileBytes)
            {
                problem = $"{size} bytes is too large for a sound";
            }
            else if (WavReader.Read(BoundedFile.ReadAllBytes(path, WavReader.MaxFileBytes), out problem) is { } sound)
            {
                return new AudioClip(name, path, sound.Canonical, sound.Length, sound.Channels, sound.Frequency);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        Log.Error($"Audio: sound '{name}' ({path}) cannot be played ({problem}); it plays as silence");
        return new AudioClip(name, path, null, 0f, 0, 0) { IsSilent = true };
    }

    /// <summary>A mono clip from samples in [-1, 1].</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int frequency)
    {
        var wav = Wav.Encode(samples, frequency);
        return new AudioClip(name, null, wav, samples.Length / (float)frequency, 1, frequency);
    }

    /// <summary>Length, channels and rate of a RIFF/WAVE file; zeros when it is not a playable one.</summary>
    internal static (float Length, int Channels, int Frequency) ReadWavInfo(ReadOnlySpan<byte> b) =>
        WavReader.Read(b, out _) is { } s ? (s.Length, s.Channels, s.Frequency) : (0, 0, 0);
}
