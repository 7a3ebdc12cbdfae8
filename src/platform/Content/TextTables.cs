using System.Globalization;
using System.Text.Json;

namespace LittleBaker.Platform;

/// <summary>
/// Every text the game shows a grown-up, one table a language, each in <c>texts/CODE.json</c> of the
/// content folder: a JSON object of text keys and their words. English is the table every other follows:
/// each must hold exactly its keys, so no label can meet a missing key. A text a table leaves empty
/// reads in English.
/// </summary>
public sealed class TextTables
{
    public const string English = "en";
    public const string Folder = "texts";
    /// <summary>A table is a few kilobytes; nothing near this.</summary>
    public const long MaxBytes = 256 * 1024;

    /// <summary>The languages the game speaks, in the order the parents' corner lists them.</summary>
    public static readonly IReadOnlyList<string> Languages =
        ["en", "es", "fr", "de", "it", "pt-BR", "pt-PT", "nl", "pl", "sv", "tr", "ru", "uk", "el", "zh-Hans", "ja", "ko"];

    /// <summary>No tables at all: every label keeps the text its scene file gives it.</summary>
    public static readonly TextTables None = new(new Dictionary<string, IReadOnlyDictionary<string, string>>());

    private readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> _tables;

    public TextTables(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> tables) => _tables = tables;

    /// <summary>The English table's keys, in order; empty without tables.</summary>
    public IReadOnlyList<string> Keys => _tables.TryGetValue(English, out var en) ? en.Keys.Order(StringComparer.Ordinal).ToArray() : [];

    public bool IsEmpty => _tables.Count == 0;

    /// <summary>The languages with a table, in the corner's order.</summary>
    public IEnumerable<string> Spoken => Languages.Where(_tables.ContainsKey);

    public bool Speaks(string? language) => language is not null && _tables.ContainsKey(language);

    public bool Has(string key) => _tables.TryGetValue(English, out var en) && en.ContainsKey(key);

    /// <summary>The text under <paramref name="key"/> in <paramref name="language"/>, else in English; null when English has none either.</summary>
    public string? Say(string language, string key)
    {
        if (_tables.TryGetValue(language, out var table) && table.TryGetValue(key, out var text) && text.Length > 0) return text;
        return _tables.TryGetValue(English, out var en) && en.TryGetValue(key, out var english) && english.Length > 0 ? english : null;
    }

    /// <summary>The text under <paramref name="key"/> in every language, as each shows it.</summary>
    public IEnumerable<string> InEveryLanguage(string key)
    {
        foreach (var language in Spoken)
            if (Say(language, key) is { } text) yield return text;
    }

    /// <summary>
    /// Reads every language's table from <paramref name="contentRoot"/>; each problem (a file missing or
    /// unreadable, a key English lacks or has alone) names its file and key. Tables with problems are left
    /// out, so their texts read in English.
    /// </summary>
    public static TextTables Load(string contentRoot, List<string> problems)
    {
        var tables = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
        foreach (var language in Languages)
        {
            string file = $"{Folder}/{language}.json";
            if (Read(Path.Combine(contentRoot, Folder, language + ".json"), out var table, out var why)) tables[language] = table;
            else problems.Add($"{file} {why}");
        }
        if (!tables.TryGetValue(English, out var english)) return new TextTables(tables);
        foreach (var language in Languages.Skip(1))
        {
            if (!tables.TryGetValue(language, out var table)) continue;
            string file = $"{Folder}/{language}.json";
            int before = problems.Count;
            foreach (var key in english.Keys.Order(StringComparer.Ordinal))
                if (!table.ContainsKey(key)) problems.Add($"{file} lacks the text \"{LogText.Escape(key)}\", which {Folder}/{English}.json has");
            foreach (var key in table.Keys.Order(StringComparer.Ordinal))
                if (!english.ContainsKey(key)) problems.Add($"{file} has the text \"{LogText.Escape(key)}\", which {Folder}/{English}.json does not");
            if (problems.Count > before) tables.Remove(language);
        }
        if (Directory.Exists(Path.Combine(contentRoot, Folder)))
            foreach (var path in Directory.GetFiles(Path.Combine(contentRoot, Folder), "*.json").Order(StringComparer.Ordinal))
                if (!Languages.Contains(Path.GetFileNameWithoutExtension(path)))
                    problems.Add($"{Folder}/{LogText.Escape(Path.GetFileName(path))} is no language the game speaks ({string.Join(", ", Languages)})");
        return new TextTables(tables);
    }

    private static bool Read(string path, out IReadOnlyDictionary<string, string> table, out string why)
    {
        table = new Dictionary<string, string>();
        if (!RegularFile.TryReadAll(path, MaxBytes, out var bytes, out var refusal))
        {
            why = refusal.Describe("a table of texts");
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                why = "is not a table of texts: it must be one JSON object of keys and texts";
                return false;
            }
            var read = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    why = $"gives the text \"{LogText.Escape(entry.Name)}\" a {entry.Value.ValueKind.ToString().ToLowerInvariant()}, not words";
                    return false;
                }
                if (!read.TryAdd(entry.Name, entry.Value.GetString()!))
                {
                    why = $"has the text \"{LogText.Escape(entry.Name)}\" twice";
                    return false;
                }
            }
            table = read;
            why = "";
            return true;
        }
        catch (JsonException e)
        {
            why = $"is not valid JSON ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// The game's language for a system locale or culture name ("pt_BR.UTF-8", "de-AT", "zh-Hans-CN"),
    /// or null for one the game does not speak (or "C" and "POSIX", which name none).
    /// </summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        string name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        var parts = name.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        string language = parts[0].ToLowerInvariant();
        var rest = parts.Skip(1).Select(p => p.ToUpperInvariant()).ToArray();
        switch (language)
        {
            case "pt":
                return rest.Contains("PT") ? "pt-PT" : "pt-BR";
            case "zh":
                // Simplified Chinese only: a traditional script or its regions read in English.
                if (rest.Contains("HANT") || rest.Any(r => r is "TW" or "HK" or "MO")) return null;
                return "zh-Hans";
            case "nb" or "nn" or "no" or "c" or "posix":
                return null;
        }
        return Languages.Contains(language) ? language : null;
    }

    /// <summary>The computer's language on Linux: the first of LC_ALL, LC_MESSAGES and LANG that is set, as the C library takes it.</summary>
    public static string? FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (variable(name) is { Length: > 0 } value) return FromLocale(value);
        return null;
    }

    /// <summary>The computer's language: its environment on Linux, the user's interface language elsewhere.</summary>
    public static string? OfThisComputer() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
        ? FromEnvironment(Environment.GetEnvironmentVariable)
        : FromLocale(CultureInfo.CurrentUICulture.Name);
}

/// <summary>
/// The game's texts as it shows them: the tables, and which language they are shown in: the one chosen in
/// the parents' corner, else the computer's, else English.
/// </summary>
public sealed class GameTexts(TextTables tables, string? systemLanguage)
{
    /// <summary>The language chosen in the parents' corner; empty or missing for the computer's own.</summary>
    public const string SettingKey = "LANGUAGE";

    public TextTables Tables { get; } = tables;

    /// <summary>The computer's language, when the game speaks it.</summary>
    public string? SystemLanguage { get; } = systemLanguage;

    public string Language(ISettingsStore settings)
    {
        string? chosen = settings.GetString(SettingKey);
        if (Tables.Speaks(chosen)) return chosen!;
        return Tables.Speaks(SystemLanguage) ? SystemLanguage! : TextTables.English;
    }

    /// <summary>The text under <paramref name="key"/> in the game's language (English where it has none); null without tables.</summary>
    public string? Say(Engine engine, string key) => Tables.Say(Language(engine.Services.Settings), key);

    /// <summary>Gives every label with a text key its text in the game's language: after a scene is built, and when the language changes.</summary>
    public void Relabel(Engine engine)
    {
        if (Tables.IsEmpty) return;
        string language = Language(engine.Services.Settings);
        engine.ForEachObject(go =>
        {
            foreach (var component in go.Components)
                if (component is Label { TextKey: { Length: > 0 } key } label && Tables.Say(language, key) is { } text)
                    label.Text = text;
        });
    }
}
