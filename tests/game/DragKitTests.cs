/*
 * Checks two DragKit decisions on bare objects in a fresh engine, without scenes or touches:
 * whether an item's pivot lies in a target's box, and which item may be picked next.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

public class DragKitTests
{
    [Theory]
    [InlineData(1f, 0.5f, true)]       // on the right face
    [InlineData(-1f, -1f, true)]       // on the bottom-left corner
    [InlineData(0f, 1f, true)]         // on the top face
    [InlineData(1.001f, 0f, false)]
    [InlineData(0f, -1.001f, false)]
    public void The_drop_test_counts_a_pivot_on_the_target_box_faces_as_inside(float x, float y, bool inside)
    {
        var engine = new Engine();
        var target = engine.CreateObject("Bowl");
        // A size of 2 around the origin puts the faces at -1 and 1, so 1.001 misses by a
        // thousandth.
        target.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        var item = engine.CreateObject("Pack");
        item.Transform.LocalPosition = new Vector3(x, y, 0f);

        Assert.Equal(inside, DragKit.IsOver(item, target));
    }

    [Fact]
    public void The_candidate_is_the_first_touchable_item_in_pick_order_only()
    {
        var engine = new Engine();
        var items = new[] { "A", "B", "C" }.Select(n =>
        {
            var go = engine.CreateObject(n);
            go.AddComponent<DefaultInfo>();
            return go;
        }).ToArray();
        // A new DefaultInfo is not touchable, so there is no candidate yet.
        Assert.Null(DragKit.Candidate(items));

        // C is released before B, yet B wins: the array's order decides. A comes first but is
        // skipped as untouchable.
        DragKit.Info(items[2]).IsTouchAble = true;
        DragKit.Info(items[1]).IsTouchAble = true;
        Assert.Same(items[1], DragKit.Candidate(items));
    }
}
