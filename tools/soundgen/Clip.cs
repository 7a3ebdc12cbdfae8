/*
 * Holds samples with the channel count and rate needed to read them as frames and seconds; the
 * constructor checks the layout.
 */
namespace LittleBaker.SoundGen;

/// <summary>A generated sound: interleaved samples in [-1, 1].</summary>
public sealed class Clip
{
    public Clip(double[] samples, int channels, int sampleRate = Dsp.Signal.Rate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if (samples.Length % channels != 0)
            throw new ArgumentException("Sample count must be a whole number of frames.", nameof(samples));
        // The array is kept, not copied, so later writes to it change this clip.
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public double[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int Frames => Samples.Length / Channels;

    public double Seconds => (double)Frames / SampleRate;
}
