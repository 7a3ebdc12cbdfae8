namespace LittleBaker.Platform;

/// <summary>The console, one line an entry: whatever a message carries from files or settings cannot start a line of its own.</summary>
public sealed class ConsoleLog : ILog
{
    public void Info(string message) => Console.WriteLine(LogText.Escape(message));
    public void Warning(string message) => Console.WriteLine("warning: " + LogText.Escape(message));
    public void Error(string message) => Console.Error.WriteLine("error: " + LogText.Escape(message));
}

/// <summary>Settings kept in memory only; the engine's default until a host gives it a file.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string? GetString(string key, string? defaultValue = null) => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) { _strings.Remove(key); _ints[key] = value; }
    public void SetString(string key, string value) { _ints.Remove(key); _strings[key] = value; }
    public void DeleteKey(string key) { _ints.Remove(key); _strings.Remove(key); }
}

public sealed class IgnoringLinkOpener : ILinkOpener
{
    public void Open(string url) { }
}

public sealed class NoKeepAwake : IKeepAwake
{
    public bool KeepScreenOn { get; set; }
}
