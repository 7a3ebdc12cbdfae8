namespace LittleBaker.Tools.Tests;

/// <summary>
/// Every effect against the music, as the game mixes them. The effect's level is its RMS over the 400 ms
/// after it starts, or over the whole effect when it is shorter (it is heard while it sounds); the music's is
/// its RMS, both channels together, over the same span at the loudest place in the loop the effect could land
/// on, with the game's duck applied: the music steps 4 dB down in the frame the effect starts, 8 dB in the
/// next and 12 dB from the one after (frames of 1/60 s). Both play at volume 1, and the game plays the mono
/// effects in both speakers at their own level, as it plays the music.
/// </summary>
public class OverTheMusicTests
{
    private const int Rate = 44100;
    private const double SpanSeconds = 0.4;
    private const double FrameSeconds = 1.0 / 60;
    private static readonly double[] DuckDbByFrame = [-4, -8, -12];

    private static double Db(double power) => 10 * Math.Log10(power);

    /// <summary>The music's loudest mean power over <paramref name="frames"/> frames, over every place in the loop (wrapping round).</summary>
    private static double LoudestMusicPower(int frames)
    {
        var music = Sounds.Wav(Sounds.Music);
        double[] left = music.Channel(0), right = music.Channel(1);
        int n = left.Length;
        var sum = new double[2 * n + 1];
        for (int i = 0; i < 2 * n; i++)
        {
            int k = i % n;
            sum[i + 1] = sum[i] + (left[k] * left[k] + right[k] * right[k]) / 2;
        }
        double loudest = 0;
        for (int at = 0; at < n; at++) loudest = Math.Max(loudest, sum[at + frames] - sum[at]);
        return loudest / frames;
    }

    /// <summary>The mean of the music's squared gain over the span: the glide down, then 12 dB under.</summary>
    private static double DuckedShare(int frames)
    {
        double share = 0;
        for (int i = 0; i < frames; i++)
        {
            int frame = Math.Min((int)(i / (FrameSeconds * Rate)), DuckDbByFrame.Length - 1);
            share += Math.Pow(10, DuckDbByFrame[frame] / 10);
        }
        return share / frames;
    }

    private static (double Effect, double Music) Levels(string name)
    {
        double[] effect = Sounds.Wav(name).Channel(0);
        int span = Math.Min(effect.Length, (int)(SpanSeconds * Rate));
        double power = 0;
        for (int i = 0; i < span; i++) power += effect[i] * effect[i];
        return (Db(power / span), Db(LoudestMusicPower(span) * DuckedShare(span)));
    }

    [Theory]
    [MemberData(nameof(Sounds.Effects), MemberType = typeof(Sounds))]
    public void EveryEffectStandsAtLeast6DbOverTheDuckedMusicWhereverInTheLoopItLands(string name, int channels, double seconds)
    {
        _ = (channels, seconds);
        var (effect, music) = Levels(name);

        // 6 dB is the least a child must hear; 1.5 dB more for where in a frame of the mix the effect falls.
        Assert.True(effect - music >= 7.5, $"{name} stands {effect - music:0.0} dB over the music ({effect:0.0} against {music:0.0} dBFS)");
    }
}
