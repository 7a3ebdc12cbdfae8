namespace LittleBaker.SoundGen.Dsp;

/// <summary>6 dB/octave low-pass: takes the edge off noise and harmonics.</summary>
public sealed class OnePoleLowPass
{
    private double _a;
    private double _y;

    public OnePoleLowPass(double cutoffHz) => SetCutoff(cutoffHz);

    public void SetCutoff(double cutoffHz) => _a = DetMath.Exp(-DetMath.TwoPi * cutoffHz / Signal.Rate);

    public double Process(double x) => _y = x + _a * (_y - x);
}

/// <summary>6 dB/octave high-pass; at a few Hz it removes DC so clips start and end at rest.</summary>
public sealed class OnePoleHighPass
{
    private readonly OnePoleLowPass _low;

    public OnePoleHighPass(double cutoffHz) => _low = new OnePoleLowPass(cutoffHz);

    public double Process(double x) => x - _low.Process(x);
}

/// <summary>
/// Second-order filter with the usual audio-cookbook coefficients, in transposed
/// direct form II, which keeps its state small and stable under cutoff sweeps.
/// </summary>
public sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    private enum Kind { LowPass, HighPass, BandPass }

    private readonly Kind _kind;

    private Biquad(Kind kind, double hz, double q)
    {
        _kind = kind;
        Set(hz, q);
    }

    public static Biquad LowPass(double hz, double q = 0.7071) => new(Kind.LowPass, hz, q);

    public static Biquad HighPass(double hz, double q = 0.7071) => new(Kind.HighPass, hz, q);

    /// <summary>Unity gain at the centre: a resonance that rings for about q/(pi*hz) seconds.</summary>
    public static Biquad BandPass(double hz, double q) => new(Kind.BandPass, hz, q);

    public void Set(double hz, double q)
    {
        double w = DetMath.TwoPi * Math.Min(hz, 0.45 * Signal.Rate) / Signal.Rate;
        double cos = DetMath.Cos(w);
        double alpha = DetMath.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        (double b0, double b1, double b2) = _kind switch
        {
            Kind.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            Kind.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            _ => (alpha, 0.0, -alpha),
        };
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}
