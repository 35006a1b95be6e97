using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kinet.Engine;

/// <summary>The one audio output: Raylib's device, opened on first use in a windowed run. Without a
/// device (headless runs, or none could be opened) everything stays silent; a device that fails to
/// open is reported once.</summary>
public static class AudioDevice
{
    private static readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private static readonly List<AudioSource> playing = new();
    private static readonly HashSet<AudioClip> undecodable = new(ReferenceEqualityComparer.Instance);
    private static bool attempted;
    private static bool ready;

    static AudioDevice()
    {
        FrameHooks.AddAfterLateUpdate(Tick);
        StaticReset.Register(Close);
    }

    /// <summary>Whether sound is actually heard (a device is open).</summary>
    public static bool IsReady
    {
        get
        {
            EnsureOpen();
            return ready;
        }
    }

    /// <summary>Opens the device now rather than on the first sound (windowed runs only); false when silent.</summary>
    public static bool Open() => IsReady;

    /// <summary>Raised whenever a source starts a clip (also when silent), with the source and the clip.</summary>
    public static event Action<AudioSource, AudioClip>? ClipStarted;

    internal static void NotifyStarted(AudioSource source, AudioClip clip) => ClipStarted?.Invoke(source, clip);

    private static void EnsureOpen()
    {
        if (attempted)
        {
            return;
        }

        attempted = true;
        if (Application.IsHeadless)
        {
            return;
        }

        // Raylib says why in lines of its own; they become part of the one warning below.
        var why = new List<string>();
        try
        {
            QuietAlsa();
            why = RaylibLog.Gather(Raylib.InitAudioDevice);
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ready = false;
        }

        if (!ready)
        {
            var reason = why.Count > 0 ? " (" + string.Join("; ", why) + ")" : "";
            Log.Warning("Audio: no audio device could be opened" + reason + "; the game runs without sound");
        }
    }

    // ALSA prints every failed probe to stderr while the device is searched for; the one warning above
    // says it better. The handler is variadic in C; one that ignores its arguments is safe to hand over.
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
        {
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsaError);
        }
    }

    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint fmt)
    {
    }

    /// <summary>A new voice for a clip (an alias of the clip's loaded sound), or null when silent.</summary>
    internal static Sound? NewVoice(AudioClip clip)
    {
        EnsureOpen();
        if (!ready || clip.IsSilent || undecodable.Contains(clip))
        {
            return null;
        }

        if (!sounds.TryGetValue(clip, out var baseSound))
        {
            if (clip.WavData is { } wav)
            {
                var w = Raylib.LoadWaveFromMemory(".wav", wav);
                baseSound = Raylib.LoadSoundFromWave(w);
                Raylib.UnloadWave(w);
            }
            else if (clip.FilePath is { } file)
            {
                baseSound = Raylib.LoadSound(file);
            }

            if (!Raylib.IsSoundValid(baseSound))
            {
                // Reported once; the clip stays silent rather than being tried on every play.
                undecodable.Add(clip);
                Log.Error($"Audio: cannot decode clip '{clip.Name}'; it plays as silence");
                return null;
            }

            sounds[clip] = baseSound;
            if (clip.Length <= 0 && baseSound.Stream.SampleRate > 0)
            {
                clip.Length = baseSound.FrameCount / (float)baseSound.Stream.SampleRate;
            }
        }

        return Raylib.LoadSoundAlias(baseSound);
    }

    internal static void Play(Sound voice, float volume, float pitch)
    {
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, pitch <= 0 ? 1f : pitch);
        Raylib.PlaySound(voice);
    }

    internal static bool IsPlaying(Sound voice) => ready && Raylib.IsSoundPlaying(voice);

    internal static void SetVolume(Sound voice, float volume)
    {
        if (ready)
        {
            Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        }
    }

    internal static void Release(Sound voice)
    {
        if (ready)
        {
            Raylib.StopSound(voice);
            Raylib.UnloadSoundAlias(voice);
        }
    }

    internal static void Track(AudioSource source)
    {
        if (!playing.Contains(source))
        {
            playing.Add(source);
        }
    }

    internal static void Untrack(AudioSource source) => playing.Remove(source);

    private static void Tick()
    {
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            if (i < playing.Count && !playing[i].TickVoices())
            {
                playing.RemoveAt(i);
            }
        }
    }

    private static void Close()
    {
        foreach (var s in playing.ToArray())
        {
            s.Stop();
        }

        playing.Clear();
        if (ready)
        {
            foreach (var s in sounds.Values)
            {
                Raylib.UnloadSound(s);
            }

            Raylib.CloseAudioDevice();
        }

        sounds.Clear();
        undecodable.Clear();
        ready = false;
        attempted = false;
    }
}
