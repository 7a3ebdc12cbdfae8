namespace LittleBaker.SoundGen.Dsp;

/// <summary>
/// Phase in cycles, advanced one sample at a time, so a frequency can glide
/// without the jumps that sin(2*pi*f(t)*t) gives.
/// </summary>
public struct Phasor
{
    private double _phase;

    public Phasor(double startPhase) => _phase = startPhase - Math.Floor(startPhase);

    public double Phase => _phase;

    /// <summary>Returns the current phase, then advances it by one sample at the given frequency.</summary>
    public double Next(double hz)
    {
        double p = _phase;
        _phase += hz / Signal.Rate;
        _phase -= Math.Floor(_phase);
        return p;
    }
}

/// <summary>Waveforms of a phase in cycles.</summary>
public static class Wave
{
    public static double Sine(double phase) => DetMath.Sin(DetMath.TwoPi * phase);

    /// <summary>Starts at zero and rises, like a sine, so notes begin without a step.</summary>
    public static double Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        if (p < 0.25) return 4.0 * p;
        if (p < 0.75) return 2.0 - 4.0 * p;
        return 4.0 * p - 4.0;
    }

    /// <summary>A sine at <paramref name="time"/> seconds: for notes of a fixed pitch.</summary>
    public static double SineAt(double hz, double time) => DetMath.Sin(DetMath.TwoPi * hz * time);
}
