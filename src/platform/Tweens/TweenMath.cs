using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>Where a tween stands: which run, how far into it, and whether the last run has ended.</summary>
internal readonly record struct RunPoint(int Run, float Fraction, bool Finished);

/// <summary>Splits the time since a tween's delay ended into runs.</summary>
internal static class TweenTiming
{
    /// <param name="tau">Seconds since the delay ended, never negative.</param>
    /// <param name="loops">Number of runs, or -1 to loop for ever.</param>
    public static RunPoint Locate(double tau, float duration, int loops)
    {
        if (loops > 0 && (duration <= 0f || tau >= (double)duration * loops))
            return new RunPoint(loops - 1, 1f, true);
        // An endless loop of nothing sits at the end of its first run rather than spinning through runs.
        if (duration <= 0f) return new RunPoint(0, 1f, false);

        double runs = tau / duration;
        double whole = Math.Floor(runs);
        float fraction = (float)(runs - whole);
        // On a boundary the run that just ended is still the current one, so its end value is shown.
        if (fraction == 0f && whole > 0) return new RunPoint((int)whole - 1, 1f, false);
        return new RunPoint((int)whole, fraction, false);
    }
}

/// <summary>Straight-line mixing for tween values.</summary>
internal static class Mix
{
    // a + (b - a) t keeps an axis that does not change exactly where it is; t = 1 gives b itself, so a finished
    // tween lands exactly on its target.
    public static float Between(float a, float b, float t) => t == 1f ? b : a + (b - a) * t;

    public static Vector3 Between(Vector3 a, Vector3 b, float t) => t == 1f ? b : a + (b - a) * t;
}

/// <summary>The path of a local jump: straight over the ground, hopping N times, rising or falling to the target height.</summary>
internal static class JumpPath
{
    /// <param name="s">Eased progress over the whole jump, 0 at the start and 1 at the end.</param>
    public static Vector3 At(Vector3 from, Vector3 to, float power, int jumps, float s)
    {
        float phase = jumps * s;
        phase -= MathF.Floor(phase);
        float hop = 4f * power * phase * (1f - phase);
        // The height change follows OutQuad of s, written out so it is not clamped like an ease curve.
        float rise = s * (2f - s);
        return new Vector3(
            Mix.Between(from.X, to.X, s),
            Mix.Between(from.Y, to.Y, rise) + hop,
            Mix.Between(from.Z, to.Z, s));
    }
}

/// <summary>The zigzag of a shake: equal straight segments through random targets around the start, back to the start.</summary>
internal static class ShakePath
{
    /// <summary>How many segments a shake of <paramref name="vibrato"/> per second takes over <paramref name="duration"/>.</summary>
    public static int SegmentCount(int vibrato, float duration) => Math.Max(2, (int)MathF.Floor(vibrato * duration));

    /// <summary>
    /// The offset from the start towards the direction <paramref name="degrees"/> in the xy plane: as long as
    /// <paramref name="strength"/>, squeezed into the box of the per-axis strengths, so an axis with no strength never moves.
    /// </summary>
    public static Vector3 Offset(float degrees, Vector3 strength)
    {
        var box = Vector3.Abs(strength);
        float length = box.Length();
        float radians = degrees * (MathF.PI / 180f);
        var offset = Vector3.Clamp(new Vector3(MathF.Cos(radians) * length, MathF.Sin(radians) * length, 0f), -box, box);
        float clampedLength = offset.Length();
        if (clampedLength > 0f) offset *= length / clampedLength;
        return Vector3.Clamp(offset, -box, box);
    }

    /// <summary>
    /// Fills <paramref name="offsets"/> with the segment ends, as offsets from the start. The first direction is random,
    /// each next one turns back by 180 degrees give or take <paramref name="randomness"/>; the last is the start itself.
    /// </summary>
    public static void FillOffsets(Span<Vector3> offsets, Vector3 strength, float randomness, IRandom random)
    {
        float direction = random.NextFloat() * 360f;
        for (int i = 0; i < offsets.Length - 1; i++)
        {
            offsets[i] = Offset(direction, strength);
            direction += 180f + random.Range(-randomness, randomness);
        }
        offsets[^1] = Vector3.Zero;
    }

    /// <summary>
    /// The point a fraction <paramref name="w"/> of the way along the zigzag. Mixing offsets rather than points brings
    /// the shake back to exactly its start.
    /// </summary>
    public static Vector3 At(Vector3 start, ReadOnlySpan<Vector3> offsets, float w)
    {
        int n = offsets.Length;
        float along = Math.Clamp(w, 0f, 1f) * n;
        int segment = Math.Min((int)along, n - 1);
        float f = along - segment;
        var from = segment == 0 ? Vector3.Zero : offsets[segment - 1];
        return start + Mix.Between(from, offsets[segment], f);
    }
}
