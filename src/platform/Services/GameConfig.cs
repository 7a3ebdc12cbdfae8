using System.Text.Json;

namespace LittleBaker.Platform;

/// <summary>
/// Values supplied with the game's content (scenes/settings.json): ad unit ids, the ad mode, web links.
/// Read once at start; nothing in it is a secret.
/// </summary>
public sealed class GameConfig
{
    private readonly Dictionary<string, JsonElement> _values;

    private GameConfig(Dictionary<string, JsonElement> values) => _values = values;

    public static GameConfig Empty { get; } = new(new Dictionary<string, JsonElement>());

    public static GameConfig Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("settings.json must hold one JSON object.");
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
            if (!p.Name.StartsWith('$')) values[p.Name] = p.Value.Clone();
        return new GameConfig(values);
    }

    /// <summary>The game's own file is under 1 KB.</summary>
    public const int MaxFileBytes = 256 << 10;

    /// <summary>Reads the file; a missing or damaged one is an <see cref="InvalidDataException"/> that names it.</summary>
    public static GameConfig Load(string path)
    {
        try
        {
            return Parse(RegularFile.ReadAllText(path, MaxFileBytes));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            string why = e switch
            {
                FileNotFoundException or DirectoryNotFoundException => "is missing",
                FileRefusedException refused => refused.Refusal.Describe("the game's settings file"),
                _ => "cannot be read: " + e.Message,
            };
            throw new InvalidDataException($"{LogText.Escape(path)} {why}", e);
        }
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public IEnumerable<string> Keys => _values.Keys;

    public string? GetString(string key, string? fallback = null) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : fallback;

    public bool GetBool(string key, bool fallback = false) =>
        _values.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;
}
