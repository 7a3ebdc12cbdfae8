namespace LittleBaker.Desktop;

/// <summary>
/// Where a frame differs from the one before it, as a few rectangles of window pixels. The two frames'
/// quads are matched in order; a pixel that no unmatched quad of either frame touches is covered by the same
/// quads in the same order in both, so it comes out the same. What an unmatched quad touches is damaged.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>At most this many rectangles: more are merged, the pair that grows least first.</summary>
    public const int MaxRects = 6;

    /// <summary>Damage over this share of the view is drawn as a whole frame: one pass is cheaper than many.</summary>
    public const double WholeShare = 0.6;

    /// <summary>How far ahead a quad is looked for in the other frame when the two part ways (one added or removed).</summary>
    private const int LookAhead = 16;

    private readonly ScreenBox[] _rects = new ScreenBox[MaxRects + 1];
    private ScreenBox _view;

    public int Count { get; private set; }
    public ScreenBox this[int index] => _rects[index];

    /// <summary>True when the frame is best drawn whole.</summary>
    public bool Whole { get; private set; }

    /// <summary>True when nothing at all changed.</summary>
    public bool None => !Whole && Count == 0;

    /// <summary>Finds where <paramref name="now"/> differs from <paramref name="before"/>; both were recorded over the same view.</summary>
    public void Between(FrameRecord before, FrameRecord now)
    {
        _view = now.View;
        Count = 0;
        Whole = false;
        int i = 0, j = 0, n = before.Count, m = now.Count;
        _changedBefore.Clear();
        _changedNow.Clear();
        while (i < n && j < m)
        {
            if (before[i].SameAs(now[j]))
            {
                i++;
                j++;
                continue;
            }
            int inBefore = Find(before, i + 1, n, now[j]), inNow = Find(now, j + 1, m, before[i]);
            if (inBefore > 0 && (inNow < 0 || inBefore - i <= inNow - j))
            {
                // Quads of the frame before that are gone.
                for (; i < inBefore; i++) _changedBefore.Add(i);
            }
            else if (inNow > 0)
            {
                for (; j < inNow; j++) _changedNow.Add(j);
            }
            else
            {
                _changedBefore.Add(i++);
                _changedNow.Add(j++);
            }
        }
        for (; i < n; i++) _changedBefore.Add(i);
        for (; j < m; j++) _changedNow.Add(j);
        AddUncovered(before, _changedBefore);
        AddUncovered(now, _changedNow);
        if (Whole) Count = 0;
    }

    private readonly IndexList _changedBefore = new(), _changedNow = new(), _covering = new();

    /// <summary>
    /// Adds the boxes of a frame's changed quads, less what an opaque quad drawn after them covers wholly
    /// (one that is in both frames, so those pixels come out of it and the same quads after it in both).
    /// </summary>
    private void AddUncovered(FrameRecord record, IndexList changed)
    {
        if (changed.Count == 0) return;
        _covering.Clear();
        int c = 0;
        for (int k = 0; k < record.Count; k++)
        {
            if (c < changed.Count && changed[c] == k)
            {
                c++;
                continue;
            }
            if (!record[k].Inner.IsEmpty) _covering.Add(k);
        }
        for (int q = 0; q < changed.Count; q++)
        {
            int index = changed[q];
            var box = record[index].Bounds;
            for (int k = 0; k < _covering.Count && !box.IsEmpty; k++)
                if (_covering[k] > index) box = Uncovered(box, record[_covering[k]].Inner);
            Add(box);
        }
    }

    /// <summary>What of <paramref name="box"/> is left as a rectangle once <paramref name="cover"/> is taken away: it is cut where the cover spans it from side to side.</summary>
    public static ScreenBox Uncovered(ScreenBox box, in ScreenBox cover)
    {
        if (box.IsEmpty || !box.Meets(cover)) return box;
        if (cover.Left <= box.Left && cover.Right >= box.Right)
        {
            if (cover.Top <= box.Top) box = box with { Top = Math.Min(box.Bottom, cover.Bottom) };
            else if (cover.Bottom >= box.Bottom) box = box with { Bottom = cover.Top };
        }
        else if (cover.Top <= box.Top && cover.Bottom >= box.Bottom)
        {
            if (cover.Left <= box.Left) box = box with { Left = Math.Min(box.Right, cover.Right) };
            else if (cover.Right >= box.Right) box = box with { Right = cover.Left };
        }
        return box.IsEmpty ? default : box;
    }

    /// <summary>A list of quad indices that grows to the busiest frame and is then reused.</summary>
    private sealed class IndexList
    {
        private int[] _items = new int[64];
        public int Count { get; private set; }
        public int this[int index] => _items[index];
        public void Clear() => Count = 0;

        public void Add(int value)
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[Count++] = value;
        }
    }

    private static int Find(FrameRecord record, int from, int end, in RecordedQuad quad)
    {
        for (int k = from; k < end && k < from + LookAhead; k++)
            if (record[k].SameAs(quad)) return k;
        return -1;
    }

    /// <summary>Adds a damaged rectangle, merging it into those it touches and keeping to <see cref="MaxRects"/>.</summary>
    public void Add(ScreenBox rect)
    {
        if (Whole || rect.IsEmpty) return;
        rect = rect.Intersect(_view);
        if (rect.IsEmpty) return;
        // Merged into every rectangle it touches where the two fill most of the box around them, over and
        // over, as a merged one may touch more; rectangles that only brush (the strips of a round picture)
        // stay apart until there are too many.
        for (int k = 0; k < Count; k++)
        {
            if (!Fills(_rects[k], rect)) continue;
            rect = rect.Union(_rects[k]);
            _rects[k] = _rects[--Count];
            k = -1;
        }
        _rects[Count++] = rect;
        if (Count > MaxRects) MergeCheapestPair();
        long area = 0;
        for (int k = 0; k < Count; k++) area += _rects[k].Area;
        if (area > WholeShare * _view.Area) Whole = true;
    }

    /// <summary>
    /// True when the two touch and together cover at least seven eighths of the box around both: drawing
    /// that box once costs little more than drawing the two.
    /// </summary>
    public static bool Fills(in ScreenBox a, in ScreenBox b)
    {
        if (!a.Touches(b)) return false;
        long both = a.Area + b.Area - a.Intersect(b).Area;
        return both * 8 >= a.Union(b).Area * 7;
    }

    /// <summary>Starts empty over <paramref name="view"/> (for rectangles added one by one).</summary>
    public void Reset(ScreenBox view)
    {
        _view = view;
        Count = 0;
        Whole = false;
    }

    private void MergeCheapestPair()
    {
        int bestA = 0, bestB = 1;
        long best = long.MaxValue;
        for (int a = 0; a < Count; a++)
            for (int b = a + 1; b < Count; b++)
            {
                long grows = _rects[a].Union(_rects[b]).Area - _rects[a].Area - _rects[b].Area;
                if (grows < best) (best, bestA, bestB) = (grows, a, b);
            }
        var merged = _rects[bestA].Union(_rects[bestB]);
        _rects[bestB] = _rects[--Count];
        if (bestA == Count) bestA = bestB;
        _rects[bestA] = merged;
        // The merged one may now touch others.
        var again = _rects[bestA];
        _rects[bestA] = _rects[--Count];
        Add(again);
    }
}
