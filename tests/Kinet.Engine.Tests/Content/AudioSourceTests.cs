/*
 * Exercises audio playback and WAV reading on a headless engine host, where playing time is
 * advanced by running the host forward. The playback tests step past a known clip length and look
 * at what still plays. The file tests damage a valid encoded WAV by name in DamagedWav, then check
 * the clip or decoded sound it yields and what was logged.
 */
namespace Kinet.Engine.Tests.Content;

/// <summary>
/// Tests in one xUnit collection do not run in parallel; the ClipStarted event and the log capture
/// used here are reached through static members.
/// </summary>
[Collection("Engine")]
public sealed class AudioSourceTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless(1f / 60f);
    /// <summary>
    /// Integer division gives 5512 samples, just under 0.25 s at 22050 Hz; the run times in the
    /// playback tests depend on that length.
    /// </summary>
    private readonly AudioClip clip = AudioClip.FromSamples("beep", new float[22050 / 4], 22050);

    public void Dispose() => host.Dispose();

    private static AudioSource Source(bool loop = false)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void Play_LastsTheClipsLength_LoopingLastsUntilStopped()
    {
        var once = Source();
        var looped = Source(loop: true);
        once.Clip = clip;
        looped.Clip = clip;
        once.Play();
        looped.Play();
        Assert.True(once.IsPlaying);
        host.RunSeconds(0.3f);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        looped.Stop();
        Assert.False(looped.IsPlaying);
    }

    [Fact]
    public void OneShots_Overlap_AndDisablingTheObjectStopsThem()
    {
        var s = Source();
        var starts = 0;
        void Count(AudioSource src, AudioClip c) => starts++;
        AudioDevice.ClipStarted += Count;
        try
        {
            s.PlayOneShot(clip);
            host.RunSeconds(0.1f);
            s.PlayOneShot(clip);
            // At 0.3 s in total the first shot, over at 0.25 s, has ended; the second, begun at
            // 0.1 s, lasts until 0.35 s, so it alone keeps IsPlaying true.
            host.RunSeconds(0.2f);
            Assert.True(s.IsPlaying);
            s.GameObject.SetActive(false);
            Assert.False(s.IsPlaying);
            // A shot asked for on the inactive object must not raise ClipStarted, so the count
            // stays at two.
            s.PlayOneShot(clip);
            Assert.Equal(2, starts);
        }
        finally
        {
            AudioDevice.ClipStarted -= Count;
        }
    }

    [Fact]
    public void Headless_NeverOpensADevice_AndSaysNothing()
    {
        using var log = Log.Capture();
        var s = Source();
        s.Clip = clip;
        s.Play();
        Assert.False(AudioDevice.Open());
        Assert.Empty(log.Entries);
    }

    /// <summary>A 1000-sample mono 8 kHz file, changed by <paramref name="damage"/>.</summary>
    private static byte[] DamagedWav(string damage)
    {
        // The slices and patches rely on a 44-byte header: RIFF and WAVE in bytes 0 to 11, the
        // format chunk in 12 to 35, the data chunk's header in 36 to 43, then 2000 bytes of
        // samples.
        var good = Wav.Encode(new float[1000], 8000);
        // A chunk header with no body that claims 0x7FFFFFF0 bytes, little-endian; adding 16 or
        // more to that size overflows a signed 32-bit int.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 0xF0, 0xFF, 0xFF, 0x7F };
        return damage switch
        {
            "huge chunk before the format" => [.. good[..12], .. list, .. good[12..]],
            "huge chunk after the data" => [.. good, .. list],
            "huge data size" => [.. good[..40], 0xF0, 0xFF, 0xFF, 0x7F, .. good[44..]],
            "cut inside the format" => good[..24],
            "no data chunk" => good[..36],
            "data before the format" => [.. good[..12], .. good[36..], .. good[12..36]],
            "no channels" => Patch(good, 22, 0),
            "zero block size" => Patch(good, 32, 0),
            "12-bit samples" => Patch(good, 34, 12),
            "compressed format" => Patch(good, 20, 2),
            "empty data" => [.. good[..40], 0, 0, 0, 0],
            "not a wave" => "RIFF\0\0\0\0AVI LIST"u8.ToArray(),
            _ => good,
        };
    }

    private static byte[] Patch(byte[] wav, int at, ushort value)
    {
        var copy = (byte[])wav.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    /// <summary>
    /// A huge size is survivable only while the format and samples can still be reached: both 0.125
    /// s rows keep all 1000 samples at 8000 Hz, whereas a huge chunk before the format hides
    /// everything after it.
    /// </summary>
    [Theory]
    [InlineData("huge chunk before the format", true, 0f)]
    [InlineData("huge chunk after the data", false, 0.125f)]
    [InlineData("huge data size", false, 0.125f)]
    [InlineData("cut inside the format", true, 0f)]
    [InlineData("no data chunk", true, 0f)]
    [InlineData("data before the format", true, 0f)]
    [InlineData("no channels", true, 0f)]
    [InlineData("zero block size", true, 0f)]
    [InlineData("12-bit samples", true, 0f)]
    [InlineData("compressed format", true, 0f)]
    [InlineData("empty data", true, 0f)]
    [InlineData("not a wave", true, 0f)]
    public void DamagedWavFile_LoadsWithoutThrowing_AndABadOneIsLoggedAndSilent(string damage, bool silent, float length)
    {
        var file = Path.Combine(Path.GetTempPath(), "kinet-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(file, DamagedWav(damage));
        try
        {
            using var log = Log.Capture();

            var loaded = AudioClip.FromFile(file);
            var s = Source();
            s.Clip = loaded;
            s.Play();
            s.PlayOneShot(loaded);

            Assert.Equal(silent, loaded.IsSilent);
            Assert.Equal(length, loaded.Length);
            // One error covers loading, Play and PlayOneShot together, so playing a silent clip
            // must not log again.
            Assert.Equal(silent ? 1 : 0, log.Count(LogLevel.Error));
            if (silent)
            {
                Assert.True(log.Contains(LogLevel.Error, "plays as silence"));
                Assert.True(log.Contains(LogLevel.Error, file));
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("none")]
    [InlineData("huge chunk after the data")]
    [InlineData("huge data size")]
    public void CheckedWav_IsWhatTheAudioLibraryDecodes(string damage)
    {
        var sound = WavReader.Read(DamagedWav(damage), out var problem);

        Assert.True(sound is not null, problem);
        // Raylib is given the reader's Canonical bytes, not the damaged file; the wave it returns
        // holds native memory, hence UnloadWave in the finally block.
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", sound.Value.Canonical);
        try
        {
            Assert.Equal((1000u, 8000u, 1u, 16u), (wave.SampleCount, wave.SampleRate, wave.Channels, wave.SampleSize));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void WavHeader_GivesLengthChannelsAndRate()
    {
        var wav = Wav.Encode(new float[1000], 8000);
        var (length, channels, rate) = AudioClip.ReadWavInfo(wav);
        Assert.Equal((0.125f, 1, 8000), (length, channels, rate));
        // Unreadable input gives all zeros, not an exception.
        Assert.Equal((0f, 0, 0), AudioClip.ReadWavInfo("not a wave file"u8));
    }
}
