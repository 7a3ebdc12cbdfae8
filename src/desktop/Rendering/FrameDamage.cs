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
                for (; i < inBefore; i++) Add(before[i].Bounds);
            }
            else if (inNow > 0)
            {
                for (; j < inNow; j++) Add(now[j].Bounds);
            }
            else
            {
                Add(before[i++].Bounds);
                Add(now[j++].Bounds);
            }
        }
        for (; i < n; i++) Add(before[i].Bounds);
        for (; j < m; j++) Add(now[j].Bounds);
        if (Whole) Count = 0;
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
