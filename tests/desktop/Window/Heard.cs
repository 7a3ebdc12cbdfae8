using System.Numerics;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// What is needed to find where one of the game's sounds begins in what the sound device put out (OpenAL
/// Soft's wave writer, set to the clips' own rate, so a clip reaches the file sample for sample, only louder
/// or softer and mixed with whatever else plays): the files' samples, and the start of a clip slid along the
/// output, compared at every place by normalised correlation (1 where the output is that clip alone, near 0
/// where it is not; see <see cref="Unmixed.Occurrences"/>).
/// </summary>
public static class Heard
{
    /// <summary>How much of the clip's start is looked for: long enough to tell a clip from a like one, short enough to stand out of what else plays.</summary>
    public const double TemplateSeconds = 0.25;

    /// <summary>
    /// The game plays its effects at full volume, so where a clip plays the output carries at least about the
    /// clip's own energy; a quieter place (the fading end of another sound, near silence) cannot hold it, and
    /// normalised correlation there would only measure the shape of noise.
    /// </summary>
    public const double LeastEnergyShare = 0.1;

    /// <summary>The samples of a WAV file (16-bit PCM or 32-bit float, any channels, mixed down to one), its rate, where its samples begin and how many bytes a sample takes.</summary>
    public static (float[] Samples, int Rate, int DataAt, int FrameBytes) Read(byte[] file)
    {
        var (channels, rate, dataAt, frameBytes) = ReadChannels(file);
        var samples = new float[channels[0].Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float sum = 0f;
            foreach (var channel in channels) sum += channel[i];
            samples[i] = sum / channels.Length;
        }
        return (samples, rate, dataAt, frameBytes);
    }

    /// <summary>The samples of each channel of a WAV file, its rate, where its samples begin and how many bytes a frame of all channels takes.</summary>
    public static (float[][] Channels, int Rate, int DataAt, int FrameBytes) ReadChannels(byte[] file)
    {
        var data = Wave.Layout(file);
        int bytes = data.Bits / 8, frame = bytes * data.Channels;
        var channels = new float[data.Channels][];
        long frames = (data.End - data.Body) / frame;
        for (int c = 0; c < data.Channels; c++)
        {
            var samples = channels[c] = new float[frames];
            for (int i = 0; i < samples.Length; i++) samples[i] = Wave.Sample(file, data, data.Body + i * frame + c * bytes);
        }
        return (channels, data.Rate, data.Body, frame);
    }

    /// <summary>Where the clip becomes audible: its first sample of a tenth of its peak.</summary>
    public static int Onset(float[] clip)
    {
        float peak = clip.Max(MathF.Abs);
        return Array.FindIndex(clip, s => MathF.Abs(s) >= 0.1f * peak);
    }

    /// <summary>A stretch of the output, ready to be searched for many clips.</summary>
    public sealed class Stretch
    {
        private readonly float[] _signal;
        private readonly Complex[] _spectrum;

        public Stretch(float[] signal, int longestTemplate)
        {
            _signal = signal;
            int n = 1;
            while (n < signal.Length + longestTemplate) n <<= 1;
            _spectrum = new Complex[n];
            for (int i = 0; i < signal.Length; i++) _spectrum[i] = signal[i];
            Fft(_spectrum, inverse: false);
        }

        /// <summary>The stretch against <paramref name="template"/> at every place it fits: the sum of their products there.</summary>
        public double[] Correlate(float[] template)
        {
            int n = _spectrum.Length;
            var b = new Complex[n];
            for (int i = 0; i < template.Length; i++) b[i] = template[i];
            Fft(b, inverse: false);
            for (int i = 0; i < n; i++) b[i] = _spectrum[i] * Complex.Conjugate(b[i]);
            Fft(b, inverse: true);
            var along = new double[Math.Max(0, _signal.Length - template.Length + 1)];
            for (int lag = 0; lag < along.Length; lag++) along[lag] = b[lag].Real / n;
            return along;
        }
    }

    internal static void Fft(Complex[] x, bool inverse)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = 2 * Math.PI / len * (inverse ? 1 : -1);
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = x[i + k];
                    var v = x[i + k + len / 2] * w;
                    x[i + k] = u + v;
                    x[i + k + len / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
