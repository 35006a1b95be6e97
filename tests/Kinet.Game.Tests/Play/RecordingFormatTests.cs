/*
 * Writes one sample recording to bytes and parses it back, then damages those bytes in several
 * ways and checks that Parse throws InvalidDataException with a fitting reason. Sample supplies
 * the data for both tests.
 */
using System.Text;

namespace Kinet.Game.Tests.Play;

/// <summary>A recording reads back exactly as written, and anything else — cut, altered, another format,
/// not a recording at all — is refused with the reason.</summary>
public sealed class RecordingFormatTests
{
    /// <summary>
    /// Builds a fresh recording per call, so a test may change its own. The negative seed and the
    /// line breaks and quotes in Prefs are values that a text format could easily spoil.
    /// </summary>
    private static RunRecording Sample()
    {
        var r = new RunRecording
        {
            BuildId = "0123456789abcdef",
            Level = 15,
            Seed = -7,
            FrameTime = 1f / 60f,
            ScreenWidth = 540,
            ScreenHeight = 960,
            Prefs = "{\n  \"LEVEL\": {\n    \"int\": 3\n  }\n}\n",
            Frames = 1234,
        };
        r.Events.Add(new PointerEvent(1, 0, PointerEventKind.Move, 270f, 480.1f));
        // This event and the next share their first two numbers, so their order has to survive as
        // written.
        r.Events.Add(new PointerEvent(2, 1, PointerEventKind.Down, 270f, 480.1f));
        r.Events.Add(new PointerEvent(2, 1, PointerEventKind.Screen, 800, 600));
        // Awkward floats: a sum with no short decimal form, the lowest finite float and, in the
        // next event, the smallest positive one. Rounded text would not bring them back.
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
        Assert.Equal(a.Level, b.Level);
        Assert.Equal(a.Seed, b.Seed);
        // Compares bits, since 1/60 has no exact float value and a near match would not do.
        Assert.Equal(BitConverter.SingleToInt32Bits(a.FrameTime), BitConverter.SingleToInt32Bits(b.FrameTime));
        Assert.Equal((a.ScreenWidth, a.ScreenHeight), (b.ScreenWidth, b.ScreenHeight));
        Assert.Equal(a.Prefs, b.Prefs);
        Assert.Equal(a.Frames, b.Frames);
        Assert.Equal(a.Events, b.Events);
        Assert.Equal(a.ToBytes(), b.ToBytes());

        // An absent level must come back as null and not as zero.
        a.Level = null;
        Assert.Null(RunRecording.Parse(a.ToBytes()).Level);
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "cut", "cut short" },
        { "flip", "checksum" },
        { "version", "format '2'" },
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
        // The cut loses the last 30 bytes. The last arm, for extra-event, splits the final event
        // in two while the old checksum stays, so well-formed lines are still refused.
        byte[] bad = damage switch
        {
            "cut" => good[..(good.Length - 30)],
            "flip" => Flip(good, good.Length / 2),
            "version" => Encoding.UTF8.GetBytes(text.Replace(RunRecording.Magic + " 1", RunRecording.Magic + " 2")),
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
        // XOR with a non-zero mask changes the byte whatever it held; working on a clone leaves
        // the caller's array intact.
        copy[at] ^= 0x04;
        return copy;
    }
}
