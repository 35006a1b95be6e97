using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kinet.Game.Battle;

namespace Kinet.Game.Play;

/// <summary>A recorded run: how it started (format version, build, maths library, start level, seed, frame time, screen
/// size, every saved value) and each pointer event by frame and fixed step. Stored as short lines of
/// text closed by a checksum line, so a damaged or cut file is told apart from a good one.</summary>
public sealed class RunRecording
{
    public const int FormatVersion = 2;
    public const string Magic = "kinet-brawl-recording";

    /// <summary>Larger than any run this build records (six hours of pointer events); a longer file is
    /// refused before it is read.</summary>
    public const long MaxBytes = 64 << 20;

    /// <summary>Six hours at 60 frames a second.</summary>
    public const int MaxFrames = 6 * 3600 * 60;

    // A frame of the window is never longer than a third of a second; one under a millisecond has no
    // game time to speak of. Outside these the fixed steps of a frame run away or never come.
    public const float MinFrameTime = 0.001f;
    public const float MaxFrameTime = 1f / 3f;

    public const int MaxScreenSide = 16384;

    public string BuildId { get; set; } = "";

    /// <summary>What the run's rounding depended on outside the build (<see cref="MathsId"/>).</summary>
    public string Maths { get; set; } = "";

    /// <summary>The level template the run was started at with <c>--level</c>, or null for the saved one.</summary>
    public int? Level { get; set; }

    public int Seed { get; set; }

    /// <summary>Seconds of game time per frame.</summary>
    public float FrameTime { get; set; }

    /// <summary>
    /// The size at the start; later changes are stored as Screen events.
    /// </summary>
    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>The saved values at the start, in the preference file's format.</summary>
    public string Prefs { get; set; } = "{}";

    /// <summary>Frames the run lasted.</summary>
    public int Frames { get; set; }

    /// <summary>
    /// Kept in frame order, because PointerReplay walks it with one forward index. One frame can
    /// hold several events.
    /// </summary>
    public List<PointerEvent> Events { get; } = new();

    public byte[] ToBytes()
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append(' ').Append(FormatVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Line(sb, "build", BuildId);
        Line(sb, "maths", Maths);
        Line(sb, "level", Level is { } l ? I(l) : "-");
        Line(sb, "seed", I(Seed));
        Line(sb, "frame_time", F(FrameTime));
        Line(sb, "screen", I(ScreenWidth) + " " + I(ScreenHeight));
        Line(sb, "prefs", Convert.ToBase64String(Encoding.UTF8.GetBytes(Prefs)));
        Line(sb, "frames", I(Frames));
        Line(sb, "events", I(Events.Count));
        foreach (var e in Events)
        {
            sb.Append(I(e.Frame)).Append(' ').Append(e.Step.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(KindName(e.Kind)).Append(' ').Append(F(e.X)).Append(' ').Append(F(e.Y)).Append('\n');
        }

        var body = Encoding.UTF8.GetBytes(sb.ToString());
        var check = Encoding.UTF8.GetBytes("check " + Checksum(body) + "\n");
        return [.. body, .. check];
    }

    /// <summary>Reads a recording; throws <see cref="InvalidDataException"/> saying what is wrong with it.</summary>
    public static RunRecording Parse(byte[] bytes)
    {
        // Told apart before the whole file is decoded, so a large foreign file is refused at once.
        if (!bytes.AsSpan().StartsWith(Encoding.ASCII.GetBytes(Magic + " ")))
        {
            throw new InvalidDataException("not a recording of this game");
        }

        var text = Encoding.UTF8.GetString(bytes);
        var firstLine = text.IndexOf('\n');

        // A copy that went through a Windows editor or a text-mode transfer ends its lines with CR LF; the
        // checksum was taken over the LF lines and still tells whether anything else changed.
        if (firstLine > 0 && text[firstLine - 1] == '\r')
        {
            text = text.Replace("\r\n", "\n", StringComparison.Ordinal);
            firstLine--;
        }

        var first = firstLine < 0 ? text : text[..firstLine];
        if (!int.TryParse(first.AsSpan(Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version != FormatVersion)
        {
            throw new InvalidDataException($"recording format '{Printable.Of(first[(Magic.Length + 1)..], 20)}' is not the format {FormatVersion} this build reads");
        }

        var checkAt = text.LastIndexOf("check ", StringComparison.Ordinal);
        if (checkAt < 0 || !text.EndsWith('\n') || checkAt == 0 || text[checkAt - 1] != '\n')
        {
            throw new InvalidDataException("damaged: the recording is cut short (no checksum line)");
        }

        var body = Encoding.UTF8.GetBytes(text[..checkAt]);
        if (text[(checkAt + "check ".Length)..^1] != Checksum(body))
        {
            throw new InvalidDataException("damaged: the checksum does not match the content");
        }

        var lines = text[..checkAt].Split('\n');
        var r = new RunRecording();
        var n = 1;
        string Field(string name)
        {
            if (n >= lines.Length || !lines[n].StartsWith(name + " ", StringComparison.Ordinal))
            {
                throw new InvalidDataException($"damaged: line {n + 1} should hold '{name}'");
            }

            return lines[n++][(name.Length + 1)..];
        }

        try
        {
            r.BuildId = Field("build");
            r.Maths = Field("maths");
            var level = Field("level");
            r.Level = level == "-" ? null : PI(level);
            r.Seed = PI(Field("seed"));
            r.FrameTime = PF(Field("frame_time"));
            var screen = Field("screen").Split(' ');
            r.ScreenWidth = PI(screen[0]);
            r.ScreenHeight = PI(screen[1]);
            r.Prefs = ReadPrefs(Convert.FromBase64String(Field("prefs")));
            r.Frames = PI(Field("frames"));
            var count = PI(Field("events"));
            for (var i = 0; i < count; i++)
            {
                if (n >= lines.Length)
                {
                    throw new InvalidDataException("damaged: fewer events than announced");
                }

                var p = lines[n++].Split(' ');
                if (p.Length != 5)
                {
                    throw new InvalidDataException($"damaged: event line {n} has {p.Length} fields, not 5");
                }

                r.Events.Add(new PointerEvent(PI(p[0]), long.Parse(p[1], NumberStyles.None, CultureInfo.InvariantCulture), ParseKind(p[2]), PF(p[3]), PF(p[4])));
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("damaged: " + Printable.Of(e.Message, 160), e);
        }

        if (n != lines.Length - 1 || lines[^1].Length != 0)
        {
            throw new InvalidDataException("damaged: more lines than announced");
        }

        CheckRanges(r);
        return r;
    }

    // A checksum only tells that the file is as written; these are the values a run of this game can have.
    private static void CheckRanges(RunRecording r)
    {
        string? bad = null;
        if (r.Level is { } level && (level < 1 || level > LevelMgr.MaxLevel))
        {
            bad = $"start level {I(level)} (a level is 1-{I(LevelMgr.MaxLevel)})";
        }
        else if (!(r.FrameTime >= MinFrameTime && r.FrameTime <= MaxFrameTime))
        {
            bad = $"frame time {F(r.FrameTime)} s (from {F(MinFrameTime)} to {F(MaxFrameTime)})";
        }
        else if (r.Frames < 0 || r.Frames > MaxFrames)
        {
            bad = $"length of {I(r.Frames)} frames (at most {I(MaxFrames)})";
        }
        else if (!ScreenSide(r.ScreenWidth) || !ScreenSide(r.ScreenHeight))
        {
            bad = $"screen size {I(r.ScreenWidth)}x{I(r.ScreenHeight)}";
        }

        for (var i = 0; i < r.Events.Count && bad is null; i++)
        {
            var e = r.Events[i];
            if (e.Frame < 0 || e.Frame > r.Frames || (i > 0 && (e.Frame < r.Events[i - 1].Frame || e.Step < r.Events[i - 1].Step)))
            {
                bad = $"event {I(i + 1)} at frame {I(e.Frame)}, step {e.Step.ToString(CultureInfo.InvariantCulture)} (out of order or past the end)";
            }
            else if (!float.IsFinite(e.X) || !float.IsFinite(e.Y)
                || (e.Kind == PointerEventKind.Screen && (e.X != MathF.Floor(e.X) || e.Y != MathF.Floor(e.Y) || !ScreenSide((int)e.X) || !ScreenSide((int)e.Y))))
            {
                bad = $"event {I(i + 1)} at {F(e.X)}, {F(e.Y)}";
            }
        }

        if (bad is not null)
        {
            throw new InvalidDataException("damaged: impossible " + bad);
        }
    }

    private static bool ScreenSide(int pixels) => pixels >= 1 && pixels <= MaxScreenSide;

    // The saved values the run started from must read as a save does, before anything acts on them.
    private static string ReadPrefs(byte[] bytes)
    {
        try
        {
            _ = PrefsFile.Read(bytes);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException("damaged: its saved values do not read (" + Printable.Of(e.Message, 160) + ")", e);
        }

        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// These names are part of the stored format, and ParseKind searches through them, so renaming
    /// one makes existing recordings unreadable.
    /// </summary>
    public static string KindName(PointerEventKind kind) => kind switch
    {
        PointerEventKind.Move => "move",
        PointerEventKind.Down => "down",
        PointerEventKind.Up => "up",
        PointerEventKind.DownRight => "down-right",
        PointerEventKind.UpRight => "up-right",
        PointerEventKind.DownMiddle => "down-middle",
        PointerEventKind.UpMiddle => "up-middle",
        PointerEventKind.Screen => "screen",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The fallback is -1 because the enum's default, 0, is Move, and an unknown name would pass
    /// for it.
    /// </summary>
    private static PointerEventKind ParseKind(string name) =>
        Enum.GetValues<PointerEventKind>().FirstOrDefault(k => KindName(k) == name, (PointerEventKind)(-1)) is var k && Enum.IsDefined(k)
            ? k
            : throw new FormatException($"unknown event kind '{name}'");

    /// <summary>
    /// Keeps 32 hex digits, the first 16 of the hash's 32 bytes.
    /// </summary>
    private static string Checksum(byte[] body) => Convert.ToHexStringLower(SHA256.HashData(body))[..32];

    private static void Line(StringBuilder sb, string name, string value) => sb.Append(name).Append(' ').Append(value).Append('\n');

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    // Round-trip text: reads back to the same float bits.
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static int PI(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>
    /// The Float style allows exponents, which round-trip text uses for very small or large values,
    /// such as 1E-05.
    /// </summary>
    private static float PF(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
