/*
 * Validates a TrueType font held in memory and reports the first fault found as a short phrase, or
 * null when there is none. Check wraps CheckUnguarded, which works from the outside in: file
 * signature, table directory with checksums, header and metrics, glyph index, each glyph,
 * composite nesting and last the character maps. The order matters, because later steps index with
 * counts and offsets that earlier ones have bounded. Numbers are read big-endian through U32, U16
 * and S16, whose range exceptions Check turns into a fault. Seal rewrites the checksums in place
 * with the same Checksum routine, and nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kinet.Engine;

/// <summary>
/// Checks a TrueType font file before the native loader sees it. That loader trusts every offset and
/// count in the file, so a cut, flipped or foreign file makes it read outside the data and crash the
/// process. Every table must lie inside the file and match its checksum (which any accidental damage
/// breaks), and the parts the loader walks — the glyph index, the character maps, the metrics and the
/// glyph outlines — must be consistent with each other.
/// </summary>
internal static class FontFile
{
    /// <summary>Far above any font the game ships or finds (a few hundred kilobytes).</summary>
    public const long MaxBytes = 32 << 20;

    /// <summary>
    /// Marks the one table whose checksum leaves out a word; Check and Seal both compare against
    /// it, so their sums agree.
    /// </summary>
    private const uint Head = 0x68656164; // 'head'

    /// <summary>Null when the font can be handed to the loader, else what is wrong with it.</summary>
    public static string? Check(ReadOnlySpan<byte> f)
    {
        try
        {
            return CheckUnguarded(f);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A read past a table's end that the checks below did not foresee: damage all the same.
            return "a table is shorter than its contents";
        }
    }

    private static string? CheckUnguarded(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12)
        {
            return "too short to be a font";
        }

        switch (U32(f, 0))
        {
            case 0x00010000 or 0x74727565: // TrueType outlines
                break;
            case 0x4F54544F:
                return "it holds PostScript outlines, which are not read";
            case 0x74746366:
                return "it is a font collection, not one font";
            default:
                return "not a TrueType font";
        }

        int numTables = U16(f, 4);
        // The directory is a 12-byte header plus 16 bytes per table, so 10 tables need 172 bytes.
        // Passing this test lets the loop below read every record.
        if (numTables == 0 || 12 + (16 * numTables) > f.Length)
        {
            return "its table directory is damaged";
        }

        var tables = new Dictionary<uint, (int Offset, int Length)>();
        for (var i = 0; i < numTables; i++)
        {
            var at = 12 + (16 * i);
            var tag = U32(f, at);
            var offset = U32(f, at + 8);
            var length = U32(f, at + 12);
            // Written as a subtraction because offset + length could wrap around in 32 bits and
            // look small. Once it passes, both values fit the int casts below.
            if (offset > (uint)f.Length || length > (uint)f.Length - offset)
            {
                return $"table '{Tag(tag)}' lies outside the file";
            }

            if (Checksum(f.Slice((int)offset, (int)length), tag == Head) != U32(f, at + 4))
            {
                return $"table '{Tag(tag)}' does not match its checksum";
            }

            // One tag must mean one range, since the lookups below go by tag alone.
            if (!tables.TryAdd(tag, ((int)offset, (int)length)))
            {
                return $"table '{Tag(tag)}' is listed twice";
            }
        }

        var head = Table(f, tables, "head");
        var maxp = Table(f, tables, "maxp");
        var hhea = Table(f, tables, "hhea");
        var hmtx = Table(f, tables, "hmtx");
        var loca = Table(f, tables, "loca");
        var glyf = Table(f, tables, "glyf");
        var cmap = Table(f, tables, "cmap");
        // A missing table comes back from Table as an empty span, so the length tests catch it
        // too. The minimums cover the fixed fields read below, such as the 2 bytes at offset 34 of
        // hhea, which need 36.
        if (head.Length < 54 || maxp.Length < 6 || hhea.Length < 36 || hmtx.IsEmpty || loca.IsEmpty || glyf.IsEmpty || cmap.Length < 4)
        {
            return "a table it needs (head, maxp, hhea, hmtx, loca, glyf, cmap) is missing or short";
        }

        int unitsPerEm = U16(head, 18);
        int locFormat = S16(head, 50);
        var box = (XMin: S16(head, 36), YMin: S16(head, 38), XMax: S16(head, 40), YMax: S16(head, 42));
        // Ascender minus descender; the descender is normally negative, so 800 and -200 give 1000,
        // and the font's box may then span at most 16000 units each way.
        int lineHeight = S16(hhea, 4) - S16(hhea, 6);
        if (U32(head, 12) != 0x5F0F3CF5 || unitsPerEm < 16 || unitsPerEm > 16384 || locFormat is not (0 or 1))
        {
            return "its header is damaged";
        }

        // Glyph pictures are sized from these: a box far beyond the line height would ask for a huge bitmap.
        if (lineHeight <= 0 || box.XMin > box.XMax || box.YMin > box.YMax
            || box.XMax - box.XMin > 16 * lineHeight || box.YMax - box.YMin > 16 * lineHeight)
        {
            return "its metrics are damaged";
        }

        int glyphs = U16(maxp, 4);
        int longMetrics = U16(hhea, 34);
        // The first longMetrics glyphs take 4 bytes each (advance and bearing) and the rest only a
        // 2-byte bearing. With 100 glyphs and 1 long entry the table needs 4 + 198 = 202 bytes.
        if (glyphs == 0 || longMetrics == 0 || longMetrics > glyphs || hmtx.Length < (4 * longMetrics) + (2 * (glyphs - longMetrics)))
        {
            return "its glyph metrics are damaged";
        }

        // One entry more than there are glyphs: glyph g occupies starts[g] up to starts[g + 1], so
        // the last entry closes the last glyph.
        var starts = new int[glyphs + 1];
        if (loca.Length < (glyphs + 1) * (locFormat == 0 ? 2 : 4))
        {
            return "its glyph index is damaged";
        }

        for (var g = 0; g <= glyphs; g++)
        {
            // The short format stores half the offset, so a stored 300 means byte 600; the long
            // format stores it whole. The result is a long, so a large unsigned value stays
            // positive in the comparison below.
            var at = locFormat == 0 ? U16(loca, 2 * g) * 2L : U32(loca, 4 * g);
            // Offsets may repeat (an empty glyph) but not fall, which keeps every slice taken from
            // glyf below valid.
            if (at > glyf.Length || (g > 0 && at < starts[g - 1]))
            {
                return "its glyph index is damaged";
            }

            starts[g] = (int)at;
        }

        var parts = new List<int>[glyphs];
        for (var g = 0; g < glyphs; g++)
        {
            if (CheckGlyph(glyf[starts[g]..starts[g + 1]], glyphs, box, out parts[g]) is { } bad)
            {
                return $"glyph {g} is damaged ({bad})";
            }
        }

        // Runs only after every glyph has passed, because it uses the part numbers as array
        // indexes without checking them.
        if (HasCycle(parts))
        {
            return "a composite glyph contains itself";
        }

        return CheckCmap(cmap);
    }

    /// <summary>
    /// Gives an empty span for an absent table. The slice cannot fail, since only ranges already
    /// found to lie inside the file enter the dictionary.
    /// </summary>
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> f, Dictionary<uint, (int Offset, int Length)> tables, string name)
    {
        var tag = BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(name));
        return tables.TryGetValue(tag, out var t) ? f.Slice(t.Offset, t.Length) : default;
    }

    /// <summary>
    /// Checks one glyph's bytes and returns null when they hold together. The parts list is filled
    /// for composite glyphs only; it stays empty for simple and empty ones, which HasCycle relies
    /// on.
    /// </summary>
    private static string? CheckGlyph(ReadOnlySpan<byte> g, int glyphs, (short XMin, short YMin, short XMax, short YMax) box, out List<int> parts)
    {
        parts = new List<int>();
        if (g.IsEmpty)
        {
            return null;
        }

        if (g.Length < 10)
        {
            return "cut short";
        }

        int contours = S16(g, 0);
        // Holding each glyph to the font's box extends the size limit set on that box to the
        // single glyphs.
        if (S16(g, 2) < box.XMin || S16(g, 4) < box.YMin || S16(g, 6) > box.XMax || S16(g, 8) > box.YMax)
        {
            return "outside the font's box";
        }

        if (contours >= 0)
        {
            var pos = 10 + (2 * contours);
            if (pos + 2 > g.Length)
            {
                return "cut short";
            }

            var points = 0;
            for (var c = 0; c < contours; c++)
            {
                // Each contour stores the index of its last point, so ends of 3 and 7 make 4 and
                // then 8 points. They must rise strictly, and the last one gives the glyph's point
                // count.
                var end = U16(g, 10 + (2 * c)) + 1;
                if (end <= points && c > 0)
                {
                    return "contours out of order";
                }

                points = end;
            }

            // Skips the instruction length and the instructions themselves, to stand at the first
            // flag.
            pos += 2 + U16(g, pos);
            var coordinateBytes = 0;
            for (var p = 0; p < points;)
            {
                // This test must stay in front of the read: indexing a span past its end throws
                // IndexOutOfRangeException, which Check does not catch.
                if (pos >= g.Length)
                {
                    return "cut short";
                }

                var flag = g[pos++];
                var repeat = 1;
                if ((flag & 8) != 0)
                {
                    if (pos >= g.Length)
                    {
                        return "cut short";
                    }

                    repeat += g[pos++];
                }

                // Bytes per point, x then y: 1 for a short coordinate, 0 for one equal to the
                // previous, else 2. A flag of 0 costs 4 bytes; a flag of 2 costs 1 + 2 = 3.
                var size = ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2) + ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                // A repeat count may run past the last point; only the points still left are
                // charged for coordinates.
                coordinateBytes += size * Math.Min(repeat, points - p);
                p += repeat;
            }

            // The coordinates follow the flags, so their total size is enough to tell whether they
            // fit, without decoding them.
            return pos + coordinateBytes > g.Length ? "cut short" : null;
        }

        if (contours != -1)
        {
            return "unknown outline kind";
        }

        for (var pos = 10; ;)
        {
            if (pos + 4 > g.Length)
            {
                return "cut short";
            }

            int flags = U16(g, pos);
            int part = U16(g, pos + 2);
            if (part >= glyphs)
            {
                return "refers to a glyph that does not exist";
            }

            // Parts placed by matching points stop the loader (it does not implement them).
            if ((flags & 2) == 0)
            {
                return "a part is placed by matching points";
            }

            parts.Add(part);
            // A part has 4 bytes of flags and glyph number, then two offsets as words or bytes,
            // then an optional scale of 2, 4 or 8 bytes. Flags of 0x23 give 4 + 4 + 0 = 8 bytes,
            // and bit 0x20 says another part follows.
            pos += 4 + ((flags & 1) != 0 ? 4 : 2) + ((flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0);
            if (pos > g.Length)
            {
                return "cut short";
            }

            if ((flags & 0x20) == 0)
            {
                return null;
            }
        }
    }

    // The loader draws a composite glyph by drawing its parts, with no limit on the depth.
    private static bool HasCycle(List<int>[] parts)
    {
        // A depth-first walk with its own stack, so that a deeply nested font cannot exhaust the
        // call stack here. Glyphs marked done are not walked again, so parts shared by several
        // glyphs cost little.
        var state = new byte[parts.Length]; // 0 unseen, 1 on the path, 2 done
        var stack = new Stack<(int Glyph, int Next)>();
        for (var root = 0; root < parts.Length; root++)
        {
            if (state[root] != 0 || parts[root].Count == 0)
            {
                continue;
            }

            stack.Push((root, 0));
            state[root] = 1;
            while (stack.Count > 0)
            {
                var (g, next) = stack.Pop();
                if (next == parts[g].Count)
                {
                    state[g] = 2;
                    continue;
                }

                // Goes back with its next part number before the child is pushed on top, so the
                // walk resumes there once the child is done.
                stack.Push((g, next + 1));
                var child = parts[g][next];
                // Meeting a glyph that is still on the path means a loop. Having more than 32
                // glyphs on the stack is answered in the same way, even without one.
                if (state[child] == 1 || stack.Count > 32)
                {
                    return true;
                }

                if (state[child] == 0)
                {
                    state[child] = 1;
                    stack.Push((child, 0));
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Records for other platforms have only their offset checked; at least one Unicode map must be
    /// present and pass.
    /// </summary>
    private static string? CheckCmap(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2);
        if (4 + (8 * count) > cmap.Length)
        {
            return "its character map is damaged";
        }

        var unicode = false;
        for (var i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + (8 * i));
            int encoding = U16(cmap, 6 + (8 * i));
            var offset = U32(cmap, 8 + (8 * i));
            if (offset + 4 > (uint)cmap.Length)
            {
                return "its character map is damaged";
            }

            // Only the Unicode maps are read; the loader stops the process on a kind it does not know.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                if (CheckSubtable(cmap[(int)offset..]) is { } bad)
                {
                    return $"its character map is damaged ({bad})";
                }

                unicode = true;
            }
        }

        return unicode ? null : "it maps no Unicode characters";
    }

    private static string? CheckSubtable(ReadOnlySpan<byte> s)
    {
        switch (U16(s, 0))
        {
            case 0:
                // A 6-byte header and one byte for each of 256 characters make 262.
                return s.Length >= 262 && U16(s, 2) <= s.Length ? null : "cut short";
            case 4:
            {
                if (s.Length < 14 || U16(s, 2) > s.Length || U16(s, 2) < 16)
                {
                    return "cut short";
                }

                // Cut to the declared length, so the tests below measure against this map and not
                // against whatever follows it in the table.
                s = s[..U16(s, 2)];
                int segX2 = U16(s, 6);
                int segments = segX2 / 2;
                // Four arrays of segX2 bytes each, plus 14 bytes of header and 2 of padding: 3
                // segments give segX2 = 6 and need 40 bytes.
                if (segX2 == 0 || segX2 % 2 != 0 || 16 + (4 * segX2) > s.Length)
                {
                    return "cut short";
                }

                // The loader's binary search walks by these three numbers as written.
                var range = 2;
                var selector = 0;
                // Finds the largest power of two not above segX2, and its exponent less one. For
                // segX2 = 6 that is range 4 and selector 1, with a remainder of 2.
                while (range * 2 <= segX2)
                {
                    range *= 2;
                    selector++;
                }

                if (U16(s, 8) != range || U16(s, 10) != selector || U16(s, 12) != segX2 - range)
                {
                    return "its search numbers are wrong";
                }

                var rangeOffsets = 16 + (3 * segX2);
                for (var k = 0; k < segments; k++)
                {
                    int end = U16(s, 14 + (2 * k));
                    int start = U16(s, 16 + segX2 + (2 * k));
                    int rangeOffset = U16(s, rangeOffsets + (2 * k));
                    // Segment ends must rise strictly, as a binary search over them needs.
                    if (start > end || (k > 0 && U16(s, 14 + (2 * (k - 1))) >= end))
                    {
                        return "segments out of order";
                    }

                    // The offset counts from its own place in the array, and the segment's last
                    // character reads the furthest 2 bytes. With segX2 = 6, k = 1, offset 4 and 10
                    // characters, that ends at 34 + 2 + 4 + 18 + 2 = 60.
                    if (rangeOffset != 0 && rangeOffsets + (2 * k) + rangeOffset + (2 * (end - start)) + 2 > s.Length)
                    {
                        return "a segment points outside it";
                    }
                }

                return null;
            }

            case 6:
                // Header of 10 bytes and 2 per character, held to the smaller of the declared and
                // the available length.
                return s.Length >= 10 && 10 + (2 * U16(s, 8)) <= Math.Min(s.Length, U16(s, 2)) ? null : "cut short";
            case 12 or 13:
                if (s.Length < 16)
                {
                    return "cut short";
                }

                var length = U32(s, 4);
                var groups = U32(s, 12);
                // Dividing avoids the overflow that groups * 12 could have: a length of 40 allows
                // (40 - 16) / 12 = 2 groups. Lengths under 16, where the subtraction would wrap,
                // fail the last test.
                return length <= (uint)s.Length && groups <= (length - 16) / 12 && length >= 16 ? null : "cut short";
            case 2:
                // Read by the loader as mapping nothing.
                return null;
            default:
                return "of a kind that is not read";
        }
    }

    /// <summary>
    /// Writes every table's checksum anew, as a font tool does after editing a table: damage made this way
    /// gets past the checksums and has to be caught by the checks of the tables' contents.
    /// </summary>
    internal static void Seal(Span<byte> f)
    {
        for (var i = 0; i < U16(f, 4); i++)
        {
            var at = 12 + (16 * i);
            var (offset, length) = (U32(f, at + 8), U32(f, at + 12));
            // A table reaching outside the data keeps its old checksum, so Check can still report
            // it by its range. The directory itself must be whole, as its reads are not guarded
            // here.
            if (offset <= (uint)f.Length && length <= (uint)f.Length - offset)
            {
                BinaryPrimitives.WriteUInt32BigEndian(f[(at + 4)..], Checksum(f.Slice((int)offset, (int)length), U32(f, at) == Head));
            }
        }
    }

    /// <summary>
    /// Adds the table up as big-endian 32-bit words, wrapping on overflow, with a short last word
    /// padded with zeros. The bytes 00 00 00 01 02 give 1 + 0x02000000 = 0x02000001.
    /// </summary>
    private static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            for (var k = 0; k < 4; k++)
            {
                word = (word << 8) | (i + k < table.Length ? table[i + k] : 0u);
            }

            // The header's checksum adjustment (bytes 8-11) is made after the table's checksum.
            sum += isHead && i == 8 ? 0 : word;
        }

        return sum;
    }

    /// <summary>
    /// Reverses the value so that a little-endian machine yields the bytes in file order; Latin-1
    /// then maps every byte to one character, so a damaged tag still decodes.
    /// </summary>
    private static string Tag(uint tag) => Printable.Of(Encoding.Latin1.GetString(BitConverter.GetBytes(BinaryPrimitives.ReverseEndianness(tag))));

    /// <summary>
    /// Slicing beyond the end, or reading with too few bytes left, throws
    /// ArgumentOutOfRangeException here and in the two readers below. Check depends on that type,
    /// so another way of reading must throw the same.
    /// </summary>
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    private static short S16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt16BigEndian(b[at..]);
}
