namespace LittleBaker.Platform;

/// <summary>
/// Integer settings given before the player's own: the computer's defaults for every user (a classroom's),
/// some of them locked, and this run's switches from the command line.
/// </summary>
public sealed class SettingsPresets
{
    public static readonly SettingsPresets None = new(new Dictionary<string, int>(), new Dictionary<string, int>(), new Dictionary<string, int>());

    public SettingsPresets(IReadOnlyDictionary<string, int> defaults, IReadOnlyDictionary<string, int> locked, IReadOnlyDictionary<string, int> run)
    {
        Defaults = defaults;
        Locked = locked;
        Run = run;
    }

    /// <summary>The computer's values that the player's own choice wins over.</summary>
    public IReadOnlyDictionary<string, int> Defaults { get; }
    /// <summary>The computer's values that nothing changes.</summary>
    public IReadOnlyDictionary<string, int> Locked { get; }
    /// <summary>This run's switches: over the player's value, under a locked one, never stored.</summary>
    public IReadOnlyDictionary<string, int> Run { get; }
}

/// <summary>
/// The player's settings seen through the presets: a value is the locked one if the computer locks it, else
/// this run's switch, else the player's own, else the computer's default. A change made in the game is the
/// player's and is stored as ever, and from then on this run's switch gives way to it; a locked value takes
/// no change at all. Strings are the player's alone.
/// </summary>
public sealed class PresetSettingsStore : ISettingsStore
{
    private readonly ISettingsStore _player;
    private readonly SettingsPresets _presets;
    private readonly HashSet<string> _runOverridden = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public PresetSettingsStore(ISettingsStore player, SettingsPresets presets)
    {
        _player = player;
        _presets = presets;
    }

    public bool HasKey(string key) =>
        _presets.Locked.ContainsKey(key) || RunValue(key) is not null || _player.HasKey(key) || _presets.Defaults.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (_presets.Locked.TryGetValue(key, out int locked)) return locked;
        if (RunValue(key) is int run) return run;
        if (_player.HasKey(key)) return _player.GetInt(key, defaultValue);
        return _presets.Defaults.TryGetValue(key, out int preset) ? preset : defaultValue;
    }

    public int GetPresetInt(string key, int defaultValue)
    {
        if (_presets.Locked.TryGetValue(key, out int locked)) return locked;
        if (RunValue(key) is int run) return run;
        return _presets.Defaults.TryGetValue(key, out int preset) ? preset : defaultValue;
    }

    public bool IsLocked(string key) => _presets.Locked.ContainsKey(key);

    public string? Location => _player.Location;

    public string? GetString(string key, string? defaultValue = null) => _player.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        if (IsLocked(key)) return;
        GiveWay(key);
        _player.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        if (IsLocked(key)) return;
        GiveWay(key);
        _player.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        if (IsLocked(key)) return;
        GiveWay(key);
        _player.DeleteKey(key);
    }

    private int? RunValue(string key)
    {
        lock (_gate) return !_runOverridden.Contains(key) && _presets.Run.TryGetValue(key, out int run) ? run : null;
    }

    private void GiveWay(string key)
    {
        lock (_gate) _runOverridden.Add(key);
    }
}
