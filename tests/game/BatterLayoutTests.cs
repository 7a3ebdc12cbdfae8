/*
 * Measures the tables of Scene4 and Scene5 in a running game, using the world bounds of the
 * sprites. Points given in the Table's own space are turned into world points before they are
 * compared with a picture. Scene4 is measured as soon as it starts; Scene5 is measured at the
 * start, after its entrance and once its step is played, because its bowl and tins move.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>
/// The authored tables as a child sees them: the hand's points rest on the pictures they point at, nothing
/// that stands on the table overlaps anything else, and everything is in view.
/// </summary>
public class BatterLayoutTests
{
    /// <summary>
    /// Bounds are read afresh on each call, so the answer follows an object that has moved since.
    /// </summary>
    private static Bounds Picture(GamePlay play, string path) => play.Find(path).GetComponent<SpriteRenderer>()!.Bounds;

    /// <summary>
    /// The comparisons are strict, so two boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// The view is 15 by 10 world units centred on the origin; a picture may touch its edge.
    /// </summary>
    private static void AssertInView(Bounds b, string what) =>
        Assert.True(b.Min.X >= -7.5f && b.Max.X <= 7.5f && b.Min.Y >= -5f && b.Max.Y <= 5f, $"{what} leaves the view: {b}");

    [Theory]
    [InlineData("Table/Eggs/Egg1", 4.04f, 0.53f)]
    [InlineData("Table/Eggs/Egg2", 3.48f, 0.53f)]
    [InlineData("Table/Eggs/Egg2", 3.51f, 0.53f)]
    [InlineData("Table/Cheez", 2.65f, -1.05f)]
    [InlineData("Table/Chocolate", -2.06f, -1.1f)]
    [InlineData("Table/Machine", -3.46f, 1.24f)]
    public void In_the_eggs_step_each_hand_point_rests_on_the_picture_of_its_ingredient(string item, float x, float y)
    {
        var play = GamePlay.Start(SceneNames.Scene4);
        // The hand's points are relative to the Table, so moving the Table carries them along.
        var tip = play.Find("Table").Transform.TransformPoint(new Vector3(x, y, 0f));
        Assert.True(Picture(play, item).Contains(tip), $"the hand's point {tip} is off {item} {Picture(play, item)}");
    }

    [Fact]
    public void In_the_eggs_step_nothing_on_the_table_overlaps_and_all_is_in_view()
    {
        var play = GamePlay.Start(SceneNames.Scene4);
        // The two bowl pictures must stay last: the loops below treat the final two entries as the
        // bowl. The five things before them are compared with each other and with both bowl
        // pictures, but the bowl pictures are not compared with one another.
        var things = new[] { "Table/Eggs/Egg1", "Table/Eggs/Egg2", "Table/Cheez", "Table/Chocolate", "Table/Machine", "Table/Bowl/BowlFront", "Table/Bowl" };
        for (int i = 0; i < things.Length; i++)
        {
            AssertInView(Picture(play, things[i]), things[i]);
            for (int j = i + 1; j < things.Length - 2; j++)
                Assert.False(Overlap(Picture(play, things[i]), Picture(play, things[j])), $"{things[i]} overlaps {things[j]}");
            if (i < things.Length - 2)
                foreach (var bowl in things[^2..])
                    Assert.False(Overlap(Picture(play, things[i]), Picture(play, bowl)), $"{things[i]} overlaps the bowl");
        }
    }

    [Fact]
    public void In_the_pouring_step_the_hand_rests_on_the_bowl_and_the_bowl_and_tins_stand_apart_in_view_before_and_after()
    {
        var play = GamePlay.Start(SceneNames.Scene5);
        var offstage = new[] { "Table/Shape_2", "Table/Shape_1", "Table/Bowl" };
        foreach (var path in offstage[..2])
            Assert.True(Picture(play, path).Min.X > 7.5f, $"{path} waits wholly beyond the right edge");
        Assert.True(Picture(play, "Table/Bowl").Max.X < -7.5f, "the bowl starts wholly beyond the left edge");

        // The starting positions have to be checked before this, since by 2.1 s the bowl should be
        // in place under the hand.
        play.Game.RunFor(2.1f);
        var tip = play.Find("Table").Transform.TransformPoint(new Vector3(-1.11f, 0.98f, 0f));
        Assert.True(Picture(play, "Table/Bowl").Contains(tip), $"the hand's point {tip} is off the bowl {Picture(play, "Table/Bowl")}");
        Assert.False(Overlap(Picture(play, "Table/Bowl"), Picture(play, "Table/Shape_3")));

        // The layout is measured again after the step is played, now with all three tins in view.
        StepPlayer.PlayToNext(play);
        var atEnd = new[] { "Table/Bowl", "Table/Shape_3", "Table/Shape_2", "Table/Shape_1" };
        for (int i = 0; i < atEnd.Length; i++)
        {
            AssertInView(Picture(play, atEnd[i]), atEnd[i]);
            for (int j = i + 1; j < atEnd.Length; j++)
                Assert.False(Overlap(Picture(play, atEnd[i]), Picture(play, atEnd[j])), $"{atEnd[i]} overlaps {atEnd[j]}");
        }
    }
}
