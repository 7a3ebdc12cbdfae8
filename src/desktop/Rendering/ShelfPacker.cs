namespace LittleBaker.Desktop;

/// <summary>
/// Places rectangles on one atlas page in rows ("shelves"): each goes on the lowest-waste shelf it fits,
/// or opens a new shelf under the last. Good enough for a scene's few dozen pictures, and never moves
/// what it has placed, so pictures can be added while a scene runs.
/// </summary>
public sealed class ShelfPacker
{
    private readonly List<(int Y, int Height, int UsedWidth)> _shelves = new();
    private int _usedHeight;

    public ShelfPacker(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The page is cut to this size (at least <see cref="Used"/>): nothing is placed beyond it from now on.</summary>
    public void CutTo(int width, int height)
    {
        var (usedWidth, usedHeight) = Used;
        Width = Math.Max(usedWidth, width);
        Height = Math.Max(usedHeight, height);
    }

    /// <summary>The part of the page that holds what was placed: the widest shelf's width, the shelves' height.</summary>
    public (int Width, int Height) Used
    {
        get
        {
            int width = 0;
            foreach (var shelf in _shelves) width = Math.Max(width, shelf.UsedWidth);
            return (width, _usedHeight);
        }
    }

    public bool TryPack(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Width || height > Height) return false;
        int best = -1, bestWaste = int.MaxValue;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (height > s.Height || s.UsedWidth + width > Width) continue;
            int waste = s.Height - height;
            if (waste < bestWaste)
            {
                best = i;
                bestWaste = waste;
            }
        }
        bool roomForShelf = _usedHeight + height <= Height;
        // A much lower picture opens its own shelf rather than wasting most of a tall one, while there is room.
        if (best >= 0 && (!roomForShelf || bestWaste * 2 <= _shelves[best].Height))
        {
            var s = _shelves[best];
            x = s.UsedWidth;
            y = s.Y;
            _shelves[best] = s with { UsedWidth = s.UsedWidth + width };
            return true;
        }
        if (!roomForShelf) return false;
        x = 0;
        y = _usedHeight;
        _shelves.Add((_usedHeight, height, width));
        _usedHeight += height;
        return true;
    }
}
