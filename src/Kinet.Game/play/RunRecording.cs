/*
 * Holds what is needed to replay a run's pointer input and converts it to and from text.
 * PlaySession.Begin fills in the starting conditions, PointerRecorder adds events and updates the
 * frame count as the run goes on, and PlaySession.End writes out the result of ToBytes. Parse goes
 * the other way: it checks the header, then the checksum, reads the fields in the order ToBytes
 * wrote them, and checks the values last. Both methods share one layout, so a field added, moved
 * or renamed in one must change in the other.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kinet.Game;

/// <summary>A recorded run: how it started (format version, build, start level, seed, frame time, screen
/// size, every saved value) and each pointer event by frame and fixed step. Stored as short lines of
/// text closed by a checksum line, so a damaged or cut file is told apart from a good one.</summary>
public sealed class RunRecording
{
    /// <summary>
    /// Parse accepts this number only. Raise it when the line layout changes, or recordings in the
    /// old layout are reported as damaged instead of as another format.
    /// </summary>
    public const int FormatVersion = 1;
    public const string Magic = "kinet-brawl-recording";

    public string BuildId { get; set; } = "";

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
        // A lone "-" means null; a negative level would have digits after the sign.
        Line(sb, "level", Level is { } l ? I(l) : "-");
        Line(sb, "seed", I(Seed));
        Line(sb, "frame_time", F(FrameTime));
        Line(sb, "screen", I(ScreenWidth) + " " + I(ScreenHeight));
        // Base64 keeps line breaks inside the saved values from splitting this line.
        Line(sb, "prefs", Convert.ToBase64String(Encoding.UTF8.GetBytes(Prefs)));
        Line(sb, "frames", I(Frames));
        Line(sb, "events", I(Events.Count));
        foreach (var e in Events)
        {
            sb.Append(I(e.Frame)).Append(' ').Append(e.Step.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(KindName(e.Kind)).Append(' ').Append(F(e.X)).Append(' ').Append(F(e.Y)).Append('\n');
        }

        // The checksum covers everything before the check line, including the header and the last
        // line break, and Parse hashes the same range.
        var body = Encoding.UTF8.GetBytes(sb.ToString());
        var check = Encoding.UTF8.GetBytes("check " + Checksum(body) + "\n");
        return [.. body, .. check];
    }

    /// <summary>Reads a recording; throws <see cref="InvalidDataException"/> saying what is wrong with it.</summary>
    public static RunRecording Parse(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        var firstLine = text.IndexOf('\n');
        var first = firstLine < 0 ? text : text[..firstLine];
        if (!first.StartsWith(Magic + " ", StringComparison.Ordinal))
        {
            throw new InvalidDataException("not a recording of this game");
        }

        if (!int.TryParse(first.AsSpan(Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version != FormatVersion)
        {
            throw new InvalidDataException($"recording format '{first[(Magic.Length + 1)..]}' is not the format {FormatVersion} this build reads");
        }

        var checkAt = text.LastIndexOf("check ", StringComparison.Ordinal);
        // The marker must start a line and the text must end in a line break. That break also
        // keeps the slice below in range when nothing follows "check ".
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
        // Moves on only when the name matches, so the calls below must follow the written order.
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
            var level = Field("level");
            r.Level = level == "-" ? null : PI(level);
            r.Seed = PI(Field("seed"));
            r.FrameTime = PF(Field("frame_time"));
            var screen = Field("screen").Split(' ');
            r.ScreenWidth = PI(screen[0]);
            r.ScreenHeight = PI(screen[1]);
            r.Prefs = Encoding.UTF8.GetString(Convert.FromBase64String(Field("prefs")));
            r.Frames = PI(Field("frames"));
            var count = PI(Field("events"));
            for (var i = 0; i < count; i++)
            {
                if (n >= lines.Length)
                {
                    throw new InvalidDataException("damaged: fewer events than announced");
                }

                var p = lines[n++].Split(' ');
                // The empty entry after the last line break splits into one field, so a missing
                // event is refused here too. The index has already moved on, so it equals the line
                // number counted from one.
                if (p.Length != 5)
                {
                    throw new InvalidDataException($"damaged: event line {n} has {p.Length} fields, not 5");
                }

                r.Events.Add(new PointerEvent(PI(p[0]), long.Parse(p[1], NumberStyles.None, CultureInfo.InvariantCulture), ParseKind(p[2]), PF(p[3]), PF(p[4])));
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            // Bad numbers, bad Base64 and a screen line with one value end here; an
            // InvalidDataException thrown above passes the filter by and keeps its own message.
            throw new InvalidDataException("damaged: " + e.Message, e);
        }

        // With two events the split gives 12 entries: header, eight fields, two events and the
        // empty last one. Reading must then stop at index 11.
        if (n != lines.Length - 1 || lines[^1].Length != 0)
        {
            throw new InvalidDataException("damaged: more lines than announced");
        }

        // The negated comparison also refuses NaN.
        if (!(r.FrameTime > 0) || r.Frames < 0 || r.ScreenWidth <= 0 || r.ScreenHeight <= 0)
        {
            throw new InvalidDataException("damaged: impossible frame time, length or screen size");
        }

        for (var i = 1; i < r.Events.Count; i++)
        {
            if (r.Events[i].Frame < r.Events[i - 1].Frame)
            {
                throw new InvalidDataException("damaged: events out of order");
            }
        }

        return r;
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
