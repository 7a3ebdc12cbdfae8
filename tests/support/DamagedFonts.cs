using System.Buffers.Binary;
using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>
/// The game's font with junk inside: a table, or one glyph, changed while the table directory stays
/// right, so the file still passes for a font on the outside. Used by the font tests and the content fuzz.
/// </summary>
public static class DamagedFonts
{
    public const string File = "fonts/Quicksand-Bold.ttf";

    public static byte[] GameFont() => System.IO.File.ReadAllBytes(Path.Combine(ContentRoot.Find(), File));

    /// <summary>Where a table lies in the file.</summary>
    public static (int Offset, int Length) Table(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            var record = font.AsSpan(12 + 16 * i, 16);
            if (System.Text.Encoding.ASCII.GetString(record[..4]) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        throw new ArgumentException($"the font has no \"{tag}\" table", nameof(tag));
    }

    /// <summary>The font with part of one table (from <paramref name="from"/>, <paramref name="length"/> bytes; all of it by default) made random.</summary>
    public static byte[] WithJunk(byte[] font, string tag, IRandom random, int from = 0, int? length = null)
    {
        var copy = (byte[])font.Clone();
        var (offset, size) = Table(copy, tag);
        int end = Math.Min(size, length is int n ? from + n : size);
        for (int i = from; i < end; i++) copy[offset + i] = (byte)random.Range(0, 256);
        return copy;
    }

    /// <summary>The glyph that draws <paramref name="character"/>, read through the font's own map.</summary>
    public static int GlyphOf(byte[] font, char character)
    {
        if (!FontGlyphCheck.TryCheck(font, [character], out var read, out var problem)) throw new ArgumentException(problem, nameof(font));
        return read.GlyphOf[character];
    }

    /// <summary>The bytes of one glyph's outline, to change in place.</summary>
    public static Span<byte> GlyphBytes(byte[] font, int glyph)
    {
        var (loca, _) = Table(font, "loca");
        var (glyf, _) = Table(font, "glyf");
        var (head, _) = Table(font, "head");
        bool shortOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(head + 50)) == 0;
        int from = shortOffsets ? 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * glyph)) : (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * glyph));
        int to = shortOffsets ? 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * glyph + 2)) : (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * glyph + 4));
        return font.AsSpan(glyf + from, to - from);
    }

    /// <summary>The font with the glyph of <paramref name="character"/> changed by <paramref name="change"/>.</summary>
    public static byte[] WithGlyph(byte[] font, char character, GlyphChange change)
    {
        var copy = (byte[])font.Clone();
        change(GlyphBytes(copy, GlyphOf(copy, character)));
        return copy;
    }

    public delegate void GlyphChange(Span<byte> glyph);

    /// <summary>Turns a glyph into one composed of a single part, <paramref name="part"/>, placed at (dx, dy).</summary>
    public static GlyphChange ComposedOf(int part, short dx = 0, short dy = 0) => g =>
    {
        BinaryPrimitives.WriteInt16BigEndian(g, -1);
        BinaryPrimitives.WriteUInt16BigEndian(g[10..], 0x0003);   // offsets as words, placed by x and y
        BinaryPrimitives.WriteUInt16BigEndian(g[12..], (ushort)part);
        BinaryPrimitives.WriteInt16BigEndian(g[14..], dx);
        BinaryPrimitives.WriteInt16BigEndian(g[16..], dy);
    };

    /// <summary>Sets the glyph's box (xMin, yMin, xMax, yMax).</summary>
    public static GlyphChange Box(short xMin, short yMin, short xMax, short yMax) => g =>
    {
        BinaryPrimitives.WriteInt16BigEndian(g[2..], xMin);
        BinaryPrimitives.WriteInt16BigEndian(g[4..], yMin);
        BinaryPrimitives.WriteInt16BigEndian(g[6..], xMax);
        BinaryPrimitives.WriteInt16BigEndian(g[8..], yMax);
    };

    public static GlyphChange Contours(short count) => g => BinaryPrimitives.WriteInt16BigEndian(g, count);

    /// <summary>Sets the length of a simple glyph's instructions, which stand before its points.</summary>
    public static GlyphChange Instructions(ushort length) => g =>
        BinaryPrimitives.WriteUInt16BigEndian(g[(10 + 2 * BinaryPrimitives.ReadInt16BigEndian(g))..], length);

    /// <summary>The font with a 16-bit value of a table changed, at <paramref name="at"/> bytes into it.</summary>
    public static byte[] WithValue(byte[] font, string tag, int at, short value)
    {
        var copy = (byte[])font.Clone();
        BinaryPrimitives.WriteInt16BigEndian(copy.AsSpan(Table(copy, tag).Offset + at), value);
        return copy;
    }

    /// <summary>The loca table made random but in order and inside the outlines, so the file still looks whole.</summary>
    public static byte[] WithShuffledIndex(byte[] font, IRandom random)
    {
        var copy = (byte[])font.Clone();
        var (loca, locaLength) = Table(copy, "loca");
        var (_, glyfLength) = Table(copy, "glyf");
        var (head, _) = Table(copy, "head");
        bool shortOffsets = BinaryPrimitives.ReadInt16BigEndian(copy.AsSpan(head + 50)) == 0;
        int entries = locaLength / (shortOffsets ? 2 : 4);
        var at = new int[entries];
        for (int i = 0; i < entries; i++) at[i] = random.Range(0, shortOffsets ? glyfLength / 2 : glyfLength);
        Array.Sort(at);
        for (int i = 0; i < entries; i++)
        {
            if (shortOffsets) BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(loca + 2 * i), (ushort)at[i]);
            else BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(loca + 4 * i), (uint)at[i]);
        }
        return copy;
    }
}
