namespace LittleBaker.SoundGen.Dsp;

/// <summary>Amplitude envelopes as functions of time in seconds since the note began.</summary>
public static class Env
{
    /// <summary>Linear rise then exponential fall: plucks, pops, bells.</summary>
    public static double Perc(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return DetMath.Exp(-(t - attack) / decay);
    }

    /// <summary>Smooth rise, flat hold, smooth fall; zero outside. Pads and streams.</summary>
    public static double Swell(double t, double attack, double hold, double release)
    {
        if (t < 0) return 0;
        if (t < attack) return SmoothStep(t / attack);
        t -= attack;
        if (t < hold) return 1;
        t -= hold;
        if (t < release) return 1 - SmoothStep(t / release);
        return 0;
    }

    /// <summary>A single smooth bump over [0, length] peaking at <paramref name="peakAt"/> (0..1).</summary>
    public static double Bump(double t, double length, double peakAt)
    {
        if (t <= 0 || t >= length) return 0;
        double x = t / length;
        return x < peakAt ? SmoothStep(x / peakAt) : 1 - SmoothStep((x - peakAt) / (1 - peakAt));
    }

    /// <summary>Raised-cosine ramp from 0 to 1: no corner at either end, so nothing clicks.</summary>
    public static double SmoothStep(double x)
    {
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        return 0.5 - 0.5 * DetMath.Cos(DetMath.Pi * x);
    }
}
