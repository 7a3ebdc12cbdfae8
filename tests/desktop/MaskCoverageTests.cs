/*
 * Checks how drawn masks are compared with the masks of a later frame, and how a world point maps
 * to view coordinates. The mask tests record a list through Drawn, then pass a freshly built list
 * to UnchangedPrefix, which answers with a count of leading masks still in place or with -1.
 */
using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Desktop.Tests;

public class MaskCoverageTests
{
    private static readonly Sprite Bite = new("bite", "", 1.2f, 1.2f), Other = new("other", "", 1f, 1f);

    private static WorldDraw Mask(float x, float y, Sprite? sprite = null) =>
        new() { Sprite = sprite ?? Bite, Transform = Matrix3x2.CreateTranslation(x, y), Color = Rgba.White };

    private static DrawnMasks Drawn(params WorldDraw[] masks)
    {
        var drawn = new DrawnMasks();
        foreach (var m in masks) drawn.Add(m);
        return drawn;
    }

    [Fact]
    public void Masks_added_after_the_drawn_ones_are_the_only_new_ones()
    {
        var drawn = Drawn(Mask(0f, 0f), Mask(1f, 2f));
        // The answer counts the masks already drawn, so it stays 2 when two more follow, even
        // though the fourth repeats the first. With nothing drawn yet it is 0, which differs from
        // -1.
        Assert.Equal(2, drawn.UnchangedPrefix([Mask(0f, 0f), Mask(1f, 2f)]));
        Assert.Equal(2, drawn.UnchangedPrefix([Mask(0f, 0f), Mask(1f, 2f), Mask(3f, 3f), Mask(0f, 0f)]));
        Assert.Equal(0, new DrawnMasks().UnchangedPrefix([Mask(5f, 5f)]));
    }

    /// <summary>
    /// Each row is held against masks drawn at (0, 0) and (1, 2); a shift of 0.01 already counts as
    /// a change.
    /// </summary>
    public static TheoryData<string, WorldDraw[]> Changes => new()
    {
        { "one went", [Mask(0f, 0f)] },
        { "none is left", [] },
        { "one moved", [Mask(0f, 0f), Mask(1f, 2.01f)] },
        { "another picture", [Mask(0f, 0f), Mask(1f, 2f, Other)] },
        { "a new one came before the old ones", [Mask(3f, 3f), Mask(0f, 0f), Mask(1f, 2f)] },
        { "two swapped", [Mask(1f, 2f), Mask(0f, 0f)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_the_drawn_masks_asks_for_drawing_them_afresh(string what, WorldDraw[] now)
    {
        var drawn = Drawn(Mask(0f, 0f), Mask(1f, 2f));
        Assert.True(drawn.UnchangedPrefix([.. now]) == -1, what);
    }

    /// <summary>
    /// For (-3.75, 2.5) clip is (-0.5, 0.5); u = (-0.5 + 1) / 2 = 0.25, and v = (1 - 0.5) / 2 =
    /// 0.25 because v runs downwards.
    /// </summary>
    [Theory]
    [InlineData(-7.5f, 5f, 0f, 0f)]
    [InlineData(7.5f, -5f, 1f, 1f)]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(-3.75f, 2.5f, 0.25f, 0.25f)]
    public void A_world_point_falls_where_the_view_shows_it_counted_from_the_top_left(float x, float y, float u, float v)
    {
        // The 15 x 10 view centred on the origin: clip = world / (7.5, 5).
        var at = QuadMath.ViewCoordinate(new Vector2(x, y), 1f / 7.5f, 1f / 5f, 0f, 0f);
        Assert.True(Vector2.Distance(new Vector2(u, v), at) < 1e-5f, $"expected ({u}, {v}), got {at}");
    }
}
