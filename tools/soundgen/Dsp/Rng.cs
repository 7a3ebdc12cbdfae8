namespace LittleBaker.SoundGen.Dsp;

/// <summary>
/// xorshift64* generator. System.Random's algorithm is not promised to stay the same
/// between .NET versions, and the sounds must not change when the runtime does.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        // Zero is the one state xorshift never leaves.
        _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    public ulong NextUInt64()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public double NextSigned() => 2.0 * NextDouble() - 1.0;

    public double Range(double min, double max) => min + (max - min) * NextDouble();

    /// <summary>
    /// Sparse random impulses at an average rate per second: the grains of sand,
    /// crumbs and bits of shell that filters then turn into texture.
    /// </summary>
    public double Dust(double perSecond) => Chance(perSecond / Signal.Rate) ? NextSigned() : 0.0;

    public bool Chance(double probability) => NextDouble() < probability;
}
