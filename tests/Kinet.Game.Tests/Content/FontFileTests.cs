/*
 * Feeds real and deliberately broken TrueType bytes to FontFile.Check and to the font choice in
 * UiDraw. Each damage case starts from a fresh read of DejaVuSans.ttf and changes bytes, mostly at
 * a fixed distance into a table found by TableOffset. The first group leaves the stored checksums
 * as they were. The second calls FontFile.Seal after its edit and before Check, so the refusal has
 * to come from the table contents. The fallback tests write similar damage to numbered temporary
 * files, then compare the chosen bytes and the number of logged errors.
 */
using System.Buffers.Binary;

namespace Kinet.Game.Tests.Content;

/// <summary>A font is checked before the native loader (which trusts every offset in it) reads it: the
/// shipped fonts pass, and a cut, flipped or foreign file — or one whose checksums were made to fit but
/// whose inside does not hold together — is refused with the reason.</summary>
public sealed class FontFileTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");

    private static byte[] Regular() => File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans.ttf"));

    [Fact]
    public void ShippedAndSystemFonts_Pass()
    {
        var files = Directory.GetFiles(Fonts, "*.ttf").ToList();
        // The count is pinned before system fonts join the list, because their number depends on
        // the machine. Adding a shipped font means changing it.
        Assert.Equal(2, files.Count);
        if (Directory.Exists("/usr/share/fonts/truetype/dejavu"))
        {
            files.AddRange(Directory.GetFiles("/usr/share/fonts/truetype/dejavu", "DejaVuSans*.ttf"));
        }

        foreach (var file in files)
        {
            Assert.True(FontFile.Check(File.ReadAllBytes(file)) is null, $"{file}: {FontFile.Check(File.ReadAllBytes(file))}");
        }
    }

    /// <summary>
    /// The switch below gives its default arm to "eleven-bytes", so a name added here without its
    /// own arm would quietly run as that case.
    /// </summary>
    public static TheoryData<string> Damages => new() { "half", "first-bytes", "flip-directory", "flip-glyphs", "flip-cmap", "wav", "json", "empty", "eleven-bytes" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFont_IsRefused(string damage)
    {
        var font = Regular();
        var wav = File.ReadAllBytes(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources"), "*.wav", SearchOption.AllDirectories)[0]);
        // A font begins with a 12-byte header, then 16-byte records holding tag, checksum, offset
        // and length. Byte 12 + 16 * 3 + 9 = 69 is thus the second byte of the fourth record's
        // offset, and flipping 0x10 there moves that table by 1,048,576 bytes. Eleven bytes is one
        // short of the header.
        byte[] bad = damage switch
        {
            "half" => font[..(font.Length / 2)],
            "first-bytes" => font[..2000],
            "flip-directory" => Flip(font, 12 + 16 * 3 + 9),
            "flip-glyphs" => Flip(font, TableOffset(font, "glyf") + 5000),
            "flip-cmap" => Flip(font, TableOffset(font, "cmap") + 30),
            "wav" => wav,
            "json" => "{\"name\":\"Level_1\"}"u8.ToArray(),
            "empty" => [],
            _ => font[..11],
        };

        Assert.NotNull(FontFile.Check(bad));
    }

    public static TheoryData<string, string> InsideDamages => new()
    {
        { "loca-past-glyf", "glyph index" },
        { "glyph-points", "glyph" },
        { "composite-self", "contains itself" },
        { "cmap-search", "character map" },
        { "metrics-count", "metrics" },
        { "line-height", "metrics" },
    };

    /// <summary>Damage with the checksums recomputed over it, as a tool that "repairs" fonts would leave it.</summary>
    [Theory]
    [MemberData(nameof(InsideDamages))]
    public void FontWhoseInsideDoesNotHoldTogether_IsRefused_EvenWithFittingChecksums(string damage, string reason)
    {
        var font = Regular();
        var loca = TableOffset(font, "loca");
        var glyf = TableOffset(font, "glyf");
        var cmap = TableOffset(font, "cmap");
        var hhea = TableOffset(font, "hhea");
        var longLoca = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(TableOffset(font, "head") + 50)) == 1;
        // Long entries are byte offsets into glyf and short ones are halved, so a short entry of
        // 150 means byte 300. Equal neighbouring entries mark a glyph without data, which is why
        // the searches below demand GlyphAt(g + 1) > GlyphAt(g).
        int GlyphAt(int g) => glyf + (longLoca ? (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * g)) : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * g)) * 2);
        switch (damage)
        {
            case "loca-past-glyf":
                if (longLoca)
                {
                    BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + 4 * 40), 0x7FFFFFF0);
                }
                else
                {
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(loca + 2 * 40), 0xFFF0);
                }

                break;
            case "glyph-points":
                // The first contour of glyph 36 ('A' or near it) ends at point 65000.
                var a = Enumerable.Range(30, 40).First(g => GlyphAt(g + 1) > GlyphAt(g) && BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(GlyphAt(g))) > 0);
                // The glyph used is the first from 30 to 69 with data and a positive contour
                // count. Its header takes 10 bytes, so the first contour's end point sits at
                // offset 10.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(GlyphAt(a) + 10), 65000);
                break;
            case "composite-self":
                // A contour count of -1 marks a composite glyph. Its first component follows the
                // 10-byte header as two bytes of flags and then a glyph index, so writing c at
                // offset 12 makes the glyph its own part.
                var c = Enumerable.Range(1, 3000).First(g => GlyphAt(g + 1) > GlyphAt(g) && BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(GlyphAt(g))) == -1);
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(GlyphAt(c) + 12), (ushort)c);
                break;
            case "cmap-search":
                var sub = Enumerable.Range(0, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2)))
                    .Select(i => cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 8 + 8 * i)))
                    .First(o => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(o)) == 4);
                // In a format 4 subtable offset 8 is searchRange, which must agree with the
                // segment count at offset 6; 0x4000 would need at least 8192 segments.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(sub + 8), 0x4000);
                break;
            case "metrics-count":
                // Offset 34 holds the number of full horizontal metrics. At four bytes each, 65535
                // of them would take 262,140 bytes of hmtx.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(hhea + 34), 0xFFFF);
                break;
            default:
                // Ascender 1 and descender 0 leave a line one font unit tall.
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(hhea + 4), 1);
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(hhea + 6), 0);
                break;
        }

        // Sealing must follow the edit: with stale checksums Check could refuse the font for
        // those, and the expected reason would not be reached.
        FontFile.Seal(font);

        var problem = FontFile.Check(font);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    /// <summary>
    /// Compares tags as big-endian numbers ("glyf" is 0x676C7966) and returns the offset from the
    /// start of the file. A missing table throws, so a test never damages the wrong place.
    /// </summary>
    private static int TableOffset(byte[] font, string tag)
    {
        var want = BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(tag));
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
        {
            if (BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i)) == want)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i + 8));
            }
        }

        throw new InvalidOperationException("no table " + tag);
    }
}

/// <summary>The window's text falls back past a damaged font to the next one, or to the built-in font,
/// with one error for each file it passed over.</summary>
public sealed class FontFallbackTests : IDisposable
{
    private readonly DirectoryInfo tmp = Directory.CreateTempSubdirectory("kinet-font-");

    public void Dispose() => tmp.Delete(recursive: true);

    [Theory]
    [InlineData("half,good", 1)]
    [InlineData("missing,good", 0)]
    [InlineData("flipped,fifo,good", 2)]
    [InlineData("half,flipped", -1)]
    public void DamagedFont_IsPassedOverWithOneError(string kinds, int chosen)
    {
        var good = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "DejaVuSans.ttf"));
        var paths = kinds.Split(',').Select((kind, i) =>
        {
            var path = Path.Combine(tmp.FullName, $"{i}-{kind}.ttf");
            switch (kind)
            {
                case "half":
                    File.WriteAllBytes(path, good[..(good.Length / 2)]);
                    break;
                case "flipped":
                    var bytes = (byte[])good.Clone();
                    bytes[bytes.Length / 3] ^= 0x40;
                    File.WriteAllBytes(path, bytes);
                    break;
                case "fifo":
                    // Opening a named pipe for reading normally blocks until a writer appears, and
                    // none does here, so a loader that simply read this path would hang.
                    using (var p = System.Diagnostics.Process.Start("mkfifo", path))
                    {
                        p.WaitForExit();
                    }

                    break;
                case "good":
                    File.WriteAllBytes(path, good);
                    break;
            }

            return path;
        }).ToArray();
        using var log = Log.Capture();

        var font = UiDraw.FirstSoundFont(paths);

        // A missing file is skipped without an error. "missing,good" therefore expects 0 errors,
        // and "half,flipped" with chosen -1 counts the whole list and expects 2.
        var passedOver = kinds.Split(',').Take(chosen < 0 ? paths.Length : chosen).Count(k => k != "missing");
        Assert.Equal(passedOver, log.Count(LogLevel.Error));
        if (chosen < 0)
        {
            Assert.Null(font);
            Assert.True(log.Contains(LogLevel.Warning, "using the built-in bitmap font"));
        }
        else
        {
            Assert.Equal(good, font);
        }
    }
}
