namespace LittleBaker.Desktop;

/// <summary>One strip of a picture's cells, in texels of the picture: wholly opaque, or only partly seen.</summary>
public readonly record struct CellStrip(int Left, int Top, int Right, int Bottom, bool Opaque);

/// <summary>
/// Where a large, mostly transparent picture shows anything: a grid of <see cref="Size"/> texel cells, each
/// clear (no texel of it, nor of the texel around it, has any alpha), opaque (every texel of it fully opaque)
/// or partly seen, and the strips the seen cells make (runs along a row, runs of the same columns on the rows
/// below merged). Drawing the strips instead of the whole picture leaves out only what draws nothing; the
/// opaque ones need no blending.
/// </summary>
public sealed class VisibleCells
{
    /// <summary>A cell's side, in texels.</summary>
    public const int Size = 32;

    /// <summary>Pictures smaller than this on either side are drawn whole: a few strips would save little.</summary>
    public const int SmallestSide = 96;

    /// <summary>More strips than this and the picture is drawn whole: it is seen nearly everywhere, or too finely cut.</summary>
    public const int MostStrips = 256;

    private const byte Clear = 0, Partly = 1, Full = 2;

    private readonly CellStrip[] _strips;

    private VisibleCells(int width, int height, CellStrip[] strips, long seenTexels)
    {
        Width = width;
        Height = height;
        _strips = strips;
        SeenTexels = seenTexels;
    }

    /// <summary>The picture's size in texels.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>The texels the strips hold.</summary>
    public long SeenTexels { get; }

    public ReadOnlySpan<CellStrip> Strips => _strips;

    /// <summary>
    /// The cells of a picture of <paramref name="width"/> by <paramref name="height"/> texels whose premultiplied
    /// RGBA rows lie in <paramref name="rgba"/> at (<paramref name="left"/>, <paramref name="top"/>) of rows
    /// <paramref name="stride"/> texels long; null when drawing it in strips would save nothing worth having.
    /// Texels of the rows around the picture (its border) count when they lie next to a cell.
    /// </summary>
    public static VisibleCells? Of(ReadOnlySpan<byte> rgba, int stride, int left, int top, int width, int height)
    {
        if (width < SmallestSide || height < SmallestSide) return null;
        int rowsOfBuffer = rgba.Length / 4 / stride;
        int columns = (width + Size - 1) / Size, rows = (height + Size - 1) / Size;
        var cells = new byte[columns * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                cells[r * columns + c] = Classify(rgba, stride, rowsOfBuffer, left, top, c * Size, r * Size,
                    Math.Min(width, (c + 1) * Size), Math.Min(height, (r + 1) * Size));
        var strips = new List<CellStrip>();
        // Strips still open at the row above, by their first column: a run of the same columns and kind extends one.
        long seen = 0;
        for (int r = 0; r < rows; r++)
        {
            int c = 0;
            while (c < columns)
            {
                byte kind = cells[r * columns + c];
                int end = c + 1;
                while (end < columns && cells[r * columns + end] == kind) end++;
                if (kind != Clear)
                {
                    var strip = new CellStrip(c * Size, r * Size, Math.Min(width, end * Size), Math.Min(height, (r + 1) * Size), kind == Full);
                    int above = strips.FindIndex(s => s.Bottom == strip.Top && s.Left == strip.Left && s.Right == strip.Right && s.Opaque == strip.Opaque);
                    if (above >= 0) strips[above] = strips[above] with { Bottom = strip.Bottom };
                    else strips.Add(strip);
                    seen += (long)(strip.Right - strip.Left) * (strip.Bottom - strip.Top);
                }
                c = end;
            }
        }
        if (strips.Count == 0 || strips.Count > MostStrips) return null;
        long all = (long)width * height, opaque = 0;
        foreach (var s in strips)
            if (s.Opaque) opaque += (long)(s.Right - s.Left) * (s.Bottom - s.Top);
        // Worth it when a good part is left out, or a good part drawn without blending.
        if (seen * 10 > all * 9 && opaque * 4 < all) return null;
        return new VisibleCells(width, height, [.. strips], seen);
    }

    /// <summary>Whether any texel of the cell or of the one texel around it has alpha, and whether all of the cell's own are opaque.</summary>
    private static byte Classify(ReadOnlySpan<byte> rgba, int stride, int bufferRows, int left, int top, int x0, int y0, int x1, int y1)
    {
        bool any = false, all = true;
        int fromX = Math.Max(0, left + x0 - 1), toX = Math.Min(stride, left + x1 + 1);
        int fromY = Math.Max(0, top + y0 - 1), toY = Math.Min(bufferRows, top + y1 + 1);
        for (int y = fromY; y < toY; y++)
        {
            bool inside = y >= top + y0 && y < top + y1;
            int row = y * stride;
            for (int x = fromX; x < toX; x++)
            {
                byte a = rgba[(row + x) * 4 + 3];
                if (a != 0) any = true;
                if (a != 255 && inside && x >= left + x0 && x < left + x1) all = false;
            }
        }
        return !any ? Clear : all ? Full : Partly;
    }
}
