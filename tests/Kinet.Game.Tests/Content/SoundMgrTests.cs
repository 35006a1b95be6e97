/*
 * Tests sound and music playback through SoundMgr on a host that steps 1/60 s per frame and has no
 * audio device. The constructor registers two short clips, adds the manager to an object and runs
 * one frame so that its sources exist. AudioDevice.ClipStarted then feeds the started list, which
 * the tests compare with the calls they made. Cooldown results depend on the number of frames
 * stepped between calls.
 */
namespace Kinet.Game.Tests.Content;

public sealed class SoundMgrTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless(1f / 60f);
    private readonly List<string> started = new();

    public SoundMgrTests()
    {
        Log.Echo = false;
        // 4410 samples at 44100 Hz last 0.1 s, the length that the music and one-shot tests count
        // on.
        var clip = AudioClip.FromSamples("a", new float[4410], 44100);
        Resources.Register("Sound/test_a", () => clip);
        Resources.Register("Sound/test_b", () => AudioClip.FromSamples("b", new float[4410], 44100));
        AudioDevice.ClipStarted += OnStarted;
        new GameObject("Launch").AddComponent<SoundMgr>();
        host.RunFrames(1);
    }

    public void Dispose()
    {
        // The event is static, so a handler left attached would keep this instance alive and go on
        // recording in later tests.
        AudioDevice.ClipStarted -= OnStarted;
        host.Dispose();
        Log.Echo = true;
    }

    /// <summary>
    /// Records object and clip, as in "soundGo:a", so that music and sound starts can be told
    /// apart.
    /// </summary>
    private void OnStarted(AudioSource source, AudioClip clip) => started.Add(source.GameObject.Name + ":" + clip.Name);

    [Fact]
    public void Start_MakesMusicAndSoundChildren_MusicLoops()
    {
        var mgr = SoundMgr.Instance;
        Assert.Same(mgr.bgSource, Util.GetChildControl<AudioSource>(mgr.GameObject, "musicBg"));
        Assert.Same(mgr.soundSource, Util.GetChildControl<AudioSource>(mgr.GameObject, "soundGo"));
        Assert.True(mgr.bgSource!.Loop);
        Assert.False(mgr.soundSource!.Loop);
    }

    [Fact]
    public void SameSound_WithinTheCooldown_PlaysOnce_AnotherNameStillPlays()
    {
        var mgr = SoundMgr.Instance;
        mgr.PlaySound("test_a");
        // Three frames are 0.05 s, still inside the cooldown of test_a; test_b has its own and
        // plays at once.
        host.RunFrames(3);
        mgr.PlaySound("test_b");
        mgr.PlaySound("test_a");
        Assert.Equal(new[] { "soundGo:a", "soundGo:b" }, started);
        host.RunSeconds(0.1f);
        mgr.PlaySound("test_a");
        Assert.Equal(new[] { "soundGo:a", "soundGo:b", "soundGo:a" }, started);
    }

    [Fact]
    public void Cooldown_CountsScaledGameTime()
    {
        var mgr = SoundMgr.Instance;
        mgr.PlaySound("test_a");
        Time.TimeScale = 0.1f;
        // At a tenth of normal speed, 30 frames are 0.5 s of frame time but 0.05 s of game time,
        // so the repeat is held back. The 40 frames below bring the total to about 0.117 s, which
        // is enough.
        host.RunFrames(30);
        mgr.PlaySound("test_a");
        Assert.Single(started);
        host.RunFrames(40);
        mgr.PlaySound("test_a");
        Assert.Equal(2, started.Count);
    }

    [Fact]
    public void MissingSound_LogsAndStillStartsTheCooldown()
    {
        var mgr = SoundMgr.Instance;
        using var log = Log.Capture();
        mgr.PlaySound("nope");
        mgr.PlaySound("nope");
        // One error for two calls: the cooldown begins even though nothing was loaded, which keeps
        // a missing file from filling the log.
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "Failed Load_Music from Sound/nope"));
        Assert.Empty(started);
    }

    [Fact]
    public void Music_LoopsOnTheMusicChild_MissingMusicLeavesTheCurrentOne()
    {
        var mgr = SoundMgr.Instance;
        mgr.PlayMusic("test_a");
        Assert.Equal(new[] { "musicBg:a" }, started);
        Assert.Equal(0.1f, mgr.GetMusicLength(), 4);
        // Five times the clip's length, so it can still be playing only because it loops.
        host.RunSeconds(0.5f);
        Assert.True(mgr.bgSource!.IsPlaying);
        mgr.PlayMusic("nope");
        Assert.Equal("a", mgr.bgSource.Clip!.Name);
        Assert.True(mgr.bgSource.IsPlaying);
        mgr.SetMusicVol(0.4f, false);
        Assert.Equal(0.4f, mgr.bgSource.Volume);
        // The flag mutes: the volume becomes 0 whatever number is passed with it.
        mgr.SetMusicVol(0.4f, true);
        Assert.Equal(0f, mgr.bgSource.Volume);
        mgr.SetSoundVo(0.7f, false);
        Assert.Equal(0.7f, mgr.soundSource!.Volume);
    }

    [Fact]
    public void ShippedSounds_LoadAsClipsWithALength()
    {
        foreach (var name in new[] { "hit", "punch", "knockdown", "whoosh", "shot", "cannon", "break", "win", "lose", "click", "bgm" })
        {
            var clip = LocalAssetMgr.Instance.Load_Music(name);
            Assert.NotNull(clip);
            Assert.InRange(clip.Length, 0.04f, 20f);
        }
    }

    [Fact]
    public void OneShot_WithoutADevice_IsSilentButReportsPlayingForItsLength()
    {
        using var log = Log.Capture();
        var src = SoundMgr.Instance.soundSource!;
        // Plays on the source directly and so does not pass through PlaySound and its cooldown.
        src.PlayOneShot(LocalAssetMgr.Instance.Load_Music("test_a"));
        Assert.True(src.IsPlaying);
        host.RunSeconds(0.15f);
        Assert.False(src.IsPlaying);
        Assert.False(AudioDevice.IsReady);
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }
}
