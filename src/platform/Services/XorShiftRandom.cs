namespace LittleBaker.Platform;

/// <summary>xorshift128+ seeded through splitmix64: small, fast and the same on every machine.</summary>
public sealed class XorShiftRandom : IRandom
{
    /// <summary>Steps from min to max in <see cref="Range(float, float)"/>: 2^24 + 1 of them, so both ends come up.</summary>
    internal const ulong FloatSteps = (1UL << 24) + 1;

    private ulong _s0, _s1;

    public XorShiftRandom(ulong seed)
    {
        _s0 = SplitMix(ref seed);
        _s1 = SplitMix(ref seed);
        if ((_s0 | _s1) == 0) _s1 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong Next()
    {
        ulong s1 = _s0, s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    public float NextFloat() => (Next() >> 40) * (1f / (1 << 24));

    public float Range(float min, float max) => StepToRange(Next() % FloatSteps, min, max);

    /// <summary>
    /// Step 0 is exactly <paramref name="min"/> and the last step exactly <paramref name="max"/>. The weighted
    /// sum keeps both ends exact where <c>min + (max - min) * t</c> can miss max by a rounding step, and it
    /// cannot overflow for ends far apart.
    /// </summary>
    internal static float StepToRange(ulong step, float min, float max)
    {
        float t = step / (float)(FloatSteps - 1);
        float value = (1f - t) * min + t * max;
        return Math.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));
    }

    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong width = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % width));
    }
}
