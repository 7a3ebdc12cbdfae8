using LittleBaker.SoundGen.Dsp;

namespace LittleBaker.SoundGen.Sounds;

/// <summary>Pitched instruments shared by the jingles and the music; t is seconds since the note began.</summary>
internal static class Voices
{
    /// <summary>An FM pluck: bright for a moment, then a soft pure tone, like a toy marimba.</summary>
    public static double Pluck(double hz, double t, double decay)
    {
        double brightness = 1.2 * DetMath.Exp(-t / 0.05);
        double modulator = Wave.SineAt(hz, t) * brightness;
        return DetMath.Sin(DetMath.TwoPi * hz * t + modulator) * Env.Perc(t, 0.004, decay);
    }

    /// <summary>An inharmonic FM ratio gives the metallic partials of a small bell.</summary>
    public static double Bell(double hz, double t, double decay)
    {
        double index = 2.0 * DetMath.Exp(-t / 0.2) + 0.25;
        double modulator = Wave.SineAt(hz * 1.4, t) * index;
        return DetMath.Sin(DetMath.TwoPi * hz * t + modulator) * Env.Perc(t, 0.002, decay);
    }

    /// <summary>A round bass: a sine with a little of its next two harmonics so it carries on small speakers.</summary>
    public static double Bass(double hz, double t, double decay)
    {
        double p = DetMath.TwoPi * hz * t;
        double tone = DetMath.Sin(p) + 0.3 * DetMath.Sin(2 * p) + 0.1 * DetMath.Sin(3 * p);
        return tone * Env.Perc(t, 0.01, decay);
    }

    /// <summary>The first odd harmonics of a triangle: warm and hollow, with nothing high to tire the ear.</summary>
    public static double Soft(double hz, double t)
    {
        // sin 3p and sin 5p from sin p (Chebyshev identities): one sine call per sample, not three.
        double s = DetMath.Sin(DetMath.TwoPi * hz * t);
        double s2 = s * s;
        double sin3 = s * (3 - 4 * s2);
        double sin5 = s * (5 - 20 * s2 + 16 * s2 * s2);
        return s + sin3 / 9 + sin5 / 25;
    }

    /// <summary>Lets a note ring on after its written length, then fall away quickly.</summary>
    public static double Gate(double t, double length, double release) =>
        t < length ? 1.0 : DetMath.Exp(-(t - length) / release);
}
