namespace Kinet.Game.Play;

/// <summary>The play-through aids around one run of the game: the automatic player, recording the run's
/// pointer and replaying a recording, and the end-state line both print. A recorded or replayed run keeps
/// a fixed frame time even in the window, so its game time is a function of the frame number.</summary>
public sealed class PlaySession : IDisposable
{
    private readonly EngineHost host;
    private readonly GameOptions options;
    private readonly RunRecording? replaying;
    private readonly TextWriter output;
    private RunRecording? recording;
    private PointerRecorder? recorder;
    private PointerReplay? replay;
    private BattleLog? log;

    private PlaySession(EngineHost host, GameOptions options, RunRecording? replaying, TextWriter output)
    {
        this.host = host;
        this.options = options;
        this.replaying = replaying;
        this.output = output;
    }

    public Autoplayer? Autoplayer { get; private set; }

    public BattleLog? Log => log;

    public RunRecording? Recording => recording;

    /// <summary>Sets the clock up before the game boots, and notes the start of a recording (the saved
    /// values before the game reads them).</summary>
    public static PlaySession Begin(EngineHost host, GameOptions options, RunRecording? replaying, TextWriter output)
    {
        var s = new PlaySession(host, options, replaying, output);
        if (replaying is not null)
        {
            host.FixedFrameTime = true;
            host.HeadlessFrameTime = replaying.FrameTime;
        }
        else if (options.Record is not null)
        {
            host.FixedFrameTime = true;
            s.recording = new RunRecording
            {
                BuildId = BuildId.Current,
                Maths = MathsId.Current,
                Level = options.Level,
                Seed = options.Seed,
                FrameTime = host.HeadlessFrameTime,
                ScreenWidth = Screen.Width,
                ScreenHeight = Screen.Height,
                Prefs = Prefs.Export(),
            };
        }

        return s;
    }

    /// <summary>Hooks the pointer once the game is built.</summary>
    public void Booted()
    {
        if (options.Autoplay || options.Record is not null || replaying is not null)
        {
            log = new BattleLog(host);
        }

        if (replaying is not null)
        {
            replay = new PointerReplay(host, replaying);
            Input.PointerDriver = replay.Drive;
        }
        else if (options.Autoplay)
        {
            Autoplayer = new Autoplayer(log!, options.Levels, output);
            Autoplayer.Done += OnAutoplayDone;
            Input.PointerDriver = Autoplayer.Drive;
        }

        if (recording is not null)
        {
            recorder = new PointerRecorder(host, recording);
            Input.Observer = recorder.Observe;
        }
    }

    // The run ends with the frame the automatic player finished in, pictured when a screenshot was asked for.
    private void OnAutoplayDone()
    {
        if (options.Screenshot is { } shot && !host.IsHeadless && options.Frames < 0)
        {
            host.RequestScreenshot(shot);
            host.FrameEnded += QuitAfterFrame;
        }
        else
        {
            host.QuitRequested = true;
        }
    }

    private void QuitAfterFrame()
    {
        host.FrameEnded -= QuitAfterFrame;
        host.QuitRequested = true;
    }

    /// <summary>Frames to run: a replay lasts exactly as long as its recording.</summary>
    public int Frames => replaying?.Frames ?? options.Frames;

    /// <summary>Closes the run: the autoplayer's summary, the recording's file, the end-state line (last).
    /// Returns the exit code: 0, 1 when the recording could not be written or the automatic player was stopped
    /// (a fight that never ended), 3 when a replay left its recording.</summary>
    public int End()
    {
        Autoplayer?.Finish();
        var code = 0;
        if (Autoplayer?.Failure is { } failure)
        {
            Console.Error.WriteLine("Kinet Brawl: the automatic player stopped: " + failure);
            code = 1;
        }

        if (recording is not null && options.Record is { } path)
        {
            try
            {
                File.WriteAllBytes(path, recording.ToBytes());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Kinet Brawl: could not write the recording {path}: {e.Message}");
                code = 1;
            }
        }

        if (replay?.DivergedAt is { } frame)
        {
            Console.Error.WriteLine($"Kinet Brawl: the replay left its recording at frame {frame} (an event fell on another fixed step)");
            code = 3;
        }

        if (recording is not null || replaying is not null)
        {
            output.WriteLine("end_state=" + EndState.Hash(log?.Results ?? [], SceneManager.ActiveScene));
            output.Flush();
        }

        return code;
    }

    public void Dispose()
    {
        log?.Dispose();
        Input.PointerDriver = null;
        Input.Observer = null;
    }
}
