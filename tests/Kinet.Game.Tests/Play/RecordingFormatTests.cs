/*
 * Holds RunRecording's writer and reader to one another: ToBytes turns a recording into text
 * lines, and Parse must give back the same values or throw InvalidDataException with a reason.
 * Sample builds a fresh recording for the tests to write, damage or change. Damage is done to the
 * bytes after writing, so it breaks the checksum or the shape of the text. Impossible values are
 * set before writing, so the checksum holds and only the checks on the values can refuse them.
 */
using System.Text;

namespace Kinet.Game.Tests.Play;

/// <summary>A recording reads back exactly as written, and anything else — cut, altered, another format,
/// not a recording at all — is refused with the reason.</summary>
public sealed class RecordingFormatTests
{
    /// <summary>
    /// The values sit where a careless round trip would show: a negative seed, line breaks inside
    /// Prefs, and coordinates at the ends of the float range. Level 15 passes while 16 is refused
    /// below. There are five events, so one that a test appends is reported as event 6.
    /// </summary>
    private static RunRecording Sample()
    {
        var r = new RunRecording
        {
            BuildId = "0123456789abcdef",
            Maths = "x64 glibc2.36 net10.0 sse2",
            Level = 15,
            Seed = -7,
            FrameTime = 1f / 60f,
            ScreenWidth = 540,
            ScreenHeight = 960,
            Prefs = "{\n  \"LEVEL\": {\n    \"int\": 3\n  }\n}\n",
            Frames = 1234,
        };
        r.Events.Add(new PointerEvent(1, 0, PointerEventKind.Move, 270f, 480.1f));
        r.Events.Add(new PointerEvent(2, 1, PointerEventKind.Down, 270f, 480.1f));
        r.Events.Add(new PointerEvent(2, 1, PointerEventKind.Screen, 800, 600));
        r.Events.Add(new PointerEvent(90, 74, PointerEventKind.Move, 0.1f + 0.2f, -3.4028235E+38f));
        r.Events.Add(new PointerEvent(91, 75, PointerEventKind.UpMiddle, float.Epsilon, 1e-7f));
        return r;
    }

    [Fact]
    public void WrittenRecording_ReadsBackBitForBit()
    {
        var a = Sample();
        var b = RunRecording.Parse(a.ToBytes());

        Assert.Equal(a.BuildId, b.BuildId);
        Assert.Equal(a.Maths, b.Maths);
        Assert.Equal(a.Level, b.Level);
        Assert.Equal(a.Seed, b.Seed);
        // Compared as bits, so even a rounding in the last place of the text would fail.
        Assert.Equal(BitConverter.SingleToInt32Bits(a.FrameTime), BitConverter.SingleToInt32Bits(b.FrameTime));
        Assert.Equal((a.ScreenWidth, a.ScreenHeight), (b.ScreenWidth, b.ScreenHeight));
        Assert.Equal(a.Prefs, b.Prefs);
        Assert.Equal(a.Frames, b.Frames);
        Assert.Equal(a.Events, b.Events);
        Assert.Equal(a.ToBytes(), b.ToBytes());

        // A missing level has to come back as null and not as 0, which Parse refuses as a start
        // level.
        a.Level = null;
        Assert.Null(RunRecording.Parse(a.ToBytes()).Level);
    }

    /// <summary>
    /// Pairs a key for the switch below with words the refusal must contain. A changed version
    /// number breaks the checksum as well, yet the message has to name the format, so that check
    /// comes first.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "cut", "cut short" },
        { "flip", "checksum" },
        { "version", "format '3'" },
        { "random", "not a recording" },
        { "empty", "not a recording" },
        { "extra-event", "checksum" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedRecording_IsRefusedSayingWhy(string damage, string reason)
    {
        var good = Sample().ToBytes();
        var text = Encoding.UTF8.GetString(good);
        // The random bytes come from a fixed seed, so each run tests the same ones. The last arm,
        // "extra-event", splits the fifth event in two, "91 75 up-middle 1 1" and "92 76 down"
        // with the old coordinates, so both lines read well and only the checksum gives the change
        // away.
        byte[] bad = damage switch
        {
            "cut" => good[..(good.Length - 30)],
            "flip" => Flip(good, good.Length / 2),
            "version" => Encoding.UTF8.GetBytes(text.Replace(RunRecording.Magic + " 2", RunRecording.Magic + " 3")),
            "random" => new System.Random(3).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 100),
            "empty" => [],
            _ => Encoding.UTF8.GetBytes(text.Replace("91 75 up-middle", "91 75 up-middle 1 1\n92 76 down")),
        };

        var e = Assert.Throws<InvalidDataException>(() => RunRecording.Parse(bad));
        Assert.Contains(reason, e.Message);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x04;
        return copy;
    }

    /// <summary>
    /// Frame 5000 lies beyond the sample's 1234 frames. In "event 100 1" the frame fits, but the
    /// second number falls back from 75 to 1; "event 100 80" passes both, which leaves the
    /// coordinates at fault. The lone surrogates are JSON escapes, so the broken character appears
    /// only once the JSON is unescaped.
    /// </summary>
    public static TheoryData<string, string> ImpossibleValues => new()
    {
        { "frame_time Infinity", "frame time" },
        { "frame_time NaN", "frame time" },
        { "frame_time 340000", "frame time" },
        { "frame_time 10", "frame time" },
        { "frame_time 0", "frame time" },
        { "frames 2147483647", "length" },
        { "frames -1", "length" },
        { "level 0", "start level 0" },
        { "level -1", "start level -1" },
        { "level 16", "start level 16" },
        { "screen 0 960", "screen size" },
        { "screen 540 2147483647", "screen size" },
        { "event 5000 1 move 1 1", "event 6" },
        { "event 100 1 move 1 1", "event 6" },
        { "event 100 80 move NaN 1", "event 6" },
        { "event 100 80 screen 0 600", "event 6" },
        { "event 100 80 screen 800.5 600", "event 6" },
        { "prefs {\"LEVEL\":{\"int\":3},\"x\":{\"string\":\"\\ud800\"}}", "saved values" },
        { "prefs {\"\\ud800\":{\"int\":3}}", "saved values" },
        { "prefs {\"v\":{\"float\":\"\\udfff\"}}", "saved values" },
        { "prefs [", "saved values" },
    };

    /// <summary>A recording whose checksum holds but whose values no run of this game can have (a frame that
    /// never ends, a level that does not exist, a run of years) is refused before it plays.</summary>
    [Theory]
    [MemberData(nameof(ImpossibleValues))]
    public void RecordingWithImpossibleValues_IsRefusedSayingWhich(string change, string reason)
    {
        var r = Sample();
        // Split at the first space only, since screen and event values have spaces of their own.
        var (name, value) = (change[..change.IndexOf(' ')], change[(change.IndexOf(' ') + 1)..]);
        var f = System.Globalization.CultureInfo.InvariantCulture;
        switch (name)
        {
            case "frame_time":
                r.FrameTime = float.Parse(value, f);
                break;
            case "frames":
                r.Frames = int.Parse(value, f);
                break;
            case "level":
                r.Level = int.Parse(value, f);
                break;
            case "screen":
                r.ScreenWidth = int.Parse(value.Split(' ')[0], f);
                r.ScreenHeight = int.Parse(value.Split(' ')[1], f);
                break;
            case "prefs":
                r.Prefs = value;
                break;
            default:
                var p = value.Split(' ');
                r.Events.Add(new PointerEvent(int.Parse(p[0], f), long.Parse(p[1], f), p[2] == "move" ? PointerEventKind.Move : PointerEventKind.Screen, float.Parse(p[3], f), float.Parse(p[4], f)));
                break;
        }

        var e = Assert.Throws<InvalidDataException>(() => RunRecording.Parse(r.ToBytes()));
        Assert.StartsWith("damaged: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void RecordingWithWindowsLineEnds_ReadsAsWritten()
    {
        var good = Sample().ToBytes();
        var crlf = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\n", "\r\n"));

        // The checksum was taken over lines ending in \n, so Parse has to set the carriage returns
        // aside before it compares.
        Assert.Equal(good, RunRecording.Parse(crlf).ToBytes());
        // A check line of "check ", 32 digits and \r\n is 6 + 32 + 2 = 40 bytes, so this takes off
        // just that line; whole lines without a checksum still count as cut short.
        var cut = crlf[..(crlf.Length - 40)];
        Assert.Contains("cut short", Assert.Throws<InvalidDataException>(() => RunRecording.Parse(cut)).Message);
    }

    [Theory]
    [InlineData("kinet-brawl-recording \u001b[2J\u001b]0;x\u0007\n")]
    [InlineData("kinet-brawl-recording 2\nbuild x\nmaths x\nlevel \u001b[31m\n")]
    public void TextFromADamagedRecording_IsEscapedInTheMessage(string start)
    {
        var bytes = Encoding.UTF8.GetBytes(start + "seed 1\ncheck 0\n");
        var text = Encoding.UTF8.GetString(bytes);
        // The "check 0" line only marks where the body ends. The first 32 hex digits of the body's
        // SHA-256 take its place, so the refusal comes from the text and not from a wrong
        // checksum.
        var body = text[..text.LastIndexOf("check ", StringComparison.Ordinal)];
        var sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(body)))[..32];
        bytes = Encoding.UTF8.GetBytes(body + "check " + sum + "\n");

        var e = Assert.Throws<InvalidDataException>(() => RunRecording.Parse(bytes));

        Assert.DoesNotContain(e.Message, char.IsControl);
        Assert.Contains("\\x1B[", e.Message);
    }
}
