using System.Buffers.Binary;

namespace Desktop.UiDrawing;

/// <summary>
/// A look at a font file's table directory and table checksums before raylib parses it: its TrueType
/// reader trusts the offsets it finds, so a damaged or foreign file would crash the process rather than fail.
/// </summary>
internal static class FontFileCheck
{
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx"];

    /// <summary>Null when the file has a sound TrueType/OpenType table directory and every table matches its checksum; otherwise why not.</summary>
    public static string? Problem(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        return Problem(data);
    }

    /// <summary>Null when <paramref name="data"/> has a sound TrueType/OpenType table directory and every table matches its checksum; otherwise why not.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "too short for a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        // TrueType (1.0 or 'true') and OpenType with outlines ('OTTO'); a collection would need an index.
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + tables * 16 > data.Length) return "its table directory runs past the end";
        Span<bool> found = stackalloc bool[Required.Length];
        bool glyf = false, loca = false, cff = false;
        for (int i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if ((ulong)offset + length > (ulong)data.Length) return $"table '{tag}' lies past the end of the file";
            int r = Array.IndexOf(Required, tag);
            if (r >= 0) found[r] = true;
            glyf |= tag == "glyf";
            loca |= tag == "loca";
            cff |= tag == "CFF ";
            if (tag == "head" && length < 54) return "its 'head' table is too short";
            if (tag == "hhea" && length < 36) return "its 'hhea' table is too short";
            if (tag == "cmap" && CmapProblem(data.Slice((int)offset, (int)length)) is { } why) return why;
            // Bytes damaged inside a table (a glyph offset, say) would send the reader anywhere; the
            // table's checksum shows them.
            if (Checksum(data.Slice((int)offset, (int)length), tag == "head") != BinaryPrimitives.ReadUInt32BigEndian(entry[4..]))
                return $"its '{tag}' table does not match its checksum";
        }
        for (int r = 0; r < Required.Length; r++)
            if (!found[r]) return $"it has no '{Required[r]}' table";
        if (!(glyf && loca) && !cff) return "it has no glyph outlines";
        return null;
    }

    // The sum of the table as big-endian 32-bit words, the last one padded with zeros; in 'head' the
    // whole-file adjustment (bytes 8 to 11) counts as zero.
    private static uint Checksum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4)
            if (!head || i != 8) sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        if (whole < table.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            table[whole..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }

    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is too short";
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + subtables * 8 > cmap.Length) return "its 'cmap' directory runs past the table";
        for (int i = 0; i < subtables; i++)
        {
            uint at = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + i * 8 + 4)..]);
            if ((ulong)at + 4 > (ulong)cmap.Length) return "a 'cmap' subtable lies past the table";
        }
        return null;
    }
}
