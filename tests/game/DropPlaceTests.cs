using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>An item's foot over a target: the drag session's other drop test.</summary>
public class FootDropTests
{
    // The kit's items are one unit square with their pivot in the middle; the bowl's box spans (-1, 3) to (1, 5).
    [Theory]
    [InlineData(0f, 3.1f, false)]     // the pivot is in the box, but the foot hangs below it
    [InlineData(0f, 3.17f, true)]     // the top of the foot (a third of the picture up) reaches the box's bottom face
    [InlineData(0f, 5.4f, true)]      // the pivot above the box, the foot still in it
    [InlineData(0f, 5.51f, false)]    // the foot's bottom just above the box
    [InlineData(1.24f, 4f, true)]     // the foot's left edge (a quarter of the width in) on the box's right face
    [InlineData(1.26f, 4f, false)]
    public void With_the_foot_test_a_target_takes_the_item_once_its_foot_overlaps_the_box(float x, float y, bool dropped)
    {
        var t = new KitTable();
        var drag = new DragSession(t.Hand) { DropTest = DropTest.Foot }
            .DropOn(t.Bowl, (item, target) => t.Journal.Add($"{item.Name} on {target.Name}"));
        drag.Began(Vector2.Zero, t.A);
        drag.Moved(new Vector2(x, y));
        Assert.Equal(dropped ? null : t.A, drag.Selected);
        Assert.Equal(dropped ? ["A on Bowl"] : [], t.Journal);
    }

    [Fact]
    public void Without_it_the_pivot_decides_as_before()
    {
        var t = new KitTable();
        var drag = t.Session();
        drag.Began(Vector2.Zero, t.A);
        drag.Moved(new Vector2(0f, 5.4f));
        Assert.Same(t.A, drag.Selected);
        drag.Moved(new Vector2(0f, 3.1f));
        Assert.Null(drag.Selected);
    }
}

/// <summary>
/// The pouring step's tins take the bowl where a child holds it: with its foot over the tin's opening, even
/// with the finger high on the bowl. The places are those a 1377 x 918 window showed (all view, 91.8 pixels
/// a world unit): a finger at 0.60 to 0.66 of the height is at world y -1.0 to -1.6.
/// </summary>
public class BowlOverTheTinTests
{
    private const string Bowl = "Table/Bowl", Waiting = "Table/Shape_3", Next = "Table/Shape_2";

    private static GamePlay Open()
    {
        var play = GamePlay.Start(SceneNames.Scene5);
        play.Game.RunFor(2.1f);
        return play;
    }

    private static DefaultInfo Info(GamePlay play, string path) => play.Find(path).GetComponent<DefaultInfo>()!;
    private static Scene5 Step(GamePlay play) => play.Find("Controller").GetComponent<Scene5>()!;

    /// <summary>Picks the bowl in the middle of its picture and moves the finger once, to <paramref name="finger"/>.</summary>
    private static void HoldAt(GamePlay play, Vector2 finger)
    {
        var b = play.Find(Bowl).GetComponent<SpriteRenderer>()!.Bounds;
        play.Game.Down(new Vector2(b.Center.X, b.Center.Y));
        play.Game.MoveTo(finger);
    }

    [Theory]
    [InlineData(2.56f, -1.0f)]   // 0.60 of the height: the bowl's foot well above the rim
    [InlineData(2.56f, -1.3f)]   // 0.63
    [InlineData(2.56f, -1.6f)]   // 0.66
    [InlineData(2.56f, -1.7f)]   // 0.67, taken before too
    [InlineData(0.2f, -1.3f)]    // the finger beside the tin, the bowl's foot over its left edge
    [InlineData(4.9f, -1.3f)]    // and over its right edge
    [InlineData(2.56f, -0.77f)]  // the finger high on the bowl, the foot at the top of the column over the opening
    public void Held_with_its_foot_over_the_waiting_tins_opening_the_bowl_is_taken_and_pours(float x, float y)
    {
        var play = Open();
        HoldAt(play, new Vector2(x, y));
        Assert.Null(Step(play).selectedItem);
        Assert.False(Info(play, Waiting).IsTouchAble);
        Assert.False(Info(play, Bowl).IsTouchAble);
        play.Game.Up();
        play.Game.RunFor(4f);
        Assert.Equal(1f, play.Find(Waiting + "/Cake").Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(2.56f, 0.3f)]    // high above the tin: the foot is nowhere near its opening
    [InlineData(-0.4f, -1.3f)]   // beside it on the left, over the bare table
    [InlineData(5.8f, -1.3f)]    // beside it on the right
    public void Held_beside_or_high_above_the_tin_the_bowl_stays_in_the_hand(float x, float y)
    {
        var play = Open();
        HoldAt(play, new Vector2(x, y));
        Assert.Same(play.Find(Bowl), Step(play).selectedItem);
        play.Game.Up();
        play.Game.RunFor(0.5f);
        Assert.Equal(new Vector3(-1.11f, -0.36f, 0f), play.LocalPos(Bowl), new Vec3Comparer(1e-4f));
        Assert.Equal(0.001f, play.Find(Waiting + "/Cake").Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Over_a_filled_tin_in_the_row_or_one_still_sliding_in_no_drop_counts()
    {
        var play = Open();
        HoldAt(play, new Vector2(2.56f, -1.3f));
        play.Game.Up();
        play.Game.RunFor(4.3f);   // poured; the first tin moves aside and the second slides in
        Assert.False(Info(play, Next).IsTouchAble);

        // The bowl cannot be picked while the next tin slides in; once it waits, the filled tin in the row
        // (at world (-3.96, -2.99)) does not take the bowl held with its foot over it.
        play.Game.RunFor(0.6f);
        Assert.True(Info(play, Next).IsTouchAble);
        HoldAt(play, new Vector2(-3.96f, -2.4f));
        Assert.Same(play.Find(Bowl), Step(play).selectedItem);
        play.Game.MoveTo(new Vector2(2.58f, -1.3f));
        Assert.Null(Step(play).selectedItem);
        Assert.False(Info(play, Next).IsTouchAble);
        Assert.Equal(1f, play.Find(Waiting + "/Cake").Transform.LocalScale.X, 3);
    }
}
