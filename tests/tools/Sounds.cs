/*
 * Supplies the sound tests with their cases and their data. Expected feeds the two theory lists,
 * while Bytes generates a sound on first request and keeps it, and Wav parses those bytes into a
 * new WavFile on each call. The cache is static, so test classes running in parallel share it.
 */
using System.Collections.Concurrent;
using LittleBaker.SoundGen;

namespace LittleBaker.Tools.Tests;

/// <summary>What the game expects of each file, and the generated files, made once per test run.</summary>
public static class Sounds
{
    /// <summary>
    /// Kept out of Expected because the effect tests' length, level and edge limits are not meant
    /// for it; AllNames adds it back.
    /// </summary>
    public const string Music = "Music";

    /// <summary>Name, channels, length in seconds as the game's scenes time them.</summary>
    public static readonly (string Name, int Channels, double Seconds)[] Expected =
    [
        ("BtnClick", 1, 0.12),
        ("StarParticle", 1, 1.0),
        ("ItemPick", 1, 0.15),
        ("Swish", 1, 0.5),
        ("ThankYou", 1, 1.5),
        ("DropSwish", 1, 0.4),
        ("SaltDroping", 1, 5.8),
        ("Blender", 1, 5.0),
        ("EggCrack", 1, 0.35),
        ("OvenOpen", 1, 1.2),
        ("OvenClose", 1, 1.0),
        ("MilkPoring", 1, 6.0),
        ("Ready", 1, 1.5),
        ("OvenTimer", 1, 6.0),
        ("Eating", 1, 0.4),
        ("Finale", 1, 1.8),
        ("NotNow", 1, 0.34),
        ("CheeseSlide", 1, 1.25),
    ];

    /// <summary>
    /// The column order must match the parameters of the tests that use it: name, channels,
    /// seconds.
    /// </summary>
    public static TheoryData<string, int, double> Effects
    {
        get
        {
            var data = new TheoryData<string, int, double>();
            foreach (var (name, channels, seconds) in Expected) data.Add(name, channels, seconds);
            return data;
        }
    }

    public static TheoryData<string> AllNames
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var (name, _, _) in Expected) data.Add(name);
            data.Add(Music);
            return data;
        }
    }

    /// <summary>
    /// GetOrAdd may run its factory twice when threads race, but it stores just one Lazy, so each
    /// sound is generated once. An exception from generating is kept too, and thrown again to later
    /// callers.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<byte[]>> Cache = new();

    /// <summary>
    /// Returns the cached array itself, so callers must not write to it.
    /// </summary>
    public static byte[] Bytes(string name) =>
        Cache.GetOrAdd(name, n => new Lazy<byte[]>(() => WavWriter.ToBytes(SoundBank.Generate(n)))).Value;

    public static WavFile Wav(string name) => WavFile.Parse(Bytes(name));

    /// <summary>The repository root, found from the test's build output.</summary>
    public static string RepoRoot()
    {
        // Climbs one folder at a time; Parent is null at the top of the drive, which ends the
        // search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "tools", "soundgen", "SoundGen.csproj")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Repository root not found above " + AppContext.BaseDirectory);
    }
}
