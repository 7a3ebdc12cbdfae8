namespace LittleBaker.SoundGen.Dsp;

/// <summary>Mono buffers of doubles in [-1, 1] at the one rate every clip uses.</summary>
public static class Signal
{
    public const int Rate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>
    /// Calls <paramref name="sampleAt"/> once per sample, in order, with the time in seconds,
    /// so it may keep filter and oscillator state between calls.
    /// </summary>
    public static double[] Render(double seconds, Func<double, double> sampleAt)
    {
        var buffer = new double[Samples(seconds)];
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = sampleAt((double)i / Rate);
        return buffer;
    }

    /// <summary>Adds a sound lasting <paramref name="seconds"/> from <paramref name="atSeconds"/>; what falls past the end is dropped.</summary>
    public static void AddAt(double[] into, double atSeconds, double seconds, Func<double, double> sampleAt) =>
        Mix(into, atSeconds, Voice(seconds, sampleAt), 1.0);

    /// <summary>
    /// Renders one note or event. Its last few milliseconds are faded, so a tail that is
    /// still faintly ringing when its window ends stops without a click.
    /// </summary>
    public static double[] Voice(double seconds, Func<double, double> sampleAt)
    {
        var sound = Render(seconds, sampleAt);
        int tail = Math.Min(sound.Length, Samples(0.005));
        for (int i = 0; i < tail; i++)
            sound[sound.Length - 1 - i] *= Env.SmoothStep((double)i / tail);
        return sound;
    }

    /// <summary>Raised-cosine fades that bring the first and last samples to exactly zero.</summary>
    public static void Fade(double[] buffer, double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Max(1, Samples(inSeconds));
        int fadeOut = Math.Max(1, Samples(outSeconds));
        for (int i = 0; i < fadeIn && i < buffer.Length; i++)
            buffer[i] *= Env.SmoothStep((double)i / fadeIn);
        for (int i = 0; i < fadeOut && i < buffer.Length; i++)
            buffer[buffer.Length - 1 - i] *= Env.SmoothStep((double)i / fadeOut);
    }

    public static void Scale(double[] buffer, double gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    public static void NormalisePeak(double[] buffer, double peakDb)
    {
        double peak = Peak(buffer);
        if (peak > 0) Scale(buffer, DetMath.DbToGain(peakDb) / peak);
    }

    public static void NormaliseRms(double[] buffer, double rmsDb)
    {
        double rms = Rms(buffer);
        if (rms > 0) Scale(buffer, DetMath.DbToGain(rmsDb) / rms);
    }

    public static double Peak(double[] buffer)
    {
        double peak = 0;
        foreach (double x in buffer) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    public static double Rms(double[] buffer)
    {
        double sum = 0;
        foreach (double x in buffer) sum += x * x;
        return buffer.Length == 0 ? 0 : Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/>, starting at <paramref name="atSeconds"/>.</summary>
    public static void Mix(double[] into, double atSeconds, double[] source, double gain)
    {
        int start = Samples(atSeconds);
        for (int i = 0; i < source.Length && start + i < into.Length; i++)
            into[start + i] += gain * source[i];
    }

    /// <summary>Scales to a peak of 1, so parts made different ways can be balanced by plain gains.</summary>
    public static double[] Unit(double[] buffer)
    {
        double peak = Peak(buffer);
        if (peak > 0) Scale(buffer, 1.0 / peak);
        return buffer;
    }
}
