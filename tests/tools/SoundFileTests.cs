/*
 * Checks each generated sound as a file: name, header, length, level, quiet edges and
 * repeatability, and that the copy in scenes/audio matches byte for byte. The cases come from the
 * lists in Sounds, so a sound added there is tested here without further work. Most tests read the
 * cached result through Sounds.Wav or Sounds.Bytes; only the repeatability test generates a sound
 * again.
 */
using LittleBaker.SoundGen;

namespace LittleBaker.Tools.Tests;

public class SoundFileTests
{
    [Fact]
    public void TheBankMakesExactlyTheSoundsTheGameLoads()
    {
        var expected = Sounds.Expected.Select(e => e.Name).Append(Sounds.Music).Order();
        // Sorting both sides makes order irrelevant, while a missing, extra or doubled name still
        // fails.
        Assert.Equal(expected, SoundBank.Names.Order());
    }

    [Theory]
    [MemberData(nameof(Sounds.AllNames), MemberType = typeof(Sounds))]
    public void IsPlain16BitPcmAt44100Hz(string name)
    {
        var wav = Sounds.Wav(name);

        // Format 1 is uncompressed PCM.
        Assert.Equal(1, wav.Format);
        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(16, wav.BitsPerSample);
        Assert.Equal(2 * wav.Channels, wav.BlockAlign);
        Assert.Equal(44100 * wav.BlockAlign, wav.ByteRate);
        // The canonical 44-byte header: what simple loaders, MonoGame's among them, expect.
        Assert.Equal(44 + 2 * wav.Samples.Length, Sounds.Bytes(name).Length);
    }

    [Theory]
    [MemberData(nameof(Sounds.Effects), MemberType = typeof(Sounds))]
    public void EffectIsMonoOfTheLengthTheScenesTimeIt(string name, int channels, double seconds)
    {
        var wav = Sounds.Wav(name);

        Assert.Equal(channels, wav.Channels);
        // Five per cent either way: a sound of 0.12 s may last 0.114 to 0.126 s.
        Assert.InRange(wav.Seconds, 0.95 * seconds, 1.05 * seconds);
    }

    [Theory]
    [MemberData(nameof(Sounds.Effects), MemberType = typeof(Sounds))]
    public void EffectPeaksAtAboutMinus6Dbfs(string name, int channels, double seconds)
    {
        // Each row of Effects has three values, so the method has to take all three; the discard
        // marks these two as unused on purpose.
        _ = (channels, seconds);
        // As amplitudes, the limits are about 0.25 and 0.53 of full scale.
        Assert.InRange(Sounds.Wav(name).PeakDb(), -12.0, -5.5);
    }

    [Theory]
    [MemberData(nameof(Sounds.Effects), MemberType = typeof(Sounds))]
    public void EffectStartsAndEndsAtRest(string name, int channels, double seconds)
    {
        _ = (channels, seconds);
        double[] x = Sounds.Wav(name).Channel(0);
        const int edge = 22; // half a millisecond

        // 0.001 of full scale is about 32 steps of a 16-bit sample.
        Assert.InRange(Math.Abs(x[0]), 0, 0.001);
        Assert.InRange(Math.Abs(x[^1]), 0, 0.001);
        // A fade, not a cliff: the outermost half-millisecond stays far below the peak.
        Assert.InRange(MaxAbs(x.AsSpan(0, edge)), 0, 0.1);
        Assert.InRange(MaxAbs(x.AsSpan(x.Length - edge)), 0, 0.1);
    }

    [Theory]
    [MemberData(nameof(Sounds.Effects), MemberType = typeof(Sounds))]
    public void EffectHasNoDcOffset(string name, int channels, double seconds)
    {
        _ = (channels, seconds);
        Assert.InRange(Sounds.Wav(name).Channel(0).Average(), -0.005, 0.005);
    }

    [Theory]
    [MemberData(nameof(Sounds.AllNames), MemberType = typeof(Sounds))]
    public void GeneratingAgainGivesIdenticalBytes(string name)
    {
        // Goes round the cache in Sounds; Sounds.Bytes would only hand back the same array to
        // compare with itself.
        byte[] again = WavWriter.ToBytes(SoundBank.Generate(name));

        Assert.True(again.AsSpan().SequenceEqual(Sounds.Bytes(name)), $"{name} differs between two runs");
    }

    [Theory]
    [MemberData(nameof(Sounds.AllNames), MemberType = typeof(Sounds))]
    public void CommittedFileIsWhatTheGeneratorMakes(string name)
    {
        string path = Path.Combine(Sounds.RepoRoot(), "scenes", "audio", name + ".wav");

        // Comes before the read so that a missing file gives this message instead of an exception.
        Assert.True(File.Exists(path), $"{path} is missing");
        Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(Sounds.Bytes(name)),
            $"{path} is not what the generator makes: run `dotnet run --project tools/soundgen -- scenes/audio` and commit the result");
    }

    /// <summary>
    /// The largest magnitude in the span, or 0 when it is empty.
    /// </summary>
    private static double MaxAbs(ReadOnlySpan<double> values)
    {
        double max = 0;
        foreach (double v in values) max = Math.Max(max, Math.Abs(v));
        return max;
    }
}
