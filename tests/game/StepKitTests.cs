/*
 * Exercises dragging, item lookup and tween chaining on a small hand-built table instead of a
 * whole scene. Each test builds its own KitTable, so engine, items and journal are shared by
 * nothing outside that test. Drag tests call a session's Began, Moved and Ended directly with
 * world points, then tick the engine so glides can run, and read the outcome from positions,
 * sorting layers and the journal. The chain tests use the same table only for its engine, its item
 * A and its journal or a local record.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>
/// A table in miniature: two items of one unit square at (0, 0) and (3, 0), a hand whose fingertip is its
/// pivot at the bottom of a one-unit picture, a target box around (0, 4) and another around (0, 8).
/// </summary>
internal sealed class KitTable
{
    public readonly Engine Engine = new();
    public readonly GameObject Hand, A, B, Bowl, Plate;
    /// <summary>
    /// Session callbacks append here as they fire, so comparing the whole list checks order and
    /// count at once: a callback fired twice fails the test.
    /// </summary>
    public readonly List<string> Journal = new();

    public KitTable()
    {
        Engine.SortingLayers = new SortingLayers(new[] { "Default", "TableItems", "Draging" });
        // A view that holds the whole table: carried items are kept inside it.
        Engine.Camera.OrthographicSize = 10f;
        // Parked at (10, 10), far from both items and boxes, so the hand plays no part in a touch
        // until a test moves it.
        Hand = Sprite("Hand", new Vector2(10f, 10f), new Vector2(0.5f, 0f));
        A = Item("A", Vector2.Zero);
        B = Item("B", new Vector2(3f, 0f));
        Bowl = Box("Bowl", new Vector2(0f, 4f));
        Plate = Box("Plate", new Vector2(0f, 8f));
        Engine.Frames(1);
    }

    private GameObject Sprite(string name, Vector2 at, Vector2? pivot = null)
    {
        var go = Engine.CreateObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        var sprite = go.AddComponent<SpriteRenderer>();
        // Without a given pivot the picture is centred on the object: an item at (0, 0) covers
        // -0.5 to 0.5 both ways, which the touch distances below rely on.
        sprite.Sprite = new Sprite(name, $"/art/{name}.svg", 1f, 1f, pivot);
        sprite.SortingLayerName = "TableItems";
        return go;
    }

    private GameObject Item(string name, Vector2 at)
    {
        var go = Sprite(name, at);
        go.AddComponent<DefaultInfo>();
        var child = Engine.CreateObject(name + " (1)", go);
        // The child rests on a different layer from its parent, so a test can tell whether the
        // child was moved along or left alone.
        child.AddComponent<SpriteRenderer>().SortingLayerName = "Default";
        // Comes last, once place, layer and child are set: the return tests expect the item back
        // at this place and on this layer.
        DragKit.SaveRest(go);
        return go;
    }

    private GameObject Box(string name, Vector2 at)
    {
        var go = Engine.CreateObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        // The box reaches one unit each way from its centre: Bowl covers y 3 to 5, Plate y 7 to 9,
        // both x -1 to 1.
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        return go;
    }

    /// <summary>
    /// Builds a session that journals every pick, drop and homecoming, with Bowl as its only
    /// target. A null homeLayer means the item returns to the layer it rested on. DropOn hands back
    /// the session, so tests can chain further calls such as TapOn.
    /// </summary>
    public DragSession Session(float returnSeconds = 0.5f, string? pickLayer = "Draging", bool childrenFollow = false,
        string? homeLayer = null, bool childrenHome = false) =>
        new DragSession(Hand)
        {
            ReturnSeconds = returnSeconds,
            PickLayer = pickLayer,
            ChildrenFollowPick = _ => childrenFollow,
            HomeLayer = homeLayer,
            ChildrenFollowHome = childrenHome,
            Picked = item => Journal.Add("picked " + item.Name),
            CameHome = item => Journal.Add("home " + item.Name),
        }.DropOn(Bowl, (item, target) => Journal.Add($"{item.Name} on {target.Name}"));

    public string Layer(GameObject go) => go.GetComponent<SpriteRenderer>()!.SortingLayerName;
    public string ChildLayer(GameObject go) => go.GetChild(0).GetComponent<SpriteRenderer>()!.SortingLayerName;
    public void Frames(int n) => Engine.Frames(n);
}

internal static class KitFrames
{
    /// <summary>
    /// Advances time by sixtieths of a second with no finger down, so touches come only from direct
    /// session calls. Thirty frames make the default half-second glide; the tests' frame counts
    /// follow from that.
    /// </summary>
    public static void Frames(this Engine engine, int count)
    {
        for (int i = 0; i < count; i++) engine.Tick(FrameInput.NoTouch(1500, 1000), 1.0 / 60.0);
    }
}

public class DragSessionTests
{
    /// <summary>
    /// Half the picture plus the margin is 0.5 + 0.2 = 0.7, so the rows at 0.69 and 0.71 stand just
    /// either side of the edge.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]     // the picture's corner
    [InlineData(0.69f, 0f, true)]      // within the 0.2 margin around it
    [InlineData(0f, -0.69f, true)]
    [InlineData(0.71f, 0f, false)]
    [InlineData(0.5f, 0.75f, false)]
    public void A_touch_picks_the_due_item_on_its_picture_or_a_little_beside_it(float x, float y, bool picks)
    {
        var t = new KitTable();
        var drag = t.Session();
        drag.Began(new Vector2(x, y), t.A);
        Assert.Equal(picks ? t.A : null, drag.Selected);
    }

    [Fact]
    public void Only_the_due_item_is_tried_and_the_pick_puts_its_pivot_under_the_finger_on_the_drag_layer()
    {
        var t = new KitTable();
        var drag = t.Session();
        drag.Began(new Vector2(3f, 0f), t.A);   // on B, but A is due
        Assert.Null(drag.Selected);
        Assert.Empty(t.Journal);

        drag.Began(new Vector2(0.3f, -0.2f), t.A);
        Assert.Same(t.A, drag.Selected);
        // The item jumps so that its pivot meets the finger; the offset between touch and pivot is
        // not kept during the drag.
        Assert.Equal(new Vector3(0.3f, -0.2f, 0f), t.A.Transform.Position);
        Assert.Equal("Draging", t.Layer(t.A));
        Assert.Equal("Default", t.ChildLayer(t.A));
        Assert.Equal(["picked A"], t.Journal);
    }

    [Theory]
    [InlineData(0.2f, 0.3f, true)]     // the fingertip rests on A: touching the hand picks A
    [InlineData(2f, 0f, false)]        // the hand points beside A
    public void Touching_the_hand_counts_as_touching_the_item_it_points_at(float tipX, float tipY, bool picks)
    {
        var t = new KitTable();
        var drag = t.Session();
        t.Hand.Transform.LocalPosition = new Vector3(tipX, tipY, 0f);
        // With the tip at (0.2, 0.3) the touch lands at y 1.1, above A's limit of 0.7 but within
        // the hand's picture, which spans y 0.3 to 1.3. Only the hand can therefore lead to A.
        drag.Began(new Vector2(tipX, tipY + 0.8f), t.A);   // high on the hand's picture, off A's touch box
        Assert.Equal(picks ? t.A : null, drag.Selected);

        t.Hand.SetActive(false);
        drag.Ended();
        // Forty frames outlast the 30-frame glide, so A is back at rest and the same touch now
        // fails only because the hand is inactive.
        t.Frames(40);
        drag.Began(new Vector2(tipX, tipY + 0.8f), t.A);
        Assert.Null(drag.Selected);
    }

    [Theory]
    [InlineData(null, false, "Draging", "Default")]
    [InlineData("Draging", true, "Draging", "Draging")]
    [InlineData(null, true, "TableItems", "Default")]
    public void The_pick_layer_and_whether_children_follow_it_are_options(string? pickLayer, bool children, string itemLayer, string childLayer)
    {
        var t = new KitTable();
        // In the first row null stands for "use the defaults", so the layer is Draging. Only in
        // the third row is a null layer really passed, and then neither item nor child changes
        // layer, even with children following.
        var drag = pickLayer is null && !children ? t.Session() : t.Session(pickLayer: pickLayer, childrenFollow: children);
        drag.Began(Vector2.Zero, t.A);
        Assert.Equal(itemLayer, t.Layer(t.A));
        Assert.Equal(childLayer, t.ChildLayer(t.A));
    }

    [Fact]
    public void The_drop_happens_on_the_move_that_brings_the_pivot_onto_the_target_box_face()
    {
        var t = new KitTable();
        var drag = t.Session();
        t.Hand.SetActive(true);
        drag.Began(Vector2.Zero, t.A);
        // The bowl's lower face is at y 3, so 2.99 is still outside and the drag goes on.
        drag.Moved(new Vector2(0f, 2.99f));
        Assert.Same(t.A, drag.Selected);
        drag.Moved(new Vector2(1f, 3f));   // the box's corner counts as inside
        Assert.Null(drag.Selected);
        Assert.False(t.Hand.ActiveSelf);
        Assert.False(DragKit.Info(t.A).IsTouchAble);
        Assert.Equal(["picked A", "A on Bowl"], t.Journal);

        // Once dropped, the item no longer belongs to the session: a further move and release
        // neither carry it, send it home nor journal anything.
        drag.Moved(new Vector2(5f, 5f));
        drag.Ended();
        t.Frames(40);
        Assert.Equal(new Vector3(1f, 3f, 0f), t.A.Transform.Position);
        Assert.Equal(2, t.Journal.Count);
    }

    [Fact]
    public void Targets_are_tried_in_order_and_only_while_they_accept_the_item()
    {
        var t = new KitTable();
        // The accept test reads this captured variable at the time of the move, so changing it
        // later opens the bowl for the same session.
        bool bowlOpen = false;
        var drag = new DragSession(t.Hand)
            .DropOn(t.Bowl, (item, target) => t.Journal.Add("bowl"), _ => bowlOpen)
            .DropOn(t.Plate, (item, target) => t.Journal.Add("plate"));
        drag.Began(Vector2.Zero, t.A);
        drag.Moved(new Vector2(0f, 4f));   // over the bowl, which does not take it yet
        Assert.Same(t.A, drag.Selected);
        // The refused bowl did not end the drag, so the item can still be carried on to the next
        // target.
        drag.Moved(new Vector2(0f, 8f));
        Assert.Equal(["plate"], t.Journal);

        bowlOpen = true;
        drag.Began(new Vector2(3f, 0f), t.B);
        drag.Moved(new Vector2(0f, 4f));
        Assert.Equal(["plate", "bowl"], t.Journal);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.4f)]
    public void A_let_go_item_glides_home_linearly_and_gets_its_layer_back_on_arrival(float seconds)
    {
        var t = new KitTable();
        var drag = t.Session(returnSeconds: seconds);
        drag.Began(Vector2.Zero, t.A);
        drag.Moved(new Vector2(0f, -2f));
        drag.Ended();
        Assert.Null(drag.Selected);
        // Seconds times 30 is half the glide at 60 frames a second: 15 frames for 0.5 s, 12 for
        // 0.4 s. From y -2 that leaves the item at -1.
        t.Frames((int)Math.Round(seconds * 30));
        Assert.Equal(-1f, t.A.Transform.Position.Y, 3);    // halfway, as a linear glide is
        Assert.Equal("Draging", t.Layer(t.A));
        Assert.DoesNotContain("home A", t.Journal);

        // The extra frame makes sure the glide has completed, since the layer and the CameHome
        // callback wait for arrival.
        t.Frames((int)Math.Round(seconds * 30) + 1);
        Assert.Equal(Vector3.Zero, t.A.Transform.LocalPosition);
        Assert.Equal("TableItems", t.Layer(t.A));
        Assert.Equal("home A", t.Journal[^1]);
        Assert.True(DragKit.Info(t.A).IsTouchAble is false);   // the session never changes it on a return
    }

    [Fact]
    public void A_fixed_home_layer_can_be_given_to_the_item_and_its_children()
    {
        var t = new KitTable();
        // Children follow the pick here so that the child leaves Default for Draging first;
        // otherwise finding it on Default at the end would prove nothing.
        var drag = t.Session(childrenFollow: true, homeLayer: "Default", childrenHome: true);
        drag.Began(Vector2.Zero, t.A);
        drag.Ended();
        t.Frames(32);
        Assert.Equal("Default", t.Layer(t.A));
        Assert.Equal("Default", t.ChildLayer(t.A));
    }

    [Fact]
    public void Picking_an_item_again_while_it_glides_home_stops_the_glide()
    {
        var t = new KitTable();
        var drag = t.Session();
        drag.Began(Vector2.Zero, t.A);
        drag.Moved(new Vector2(0f, -2f));
        drag.Ended();
        // Ten of the glide's 30 frames leave the item a third of the way home, at about y -1.33.
        t.Frames(10);
        var at = t.A.Transform.Position;
        drag.Began(new Vector2(at.X, at.Y), t.A);
        // Longer than the 20 frames the glide had left, so a glide still running would have moved
        // the item and journalled its homecoming.
        t.Frames(40);
        Assert.Equal(at, t.A.Transform.Position);
        Assert.Same(t.A, drag.Selected);
        Assert.DoesNotContain("home A", t.Journal);
    }

    [Fact]
    public void A_tappable_area_takes_the_touch_before_any_pick_and_only_while_tappable()
    {
        var t = new KitTable();
        bool open = true;
        var drag = t.Session().TapOn(t.Bowl, () => open, () => t.Journal.Add("tap"));
        t.A.Transform.LocalPosition = new Vector3(0f, 4f, 0f);   // the item lies under the door

        drag.Began(new Vector2(0f, 4f), t.A);
        Assert.Equal(["tap"], t.Journal);
        Assert.Null(drag.Selected);

        open = false;
        drag.Began(new Vector2(0f, 4f), t.A);
        // The item's pivot already lies inside the bowl, yet it stays selected: a drop is decided
        // by a move, not by the pick.
        Assert.Same(t.A, drag.Selected);
    }

    [Fact]
    public void Touching_the_hand_taps_the_area_its_fingertip_rests_in()
    {
        var t = new KitTable();
        var drag = t.Session().TapOn(t.Bowl, () => true, () => t.Journal.Add("tap"));
        t.Hand.Transform.LocalPosition = new Vector3(0.5f, 4.5f, 0f);
        // The box ends at y 5 and the hand's picture at 5.5, so the touch at 5.4 hits only the
        // hand, and the fingertip at (0.5, 4.5) decides. No item need be due for a tap.
        drag.Began(new Vector2(0.5f, 5.4f), null);   // on the hand, outside the box
        Assert.Equal(["tap"], t.Journal);
    }
}

public class ItemTableTests
{
    /// <summary>
    /// Number only tells the test which row came back.
    /// </summary>
    private sealed record Row(GameObject Item, int Number) : IStepItem;

    [Fact]
    public void The_due_row_is_the_first_touchable_in_chain_order_and_rows_are_found_by_item()
    {
        var t = new KitTable();
        var table = new ItemTable<Row>(new Row(t.A, 1), new Row(t.B, 2));
        Assert.Null(table.Due);
        DragKit.Info(t.B).IsTouchAble = true;
        Assert.Equal(2, table.Due!.Number);
        // A is made touchable after B but still becomes due, because the order of the rows
        // decides, not the order of enabling.
        DragKit.Info(t.A).IsTouchAble = true;
        Assert.Equal(1, table.Due!.Number);
        Assert.Equal(2, table[t.B].Number);
    }
}

public class TweenChainTests
{
    [Fact]
    public void Each_link_starts_when_the_tween_before_completes_and_actions_hand_on_at_once()
    {
        var t = new KitTable();
        var log = new TweenLog();
        t.Engine.Tweens.Observer = log;
        double ended = -1;
        // Links are lambdas, so each tween is created only when its turn comes. The action between
        // them makes no tween and takes no time: the second starts at 0.5 s and the chain ends at
        // 0.5 + 0.25 = 0.75 s.
        new TweenChain()
            .Then(() => t.A.Transform.LocalMoveX(1f, 0.5f))
            .Then(() => t.Journal.Add("between"))
            .Then(() => t.A.Transform.LocalRotateZ(30f, 0.25f))
            .WhenDone(() => ended = t.Engine.Time.Time)
            .Start();
        double start = t.Engine.Time.Time;
        t.Frames(60);

        Assert.Equal(["between"], t.Journal);
        Assert.Equal(2, log.All.Count);
        Assert.Equal(0.5, log.All[1].StartedAt - start, 2);
        Assert.Equal(0.75, ended - start, 2);
    }

    [Fact]
    public void A_killed_link_never_goes_on()
    {
        var t = new KitTable();
        bool reached = false;
        new TweenChain()
            .Then(() => t.A.Transform.LocalMoveX(1f, 0.5f))
            .Then(() => reached = true)
            .Start();
        t.Frames(10);
        // Killing is not completing: the chain moves on only when a tween completes, so whatever
        // follows a killed link, including cleanup, will not run.
        t.A.KillTweens();
        t.Frames(60);
        Assert.False(reached);
    }

    [Fact]
    public void A_chain_link_waits_for_the_whole_inner_chain()
    {
        var t = new KitTable();
        var order = new List<string>();
        new TweenChain()
            .Then(() => new TweenChain()
                .Then(() => t.A.Transform.LocalMoveX(1f, 0.2f))
                .Then(() => t.A.Transform.LocalMoveY(1f, 0.2f))
                .Then(() => order.Add("inner end")))
            .Then(() => order.Add("outer goes on"))
            .Start();
        // The two inner moves take 0.4 s, or 24 frames: at frame 20 nothing has been logged, by
        // frame 26 both entries are there.
        t.Frames(20);
        Assert.Empty(order);
        t.Frames(6);
        Assert.Equal(["inner end", "outer goes on"], order);
    }
}
