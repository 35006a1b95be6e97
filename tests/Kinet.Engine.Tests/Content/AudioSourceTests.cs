namespace Kinet.Engine.Tests.Content;

[Collection("Engine")]
public sealed class AudioSourceTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless(1f / 60f);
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
            host.RunSeconds(0.2f);
            Assert.True(s.IsPlaying);
            s.GameObject.SetActive(false);
            Assert.False(s.IsPlaying);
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

    [Fact]
    public void WavHeader_GivesLengthChannelsAndRate()
    {
        var wav = Wav.Encode(new float[1000], 8000);
        var (length, channels, rate) = AudioClip.ReadWavInfo(wav);
        Assert.Equal((0.125f, 1, 8000), (length, channels, rate));
        Assert.Equal((0f, 0, 0), AudioClip.ReadWavInfo("not a wave file"u8));
    }
}
