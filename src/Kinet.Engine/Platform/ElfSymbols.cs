/*
 * Parses the file bytes directly: the ELF header leads to the section headers, a symbol table
 * section leads through its link field to its string table, and each symbol's name is looked up
 * there. A file that can't be read or has another format gives an empty result, so callers must
 * check for each name. The values are link-time addresses; GlfwButtonHook gets the load base by
 * subtracting one from the same symbol's runtime address.
 */
using System.Buffers.Binary;

namespace Kinet.Engine.Platform;

/// <summary>Reads symbol values from the full symbol table of a 64-bit little-endian ELF shared object,
/// local symbols included (the dynamic table lists only the exported ones).</summary>
internal static class ElfSymbols
{
    private const int SymTab = 2;

    /// <summary>Values of the named symbols; a name absent from the table is absent from the result.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return found;
        }
        catch (UnauthorizedAccessException)
        {
            return found;
        }

        ReadOnlySpan<byte> f = file;
        // Checks the magic bytes, then class 2 (64-bit) and data encoding 1 (little-endian). The
        // 64-byte minimum is the full header size, which keeps the fixed-offset reads below in
        // range.
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
        {
            return found;
        }

        ulong sectionOffset = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (sectionSize < 64 || sectionOffset + (ulong)(sectionSize * sectionCount) > (ulong)f.Length)
        {
            return found;
        }

        for (int s = 0; s < sectionCount && found.Count < names.Count; s++)
        {
            var header = f.Slice((int)sectionOffset + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymTab)
            {
                continue;
            }

            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong entry = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            // A 64-bit symbol takes 24 bytes, so this minimum covers the fields read below and
            // also keeps the loop's step from being zero.
            if (entry < 24 || link >= sectionCount || offset + size > (ulong)f.Length)
            {
                continue;
            }

            var strings = f.Slice((int)sectionOffset + link * sectionSize, sectionSize);
            ulong stringsOffset = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsOffset + stringsSize > (ulong)f.Length)
            {
                continue;
            }

            var table = f.Slice((int)stringsOffset, (int)stringsSize);
            // A partial entry at the end is left out: with size 50 and entry 24, symbols are read
            // at 0 and 24 and the last 2 bytes are ignored.
            for (ulong at = offset; at + entry <= offset + size; at += entry)
            {
                var symbol = f.Slice((int)at, (int)entry);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Undefined symbols carry value 0 and give no address to call.
                if (value == 0 || nameAt >= table.Length)
                {
                    continue;
                }

                var rest = table[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                // Zero means an empty name, -1 a name with no terminator inside the table.
                if (end <= 0)
                {
                    continue;
                }

                string name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (names.Contains(name))
                {
                    // Local names may repeat; the first value stays.
                    found.TryAdd(name, value);
                }
            }
        }

        return found;
    }
}
