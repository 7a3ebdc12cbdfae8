/*
 * Decides whether a font file's structure can be relied on, and reports the first problem as a
 * phrase that follows the file name. The checks build on each other: the header bounds the table
 * directory, the directory bounds each table, and only then are fields inside the tables read.
 * Their order therefore matters, as a later read depends on the lengths tested before it.
 * TableDirectory reads the same directory again without checks, so it must only be given bytes
 * that have passed.
 */
using System.Buffers.Binary;

namespace LittleBaker.Platform;

/// <summary>
/// Checks that a font file is a TrueType or OpenType font whose tables lie where its directory says, before
/// the glyph code (which trusts every offset it reads) is handed it: a file that is not a font, or a cut
/// one, is refused with a message instead of reading past its end.
/// </summary>
public static class FontCheck
{
    /// <summary>
    /// 16 &lt;&lt; 20 is 16,777,216 bytes; a larger file is refused at reading.
    /// </summary>
    public const int MaxFileBytes = 16 << 20;

    public static bool TryCheck(string path, out string? problem) => TryRead(path, out _, out problem);

    /// <summary>Reads the font file and checks it; on success gives its bytes, the ones checked.</summary>
    public static bool TryRead(string path, out byte[] font, out string? problem)
    {
        if (RegularFile.TryReadAll(path, MaxFileBytes, out var bytes, out var refusal))
        {
            font = bytes;
            return TryCheck(font, out problem);
        }
        // Empty rather than null, so the out value can be used even after a refusal.
        font = [];
        problem = refusal.Describe("a font");
        return false;
    }

    public static bool TryCheck(ReadOnlySpan<byte> font, out string? problem)
    {
        problem = Check(font);
        return problem is null;
    }

    /// <summary>
    /// Returns null when the font passes, otherwise what is wrong with it.
    /// </summary>
    private static string? Check(ReadOnlySpan<byte> f)
    {
        const string notAFont = "is not a TrueType or OpenType font";
        if (f.Length < 12) return $"{notAFont} (it is only {f.Length} bytes)";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(f);
        if (version is not (0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */)) return $"{notAFont} (it does not start like one)";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        // The directory is 12 bytes plus 16 per table, so 20 tables need at least 332 bytes.
        if (tables is 0 or > 100 || 12 + 16L * tables > f.Length) return $"{notAFont} (its table directory is damaged)";

        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var record = f.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            // Held as long so that the sum of two 32-bit values cannot wrap round and pass the
            // test below.
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > f.Length) return $"is cut short or damaged: its \"{tag}\" table ends past the end of the file";
            // The sum is within the span's length, so both values fit an int. TryAdd keeps the
            // first of a repeated tag, as TableDirectory does.
            found.TryAdd(tag, ((int)offset, (int)length));
        }

        foreach (var tag in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!found.ContainsKey(tag)) return $"{notAFont} (it has no \"{tag}\" table)";
        // Tags are four bytes, hence the space in "CFF ". Outlines come either from that table or
        // from "glyf" and "loca" together.
        bool outlines = found.ContainsKey("CFF ") || (found.ContainsKey("glyf") && found.ContainsKey("loca"));
        if (!outlines) return $"{notAFont} (it has no glyph outlines)";

        var head = Table(f, found["head"]);
        // The length test comes first because fields up to byte 51 are read below.
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != 0x5F0F3CF5) return "has a damaged \"head\" table";
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        int locFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        if (unitsPerEm is < 16 or > 16384 || locFormat is not (0 or 1)) return "has a damaged \"head\" table";

        var maxp = Table(f, found["maxp"]);
        if (maxp.Length < 6) return "has a damaged \"maxp\" table";
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        if (glyphs == 0) return "has no glyphs";

        var hhea = Table(f, found["hhea"]);
        if (hhea.Length < 36) return "has a damaged \"hhea\" table";
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        // Each full metric takes 4 bytes, so 3 metrics need a table of at least 12.
        if (metrics == 0 || metrics > glyphs || Table(f, found["hmtx"]).Length < 4L * metrics) return "has damaged horizontal metrics";

        // Fonts with only "CFF " outlines have no such offsets to check and skip this.
        if (found.TryGetValue("loca", out var locaAt) && found.TryGetValue("glyf", out var glyfAt))
        {
            var loca = Table(f, locaAt);
            int entry = locFormat == 0 ? 2 : 4;
            // One entry more than there are glyphs, since glyph g runs from entry g to entry g +
            // 1: 100 glyphs with 2-byte entries need 202 bytes.
            if (loca.Length < (glyphs + 1L) * entry) return "has a damaged \"loca\" table";
            long previous = 0;
            for (int g = 0; g <= glyphs; g++)
            {
                // Short entries hold half the offset, so a stored 50 means byte 100; long entries
                // hold it as it is.
                long at = entry == 2 ? 2L * BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * g)..]) : BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * g)..]);
                // Equal neighbours are allowed and mean an empty glyph; a falling offset would
                // give a negative length.
                if (at < previous || at > glyfAt.Length) return "has glyphs that lie outside its \"glyf\" table";
                previous = at;
            }
        }

        var cmap = Table(f, found["cmap"]);
        if (cmap.Length < 4) return "has a damaged \"cmap\" table";
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (subtables == 0 || 4 + 8L * subtables > cmap.Length) return "has a damaged \"cmap\" table";
        for (int i = 0; i < subtables; i++)
        {
            // Skips the 4-byte table header and the record's first 4 bytes, so record 1 is read at
            // byte 16. The offset counts from the start of "cmap", not of the file.
            long at = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + 8 * i + 4)..]);
            // Eight bytes cover the format and either form of the length field read below.
            if (at + 8 > cmap.Length) return "has a \"cmap\" subtable outside its table";
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)at..]);
            // These formats keep a 32-bit length at byte 4; the others are read as 16 bits at byte
            // 2.
            long length = format is 8 or 10 or 12 or 13
                ? BinaryPrimitives.ReadUInt32BigEndian(cmap[((int)at + 4)..])
                : BinaryPrimitives.ReadUInt16BigEndian(cmap[((int)at + 2)..]);
            // Format 14 is exempt from the length test, so for it only the first 8 bytes are known
            // to lie inside the table.
            if (format != 14 && at + length > cmap.Length) return "has a \"cmap\" subtable that runs past its table";
        }
        return null;
    }

    /// <summary>The tables of a font that has passed the check, by tag: the first of each tag, as the glyph code finds them.</summary>
    internal static Dictionary<string, (int Offset, int Length)> TableDirectory(ReadOnlySpan<byte> f)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var record = f.Slice(12 + 16 * i, 16);
            found.TryAdd(System.Text.Encoding.ASCII.GetString(record[..4]),
                ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..])));
        }
        return found;
    }

    /// <summary>
    /// Slice throws if the range leaves the font, so the range must come from a directory already
    /// checked.
    /// </summary>
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> f, (int Offset, int Length) at) => f.Slice(at.Offset, at.Length);
}
