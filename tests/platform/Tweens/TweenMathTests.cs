/*
 * Checks the arithmetic behind jumps and shakes by calling JumpPath and ShakePath directly, with
 * no engine running. The shake tests cover each stage of a shake: the segment count, the offset
 * for one direction, the filled offset array and the position sampled from it. ScriptedRandom
 * replaces chance with fixed answers, so every direction can be worked out by hand.
 */
using System.Numerics;

namespace LittleBaker.Platform.Tests.Tweens;

public class TweenMathTests
{
    [Theory]
    [InlineData(0.125f, 0.7)]
    [InlineData(0.25f, 0.0)]
    [InlineData(0.375f, 0.7)]
    [InlineData(0.5f, 0.0)]
    [InlineData(0.625f, 0.7)]
    public void Each_of_several_jumps_peaks_at_power_and_touches_down_between(float s, double hop)
    {
        // Four jumps take a quarter of s each, so peaks fall at 0.125, 0.375 and 0.625 and
        // landings at 0.25 and 0.5, while X and Z advance evenly.
        var p = JumpPath.At(Vector3.Zero, new Vector3(4f, 0f, 2f), 0.7f, 4, s);

        Assert.Equal(hop, p.Y, 1e-5);
        Assert.Equal(4 * s, p.X, 1e-6);
        Assert.Equal(2 * s, p.Z, 1e-6);
    }

    [Theory]
    [InlineData(1, 0.1f, 2)]
    [InlineData(10, 0.25f, 2)]
    [InlineData(10, 1f, 10)]
    [InlineData(30, 0.5f, 15)]
    public void A_shake_has_vibrato_segments_per_second_and_at_least_two(int vibrato, float duration, int segments)
    {
        // Ten per second over 0.25 s gives 2.5, which becomes 2; one per second over 0.1 s gives
        // 0.1, which is raised to the minimum of 2.
        Assert.Equal(segments, ShakePath.SegmentCount(vibrato, duration));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(90f)]
    [InlineData(181f)]
    [InlineData(270f)]
    [InlineData(333f)]
    public void A_one_axis_strength_always_swings_to_its_full_width(float degrees)
    {
        var offset = ShakePath.Offset(degrees, new Vector3(0.1f, 0f, 0f));

        Assert.Equal(0.1f, MathF.Abs(offset.X), 1e-7f);
        // At 90 and 270 degrees the float cosine is tiny but not zero, so it still has a sign to
        // compare.
        Assert.Equal(MathF.Sign(MathF.Cos(degrees * MathF.PI / 180f)), MathF.Sign(offset.X));
        Assert.Equal(0f, offset.Y);
        Assert.Equal(0f, offset.Z);
    }

    [Fact]
    public void A_shake_offset_stays_in_the_strength_box_and_reaches_its_edge()
    {
        var strength = new Vector3(0.3f, -0.2f, 0f);
        for (float degrees = 0f; degrees < 360f; degrees += 7.5f)
        {
            var o = ShakePath.Offset(degrees, strength);
            Assert.True(MathF.Abs(o.X) <= 0.3f && MathF.Abs(o.Y) <= 0.2f && o.Z == 0f, $"{o} at {degrees}");
            // At least one axis must reach its limit, which puts the offset on the edge of the box
            // and not merely inside it.
            Assert.True(MathF.Abs(o.X) >= 0.3f - 1e-6f || MathF.Abs(o.Y) >= 0.2f - 1e-6f, $"{o} at {degrees} falls short");
        }
    }

    [Theory]
    [InlineData(0.5f, new[] { 1, -1, 1 })]
    [InlineData(100f, new[] { 1, 1, -1 })]
    public void Each_shake_direction_turns_back_by_180_give_or_take_the_randomness(float deviation, int[] signs)
    {
        var random = new ScriptedRandom(firstFraction: 0f, deviation);
        var offsets = new Vector3[4];

        // From 0 degrees, a deviation of 100 leads to 80 or 280, where the cosine is positive,
        // then to 160 or 200, where it is negative: signs 1, 1, -1.
        ShakePath.FillOffsets(offsets, new Vector3(0.1f, 0f, 0f), 100f, random);

        for (int i = 0; i < signs.Length; i++) Assert.Equal(signs[i], MathF.Sign(offsets[i].X));
        Assert.Equal(Vector3.Zero, offsets[^1]);
        Assert.All(random.Ranges, r => Assert.Equal((-100f, 100f), r));
    }

    [Fact]
    public void The_zigzag_runs_straight_from_target_to_target_and_ends_at_the_start()
    {
        var start = new Vector3(1f, 2f, 0f);
        Vector3[] offsets = { new(0.1f, 0f, 0f), new(-0.1f, 0f, 0f), Vector3.Zero };

        Assert.Equal(start, ShakePath.At(start, offsets, 0f));
        // Three offsets split s into thirds, so 1/6 is halfway to the first target and 0.5 is
        // halfway between +0.1 and -0.1.
        Near.Equal(start + new Vector3(0.05f, 0f, 0f), ShakePath.At(start, offsets, 1f / 6f));
        Near.Equal(start + offsets[0], ShakePath.At(start, offsets, 1f / 3f));
        Near.Equal(start, ShakePath.At(start, offsets, 0.5f));
        Near.Equal(start + offsets[1], ShakePath.At(start, offsets, 2f / 3f));
        Assert.Equal(start, ShakePath.At(start, offsets, 1f));
    }

    /// <summary>Gives the first shake direction as a fraction of a turn and every turn's deviation, and notes the ranges asked for.</summary>
    private sealed class ScriptedRandom(float firstFraction, float deviation) : IRandom
    {
        public List<(float, float)> Ranges { get; } = new();
        public float NextFloat() => firstFraction;

        public float Range(float min, float max)
        {
            Ranges.Add((min, max));
            return deviation;
        }

        public int Range(int min, int max) => min;
    }
}
