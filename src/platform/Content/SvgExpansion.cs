namespace LittleBaker.Platform;

/// <summary>
/// What a picture grows to when it is drawn. A &lt;use&gt; draws its target again, a pattern, marker, clip
/// path, mask or filter draws its content wherever it is referred to (a marker on every corner of a path),
/// so 26 elements that each use the one before twice draw 2^24 shapes. Each element counts itself, its
/// children and, for every reference, the whole of what it refers to, as many times as it is drawn;
/// embedded images count the pixels they decode to the same way. Every element is counted once, so even
/// a picture that expands without end is measured at once; a reference that leads back to itself is a
/// loop the drawing would never leave.
/// </summary>
internal sealed class SvgExpansion
{
    private const long Cap = long.MaxValue / 4;

    private readonly List<int> _parent = new();
    private readonly List<string> _names = new();
    private readonly List<long> _ownPixels = new();
    private readonly List<List<(string Target, long Times)>?> _refs = new();
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private readonly List<(string Target, bool OnEveryCorner)> _sheetRefs = new();
    private long _corners;

    public int Count => _parent.Count;

    /// <summary>Adds an element below <paramref name="parent"/> (-1 for the root); its index is returned.</summary>
    public int Add(int parent, string name, string? id, int corners)
    {
        int index = _parent.Count;
        _parent.Add(parent);
        _names.Add(name);
        _ownPixels.Add(0);
        _refs.Add(null);
        if (!string.IsNullOrWhiteSpace(id)) _ids.TryAdd(id.Trim(), index);
        _corners = Add(_corners, corners);
        return index;
    }

    /// <summary>The element draws <paramref name="target"/> (an id) <paramref name="times"/> times.</summary>
    public void Refer(int element, string target, long times) => (_refs[element] ??= new()).Add((target, times));

    /// <summary>A stylesheet rule's reference: it may apply to every element, a marker to every corner.</summary>
    public void ReferFromSheet(string target, bool onEveryCorner) => _sheetRefs.Add((target, onEveryCorner));

    /// <summary>
    /// The element a stylesheet refers to when it is anything but a gradient. A rule applies to elements
    /// by their class, so a pattern's own shapes could take the pattern as their fill: a loop no count of
    /// references sees. A stylesheet may colour with gradients; patterns, markers, masks, clip paths and
    /// filters are referred to from the elements that use them.
    /// </summary>
    public string? SheetRefersToContent()
    {
        foreach (var (target, _) in _sheetRefs)
            if (_ids.TryGetValue(target, out int t) && _names[t] is not ("linearGradient" or "radialGradient")) return $"<{_names[t]} id=\"{target}\">";
        return null;
    }

    public void AddPixels(int element, long pixels) => _ownPixels[element] = Add(_ownPixels[element], pixels);

    /// <summary>
    /// The number of elements drawn and the image pixels decoded; false with the id where a reference
    /// leads back to an element that contains or refers to it.
    /// </summary>
    public bool TryMeasure(out long drawn, out long pixels, out string? loopAt)
    {
        drawn = pixels = 0;
        loopAt = null;
        int n = _parent.Count;
        if (n == 0) return true;
        var children = new List<int>?[n];
        for (int i = 1; i < n; i++)
            if (_parent[i] >= 0) (children[_parent[i]] ??= new()).Add(i);

        var state = new byte[n]; // 0 not yet, 1 open (on the way down), 2 measured
        var elements = new long[n];
        var decoded = new long[n];
        // Depth first without recursion: references may chain thousands deep.
        var stack = new Stack<(int Node, bool Leaving)>();
        stack.Push((0, false));
        while (stack.Count > 0)
        {
            var (node, leaving) = stack.Pop();
            if (leaving)
            {
                long e = 1, p = _ownPixels[node];
                foreach (int c in children[node] ?? [])
                {
                    e = Add(e, elements[c]);
                    p = Add(p, decoded[c]);
                }
                foreach (var (target, times) in _refs[node] ?? [])
                {
                    if (!_ids.TryGetValue(target, out int t)) continue;
                    e = Add(e, Multiply(elements[t], times));
                    p = Add(p, Multiply(decoded[t], times));
                }
                elements[node] = e;
                decoded[node] = p;
                state[node] = 2;
                continue;
            }
            if (state[node] == 2) continue;
            if (state[node] == 1)
            {
                loopAt = IdOf(node);
                return false;
            }
            state[node] = 1;
            stack.Push((node, true));
            foreach (int c in children[node] ?? []) stack.Push((c, false));
            foreach (var (target, _) in _refs[node] ?? [])
            {
                if (!_ids.TryGetValue(target, out int t)) continue;
                if (state[t] == 1)
                {
                    loopAt = target;
                    return false;
                }
                stack.Push((t, false));
            }
        }

        drawn = elements[0];
        pixels = decoded[0];
        foreach (var (target, onEveryCorner) in _sheetRefs)
        {
            if (!_ids.TryGetValue(target, out int t)) continue;
            long times = onEveryCorner ? _corners : n;
            drawn = Add(drawn, Multiply(elements[t], times));
            pixels = Add(pixels, Multiply(decoded[t], times));
        }
        return true;
    }

    private string IdOf(int node)
    {
        foreach (var (id, index) in _ids)
            if (index == node) return id;
        return "";
    }

    private static long Add(long a, long b) => Math.Min(Cap, a + b);

    private static long Multiply(long a, long b)
    {
        if (a == 0 || b == 0) return 0;
        return a > Cap / b ? Cap : Math.Min(Cap, a * b);
    }
}
