/*
 * Tests a seeded random source: its raw sequence, its floats below one, and its float and int
 * ranges. Generators start from fixed seeds, so a failure repeats on the next run. Float ranges
 * are tested both through StepToRange, which maps a step number without drawing, and through
 * Range. Floats may reach max, while ints stop before it.
 */
using LittleBaker.Platform;

namespace LittleBaker.Platform.Tests.Services;

public class XorShiftRandomTests
{
    private const int Draws = 20_000;

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_other_seeds_differ()
    {
        var a = new XorShiftRandom(7);
        var b = new XorShiftRandom(7);
        var c = new XorShiftRandom(8);
        bool anyDifferent = false;
        for (int i = 0; i < 100; i++)
        {
            float x = a.NextFloat();
            Assert.Equal(x, b.NextFloat());
            // The |= draws from c even after a difference is found, so the three generators stay
            // in step. Two seeds may agree on one draw, but not on a hundred.
            anyDifferent |= x != c.NextFloat();
        }
        Assert.True(anyDifferent);
    }

    [Fact]
    public void Sequence_matches_an_independent_xorshift128plus()
    {
        // First outputs for seed 12345, worked out with a separate implementation of splitmix64 and
        // xorshift128+ (23/17/26); the top 24 bits make NextFloat. The game must draw the same on every machine.
        ulong[] expected = [0x6e9a8e001731e5c5, 0xb6ea7861a20c7f4c, 0x4843ea70bfa31bb6, 0xe0809fd3bcca15d0];
        var r = new XorShiftRandom(12345);
        // A 24-bit integer fits a float exactly and dividing by a power of two adds no rounding,
        // so equality needs no tolerance: the first draw is 0x6e9a8e / 2^24, about 0.43205.
        foreach (var e in expected)
            Assert.Equal((e >> 40) / (float)(1 << 24), r.NextFloat());
    }

    [Fact]
    public void NextFloat_stays_below_one()
    {
        var r = new XorShiftRandom(3);
        for (int i = 0; i < Draws; i++)
        {
            float x = r.NextFloat();
            Assert.InRange(x, 0f, 1f);
            // InRange accepts its upper bound, so 1 is ruled out separately.
            Assert.NotEqual(1f, x);
        }
    }

    [Theory]
    [InlineData(-0.7f, 0.2f)]   // min + (max - min) lands one step below 0.2 here
    [InlineData(0f, 1f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(-3e38f, 3e38f)] // max - min overflows to infinity
    [InlineData(5f, -5f)]
    public void Float_range_first_and_last_steps_are_exactly_min_and_max(float min, float max)
    {
        // The ends come back as given even with min above max: for (5, -5) step 0 is 5 and the
        // last step is -5.
        Assert.Equal(min, XorShiftRandom.StepToRange(0, min, max));
        Assert.Equal(max, XorShiftRandom.StepToRange(XorShiftRandom.FloatSteps - 1, min, max));
    }

    [Theory]
    [InlineData(-0.7f, 0.2f)]
    [InlineData(-3e38f, 3e38f)]
    public void Every_step_lies_within_the_range(float min, float max)
    {
        for (ulong step = 0; step < XorShiftRandom.FloatSteps; step += 4099)
            Assert.InRange(XorShiftRandom.StepToRange(step, min, max), min, max);
        // The stride of 4099 may jump over the last step but one, where rounding could pass max.
        Assert.InRange(XorShiftRandom.StepToRange(XorShiftRandom.FloatSteps - 2, min, max), min, max);
    }

    [Fact]
    public void Float_draws_lie_in_the_range_and_reach_towards_both_ends()
    {
        var r = new XorShiftRandom(11);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < Draws; i++)
        {
            float x = r.Range(-0.7f, 0.2f);
            Assert.InRange(x, -0.7f, 0.2f);
            lo = MathF.Min(lo, x);
            hi = MathF.Max(hi, x);
        }
        // With 20 000 uniform draws the extremes come within 0.1% of the width of each end almost surely.
        Assert.True(lo < -0.7f + 0.0009f, $"lowest {lo}");
        Assert.True(hi > 0.2f - 0.0009f, $"highest {hi}");
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(-2_000_000_000, 2_000_000_000)] // width beyond int
    [InlineData(int.MinValue, int.MaxValue)]
    public void Int_range_excludes_max_and_covers_small_ranges(int min, int max)
    {
        var r = new XorShiftRandom(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < Draws; i++)
        {
            int x = r.Range(min, max);
            Assert.True(x >= min && x < max, $"{x} outside [{min}, {max})");
            seen.Add(x);
        }
        // Subtracting in long keeps the full int range from overflowing. For (-5, 5) the ten
        // values -5 to 4 must all turn up; wider ranges are not counted.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 1)]
    public void Empty_int_range_gives_min(int min, int max) => Assert.Equal(min, new XorShiftRandom(1).Range(min, max));
}
