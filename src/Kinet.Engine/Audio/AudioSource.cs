using Raylib_cs;

namespace Kinet.Engine;

/// <summary>Plays clips: one main clip (<see cref="Play"/>, looping when <see cref="Loop"/> is set) and
/// any number of overlapping one-shots. Without an audio device it stays silent but keeps time, so
/// <see cref="IsPlaying"/> still reports a clip as playing for its length.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;

    public bool Loop;

    /// <summary>0 (silent) to 1.</summary>
    public float Volume = 1f;

    public float Pitch = 1f;

    public bool PlayOnAwake;

    private Sound? main;
    private bool mainActive;
    private float mainEnds;
    private readonly List<(Sound? Voice, float Ends, float Scale)> oneShots = new();

    /// <summary>The main clip or a one-shot is still sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            var now = Time.UnscaledTime;
            if (mainActive && (Loop || (main is { } m ? AudioDevice.IsPlaying(m) : now < mainEnds)))
            {
                return true;
            }

            foreach (var (voice, ends, _) in oneShots)
            {
                if (voice is { } v ? AudioDevice.IsPlaying(v) : now < ends)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning (stopping the main clip if it was playing).</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        main = AudioDevice.NewVoice(Clip);
        if (main is { } v)
        {
            AudioDevice.Play(v, Volume, Pitch);
        }

        mainActive = true;
        mainEnds = Time.UnscaledTime + Clip.Length;
        AudioDevice.Track(this);
        AudioDevice.NotifyStarted(this, Clip);
    }

    /// <summary>Plays a clip once over whatever is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        var voice = AudioDevice.NewVoice(clip);
        if (voice is { } v)
        {
            AudioDevice.Play(v, Volume * volumeScale, Pitch);
        }

        oneShots.Add((voice, Time.UnscaledTime + clip.Length, volumeScale));
        AudioDevice.Track(this);
        AudioDevice.NotifyStarted(this, clip);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (voice, _, _) in oneShots)
        {
            if (voice is { } v)
            {
                AudioDevice.Release(v);
            }
        }

        oneShots.Clear();
        AudioDevice.Untrack(this);
    }

    protected internal override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private void StopMain()
    {
        if (main is { } v)
        {
            AudioDevice.Release(v);
        }

        main = null;
        mainActive = false;
    }

    /// <summary>Per-frame upkeep: loops the main clip, follows volume changes, frees finished voices.
    /// Returns false when nothing is left to look after.</summary>
    internal bool TickVoices()
    {
        var now = Time.UnscaledTime;
        if (mainActive)
        {
            if (main is { } v)
            {
                AudioDevice.SetVolume(v, Volume);
                if (!AudioDevice.IsPlaying(v))
                {
                    if (Loop)
                    {
                        AudioDevice.Play(v, Volume, Pitch);
                    }
                    else
                    {
                        StopMain();
                    }
                }
            }
            else if (!Loop && now >= mainEnds)
            {
                mainActive = false;
            }
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var (voice, ends, scale) = oneShots[i];
            if (voice is { } v)
            {
                if (AudioDevice.IsPlaying(v))
                {
                    AudioDevice.SetVolume(v, Volume * scale);
                    continue;
                }

                AudioDevice.Release(v);
                oneShots.RemoveAt(i);
            }
            else if (now >= ends)
            {
                oneShots.RemoveAt(i);
            }
        }

        return mainActive || oneShots.Count > 0;
    }
}
