using System.Text.Json;

namespace LittleBaker.Platform;

/// <summary>
/// Settings kept in one JSON file in the player's data folder:
/// <c>{"version":1,"ints":{...},"strings":{...}}</c>. A key holds either an integer or a string; asking for
/// it as the other type gives the default.
/// <para>
/// Every change is written at once and atomically: the new content goes to a temporary file next to the
/// old one, is flushed to the disk and then renamed over it, so a crash or power cut leaves either the old
/// or the new file, never half of one. A file that cannot be read or understood is set aside as
/// <c>&lt;name&gt;.damaged-&lt;UTC time&gt;.json</c> (kept for a look later) and the game starts from defaults.
/// </para>
/// <para>
/// A save that fails (full disk, read-only folder) is logged as an error and the value still changes in
/// memory: the game plays on with what the player did and the next successful save writes it all.
/// Nothing here throws for a file problem.
/// </para>
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    private const int FormatVersion = 1;
    /// <summary>The file holds a handful of switches and counts: a few hundred bytes. Anything far larger is not ours.</summary>
    public const int MaxFileBytes = 256 << 10;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly string _tempPath;
    private readonly ILog _log;
    private readonly ISettingsFiles _files;
    private readonly Func<DateTime> _utcNow;
    // The ad network's reward callback may store coins from its own thread.
    private readonly Lock _gate = new();

    public JsonFileSettingsStore(string path, ILog log) : this(path, log, DiskSettingsFiles.Instance, static () => DateTime.UtcNow) { }

    internal JsonFileSettingsStore(string path, ILog log, ISettingsFiles files, Func<DateTime> utcNow)
    {
        _path = Path.GetFullPath(path);
        _tempPath = _path + ".tmp";
        _log = log;
        _files = files;
        _utcNow = utcNow;
        Load();
    }

    public string? Location => Path.GetDirectoryName(_path);

    public bool HasKey(string key)
    {
        lock (_gate) return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string? GetString(string key, string? defaultValue = null)
    {
        lock (_gate) return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_ints.TryGetValue(key, out var old) && old == value) return;
            _strings.Remove(key);
            _ints[key] = value;
            Save();
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_strings.TryGetValue(key, out var old) && old == value) return;
            _ints.Remove(key);
            _strings[key] = value;
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_ints.Remove(key) | _strings.Remove(key)) Save();
        }
    }

    // ---- file ----

    private void Load()
    {
        if (!_files.Exists(_path)) return;
        byte[] bytes;
        try
        {
            bytes = _files.ReadAll(_path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (FileRefusedException e)
        {
            SetAside(e.Refusal.Describe("a settings file"));
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"could not be read ({e.Message})");
            return;
        }

        if (!SettingsFileFormat.TryRead(bytes, _ints, _strings, out var problem))
        {
            _ints.Clear();
            _strings.Clear();
            SetAside(problem);
        }
    }

    private void SetAside(string problem)
    {
        string target = DamagedPath();
        try
        {
            _files.Move(_path, target, overwrite: false);
            _log.Warning($"Settings file {_path} {problem}; kept as {target}, starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings file {_path} {problem} and could not be set aside ({e.Message}); starting from defaults.");
        }
    }

    private string DamagedPath()
    {
        string folder = Path.GetDirectoryName(_path)!;
        string stem = Path.GetFileNameWithoutExtension(_path) + ".damaged-" + _utcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string candidate = Path.Combine(folder, stem + ".json");
        for (int n = 2; _files.Exists(candidate); n++)
            candidate = Path.Combine(folder, $"{stem}-{n}.json");
        return candidate;
    }

    private void Save()
    {
        byte[] bytes = SettingsFileFormat.Write(FormatVersion, _ints, _strings);
        try
        {
            _files.CreateFolder(Path.GetDirectoryName(_path)!);
            _files.WriteDurably(_tempPath, bytes);
            _files.Move(_tempPath, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings could not be saved to {_path} ({e.Message}); the change holds until the game closes.");
            TryDeleteTemp();
        }
    }

    private void TryDeleteTemp()
    {
        try
        {
            if (_files.Exists(_tempPath)) _files.Delete(_tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: it is never read and the next save overwrites it.
        }
    }

    /// <summary>The settings file's JSON layout, read strictly: anything unexpected means the file is damaged.</summary>
    private static class SettingsFileFormat
    {
        private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

        public static bool TryRead(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, string> strings, out string problem)
        {
            try
            {
                // Editors on Windows like to start the file with a byte order mark.
                ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsMemory(Utf8Bom.Length) : bytes;
                using var doc = JsonDocument.Parse(json);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) return Fail("is not a JSON object", out problem);
                if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                    || !version.TryGetInt32(out int v) || v != FormatVersion)
                    return Fail("has no known version", out problem);

                if (root.TryGetProperty("ints", out var intSection))
                {
                    if (intSection.ValueKind != JsonValueKind.Object) return Fail("has an \"ints\" entry that is not an object", out problem);
                    foreach (var p in intSection.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int n))
                            return Fail($"holds a value for \"{p.Name}\" that is not an integer", out problem);
                        if (!ints.TryAdd(p.Name, n)) return Fail($"holds \"{p.Name}\" twice", out problem);
                    }
                }
                if (root.TryGetProperty("strings", out var stringSection))
                {
                    if (stringSection.ValueKind != JsonValueKind.Object) return Fail("has a \"strings\" entry that is not an object", out problem);
                    foreach (var p in stringSection.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.String)
                            return Fail($"holds a value for \"{p.Name}\" that is not a string", out problem);
                        if (ints.ContainsKey(p.Name) || !strings.TryAdd(p.Name, p.Value.GetString()!))
                            return Fail($"holds \"{p.Name}\" twice", out problem);
                    }
                }
                problem = "";
                return true;
            }
            catch (JsonException e)
            {
                return Fail($"is not valid JSON ({e.Message})", out problem);
            }
        }

        private static bool Fail(string why, out string problem)
        {
            problem = why;
            return false;
        }

        public static byte[] Write(int version, Dictionary<string, int> ints, Dictionary<string, string> strings)
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", version);
                w.WriteStartObject("ints");
                foreach (var key in SortedKeys(ints.Keys)) w.WriteNumber(key, ints[key]);
                w.WriteEndObject();
                w.WriteStartObject("strings");
                foreach (var key in SortedKeys(strings.Keys)) w.WriteString(key, strings[key]);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            return buffer.ToArray();
        }

        // A stable order keeps the file the same for the same settings, which makes it easy to compare by eye.
        private static string[] SortedKeys(ICollection<string> keys)
        {
            var sorted = new string[keys.Count];
            keys.CopyTo(sorted, 0);
            Array.Sort(sorted, StringComparer.Ordinal);
            return sorted;
        }
    }
}
