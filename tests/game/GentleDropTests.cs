using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>
/// Gentle drops: an item carried near its place is drawn toward it and, let go there, goes in. The kit's
/// items are one unit square with their pivot in the middle; the bowl's box spans (-1, 3) to (1, 5), so
/// "near" reaches one unit beyond each of its edges, to (-2, 2) and (2, 6).
/// </summary>
public class GentleDropTests
{
    private static (KitTable Table, DragSession Drag) Carry(bool gentle, DropTest test = DropTest.Pivot, Func<GameObject, bool>? accepts = null)
    {
        var t = new KitTable();
        t.Engine.Services.Settings.SetInt("GENTLE_DROPS", gentle ? 1 : 0);
        var drag = new DragSession(t.Hand) { DropTest = test }.DropOn(t.Bowl, (item, target) => t.Journal.Add($"{item.Name} on {target.Name}"), accepts);
        drag.Began(Vector2.Zero, t.A);
        return (t, drag);
    }

    [Theory]
    [InlineData(0f, 2.5f, true)]      // half a unit under the bowl's box
    [InlineData(0f, 2.05f, true)]     // just inside the reach, below
    [InlineData(0f, 1.95f, false)]    // just beyond it
    [InlineData(1.9f, 4f, true)]      // to the right
    [InlineData(2.1f, 4f, false)]
    [InlineData(-1.5f, 5.5f, true)]   // off a corner, half the reach out both ways
    [InlineData(-2.05f, 6.05f, false)]
    public void Let_go_near_its_place_an_item_goes_in_as_if_let_go_inside_only_with_the_switch_on(float x, float y, bool near)
    {
        foreach (bool gentle in new[] { false, true })
        {
            var (t, drag) = Carry(gentle);
            drag.Moved(new Vector2(x, y));
            Assert.Same(t.A, drag.Selected);    // near is not over: nothing goes in while it is carried
            drag.Ended();
            bool dropped = gentle && near;
            Assert.Equal(dropped ? ["A on Bowl"] : [], t.Journal);
            Assert.Null(drag.Selected);
            if (!dropped) continue;
            // In, just inside the box's edge, as a finger letting go there would have put it.
            var at = t.A.Transform.Position;
            Assert.InRange(at.X, -1f, 1f);
            Assert.InRange(at.Y, 3f, 5f);
        }
    }

    [Theory]
    // the finger, then where the item is drawn: 0.6 of the way in, times how near it is (1 at the edge, 0 a unit out)
    [InlineData(0f, 2.5f, 0f, 2.65f)]      // half way out: 0.5 x 0.6 x 0.5 of a unit nearer
    [InlineData(0f, 2.9f, 0f, 2.954f)]     // nearly at the edge: 0.9 x 0.6 x 0.1
    [InlineData(0f, 2f, 0f, 2f)]           // at the reach's end: not at all
    [InlineData(1.5f, 4f, 1.35f, 4f)]      // from the right
    [InlineData(0f, 0f, 0f, 0f)]           // far away
    [InlineData(0f, 4f, 0f, 4f)]           // over the place it goes in at once; inside, nothing is drawn
    public void Carried_near_its_place_an_item_is_drawn_toward_it_the_more_the_nearer(float fingerX, float fingerY, float x, float y)
    {
        var (t, drag) = Carry(gentle: true);
        drag.Moved(new Vector2(fingerX, fingerY));
        var at = t.A.Transform.Position;
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);

        var (off, offDrag) = Carry(gentle: false);
        offDrag.Moved(new Vector2(fingerX, fingerY));
        Assert.Equal(new Vector2(fingerX, fingerY), new Vector2(off.A.Transform.Position.X, off.A.Transform.Position.Y));
    }

    [Fact]
    public void A_place_that_does_not_take_the_item_neither_draws_it_nor_takes_it_let_go_near()
    {
        var (t, drag) = Carry(gentle: true, accepts: _ => false);
        drag.Moved(new Vector2(0f, 2.5f));
        Assert.Equal(2.5f, t.A.Transform.Position.Y, 3);
        drag.Ended();
        Assert.Empty(t.Journal);
    }

    [Theory]
    // With the foot test the middle of the foot (a third of the picture below the pivot) counts.
    [InlineData(2.5f, true)]      // the foot's middle at 2.17, 0.83 under the box
    [InlineData(2.3f, false)]     // at 1.97: beyond the reach
    public void With_the_foot_test_the_foot_must_be_near(float y, bool dropped)
    {
        var (t, drag) = Carry(gentle: true, test: DropTest.Foot);
        drag.Moved(new Vector2(0f, y));
        drag.Ended();
        Assert.Equal(dropped ? ["A on Bowl"] : [], t.Journal);
        if (dropped) Assert.True(DragKit.IsOver(t.A, t.Bowl, DropTest.Foot), "the foot over the bowl once it is in");
    }

    [Theory]
    // gentle drops stored (null: never changed), tap to place, whether gentle drops are on
    [InlineData(null, 0, false)]
    [InlineData(null, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, true)]
    public void Off_by_default_on_by_default_with_tap_to_place_and_what_the_parents_chose_wins(int? stored, int tapToPlace, bool on)
    {
        var engine = new Engine();
        if (stored is int value) engine.Services.Settings.SetInt("GENTLE_DROPS", value);
        engine.Services.Settings.SetInt("TAP_TO_PLACE", tapToPlace);
        Assert.Equal(on, GentleDrops.IsOn(engine));
    }
}
