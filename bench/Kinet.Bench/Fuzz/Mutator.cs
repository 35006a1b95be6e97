/*
 * Turns well-formed input into slightly broken input for a reader under test. Bytes, Json, Table
 * and Riff are separate entry points that make a few random changes and return a new array or
 * string, leaving the caller's input untouched. Json parses to a tree, picks a member or element
 * through Collect, edits it with help from Set, OtherKind and Nest, and serialises it with its own
 * Write. Riff finds its targets with Chunks and falls back to Bytes when there are none. The four
 * share one generator, so a result depends on the seed and on the calls made before it.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kinet.Bench.Fuzz;

/// <summary>Makes damaged copies of real files: byte-level damage for any file, and structural damage
/// for JSON (a value of another kind, a dropped or duplicated member, deep nesting), tab-separated
/// tables and RIFF chunks. Everything comes from one seeded random source, so a run can be repeated.</summary>
internal sealed class Mutator(int seed)
{
    /// <summary>
    /// The order of draws is part of the result: adding, removing or reordering one call changes
    /// what a seed yields from there on. A seeded Random is not thread-safe, so keep one Mutator to
    /// one thread.
    /// </summary>
    private readonly Random rng = new(seed);

    public Random Random => rng;

    /// <summary>One to three byte-level changes: flips, overwrites, truncation, splices, insertions.</summary>
    public byte[] Bytes(byte[] input, byte[] other)
    {
        var b = new List<byte>(input);
        var n = 1 + rng.Next(3);
        for (var k = 0; k < n; k++)
        {
            switch (rng.Next(7))
            {
                case 0:
                    // Bit flips.
                    for (int i = 0, m = 1 + rng.Next(8); i < m && b.Count > 0; i++)
                    {
                        var at = rng.Next(b.Count);
                        b[at] ^= (byte)(1 << rng.Next(8));
                    }

                    break;
                case 1:
                    // Random bytes over a short range.
                    for (int i = 0, at = rng.Next(Math.Max(1, b.Count)), m = 1 + rng.Next(16); i < m && at + i < b.Count; i++)
                    {
                        // The loop stops at the end of the list: with 10 bytes, at 8 and m 5, just
                        // bytes 8 and 9 are replaced.
                        b[at + i] = (byte)rng.Next(256);
                    }

                    break;
                case 2:
                    // Truncation.
                    if (b.Count > 0)
                    {
                        // keep is 0 to Count - 1, so at least one byte goes and the list may end
                        // up empty. Later rounds must cope with that.
                        var keep = rng.Next(b.Count);
                        b.RemoveRange(keep, b.Count - keep);
                    }

                    break;
                case 3:
                    // Splice in a piece of another real file.
                    if (other.Length > 0)
                    {
                        var from = rng.Next(other.Length);
                        var len = Math.Min(other.Length - from, 1 + rng.Next(256));
                        b.InsertRange(rng.Next(b.Count + 1), other.AsSpan(from, len).ToArray());
                    }

                    break;
                case 4:
                    // Duplicate a range of the file itself.
                    if (b.Count > 0)
                    {
                        var from = rng.Next(b.Count);
                        var len = Math.Min(b.Count - from, 1 + rng.Next(512));
                        // GetRange copies before the insert, so the range may overlap the
                        // insertion point.
                        b.InsertRange(rng.Next(b.Count + 1), b.GetRange(from, len));
                    }

                    break;
                case 5:
                    // Delete a range.
                    if (b.Count > 0)
                    {
                        var from = rng.Next(b.Count);
                        b.RemoveRange(from, Math.Min(b.Count - from, 1 + rng.Next(64)));
                    }

                    break;
                default:
                    // Bytes that decoders find hard: invalid UTF-8, NUL, a byte-order mark, an overlong form.
                    byte[][] nasty = [[0xC3, 0x28], [0xFF], [0x00], [0xEF, 0xBB, 0xBF], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80]];
                    b.InsertRange(rng.Next(b.Count + 1), nasty[rng.Next(nasty.Length)]);
                    break;
            }
        }

        return b.ToArray();
    }

    /// <summary>One to three structural changes to a JSON document, written back as text. Some of the
    /// values put in are <paramref name="extraValues"/> (JSON texts, such as a reference to the file itself).</summary>
    public string Json(string text, IReadOnlyList<string> extraValues)
    {
        // Malformed text throws a JsonException here. A top-level JSON null comes back as a null
        // reference, in which Collect finds no slots and which Write puts out as null.
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // A JsonObject cannot hold two members of one name, so doubling is noted here and carried
        // out by Write. Objects compare by reference, so a mark has no effect once its object or
        // member is gone.
        var duplicates = new HashSet<(JsonObject, string)>();
        var n = 1 + rng.Next(3);
        for (var k = 0; k < n; k++)
        {
            // Gathered afresh each round, because the last change may have removed nodes or
            // shifted array indexes.
            var slots = new List<(JsonNode Parent, string? Key, int Index)>();
            Collect(root, slots);
            if (slots.Count == 0)
            {
                break;
            }

            var (parent, key, index) = slots[rng.Next(slots.Count)];
            var current = key is not null ? parent[key] : parent[index];
            switch (rng.Next(5))
            {
                case 0:
                    Set(parent, key, index, OtherKind(current, extraValues));
                    break;
                case 1:
                    if (parent is JsonObject o)
                    {
                        o.Remove(key!);
                    }
                    else
                    {
                        ((JsonArray)parent).RemoveAt(index);
                    }

                    break;
                case 2:
                    if (parent is JsonObject dupIn)
                    {
                        duplicates.Add((dupIn, key!));
                    }
                    else
                    {
                        ((JsonArray)parent).Insert(index, current?.DeepClone());
                    }

                    break;
                case 3:
                    // A node can have one parent and the original is still attached, so a clone is
                    // wrapped. Half the time the depth is 1 to 40, otherwise 1 to 400.
                    Set(parent, key, index, Nest(current?.DeepClone(), 1 + rng.Next(rng.Next(2) == 0 ? 40 : 400)));
                    break;
                default:
                    Set(parent, key, index, JsonNode.Parse(extraValues.Count > 0 && rng.Next(2) == 0 ? extraValues[rng.Next(extraValues.Count)] : "1e39"));
                    break;
            }
        }

        using var buffer = new MemoryStream();
        // The inner using flushes the writer into buffer before the bytes are read. MaxDepth is
        // above the writer's default of 1000, since one Nest call can add 800 levels: 400 wraps of
        // an object plus an array.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true, MaxDepth = 2000 }))
        {
            Write(w, root, duplicates);
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>One to three changes to a tab-separated table: numbers that do not read, fields moved,
    /// lines dropped, doubled or cut, stray tabs and line ends.</summary>
    public string Table(string text)
    {
        // Splitting on '\n' alone leaves a '\r' at the end of the last field, so a CRLF table
        // joined with "\r\n" below gets "\r\r\n".
        var lines = text.Split('\n').ToList();
        var n = 1 + rng.Next(3);
        string[] values = ["abc", "99999999999999999999", "-1", "1e39", "NaN", "", " ", "None", "GOLD", "0x10", "１２", "\r", "\t\t\t", new string('9', 5000)];
        for (var k = 0; k < n && lines.Count > 0; k++)
        {
            var at = rng.Next(lines.Count);
            var fields = lines[at].Split('\t').ToList();
            switch (rng.Next(6))
            {
                case 0:
                    fields[rng.Next(fields.Count)] = values[rng.Next(values.Length)];
                    lines[at] = string.Join('\t', fields);
                    break;
                case 1:
                    // This can empty the list; the loop condition then ends the rounds and the
                    // result is an empty string.
                    lines.RemoveAt(at);
                    break;
                case 2:
                    lines.Insert(at, lines[rng.Next(lines.Count)]);
                    break;
                case 3:
                    fields.Insert(rng.Next(fields.Count + 1), values[rng.Next(values.Length)]);
                    lines[at] = string.Join('\t', fields);
                    break;
                case 4:
                    lines[at] = lines[at][..rng.Next(lines[at].Length + 1)];
                    break;
                default:
                    lines.Insert(at, string.Join('\t', Enumerable.Repeat(values[rng.Next(values.Length)], rng.Next(40))));
                    break;
            }
        }

        return string.Join(rng.Next(4) == 0 ? "\r\n" : "\n", lines);
    }

    /// <summary>One to three changes to a RIFF file's chunks: sizes (huge, zero, odd, past the end),
    /// format fields, and chunks dropped, doubled or moved.</summary>
    public byte[] Riff(byte[] input)
    {
        var b = (byte[])input.Clone();
        var n = 1 + rng.Next(3);
        for (var k = 0; k < n; k++)
        {
            var chunks = Chunks(b);
            if (chunks.Count == 0)
            {
                return Bytes(b, input);
            }

            var (start, size) = chunks[rng.Next(chunks.Count)];
            uint[] sizes = [0x7FFFFFF0, 0xFFFFFFFF, 0x80000000, 0, 1, 3, (uint)size + 1, (uint)(b.Length * 2)];
            switch (rng.Next(5))
            {
                case 0:
                    // One time in three the target is offset 4, the RIFF header's own size,
                    // otherwise the chosen chunk's size field. Chunks lists a chunk when its
                    // 8-byte header fits, so the four bytes are there.
                    BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(rng.Next(3) == 0 ? 4 : start + 4), sizes[rng.Next(sizes.Length)]);
                    break;
                case 1:
                    // A format field: format tag, channels, rate, bytes per second, block size or bits.
                    var fmt = chunks.FirstOrDefault(c => b.AsSpan(c.Start, 4).SequenceEqual("fmt "u8));
                    // Without a match FirstOrDefault yields (0, 0), which fails this test. Sixteen
                    // bytes are needed because the last offset, 14, takes two more.
                    if (fmt.Size >= 16)
                    {
                        int[] offsets = [0, 2, 4, 8, 12, 14];
                        ushort[] odd = [0, 1, 2, 3, 7, 12, 0xFFFE, 0xFFFF, 0x8000];
                        var off = fmt.Start + 8 + offsets[rng.Next(offsets.Length)];
                        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(off), odd[rng.Next(odd.Length)]);
                    }

                    break;
                case 2:
                    // Cuts header and body but not the pad byte of an odd-sized chunk: size 5
                    // removes 13 bytes and the 14th stays, shifting what follows by one.
                    b = [.. b[..start], .. b[Math.Min(b.Length, start + 8 + size)..]];
                    break;
                case 3:
                    var piece = b[start..Math.Min(b.Length, start + 8 + size)];
                    var at = chunks[rng.Next(chunks.Count)].Start;
                    b = [.. b[..at], .. piece, .. b[at..]];
                    break;
                default:
                    b = b[..Math.Min(b.Length, start + rng.Next(8 + size))];
                    break;
            }
        }

        return b;
    }

    /// <summary>
    /// Walks from offset 12, past the RIFF header. The step uses the declared size, padded to even:
    /// 5 bytes at 12 put the next chunk at 12 + 8 + 5 + 1 = 26. pos is a long so that a declared
    /// size near 4 GB ends the walk and does not overflow.
    /// </summary>
    private static List<(int Start, int Size)> Chunks(byte[] b)
    {
        var list = new List<(int, int)>();
        long pos = 12;
        while (pos + 8 <= b.Length && list.Count < 64)
        {
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan((int)pos + 4));
            // The listed size is clamped to what the file holds, so callers can slice with it: in
            // 100 bytes, a chunk at 60 declaring 50 is listed as 32.
            list.Add(((int)pos, (int)Math.Min(size, b.Length - pos - 8)));
            pos += 8 + size + (size & 1);
        }

        return list;
    }

    /// <summary>
    /// Adds one slot per member and element at every depth, parents before children. The root has
    /// no slot, so a bare scalar yields none. A null key marks an array slot, index -1 an object
    /// slot.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> slots)
    {
        if (node is JsonObject o)
        {
            foreach (var (k, v) in o.ToList())
            {
                slots.Add((o, k, -1));
                if (v is not null)
                {
                    Collect(v, slots);
                }
            }
        }
        else if (node is JsonArray a)
        {
            for (var i = 0; i < a.Count; i++)
            {
                slots.Add((a, null, i));
                if (a[i] is { } v)
                {
                    Collect(v, slots);
                }
            }
        }
    }

    /// <summary>
    /// value must not already have a parent, or System.Text.Json throws; callers pass freshly
    /// parsed or newly wrapped nodes.
    /// </summary>
    private static void Set(JsonNode parent, string? key, int index, JsonNode? value)
    {
        if (key is not null)
        {
            parent[key] = value;
        }
        else
        {
            parent[index] = value;
        }
    }

    /// <summary>
    /// Draws until the kind differs from the current one, but lets the same kind through one time
    /// in four. A current JSON null is a null reference, and then the first draw is taken. True and
    /// false count as different kinds.
    /// </summary>
    private JsonNode? OtherKind(JsonNode? current, IReadOnlyList<string> extraValues)
    {
        string[] kinds = ["5", "-1", "0", "1.5", "1e39", "-1e39", "1e308", "\"text\"", "\"\"", "true", "false", "null", "[]", "[5]", "[0,0,0,0]", "[\"a\",\"b\",\"c\"]", "{}", "{\"ref\":5}", "{\"asset\":5}", "{\"int\":\"5\"}", "{\"string\":3}", "[[[]]]"];
        string pick;
        do
        {
            pick = extraValues.Count > 0 && rng.Next(6) == 0 ? extraValues[rng.Next(extraValues.Count)] : kinds[rng.Next(kinds.Length)];
        }
        while (current is not null && KindOf(current) == KindOf(JsonNode.Parse(pick)) && rng.Next(4) != 0);

        return JsonNode.Parse(pick);
    }

    private static JsonValueKind KindOf(JsonNode? n) => n?.GetValueKind() ?? JsonValueKind.Null;

    /// <summary>
    /// Wraps from the inside out, adding one or two levels per turn: depth 2 on 5 can give [[5]] or
    /// {"children":[[5]]}. inner must have no parent; null is allowed and ends up as an array
    /// element.
    /// </summary>
    private JsonNode? Nest(JsonNode? inner, int depth)
    {
        var node = inner;
        for (var i = 0; i < depth; i++)
        {
            node = rng.Next(2) == 0 ? new JsonArray(node) : new JsonObject { ["children"] = new JsonArray(node) };
        }

        return node;
    }

    /// <summary>
    /// A marked member is written twice with its whole value, so nested marks multiply: with a and
    /// b marked in {"a":{"b":1}}, b comes out four times.
    /// </summary>
    private static void Write(Utf8JsonWriter w, JsonNode? node, HashSet<(JsonObject, string)> duplicates)
    {
        switch (node)
        {
            case null:
                w.WriteNullValue();
                break;
            case JsonObject o:
                w.WriteStartObject();
                foreach (var (k, v) in o)
                {
                    var times = duplicates.Contains((o, k)) ? 2 : 1;
                    for (var t = 0; t < times; t++)
                    {
                        w.WritePropertyName(k);
                        Write(w, v, duplicates);
                    }
                }

                w.WriteEndObject();
                break;
            case JsonArray a:
                w.WriteStartArray();
                foreach (var v in a)
                {
                    Write(w, v, duplicates);
                }

                w.WriteEndArray();
                break;
            default:
                node.WriteTo(w);
                break;
        }
    }

    public static string Describe(Exception e) =>
        string.Create(CultureInfo.InvariantCulture, $"{e.GetType().Name}: {e.Message.Split('\n')[0]}");
}
