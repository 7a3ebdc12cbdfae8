/*
 * Maps each sound name to the method that builds it, and turns the whole table into WAV files.
 * WriteAll walks Names in table order, has Generate find and run the matching maker, and passes
 * the clip to WavWriter before reporting it. Generate keeps no cache, so each call runs the maker
 * again.
 */
using LittleBaker.SoundGen.Sounds;

namespace LittleBaker.SoundGen;

/// <summary>Every sound the game plays, by the file name it loads (without ".wav").</summary>
public static class SoundBank
{
    private static readonly (string Name, Func<Clip> Make)[] Sounds =
    [
        ("BtnClick", UiSounds.BtnClick),
        ("StarParticle", UiSounds.StarParticle),
        ("ItemPick", UiSounds.ItemPick),
        ("Swish", UiSounds.Swish),
        ("ThankYou", UiSounds.ThankYou),
        ("DropSwish", UiSounds.DropSwish),
        ("SaltDroping", KitchenSounds.SaltDroping),
        ("Blender", KitchenSounds.Blender),
        ("EggCrack", KitchenSounds.EggCrack),
        ("OvenOpen", KitchenSounds.OvenOpen),
        ("OvenClose", KitchenSounds.OvenClose),
        ("MilkPoring", KitchenSounds.MilkPoring),
        ("Ready", UiSounds.Ready),
        ("OvenTimer", KitchenSounds.OvenTimer),
        ("Eating", KitchenSounds.Eating),
        ("Finale", UiSounds.Finale),
        ("NotNow", UiSounds.NotNow),
        ("CheeseSlide", KitchenSounds.CheeseSlide),
        ("Music", Music.Generate),
    ];

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below Sounds; above it,
    /// ConvertAll would receive null and throw.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Sounds, s => s.Name);

    public static Clip Generate(string name)
    {
        foreach (var (soundName, make) in Sounds)
        {
            // The match is case-sensitive and the first entry wins, so a duplicated name would
            // write the first sound twice.
            if (soundName == name) return make();
        }
        throw new ArgumentException($"No sound called '{name}'.", nameof(name));
    }

    /// <summary>Writes every sound as NAME.wav into <paramref name="folder"/>, calling back with each one written.</summary>
    public static void WriteAll(string folder, Action<string, Clip>? written = null)
    {
        Directory.CreateDirectory(folder);
        foreach (string name in Names)
        {
            var clip = Generate(name);
            string path = Path.Combine(folder, name + ".wav");
            WavWriter.Write(path, clip);
            written?.Invoke(path, clip);
        }
    }
}
