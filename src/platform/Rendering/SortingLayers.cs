using System.Text.Json;

namespace LittleBaker.Platform;

/// <summary>The named sorting layers in drawing order (first drawn first), read from scenes/layers.json.</summary>
public sealed class SortingLayers
{
    private readonly string[] _names;
    private readonly Dictionary<string, int> _index;

    public SortingLayers(IEnumerable<string> namesInDrawOrder)
    {
        _names = namesInDrawOrder.ToArray();
        _index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < _names.Length; i++)
            if (!_index.TryAdd(_names[i], i)) throw new ArgumentException($"Sorting layer \"{_names[i]}\" is listed twice.");
        if (!_index.ContainsKey("Default")) throw new ArgumentException("The sorting layers must include \"Default\".");
    }

    public static SortingLayers Default { get; } = new(new[] { "Default" });

    public IReadOnlyList<string> Names => _names;

    /// <summary>Index in drawing order, or -1 for a name that is not a layer.</summary>
    public int IndexOf(string name) => _index.TryGetValue(name, out int i) ? i : -1;

    public bool Contains(string name) => _index.ContainsKey(name);

    /// <summary>The game's own list is a few hundred bytes.</summary>
    private const int MaxFileBytes = 64 << 10;

    /// <summary>Reads {"layers": ["Default", ...]}.</summary>
    public static SortingLayers Load(string path)
    {
        using var doc = JsonDocument.Parse(RegularFile.ReadAllText(path, MaxFileBytes));
        var names = doc.RootElement.GetProperty("layers").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
        return new SortingLayers(names);
    }
}
