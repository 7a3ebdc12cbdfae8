using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace LittleBaker.Platform;

/// <summary>
/// A font read and checked for the game's characters: which glyph draws each, and the kerning of every
/// pair of them, in font units. The game's text asks these of the checked font, never of the glyph code,
/// which is handed only the glyphs named here.
/// </summary>
public sealed record CheckedFont(int UnitsPerEm, int Ascent, int Descent, IReadOnlyDictionary<int, int> GlyphOf, IReadOnlyDictionary<(int First, int Second), int> Kerning)
{
    /// <summary>Pixels per font unit for text <paramref name="pixelSize"/> high, as the glyph code scales: ascent to descent.</summary>
    public float Scale(float pixelSize) => pixelSize / (Ascent - Descent);
}

/// <summary>
/// Reads, with every offset and count checked, what the glyph code reads of a font to draw the game's
/// texts: the character map, the vertical metrics, each glyph's metrics and its outline (the parts of a
/// composed glyph too), and the kerning of each pair. The glyph code trusts all of it, so a font whose
/// tables lie where they should but hold junk would make it read past its tables, allocate by a random
/// count or loop for ever; here such a font is refused with the table at fault. Points and boxes must
/// lie within <see cref="MaxEms"/> em of the glyph's origin, and a glyph's box may be at most that many em
/// across: the game's font stays within 0.7 em.
/// </summary>
public static class FontGlyphCheck
{
    public const int MaxEms = 2;
    /// <summary>How deep composed glyphs may nest (fonts go two or three deep) and how many points one may add up to.</summary>
    public const int MaxComponentDepth = 8, MaxPoints = 65_536;

    private sealed class Damaged(string message) : Exception(message);

    /// <summary>Checks the glyphs of <paramref name="characters"/> (code points) in a font that has passed <see cref="FontCheck"/>.</summary>
    public static bool TryCheck(ReadOnlySpan<byte> font, IReadOnlyList<int> characters, [NotNullWhen(true)] out CheckedFont? checkedFont, [NotNullWhen(false)] out string? problem)
    {
        checkedFont = null;
        try
        {
            var reader = new Reader(font);
            var glyphOf = new Dictionary<int, int>();
            foreach (int c in characters) glyphOf[c] = reader.Glyph(c);
            var distinct = glyphOf.Values.Distinct().Order().ToArray();
            foreach (int g in distinct) reader.CheckGlyph(g);
            var kerning = reader.Kerning(distinct);
            checkedFont = new CheckedFont(reader.UnitsPerEm, reader.Ascent, reader.Descent, glyphOf, kerning);
            problem = null;
            return true;
        }
        catch (Damaged e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Which of <paramref name="characters"/> the font's character map gives a glyph: the game's later fonts
    /// draw the characters the earlier ones lack. A font that cannot be read covers none.
    /// </summary>
    public static IReadOnlyList<int> Covered(ReadOnlySpan<byte> font, IReadOnlyList<int> characters)
    {
        try
        {
            var reader = new Reader(font);
            var covered = new List<int>();
            foreach (int c in characters)
                if (reader.Find(c) != 0) covered.Add(c);
            return covered;
        }
        catch (Damaged)
        {
            return [];
        }
    }

    private readonly ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _f;
        private readonly Dictionary<string, (int Offset, int Length)> _tables;
        private readonly int _glyphs, _unitsPerEm, _locFormat, _longMetrics;
        private readonly bool _hasOutlines;

        public Reader(ReadOnlySpan<byte> font)
        {
            _f = font;
            _tables = FontCheck.TableDirectory(font);
            var head = Table("head");
            _unitsPerEm = U16(head, 18, "head");
            _locFormat = S16(head, 50, "head");
            _glyphs = U16(Table("maxp"), 4, "maxp");
            var hhea = Table("hhea");
            _longMetrics = U16(hhea, 34, "hhea");
            Ascent = S16(hhea, 4, "hhea");
            Descent = S16(hhea, 6, "hhea");
            // Text is scaled so that ascent to descent is its pixel size: a height near nothing (or below
            // nothing) would scale every glyph without bound.
            if (Ascent - Descent < _unitsPerEm / 2 || Ascent - Descent > 4 * _unitsPerEm)
                throw new Damaged($"has a damaged \"hhea\" table (its ascent {Ascent} and descent {Descent} for {_unitsPerEm} units an em)");
            _hasOutlines = _tables.ContainsKey("glyf") && _tables.ContainsKey("loca");
        }

        public int UnitsPerEm => _unitsPerEm;
        public int Ascent { get; }
        public int Descent { get; }

        private ReadOnlySpan<byte> Table(string tag) =>
            _tables.TryGetValue(tag, out var at) ? _f.Slice(at.Offset, at.Length) : throw new Damaged($"has no \"{tag}\" table");

        // ---- the character map, read as the glyph code reads it: the last Unicode map in the list ----

        public int Glyph(int character)
        {
            int glyph = Find(character);
            if (glyph == 0) throw new Damaged($"has no glyph for \"{Show(character)}\", which the game's texts use");
            if (glyph >= _glyphs) throw new Damaged($"maps \"{Show(character)}\" to glyph {glyph} of {_glyphs}: its \"cmap\" table is damaged");
            return glyph;
        }

        /// <summary>The glyph the character map gives <paramref name="character"/>; 0 when it gives none.</summary>
        public int Find(int character)
        {
            var cmap = Table("cmap");
            int count = U16(cmap, 2, "cmap");
            int chosen = -1;
            for (int i = 0; i < count; i++)
            {
                int platform = U16(cmap, 4 + 8 * i, "cmap"), encoding = U16(cmap, 6 + 8 * i, "cmap");
                if (platform == 0 || platform == 3 && encoding is 1 or 10) chosen = (int)Math.Min(U32(cmap, 8 + 8 * i, "cmap"), int.MaxValue);
            }
            if (chosen < 0) throw new Damaged("has no Unicode character map");
            return Lookup(cmap, chosen, character);
        }

        private static int Lookup(ReadOnlySpan<byte> cmap, int at, int c)
        {
            const string t = "cmap";
            int format = U16(cmap, at, t);
            switch (format)
            {
                case 0:
                    return c < 256 ? U8(cmap, at + 6 + c, t) : 0;
                case 6:
                {
                    int first = U16(cmap, at + 6, t), entries = U16(cmap, at + 8, t);
                    return c >= first && c < first + entries ? U16(cmap, at + 10 + 2 * (c - first), t) : 0;
                }
                case 4:
                {
                    if (c > 0xFFFF) return 0;
                    int segments = U16(cmap, at + 6, t) >> 1;
                    int searchRange = U16(cmap, at + 8, t), selector = U16(cmap, at + 10, t), shift = U16(cmap, at + 12, t);
                    // The glyph code's binary search trusts these three; they must agree with the count.
                    int power = segments == 0 ? 0 : 1 << (int)Math.Log2(segments);
                    if (segments == 0 || searchRange != 2 * power || selector != (int)Math.Log2(power) || shift != 2 * segments - searchRange)
                        throw new Damaged("has a damaged \"cmap\" table (its search fields do not match its segments)");
                    int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
                    U16(cmap, ranges + 2 * segments - 2, t);
                    for (int s = 0; s < segments; s++)
                    {
                        if (c > U16(cmap, ends + 2 * s, t)) continue;
                        int start = U16(cmap, starts + 2 * s, t);
                        if (c < start) return 0;
                        int offset = U16(cmap, ranges + 2 * s, t);
                        if (offset == 0) return (c + (short)U16(cmap, deltas + 2 * s, t)) & 0xFFFF;
                        return U16(cmap, ranges + 2 * s + offset + 2 * (c - start), t);
                    }
                    return 0;
                }
                case 12 or 13:
                {
                    long groups = U32(cmap, at + 12, t);
                    if (groups > (cmap.Length - at - 16) / 12) throw new Damaged("has a damaged \"cmap\" table (more groups than it holds)");
                    for (int g = 0; g < groups; g++)
                    {
                        int record = at + 16 + 12 * g;
                        long start = U32(cmap, record, t), end = U32(cmap, record + 4, t);
                        if (c < start || c > end) continue;
                        long glyph = U32(cmap, record + 8, t);
                        return (int)Math.Min(format == 12 ? glyph + (c - start) : glyph, int.MaxValue);
                    }
                    return 0;
                }
                default:
                    // The glyph code knows no other kind of map: it finds no glyph.
                    return 0;
            }
        }

        // ---- metrics and outlines ----

        public void CheckGlyph(int glyph)
        {
            var hmtx = Table("hmtx");
            int at = glyph < _longMetrics ? 4 * glyph : 4 * _longMetrics + 2 * (glyph - _longMetrics);
            if (at + 2 > hmtx.Length || 4 * _longMetrics > hmtx.Length) throw new Damaged($"has no horizontal metrics for glyph {glyph}: its \"hmtx\" table is damaged");
            if (!_hasOutlines) return;
            long points = 0;
            CheckOutline(glyph, 0, ref points, new HashSet<int>());
        }

        private void CheckOutline(int glyph, int depth, ref long points, HashSet<int> open)
        {
            const string t = "glyf";
            // Every glyph visited counts, even an empty one: a glyph composed of a thousand empty ones, each
            // composed of a thousand more, is work without points.
            if (++points > MaxPoints) throw new Damaged($"has a glyph composed of more than {MaxPoints} points and parts");
            var g = GlyphData(glyph);
            if (g.Length == 0) return;
            if (g.Length < 10) throw new Damaged($"has a damaged glyph {glyph} in its \"glyf\" table");
            int contours = S16(g, 0, t);
            CheckBox(glyph, S16(g, 2, t), S16(g, 4, t), S16(g, 6, t), S16(g, 8, t));
            if (contours >= 0)
            {
                points += SimplePoints(glyph, g, contours);
                if (points > MaxPoints) throw new Damaged($"has a glyph {glyph} of more than {MaxPoints} points");
                return;
            }
            if (depth >= MaxComponentDepth) throw new Damaged($"has glyphs composed more than {MaxComponentDepth} deep");
            if (!open.Add(glyph)) throw new Damaged($"has a glyph {glyph} composed of itself");
            int at = 10;
            while (true)
            {
                int flags = U16(g, at, t), component = U16(g, at + 2, t);
                // The glyph code reads the part's number as a signed one.
                if (component >= _glyphs || component >= 0x8000) throw new Damaged($"has a glyph {glyph} composed of glyph {component}, which it does not have");
                // Parts placed by matching points, not by an offset: the glyph code cannot place them.
                if ((flags & 2) == 0) throw new Damaged($"has a glyph {glyph} whose parts are placed by points, which the game cannot draw");
                at += 4;
                int dx, dy;
                if ((flags & 1) != 0) { dx = S16(g, at, t); dy = S16(g, at + 2, t); at += 4; }
                else { dx = (sbyte)U8(g, at, t); dy = (sbyte)U8(g, at + 1, t); at += 2; }
                CheckPoint(glyph, dx, dy);
                at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
                if (at > g.Length) throw new Damaged($"has a damaged glyph {glyph} in its \"glyf\" table");
                CheckOutline(component, depth + 1, ref points, open);
                if ((flags & 0x20) == 0) break;
            }
            open.Remove(glyph);
        }

        /// <summary>Walks a simple glyph's flags and coordinates within its own bytes; gives its point count.</summary>
        private int SimplePoints(int glyph, ReadOnlySpan<byte> g, int contours)
        {
            const string t = "glyf";
            if (contours == 0) return 0;
            int last = -1;
            for (int i = 0; i < contours; i++)
            {
                int end = U16(g, 10 + 2 * i, t);
                if (end <= last) throw new Damaged($"has a damaged glyph {glyph} (its contours do not follow each other)");
                last = end;
            }
            int points = last + 1;
            int at = 12 + 2 * contours;
            at += U16(g, at - 2, t);
            var flags = new byte[points];
            for (int p = 0; p < points;)
            {
                byte flag = (byte)U8(g, at++, t);
                int repeat = (flag & 8) != 0 ? U8(g, at++, t) : 0;
                for (int r = 0; r <= repeat && p < points; r++) flags[p++] = flag;
            }
            int x = 0, y = 0;
            var xs = new int[points];
            for (int p = 0; p < points; p++)
            {
                int f = flags[p];
                if ((f & 2) != 0) x += (f & 16) != 0 ? U8(g, at++, t) : -U8(g, at++, t);
                else if ((f & 16) == 0) { x += S16(g, at, t); at += 2; }
                xs[p] = x;
            }
            for (int p = 0; p < points; p++)
            {
                int f = flags[p];
                if ((f & 4) != 0) y += (f & 32) != 0 ? U8(g, at++, t) : -U8(g, at++, t);
                else if ((f & 32) == 0) { y += S16(g, at, t); at += 2; }
                CheckPoint(glyph, xs[p], y);
            }
            return points;
        }

        private ReadOnlySpan<byte> GlyphData(int glyph)
        {
            var loca = Table("loca");
            var glyf = Table("glyf");
            long from, to;
            if (_locFormat == 0) { from = 2L * U16(loca, 2 * glyph, "loca"); to = 2L * U16(loca, 2 * glyph + 2, "loca"); }
            else { from = U32(loca, 4 * glyph, "loca"); to = U32(loca, 4 * glyph + 4, "loca"); }
            if (from > to || to > glyf.Length) throw new Damaged($"has glyph {glyph} outside its \"glyf\" table");
            return glyf.Slice((int)from, (int)(to - from));
        }

        private void CheckBox(int glyph, int xMin, int yMin, int xMax, int yMax)
        {
            int limit = MaxEms * _unitsPerEm;
            if (xMin > xMax || yMin > yMax) throw new Damaged($"has a glyph {glyph} whose box is turned inside out ({xMin}, {yMin}) to ({xMax}, {yMax})");
            if (xMax - xMin > limit || yMax - yMin > limit)
                throw new Damaged($"has a glyph {glyph} whose box is {xMax - xMin} x {yMax - yMin} units; a glyph may be at most {MaxEms} em ({limit} units) across");
            CheckPoint(glyph, xMin, yMin);
            CheckPoint(glyph, xMax, yMax);
        }

        private void CheckPoint(int glyph, int x, int y)
        {
            int limit = MaxEms * _unitsPerEm;
            if (Math.Abs(x) > limit || Math.Abs(y) > limit)
                throw new Damaged($"has a glyph {glyph} that reaches ({x}, {y}), outside {MaxEms} em ({limit} units) of its origin");
        }

        // ---- kerning: the positioning table if there is one, else the old kerning table, as the glyph code reads them ----

        public Dictionary<(int First, int Second), int> Kerning(int[] glyphs)
        {
            var found = new Dictionary<(int, int), int>();
            int limit = _unitsPerEm;
            foreach (int first in glyphs)
                foreach (int second in glyphs)
                {
                    int k = _tables.ContainsKey("GPOS") ? PairPosition(Table("GPOS"), first, second)
                        : _tables.ContainsKey("kern") ? OldKerning(Table("kern"), first, second) : 0;
                    // A pair may come closer or move apart by at most an em: junk makes no text unreadable.
                    if (k != 0) found[(first, second)] = Math.Clamp(k, -limit, limit);
                }
            return found;
        }

        private static int OldKerning(ReadOnlySpan<byte> kern, int first, int second)
        {
            const string t = "kern";
            if (U16(kern, 2, t) < 1 || U16(kern, 8, t) != 1) return 0;
            int pairs = U16(kern, 10, t);
            for (int i = 0; i < pairs; i++)
            {
                int record = 18 + 6 * i;
                if (U16(kern, record, t) == first && U16(kern, record + 2, t) == second) return S16(kern, record + 4, t);
            }
            return 0;
        }

        /// <summary>The x advance of the first pair adjustment (lookup type 2, values of x advance only) that names the pair.</summary>
        private static int PairPosition(ReadOnlySpan<byte> gpos, int first, int second)
        {
            const string t = "GPOS";
            if (U16(gpos, 0, t) != 1 || U16(gpos, 2, t) != 0) return 0;
            int list = U16(gpos, 8, t);
            int lookups = U16(gpos, list, t);
            for (int i = 0; i < lookups; i++)
            {
                int lookup = list + U16(gpos, list + 2 + 2 * i, t);
                if (U16(gpos, lookup, t) != 2) continue;
                int subtables = U16(gpos, lookup + 4, t);
                for (int s = 0; s < subtables; s++)
                {
                    int sub = lookup + U16(gpos, lookup + 6 + 2 * s, t);
                    int format = U16(gpos, sub, t);
                    int index = CoverageIndex(gpos, sub + U16(gpos, sub + 2, t), first);
                    if (index < 0) continue;
                    if (U16(gpos, sub + 4, t) != 4 || U16(gpos, sub + 6, t) != 0) return 0;
                    if (format == 1)
                    {
                        if (index >= U16(gpos, sub + 8, t)) return 0;
                        int set = sub + U16(gpos, sub + 10 + 2 * index, t);
                        int values = U16(gpos, set, t);
                        for (int v = 0; v < values; v++)
                            if (U16(gpos, set + 2 + 4 * v, t) == second) return S16(gpos, set + 4 + 4 * v, t);
                        continue;
                    }
                    if (format == 2)
                    {
                        int class1 = GlyphClass(gpos, sub + U16(gpos, sub + 8, t), first);
                        int class2 = GlyphClass(gpos, sub + U16(gpos, sub + 10, t), second);
                        int count1 = U16(gpos, sub + 12, t), count2 = U16(gpos, sub + 14, t);
                        if (class1 < 0 || class1 >= count1 || class2 < 0 || class2 >= count2) return 0;
                        return S16(gpos, sub + 16 + 2 * (class1 * count2 + class2), t);
                    }
                    return 0;
                }
            }
            return 0;
        }

        private static int CoverageIndex(ReadOnlySpan<byte> gpos, int at, int glyph)
        {
            const string t = "GPOS";
            int format = U16(gpos, at, t), count = U16(gpos, at + 2, t);
            if (format == 1)
            {
                for (int i = 0; i < count; i++)
                    if (U16(gpos, at + 4 + 2 * i, t) == glyph) return i;
                return -1;
            }
            if (format == 2)
            {
                for (int i = 0; i < count; i++)
                {
                    int record = at + 4 + 6 * i;
                    int start = U16(gpos, record, t), end = U16(gpos, record + 2, t);
                    if (glyph >= start && glyph <= end) return U16(gpos, record + 4, t) + glyph - start;
                }
            }
            return -1;
        }

        private static int GlyphClass(ReadOnlySpan<byte> gpos, int at, int glyph)
        {
            const string t = "GPOS";
            int format = U16(gpos, at, t);
            if (format == 1)
            {
                int start = U16(gpos, at + 2, t), count = U16(gpos, at + 4, t);
                return glyph >= start && glyph < start + count ? U16(gpos, at + 6 + 2 * (glyph - start), t) : 0;
            }
            if (format == 2)
            {
                int ranges = U16(gpos, at + 2, t);
                for (int i = 0; i < ranges; i++)
                {
                    int record = at + 4 + 6 * i;
                    if (glyph >= U16(gpos, record, t) && glyph <= U16(gpos, record + 2, t)) return U16(gpos, record + 4, t);
                }
                return 0;
            }
            return -1;
        }

        // ---- reading, each read inside its table ----

        private static int U8(ReadOnlySpan<byte> table, int at, string tag) =>
            at >= 0 && at < table.Length ? table[at] : throw Outside(tag);

        private static int U16(ReadOnlySpan<byte> table, int at, string tag) =>
            at >= 0 && at <= table.Length - 2 ? BinaryPrimitives.ReadUInt16BigEndian(table[at..]) : throw Outside(tag);

        private static int S16(ReadOnlySpan<byte> table, int at, string tag) => (short)U16(table, at, tag);

        private static long U32(ReadOnlySpan<byte> table, int at, string tag) =>
            at >= 0 && at <= table.Length - 4 ? BinaryPrimitives.ReadUInt32BigEndian(table[at..]) : throw Outside(tag);

        private static Damaged Outside(string tag) => new($"has a damaged \"{tag}\" table: it points outside itself");
    }

    private static string Show(int character) =>
        character is >= 0x20 and < 0x7F ? ((char)character).ToString() : $"U+{character.ToString("X4", CultureInfo.InvariantCulture)}";
}
