using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>What is left of a cake, on small fixtures: one tier two units wide and one unit tall at the origin.</summary>
public class BittenCakeTests
{
    private static Bounds Box(float minX, float minY, float maxX, float maxY) => new(new Vector3(minX, minY, 0f), new Vector3(maxX, maxY, 0f));

    private static readonly Bounds Tier = Box(-1f, -0.5f, 1f, 0.5f);

    [Theory]
    // The tier's top and bottom are curved a twelfth-odd of its width deep (0.24 for this one) at its sides.
    [InlineData(0f, 0.49f, true)]        // the middle of the top edge
    [InlineData(0f, -0.49f, true)]       // the middle of the bottom edge
    [InlineData(-0.999f, 0.3f, false)]   // the top-left corner of the box, above the curve
    [InlineData(-0.999f, 0.2f, true)]    // the left side, below the curve
    [InlineData(0.999f, -0.3f, false)]   // the bottom-right corner, under the curve
    [InlineData(0.6f, 0.44f, true)]      // three fifths across the curve has fallen 0.048
    [InlineData(0.6f, 0.46f, false)]
    [InlineData(1.01f, 0f, false)]       // off the box
    public void A_tier_is_its_box_with_the_corners_curved_away(float x, float y, bool onCake) =>
        Assert.Equal(onCake, BittenCake.OnTier(Tier, new Vector2(x, y)));

    [Fact]
    public void A_bite_takes_the_cake_inside_its_circle_and_no_more()
    {
        var cake = new BittenCake([Tier]);
        Assert.Equal(1f, cake.Left);

        int taken = cake.Bite(Vector2.Zero, 0.3f);

        // The tier holds 2 - 0.48 (2 - pi/2) = 1.794 square units; the bite takes pi 0.3^2 = 0.283 of them.
        Assert.InRange(cake.Left, 0.8424f - 0.01f, 0.8424f + 0.01f);
        Assert.Equal(cake.Whole - cake.Remaining, taken);
        Assert.False(cake.HasCakeAt(new Vector2(0f, 0f)));
        Assert.False(cake.HasCakeAt(new Vector2(0.26f, 0f)));
        Assert.False(cake.HasCakeAt(new Vector2(0f, -0.26f)));
        Assert.True(cake.HasCakeAt(new Vector2(0.35f, 0f)));
        Assert.True(cake.HasCakeAt(new Vector2(-0.22f, 0.22f)));
    }

    [Fact]
    public void A_bite_where_the_cake_is_already_eaten_or_off_the_cake_takes_nothing()
    {
        var cake = new BittenCake([Tier]);
        cake.Bite(new Vector2(-0.5f, 0f), 0.3f);
        float left = cake.Left;

        Assert.Equal(0, cake.Bite(new Vector2(-0.5f, 0f), 0.3f));
        Assert.Equal(0, cake.Bite(new Vector2(-0.5f, 0f), 0.1f));
        Assert.Equal(0, cake.Bite(new Vector2(4f, 4f), 1f));
        Assert.Equal(left, cake.Left);
    }

    [Fact]
    public void Two_tiers_that_overlap_count_the_cake_they_share_once()
    {
        var top = Box(-0.5f, 0.3f, 0.5f, 1.3f);
        var both = new BittenCake([Tier, top]);
        var alone = new BittenCake([Tier]);
        var topAlone = new BittenCake([top]);
        Assert.True(both.Whole < alone.Whole + topAlone.Whole);
        Assert.True(both.Whole > alone.Whole && both.Whole > topAlone.Whole);

        // Bitten where only the top tier is, the cake of the lower one stays.
        both.Bite(new Vector2(0f, 1f), 0.25f);
        Assert.False(both.HasCakeAt(new Vector2(0f, 1f)));
        Assert.True(both.HasCakeAt(new Vector2(0f, 0f)));
    }

    [Fact]
    public void Eating_it_all_leaves_nothing_anywhere()
    {
        var cake = new BittenCake([Tier]);
        cake.Bite(new Vector2(0.5f, 0f), 0.3f);
        cake.EatAll();
        Assert.Equal((0f, 0), (cake.Left, cake.Remaining));
        Assert.False(cake.HasCakeAt(new Vector2(-0.5f, 0f)));
        Assert.Equal(0, cake.Bite(new Vector2(-0.5f, 0f), 0.3f));
    }

    [Fact]
    public void Bites_over_the_whole_tier_leave_none_of_it()
    {
        var cake = new BittenCake([Tier]);
        for (float x = -1f; x <= 1f; x += 0.3f)
            for (float y = -0.5f; y <= 0.5f; y += 0.3f)
                cake.Bite(new Vector2(x, y), 0.25f);
        Assert.Equal(0f, cake.Left);
    }
}
