namespace LittleBaker.SoundGen.Dsp;

/// <summary>
/// Sine and exponential built only from +, -, *, / and exact rounding.
/// Math.Sin and Math.Exp come from the platform's C library and may differ by an ulp
/// between machines; these keep the generated files byte-identical everywhere.
/// </summary>
public static class DetMath
{
    public const double Pi = Math.PI;
    public const double TwoPi = 2.0 * Math.PI;
    private const double HalfPi = 0.5 * Math.PI;
    private const double Ln2 = 0.69314718055994530941723212145818;
    private const double Ln10 = 2.3025850929940456840179914546844;

    public static double Sin(double x)
    {
        double r = x - Math.Round(x / TwoPi) * TwoPi;
        if (r > HalfPi) r = Pi - r;
        else if (r < -HalfPi) r = -Pi - r;

        // Taylor series to x^17: below 1e-13 error on [-pi/2, pi/2].
        double r2 = r * r;
        double p = 1.0 / 355687428096000.0;            // 1/17!
        p = p * r2 - 1.0 / 1307674368000.0;            // 1/15!
        p = p * r2 + 1.0 / 6227020800.0;               // 1/13!
        p = p * r2 - 1.0 / 39916800.0;                 // 1/11!
        p = p * r2 + 1.0 / 362880.0;                   // 1/9!
        p = p * r2 - 1.0 / 5040.0;                     // 1/7!
        p = p * r2 + 1.0 / 120.0;                      // 1/5!
        p = p * r2 - 1.0 / 6.0;                        // 1/3!
        return r + r * r2 * p;
    }

    public static double Cos(double x) => Sin(x + HalfPi);

    public static double Exp(double x)
    {
        if (x < -700.0) return 0.0;
        if (x > 700.0) return double.PositiveInfinity;

        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;

        // |r| <= ln2/2, so the series to r^13 is exact to double precision.
        double p = 1.0;
        for (int n = 13; n >= 1; n--)
            p = 1.0 + p * r / n;
        return Math.ScaleB(p, (int)k);
    }

    /// <summary>Natural log of a positive number: Halley steps on <see cref="Exp"/>.</summary>
    public static double Log(double x)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(x);
        int exponent = Math.ILogB(x);
        double m = Math.ScaleB(x, -exponent); // in [1, 2)
        double y = m - 1.0;
        for (int i = 0; i < 6; i++)
        {
            double e = Exp(y);
            y += 2.0 * (m - e) / (m + e);
        }
        return y + exponent * Ln2;
    }

    public static double Tanh(double x)
    {
        if (x > 20.0) return 1.0;
        if (x < -20.0) return -1.0;
        double e = Exp(2.0 * x);
        return (e - 1.0) / (e + 1.0);
    }

    public static double DbToGain(double db) => Exp(db / 20.0 * Ln10);

    public static double GainToDb(double gain) => 20.0 * Log(gain) / Ln10;

    public static double MidiToHz(double note) => 440.0 * Exp((note - 69.0) / 12.0 * Ln2);
}
