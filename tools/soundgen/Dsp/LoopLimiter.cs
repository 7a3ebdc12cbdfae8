namespace LittleBaker.SoundGen.Dsp;

/// <summary>
/// A look-ahead peak limiter for a loop of interleaved frames (or a sound played once). It rounds off the few moments where
/// plucks and bass land together, so the music can sit at a steady level and still
/// peak well under the effects. Everything wraps around the loop, so the gain at the
/// start continues smoothly from the gain at the end.
/// </summary>
public static class LoopLimiter
{
    public static void Apply(double[] interleaved, int channels, double ceiling, double lookaheadSeconds, double releaseSeconds)
    {
        int n = interleaved.Length / channels;
        int window = Math.Max(1, Signal.Samples(lookaheadSeconds));

        var wanted = new double[n];
        for (int i = 0; i < n; i++)
        {
            double peak = 0;
            for (int c = 0; c < channels; c++) peak = Math.Max(peak, Math.Abs(interleaved[i * channels + c]));
            wanted[i] = peak > ceiling ? ceiling / peak : 1.0;
        }

        // Start turning down a whole window before a peak arrives ...
        double[] ahead = MinimumAhead(wanted, window);

        // ... recover slowly afterwards; the first lap only settles the state the second starts from.
        double recovery = 1 - DetMath.Exp(-1.0 / (releaseSeconds * Signal.Rate));
        var held = new double[n];
        double gain = 1;
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                gain = Math.Min(ahead[i], gain + (1 - gain) * recovery);
                held[i] = gain;
            }
        }

        // Averaging over the same window turns each drop into a ramp, and never lets a
        // peak through: every value averaged at a peak already looked ahead to it.
        double sum = 0;
        for (int k = 0; k < window; k++) sum += held[(n - k) % n];
        for (int i = 0; i < n; i++)
        {
            if (i > 0) sum += held[i] - held[(i - window + n) % n];
            double smooth = sum / window;
            for (int c = 0; c < channels; c++) interleaved[i * channels + c] *= smooth;
        }
    }

    /// <summary>
    /// The same for a sound played once, in one channel: the silence after it stands for the loop's next lap,
    /// long enough for the gain to have recovered fully before it comes round to the start.
    /// </summary>
    public static void ApplyOnce(double[] mono, double ceiling, double lookaheadSeconds, double releaseSeconds)
    {
        var padded = new double[mono.Length + Signal.Samples(lookaheadSeconds + 12 * releaseSeconds)];
        Array.Copy(mono, padded, mono.Length);
        Apply(padded, channels: 1, ceiling, lookaheadSeconds, releaseSeconds);
        Array.Copy(padded, mono, mono.Length);
    }

    /// <summary>result[i] = the smallest of values[i .. i + window - 1], wrapping past the end.</summary>
    private static double[] MinimumAhead(double[] values, int window)
    {
        int n = values.Length;
        var result = new double[n];
        var candidates = new int[n + window]; // indices of rising values: a monotonic queue
        int head = 0, tail = 0;
        for (int j = 0; j < n + window - 1; j++)
        {
            double v = values[j % n];
            while (tail > head && values[candidates[tail - 1] % n] >= v) tail--;
            candidates[tail++] = j;
            int start = j - window + 1;
            if (start < 0) continue;
            while (candidates[head] < start) head++;
            result[start] = values[candidates[head] % n];
        }
        return result;
    }
}
