using Kinet.Game.App;

namespace Kinet.Game.Content;

/// <summary>The sound player on the boot object: looping music on child "musicBg", one-shot sounds on
/// child "soundGo". A sound name started again within <see cref="playCD"/> seconds of game time is
/// ignored.</summary>
public sealed class SoundMgr : SingletonMonoBehavior<SoundMgr>
{
    public AudioSource? soundSource;

    public AudioSource? bgSource;

    private readonly Dictionary<string, float> playRecord = new();

    public float playCD = 0.1f;

    protected internal override void Start()
    {
        EnsureSources();
        AudioDevice.Open();
    }

    public void PlayMusic(string _name)
    {
        EnsureSources();
        var clip = LocalAssetMgr.Instance.Load_Music(_name);
        if (clip is null)
        {
            return;
        }

        bgSource!.Clip = clip;
        bgSource.Play();
    }

    public void PlaySound(string _name)
    {
        var now = Time.Now;
        if (playRecord.TryGetValue(_name, out var last) && now - last < playCD)
        {
            return;
        }

        playRecord[_name] = now;
        EnsureSources();
        var clip = LocalAssetMgr.Instance.Load_Music(_name);
        if (clip is not null)
        {
            soundSource!.PlayOneShot(clip);
        }
    }

    /// <summary>Length in seconds of the current music clip (0 without one).</summary>
    public float GetMusicLength() => bgSource?.Clip?.Length ?? 0f;

    public void SetMusicVol(float vol, bool close)
    {
        EnsureSources();
        bgSource!.Volume = close ? 0f : vol;
    }

    public void SetSoundVo(float vol, bool close)
    {
        EnsureSources();
        soundSource!.Volume = close ? 0f : vol;
    }

    // Made before the first frame step; a call that comes earlier makes them on the spot.
    private void EnsureSources()
    {
        if (bgSource is not null && soundSource is not null)
        {
            return;
        }

        var music = new GameObject("musicBg");
        music.Transform.SetParent(Transform, worldPositionStays: false);
        bgSource = Util.AddMissingComponent<AudioSource>(music);
        bgSource.Loop = true;

        var sound = new GameObject("soundGo");
        sound.Transform.SetParent(Transform, worldPositionStays: false);
        soundSource = Util.AddMissingComponent<AudioSource>(sound);
    }
}
