namespace LittleBaker.Platform;

public sealed class ConsoleLog : ILog
{
    public void Info(string message) => Console.WriteLine(message);
    public void Warning(string message) => Console.WriteLine("warning: " + message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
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

/// <summary>xorshift128+ seeded through splitmix64: small, fast and the same on every machine.</summary>
public sealed class XorShiftRandom : IRandom
{
    private ulong _s0, _s1;

    public XorShiftRandom(ulong seed)
    {
        _s0 = SplitMix(ref seed);
        _s1 = SplitMix(ref seed);
        if ((_s0 | _s1) == 0) _s1 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong Next()
    {
        ulong s1 = _s0, s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    public float NextFloat() => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>Both ends reachable: 2^24 + 1 equally likely steps from min to max.</summary>
    public float Range(float min, float max)
    {
        ulong step = Next() % ((1UL << 24) + 1);
        return min + (max - min) * (step / (float)(1 << 24));
    }

    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(Next() % (ulong)(max - min));
    }
}
