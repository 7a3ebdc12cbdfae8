/*
 * Plays the three oven scenes by touch and checks their timing, places, pictures, sounds and
 * content files. OvenPlay wraps one run and offers the stages as a chain, ShapeWaiting,
 * ShapeInOven, Baked and Served, where each one plays the one before it first and so needs a
 * freshly opened oven. The tests jump to the stage they need, act, run the game clock for a set
 * time and then compare positions and the tweens recorded since a noted moment. The waits are the
 * tween times plus a small margin, so a changed duration in the game has to be followed here. The
 * last class needs no run: it damages a copy of the content folder and reads the validation
 * report.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>One oven scene opened fresh, with the touches a child makes there, in the kitchen's own places.</summary>
internal sealed class OvenPlay
{
    public const string Door = "Kitchen/Oven/OvenDoor", Shape = "Kitchen/Shape_3", Plate = "Kitchen/DummyShape";
    public const string Hand = "Kitchen/Hand", Knob = "Kitchen/Oven/OvenButton", Oven = "Kitchen/Oven";

    public readonly GamePlay Play;
    public readonly string Scene;

    public OvenPlay(string scene, int cake = 0)
    {
        Scene = scene;
        // The chosen cake is static and outlives a run, so it is set for each fresh oven, also to
        // 0; otherwise the choice of an earlier test would decide the pictures.
        Play = GamePlay.Start(scene, _ => SelectionScene.selectedCake = cake);
    }

    /// <summary>The oven that <paramref name="play"/> shows now, played on in the same run.</summary>
    public OvenPlay(GamePlay play)
    {
        // No new run is started here, so sounds, tweens and loaded scenes counted so far stay in
        // the records. A scene must be active already.
        Play = play;
        Scene = play.Game.ActiveScene!;
    }

    /// <summary>Where the hand hops while the baked tin is carried: onto the cake on the plate, the layers baked before included (a kitchen place).</summary>
    public (float X, float Y) ServingHint => Scene switch
    {
        SceneNames.Scene6 => (5.86f, -1.5f),
        SceneNames.Scene7 => (5.86f, -0.5f),
        _ => (5.86f, 0.35f),
    };

    public TestGame Game => Play.Game;
    public GameObject Find(string path) => Play.Find(path);
    public DefaultInfo DoorInfo => Find(Door).GetComponent<DefaultInfo>()!;
    public DefaultInfo ShapeInfo => Find(Shape).GetComponent<DefaultInfo>()!;
    /// <summary>
    /// Single throws when no component, or more than one, takes the touch steps, so a wrongly built
    /// scene fails here and not later with a misleading result.
    /// </summary>
    public ITouchSteps Controller => Find("Controller").Components.OfType<ITouchSteps>().Single();

    /// <summary>
    /// The item in the child's hand, or null when nothing is carried. The three controllers are
    /// matched one by one to reach their own selectedItem; a further oven scene needs its own arm
    /// here, or this throws.
    /// </summary>
    public GameObject? Selected => Controller switch
    {
        Scene6 s => s.selectedItem,
        Scene7 s => s.selectedItem,
        Scene8 s => s.selectedItem,
        _ => throw new InvalidOperationException(),
    };

    /// <summary>A place in the kitchen (the space the oven's places are given in) as a point in the world.</summary>
    public Vector2 World(float x, float y)
    {
        // Adds the kitchen's position only, which is right as long as the kitchen is neither
        // scaled nor turned.
        var p = Find("Kitchen").Transform.Position;
        return new Vector2(p.X + x, p.Y + y);
    }

    public Vector2 HandLocal => Xy(Play.LocalPos(Hand));
    public bool HandShown => Find(Hand).ActiveSelf;
    public Vector3 ShapeLocal => Play.LocalPos(Shape);
    public float DoorX => Play.LocalPos(Door).X;

    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Taken from the collider's present bounds, so the point moves along with the sliding door and
    /// a tap meets it half open too.
    /// </summary>
    public Vector2 DoorCentre => Center(Find(Door).GetComponent<BoxCollider2D>()!.Bounds);
    /// <summary>
    /// The middle of the picture, not the pivot. Drops and places are measured at the pivot, so
    /// this point serves only for picking the shape up.
    /// </summary>
    public Vector2 ShapeCentre => Center(Find(Shape).GetComponent<SpriteRenderer>()!.Bounds);
    private static Vector2 Center(Bounds b) => new(b.Center.X, b.Center.Y);

    public void Tap(Vector2 world)
    {
        Game.Down(world);
        Game.Up();
    }

    public void TapDoor() => Tap(DoorCentre);

    /// <summary>Picks the shape where it stands and carries its pivot to <paramref name="pivot"/> (a kitchen place), without letting go.</summary>
    public void Carry(float x, float y, int frames = 10)
    {
        Game.Down(ShapeCentre);
        // A carried object hangs Lift above the finger, so the finger has to end that much lower
        // for the pivot to reach the place. The way is split into frames, and a drop spot crossed
        // on the way can take the shape before the end.
        Game.MoveTo(World(x, y) - new Vector2(0f, TouchDispatch.Lift), frames);
    }

    public void CarryAndLetGo(float x, float y)
    {
        Carry(x, y);
        Game.Up();
    }

    /// <summary>From the start to the shape resting in front of the open oven, ready to be picked.</summary>
    public OvenPlay ShapeWaiting()
    {
        TapDoor();
        // The door slides for 2 s and the shape then comes in for 2 s; 0.1 s is margin. Before
        // that the shape cannot be picked.
        Game.RunFor(4.1f);
        return this;
    }

    /// <summary>On to the shape in the oven with the door still open.</summary>
    public OvenPlay ShapeInOven()
    {
        ShapeWaiting();
        // This place lies in the oven's box, so the shape is taken during the drag. It then glides
        // in for 0.3 s, which the 0.4 s below covers.
        CarryAndLetGo(1.47f, 1.88f);
        Game.RunFor(0.4f);
        return this;
    }

    /// <summary>On to the baked shape in the open oven, ready to be served.</summary>
    public OvenPlay Baked()
    {
        ShapeInOven();
        TapDoor();
        // 2 s for the door to shut and 6 s of baking, each with 0.1 s to spare. Tapped earlier,
        // the door would refuse and the stages after this would not be reached.
        Game.RunFor(2.1f + 6.1f);
        TapDoor();
        Game.RunFor(2.1f);
        return this;
    }

    /// <summary>On to the baked layer on the serving plate with the door open.</summary>
    public OvenPlay Served()
    {
        Baked();
        CarryAndLetGo(ServingHint.X, ServingHint.Y);
        // Setting the tin down takes 0.5 s, lifting the layer 0.2 s and its hop 1 s: 1.7 s in all,
        // and the emptied tin is away at the same moment.
        Game.RunFor(1.8f);
        return this;
    }
}

/// <summary>
/// Follows an oven that is played as intended, stage by stage. Positions show where things are
/// after a wait, while the tween records show the exact target, duration and easing that brought
/// them there.
/// </summary>
public class OvenStageTests
{
    public static TheoryData<string> Ovens => new() { SceneNames.Scene6, SceneNames.Scene7, SceneNames.Scene8 };

    /// <summary>
    /// Compares the straight-line distance, so the tolerance holds for both axes together and not
    /// for each one alone.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Finds the one tween of this kind on the object since the given time. None fails, and so does
    /// a second one, which means a movement started twice is caught as well. Note the time just
    /// before the action, or older tweens are counted too.
    /// </summary>
    private static TweenRecord Only(OvenPlay o, string path, TweenKind kind, double since)
    {
        var found = o.Play.Tweens.Of(o.Find(path), since).Where(t => t.Kind == kind).ToList();
        Assert.True(found.Count == 1, $"{found.Count} {kind} tweens of {path} since {since}");
        return found[0];
    }

    /// <summary>
    /// Read right after the start, without a step. The last oven asks for nothing, as it goes on by
    /// its Next button and the loading screen.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Scene6, SceneNames.Scene7)]
    [InlineData(SceneNames.Scene7, SceneNames.Scene8)]
    [InlineData(SceneNames.Scene8, null)]
    public void An_oven_that_opens_the_next_straight_away_has_it_got_ready_as_it_starts(string scene, string? next)
    {
        var o = new OvenPlay(scene);
        Assert.Equal(next is null ? [] : [next], o.Play.Warmup.Asked);
    }

    /// <summary>
    /// The clock runs from the tap: door open at 2 s, shape in place at 4 s. Each wait ends just
    /// past such a moment, so a check sees one stage finished and the next one barely begun.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ovens))]
    public void The_door_opens_the_shape_comes_in_and_goes_into_the_oven(string scene)
    {
        var o = new OvenPlay(scene);
        Assert.True(o.DoorInfo.IsTouchAble);
        Assert.False(o.DoorInfo.IsDoorOpen);
        Assert.False(o.ShapeInfo.IsTouchAble);

        double tapped = o.Play.Engine.Time.Time;
        o.TapDoor();
        Assert.Equal(1, o.Play.Plays("OvenOpen"));
        Assert.False(o.HandShown);
        Assert.True(o.DoorInfo.IsDoorOpen);
        Assert.False(o.DoorInfo.IsTouchAble);
        o.Game.RunFor(1f);
        // The middle is (0.03 - 3.87) / 2 = -1.92. The door covers 3.9 units in 2 s, so 0.07
        // allows for about 0.036 s of travel, roughly two frames.
        Assert.Equal((0.03 + -3.87) / 2, o.DoorX, 0.07);   // about halfway after one of two seconds: a linear slide
        var slide = Only(o, OvenPlay.Door, TweenKind.LocalMoveX, tapped);
        Assert.Equal((-3.87f, 2f, Ease.Linear), (slide.To.X, slide.Duration, slide.Ease));

        // Now 2.05 s after the tap: the door has arrived and the shape has just set off, so its
        // tween is on record but it must not be touchable yet.
        o.Game.RunFor(1.05f);
        Assert.Equal(-3.87f, o.DoorX, 3);
        var comeIn = Only(o, OvenPlay.Shape, TweenKind.LocalMove, tapped);
        Assert.Equal((2f, Ease.OutQuad), (comeIn.Duration, comeIn.Ease));
        Near(new Vector3(-2.71f, -1.94f, 0f), comeIn.To);
        Assert.False(o.ShapeInfo.IsTouchAble);

        o.Game.RunFor(2f);
        Near(new Vector3(-2.71f, -1.94f, 0f), o.ShapeLocal);
        Assert.True(o.ShapeInfo.IsTouchAble);
        // A shape that misses its target glides back to its default place, so this has to change
        // with each stage: here the table, further down the oven.
        Near(new Vector3(-2.71f, -1.94f, 0f), o.ShapeInfo.DefaultPos);
        Assert.True(o.HandShown);
        Near(new Vector2(-2.68f, -0.76f), o.HandLocal);

        // A spot outside the oven's box, so the shape stays in the hand while the hint is checked.
        o.Carry(-1f, 0f);
        Assert.Same(o.Find(OvenPlay.Shape), o.Selected);
        Assert.All(LayersOfShape(o), l => Assert.Equal("Draging", l));
        // The hand takes about a second, 60 frames, to hop to the oven; two more let it arrive.
        o.Game.Hold(62);
        Near(new Vector2(1.47f, 1.88f), o.HandLocal);

        // Noted after the pick and before the last move, so the come-in tween, also a LocalMove,
        // stays out of the search below.
        double carried = o.Play.Engine.Time.Time;
        o.Game.MoveTo(o.World(1.47f, 1.88f) - new Vector2(0f, TouchDispatch.Lift), 6);
        // Checked before the finger lifts: entering the box is what drops the shape, not letting
        // go.
        Assert.Null(o.Selected);
        Assert.False(o.HandShown);
        o.Game.Up();
        o.Game.RunFor(0.35f);
        var intoOven = Only(o, OvenPlay.Shape, TweenKind.LocalMove, carried);
        Assert.Equal((0.3f, Ease.OutQuad), (intoOven.Duration, intoOven.Ease));
        Near(new Vector3(1.14f, 0.53f, 0f), o.ShapeLocal);
        Near(new Vector3(1.14f, 0.53f, 0f), o.ShapeInfo.DefaultPos);
        Assert.All(LayersOfShape(o), l => Assert.Equal("Default", l));
        Assert.True(o.ShapeInfo.IsDone);
        Assert.False(o.ShapeInfo.IsTouchAble);
        Assert.True(o.DoorInfo.IsTouchAble);
        Near(new Vector2(-2.07f, 0.68f), o.HandLocal);
    }

    /// <summary>
    /// The shape's own sorting layer first, then those of its direct children. Each child needs a
    /// SpriteRenderer, and all of them have to change layer together, or parts of the tin would be
    /// drawn at different depths.
    /// </summary>
    private static List<string> LayersOfShape(OvenPlay o)
    {
        var shape = o.Find(OvenPlay.Shape);
        var layers = new List<string> { shape.GetComponent<SpriteRenderer>()!.SortingLayerName };
        for (int i = 0; i < shape.ChildCount; i++) layers.Add(shape.GetChild(i).GetComponent<SpriteRenderer>()!.SortingLayerName);
        return layers;
    }

    /// <summary>
    /// The bake begins when the door is shut, about 2 s after the tap, and ends 6 s later. Until
    /// then neither the door nor the hand may invite a touch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ovens))]
    public void Shut_the_oven_bakes_six_seconds_with_the_timer_and_the_knob_turning_then_rings_and_points_at_the_door(string scene)
    {
        var o = new OvenPlay(scene).ShapeInOven();
        double tapped = o.Play.Engine.Time.Time;
        o.TapDoor();
        Assert.Equal(1, o.Play.Plays("OvenClose"));
        Assert.False(o.HandShown);
        Assert.False(o.DoorInfo.IsDoorOpen);
        Assert.False(o.DoorInfo.IsTouchAble);
        o.Game.RunFor(2.05f);
        Assert.Equal(0.03f, o.DoorX, 3);
        var close = Only(o, OvenPlay.Door, TweenKind.LocalMoveX, tapped);
        Assert.Equal((0.03f, 2f, Ease.Linear), (close.To.X, close.Duration, close.Ease));
        Assert.Equal(1, o.Play.Plays("OvenTimer"));

        var turn = Only(o, OvenPlay.Knob, TweenKind.LocalRotateZ, tapped);
        // A loop count of -1 has no end of its own, and Incremental adds 30 degrees each round.
        // The knob therefore stands still only if something stops the tween when the bake is over,
        // which is checked further down.
        Assert.Equal((30f, 0.3f, Ease.Linear, -1, LoopType.Incremental), (turn.To.X, turn.Duration, turn.Ease, turn.Loops, turn.LoopType));
        double bakeStarted = turn.StartedAt;
        // Measured from the recorded start of the turn and not from the tap, so frame rounding in
        // the earlier waits does not shift the expected angle.
        o.Game.RunFor((float)(bakeStarted + 2.4 - o.Play.Engine.Time.Time));
        Assert.Equal(240f, Angle(o), 0);   // 30 degrees every 0.3 s: eight turns in 2.4 s

        // 5.9 s is just before the end of the bake and the 0.2 s below leads just past it, so the
        // bell is pinned to the sixth second from both sides.
        o.Game.RunFor((float)(bakeStarted + 5.9 - o.Play.Engine.Time.Time));
        Assert.Equal(0, o.Play.Plays("Ready"));
        Assert.False(o.DoorInfo.IsTouchAble);
        Assert.False(o.HandShown);
        o.Game.RunFor(0.2f);
        Assert.Equal(1, o.Play.Plays("Ready"));
        Assert.True(o.DoorInfo.IsTouchAble);
        Assert.True(o.HandShown);
        Near(new Vector2(1.47f, 1.88f), o.HandLocal);

        // Twenty turns of thirty degrees: it stops where six seconds took it, and stays there.
        float stopped = Angle(o);
        // Twenty times 30 is 600, which is 240 within one full turn. The knob turns 100 degrees a
        // second, so the one degree allowed is 0.01 s.
        Assert.InRange(Math.Abs(Mod(stopped) - 240f), 0f, 1f);
        o.Game.RunFor(1f);
        // Compared exactly: a knob still creeping on would differ after a second.
        Assert.Equal(stopped, Angle(o));
        o.TapDoor();
        o.Game.RunFor(2.1f);
        Assert.Equal(stopped, Angle(o));
        Assert.True(o.ShapeInfo.IsTouchAble);
        Near(new Vector2(1.25f, 1.53f), o.HandLocal);
    }

    private static float Angle(OvenPlay o) => Mod(o.Find(OvenPlay.Knob).Transform.LocalAngleZ);
    /// <summary>
    /// The remainder keeps the sign in C#, so a full turn is added before the second one: -30
    /// becomes 330, and 600 becomes 240.
    /// </summary>
    private static float Mod(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>
    /// The first two numbers repeat OvenPlay.ServingHint; change them together, or the stages and
    /// this test will aim at different places.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Placements => new()
    {
        // where the hand hops while the baked tin is carried (over the cake on the plate), where the served tin
        // is set down beside the plate, and in what time (the first oven sets it down as the later ones do)
        { SceneNames.Scene6, 5.86f, -1.5f, -0.25f, -1.85f, 0.5f },
        { SceneNames.Scene7, 5.86f, -0.5f, -0.25f, -1.85f, 0.5f },
        { SceneNames.Scene8, 5.86f, 0.35f, -0.35f, -2.06f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_baked_shape_dragged_to_the_cake_on_the_plate_is_set_down_beside_it_and_the_hand_goes_to_the_door(
        string scene, float hintX, float hintY, float x, float y, float seconds)
    {
        var o = new OvenPlay(scene).Baked();
        var place = new Vector3(x, y, 0f);
        // A place where nothing takes the tin, so it stays carried while the hand hops to the
        // plate.
        o.Carry(-0.5f, 0.5f);
        o.Game.Hold(62);
        Near(new Vector2(hintX, hintY), o.HandLocal);
        double dropped = o.Play.Engine.Time.Time;
        o.Game.MoveTo(o.World(hintX, hintY) - new Vector2(0f, TouchDispatch.Lift), 6);
        Assert.Null(o.Selected);
        Assert.False(o.HandShown);
        o.Game.Up();

        // The emptied tin starts a second LocalMove 0.7 s after the first. The check has to come
        // before that, or Only would find two.
        o.Game.RunFor(seconds + 0.05f);
        var move = Only(o, OvenPlay.Shape, TweenKind.LocalMove, dropped);
        Assert.Equal((seconds, Ease.OutQuad), (move.Duration, move.Ease));
        Near(place, move.To);
        Assert.True(o.ShapeInfo.IsPlaceOnDummy);
        Assert.True(o.DoorInfo.IsTouchAble);
        Near(new Vector2(-2.07f, 0.68f), o.HandLocal);
        Assert.All(LayersOfShape(o), l => Assert.Equal("Default", l));
    }

    /// <summary>
    /// The jump target is given in the tin's space and the resting place in the plate's, and both
    /// mean the same world point. Whoever moves the tin's set-down place has to work out the
    /// plate's numbers again.
    /// </summary>
    public static TheoryData<string, int, float, float, float, float, float> Hops => new()
    {
        // the layer's order while it hops, how high it lifts out of its tin and where it jumps (both in the
        // tin's space, the tin where it was set down), and where on the plate it then lies (the plate's space)
        { SceneNames.Scene6, 4, 2f, 4.89f, 0.6524f, 0f, 0.604f },
        { SceneNames.Scene7, 4, 0.94f, 4.89f, 0.41f, 0f, 0.301f },
        { SceneNames.Scene8, 8, 0.62f, 5.03f, 1.74f, 0.075f, 1.7535f },
    };

    [Theory]
    [MemberData(nameof(Hops))]
    public void The_baked_layer_lifts_out_of_its_tin_and_hops_onto_the_plate_where_it_then_lies(
        string scene, int order, float lift, float x, float y, float onPlateX, float onPlateY)
    {
        var o = new OvenPlay(scene).Baked();
        var cake = o.Find(OvenPlay.Shape + "/Cake");
        o.CarryAndLetGo(o.ServingHint.X, o.ServingHint.Y);
        double dropped = o.Play.Engine.Time.Time;
        // Just past the 0.5 s of setting down: the lift of 0.2 s is under way and the jump has not
        // begun.
        o.Game.RunFor(0.55f);
        Assert.Equal(order, cake.GetComponent<SpriteRenderer>()!.SortingOrder);
        var up = Only(o, OvenPlay.Shape + "/Cake", TweenKind.LocalMoveY, dropped);
        Assert.Equal((lift, 0.2f, Ease.OutQuad), (up.To.X, up.Duration, up.Ease));
        // The door may be tapped while the layer still hops.
        Assert.True(o.DoorInfo.IsTouchAble);
        var landing = o.Find(OvenPlay.Shape).Transform.TransformPoint(new Vector3(x, y, 0f));   // the tin still where it was set down

        // Now about 0.8 s after the drop, past the lift's end at 0.7 s, so the jump is on record
        // and the layer has changed its parent.
        o.Game.RunFor(0.25f);
        // Out of its tin the layer belongs to the plate: the jump ends where the tin's place (x, y) was.
        Assert.Same(o.Find(OvenPlay.Plate), cake.Parent);
        var hop = o.Play.Tweens.Of(cake, dropped).Single(t => t.Kind == TweenKind.LocalJump);
        Assert.Equal((0.7f, 1, 1f, Ease.OutQuad), (hop.JumpPower, hop.JumpCount, hop.Duration, hop.Ease));
        Near(new Vector3(onPlateX, onPlateY, 0f), hop.To);
        o.Game.RunFor(1f);
        Near(new Vector3(onPlateX, onPlateY, 0f), cake.Transform.LocalPosition);
        // The local place alone would also fit a wrongly placed plate; the world point taken
        // earlier shows that the change of parent did not shift the landing.
        Near(landing, cake.Transform.Position);
        Near(new Vector3(0.8f, 0.8f, 0.8f), cake.Transform.LocalScale);
        // Still true after the layer has left, because the oven's last shutting depends on the
        // serving being done and not on the tin staying there.
        Assert.True(o.ShapeInfo.IsPlaceOnDummy);
    }

    [Theory]
    [MemberData(nameof(Ovens))]
    public void The_emptied_tin_slides_back_off_the_table_while_the_layer_hops_and_is_gone_before_the_door_could_shut(string scene)
    {
        var o = new OvenPlay(scene).Baked();
        double carried = o.Play.Engine.Time.Time;
        o.CarryAndLetGo(o.ServingHint.X, o.ServingHint.Y);
        // Late enough for both moves to have started, at 0 and 0.7 s. Two is the exact count, so
        // an extra glide back would fail here.
        o.Game.RunFor(0.75f);
        var moves = o.Play.Tweens.Of(o.Find(OvenPlay.Shape), carried);
        Assert.Equal(2, moves.Count);
        var (setDown, away) = (moves[0], moves[1]);
        Assert.Equal((TweenKind.LocalMove, 1f, Ease.OutQuad), (away.Kind, away.Duration, away.Ease));
        Near(new Vector3(-9.6f, -1.94f, 0f), away.To);
        Assert.Equal(0.7, away.StartedAt - setDown.StartedAt, 2);   // set down in 0.5 s, the layer lifted out in 0.2 s

        // Shut at once, the door would open the next oven 2 s after the tin was set down; the tin is long gone.
        o.Game.RunFor(1f);
        Near(new Vector3(-9.6f, -1.94f, 0f), o.ShapeLocal);
        var tin = o.Find(OvenPlay.Shape).GetComponent<SpriteRenderer>()!.Bounds;
        // The view's left edge is at x = -7.5. The tin's right edge has to be beyond it, since a
        // pivot out of view could still leave part of the picture showing.
        Assert.True(tin.Max.X < -7.5f, $"the tin still shows: {tin}");
    }

    /// <summary>
    /// The last oven is left out, as it ends with a button instead of a scene change.
    /// </summary>
    public static TheoryData<string, string> Finishes => new()
    {
        { SceneNames.Scene6, SceneNames.Scene7 },
        { SceneNames.Scene7, SceneNames.Scene8 },
    };

    [Theory]
    [MemberData(nameof(Finishes))]
    public void Shutting_the_door_on_the_served_layer_goes_straight_to_the_next_oven(string scene, string next)
    {
        var o = new OvenPlay(scene).Served();
        o.TapDoor();
        // The first closing sound belongs to the baking, the second to this tap.
        Assert.Equal(2, o.Play.Plays("OvenClose"));
        Assert.False(o.HandShown);
        Assert.False(o.DoorInfo.IsTouchAble);
        // The door needs 2 s to shut: at 1.9 s the scene has to stand, at 2.1 s the next one has
        // to be loaded.
        o.Game.RunFor(1.9f);
        Assert.Equal(scene, o.Game.ActiveScene);
        o.Game.RunFor(0.2f);
        Assert.Equal(next, o.Game.ScenesLoaded[^1]);
        // Skips up to this oven first, so only scenes loaded from here on count.
        Assert.DoesNotContain(SceneNames.Loading, o.Game.ScenesLoaded.SkipWhile(s => s != scene));
        Assert.Equal(1, o.Play.Plays("OvenTimer"));   // no second baking
    }

    [Fact]
    public void The_last_oven_ends_with_stars_and_Next_which_goes_to_the_decorating_through_the_loading_screen()
    {
        var o = new OvenPlay(SceneNames.Scene8).Served();
        // This oven has already burst stars as it opened, so the end is checked as one more than
        // before and not as a fixed count.
        int starsBefore = o.Play.Plays("StarParticle");
        o.TapDoor();
        o.Game.RunFor(1.9f);
        Assert.False(o.Find("Canvas/BtnNext").ActiveSelf);
        o.Game.RunFor(0.2f);
        Assert.Equal(starsBefore + 1, o.Play.Plays("StarParticle"));
        Assert.True(o.Find("Canvas/BtnNext").ActiveSelf);
        Pointing.AtButton(o.Play, OvenPlay.Hand, "Canvas/BtnNext");
        Assert.Equal(1, o.Play.Plays("OvenTimer"));

        o.Play.Click("Canvas/BtnNext");
        Assert.Equal(1, o.Play.Plays("BtnClick"));
        Assert.Equal(SceneNames.Scene9, Loading.SceneName);
        Assert.Equal(SceneNames.Loading, o.Game.ScenesLoaded[^1]);
    }

    [Theory]
    [InlineData(SceneNames.Scene6, 0)]
    [InlineData(SceneNames.Scene7, 1)]
    [InlineData(SceneNames.Scene8, 1)]
    public void Only_the_later_ovens_burst_stars_as_they_open(string scene, int stars)
    {
        var o = new OvenPlay(scene);
        Assert.Equal(stars, o.Play.Plays("StarParticle"));
    }
}

/// <summary>
/// Tries touches that come too early, in the wrong place or in the wrong stage, and checks that
/// they leave the oven's progress as it was.
/// </summary>
public class OvenEdgeTests
{
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Taps the door at moments it must not take one: it only says "not now", and neither slides nor moves off its way.</summary>
    private static void TapDoorIsIgnored(OvenPlay o)
    {
        bool open = o.DoorInfo.IsDoorOpen;
        int opens = o.Play.Plays("OvenOpen"), closes = o.Play.Plays("OvenClose"), notNow = o.Play.Plays("NotNow");
        var door = o.Find(OvenPlay.Door);
        // Turns are left out of the count, so the door may wobble in answer to a refused tap. Any
        // other new tween, such as a slide, makes the counts differ.
        int slides = o.Play.Tweens.Of(door).Count(r => r.Kind != TweenKind.LocalRotateZ);
        o.TapDoor();
        Assert.Equal(open, o.DoorInfo.IsDoorOpen);
        Assert.Equal((opens, closes), (o.Play.Plays("OvenOpen"), o.Play.Plays("OvenClose")));
        Assert.Equal(notNow + 1, o.Play.Plays("NotNow"));
        // One frame more, so that a movement beginning only with the next frame is counted as
        // well.
        o.Game.Step();
        Assert.Equal(slides, o.Play.Tweens.Of(door).Count(r => r.Kind != TweenKind.LocalRotateZ));
    }

    /// <summary>
    /// Walks through one oven and taps the door in each stage that must refuse it. The taps marked
    /// as taken move the oven on, so the waits between them have to stay in step with the 2 s
    /// slides, the 2 s arrival and the 6 s bake.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Scene6)]
    [InlineData(SceneNames.Scene8)]
    public void The_door_takes_no_tap_while_it_slides_the_shape_comes_in_is_carried_bakes_or_reopens(string scene)
    {
        var o = new OvenPlay(scene);
        o.TapDoor();
        o.Game.RunFor(1f);
        TapDoorIsIgnored(o);                 // sliding open
        o.Game.RunFor(2f);
        TapDoorIsIgnored(o);                 // the shape comes in
        o.Game.RunFor(1.2f);
        TapDoorIsIgnored(o);                 // the shape waits to be carried in

        o.Carry(-1f, 0f);
        o.Game.Up();
        o.Game.RunFor(0.1f);
        TapDoorIsIgnored(o);                 // the shape glides back
        // The glide back takes 0.4 s in all. The shape can be carried again only once it has
        // arrived.
        o.Game.RunFor(0.5f);

        o.CarryAndLetGo(1.47f, 1.88f);
        o.Game.RunFor(0.4f);
        o.TapDoor();                         // taken: the shape is in
        o.Game.RunFor(1f);
        TapDoorIsIgnored(o);                 // sliding shut
        // 5 s after the tap: 2 s of sliding and about 3 s of baking, well clear of both ends.
        o.Game.RunFor(4f);
        TapDoorIsIgnored(o);                 // baking
        o.Game.RunFor(3.2f);
        o.TapDoor();                         // taken: baked
        o.Game.RunFor(1f);
        TapDoorIsIgnored(o);                 // sliding open again
        o.Game.RunFor(1.1f);
        TapDoorIsIgnored(o);                 // the baked shape waits to be served
        // None of the refused taps has started a second bake.
        Assert.Equal(1, o.Play.Plays("OvenTimer"));
    }

    [Fact]
    public void A_touch_on_the_shape_before_it_has_arrived_picks_nothing()
    {
        var o = new OvenPlay(SceneNames.Scene7);
        o.Game.Down(o.ShapeCentre);
        Assert.Null(o.Selected);
        o.Game.Up();
        o.TapDoor();
        o.Game.RunFor(3f);                   // sliding in, half way
        var at = o.ShapeLocal;
        o.Game.Down(o.ShapeCentre);
        Assert.Null(o.Selected);
        // Heads for the oven, so a shape picked by mistake would be pulled off its way.
        o.Game.MoveTo(o.World(1.47f, 1.28f), 5);
        o.Game.Up();
        o.Game.RunFor(1.2f);
        Near(new Vector3(-2.71f, -1.94f, 0f), o.ShapeLocal);
        // Shows that the touch really fell while the shape was still moving; otherwise the test
        // would prove nothing.
        Assert.NotEqual(at, o.ShapeLocal);
        Assert.False(o.ShapeInfo.IsDone);
    }

    [Fact]
    public void The_unbaked_shape_let_go_away_from_the_oven_and_over_the_plate_glides_back_linearly_in_0_4_s()
    {
        var o = new OvenPlay(SceneNames.Scene8).ShapeWaiting();
        // Only a baked tin is served, so the plate must neither take this one nor mark it as
        // placed.
        o.Carry(3.27f, -1.18f);              // over the serving plate: not its place yet
        Assert.NotNull(o.Selected);
        Assert.False(o.ShapeInfo.IsPlaceOnDummy);
        var released = o.ShapeLocal;
        double letGo = o.Play.Engine.Time.Time;
        o.Game.Up();
        Assert.Null(o.Selected);
        o.Game.RunFor(0.2f);
        // Half of 0.4 s on a linear way is the midpoint: from (3.27, -1.18) to (-2.71, -1.94) that
        // is about (0.28, -1.56).
        Near(Vector3.Lerp(released, new Vector3(-2.71f, -1.94f, 0f), 0.5f), o.ShapeLocal, 0.05f);
        var back = o.Play.Tweens.Of(o.Find(OvenPlay.Shape), letGo).Single();
        Assert.Equal((TweenKind.LocalMove, 0.4f, Ease.Linear), (back.Kind, back.Duration, back.Ease));
        // The dragging layer stays on during the glide and is given back on arrival, as the checks
        // after the next wait show.
        Assert.Equal("Draging", o.Play.Layer(OvenPlay.Shape));

        o.Game.RunFor(0.25f);
        Near(new Vector3(-2.71f, -1.94f, 0f), o.ShapeLocal);
        Assert.Equal("Default", o.Play.Layer(OvenPlay.Shape));
        Assert.Equal("Default", o.Play.Layer(OvenPlay.Shape + "/Cake"));
        Near(new Vector2(-2.64f, -0.66f), o.HandLocal);
        Assert.True(o.ShapeInfo.IsTouchAble);
        Assert.False(o.ShapeInfo.IsDone);
    }

    [Fact]
    public void The_baked_shape_dragged_through_the_ovens_box_is_not_put_in_again_and_let_go_it_slides_back_into_the_oven()
    {
        var o = new OvenPlay(SceneNames.Scene7).Baked();
        // The number of tweens so far. It has to stay the same while the tin is carried, since
        // being put in again would start a new one.
        int moves = o.Play.Tweens.Of(o.Find(OvenPlay.Shape)).Count;
        o.Carry(1.47f, 1.88f);               // right through the oven's box
        Assert.NotNull(o.Selected);
        o.Game.MoveTo(o.World(-4f, -1f) - new Vector2(0f, TouchDispatch.Lift), 5);
        Assert.Equal(moves, o.Play.Tweens.Of(o.Find(OvenPlay.Shape)).Count);
        o.Game.Up();
        o.Game.RunFor(0.45f);
        // The default place is the oven since the shape was put in, so a baked tin returns there
        // and not to the table.
        Near(new Vector3(1.14f, 0.53f, 0f), o.ShapeLocal);
        Near(new Vector2(1.25f, 1.53f), o.HandLocal);
        Assert.All(new[] { "", "/Shadow", "/Cake", "/Batter" }, c => Assert.Equal("Default", o.Play.Layer(OvenPlay.Shape + c)));
        Assert.False(o.DoorInfo.IsTouchAble);
        Assert.True(o.ShapeInfo.IsTouchAble);
    }

    [Fact]
    public void A_tappable_door_takes_a_touch_on_the_shape_under_it()
    {
        var o = new OvenPlay(SceneNames.Scene6).ShapeInOven();
        o.TapDoor();
        o.Game.RunFor(8.2f);                 // shut and baked: the door is tappable again, over the shape
        var shapeBox = o.Find(OvenPlay.Shape).GetComponent<SpriteRenderer>()!.Bounds;
        var doorBox = o.Find(OvenPlay.Door).GetComponent<BoxCollider2D>()!.Bounds;
        var both = o.ShapeCentre;
        // Makes sure the point lies in both boxes; without the overlap the door would win with no
        // contest.
        Assert.True(shapeBox.Contains(both) && doorBox.Contains(both));
        o.ShapeInfo.IsTouchAble = true;      // even a shape that could be picked loses to the door
        o.Tap(both);
        Assert.Null(o.Selected);
        Assert.True(o.DoorInfo.IsDoorOpen);
        // The first opening let the raw shape in; the second is this tap.
        Assert.Equal(2, o.Play.Plays("OvenOpen"));
    }

    [Fact]
    public void The_drop_happens_during_the_drag_the_moment_the_pivot_enters_the_ovens_box()
    {
        var o = new OvenPlay(SceneNames.Scene6).ShapeWaiting();
        var box = o.Find(OvenPlay.Oven).GetComponent<BoxCollider2D>()!.Bounds;
        o.Game.Down(o.ShapeCentre);
        // Keeps the pivot level with the middle of the box, so only x decides whether it is
        // inside. The two moves then stop 0.05 before the left edge and 0.05 past it.
        float y = box.Center.Y - TouchDispatch.Lift;
        o.Game.MoveTo(new Vector2(box.Min.X - 0.05f, y));
        Assert.NotNull(o.Selected);
        o.Game.MoveTo(new Vector2(box.Min.X + 0.05f, y));
        Assert.Null(o.Selected);
        Assert.False(o.HandShown);
        o.Game.MoveTo(new Vector2(-6f, -3f), 4);   // the rest of the drag carries nothing
        o.Game.Up();
        o.Game.RunFor(0.4f);
        Near(new Vector3(1.14f, 0.53f, 0f), o.ShapeLocal);
    }

    [Fact]
    public void Touches_before_the_scene_has_started_are_ignored()
    {
        var play = GamePlay.Start(SceneNames.Scene6);
        var step = play.Find("Controller").GetComponent<Scene6>()!;
        // Sets the flag back by hand to get the state before the start, since GamePlay.Start
        // returns with the scene already running.
        step.isGameStarted = false;
        play.Game.Down(play.WorldXY(OvenPlay.Door));
        play.Game.Up();
        Assert.False(play.Find(OvenPlay.Door).GetComponent<DefaultInfo>()!.IsDoorOpen);
    }
}

public class OvenPictureTests
{
    /// <summary>
    /// Three ovens with five numbers each, 15 cases. 0 and 4 lie just outside the valid 1 to 3 and
    /// check the fallback at both ends.
    /// </summary>
    public static TheoryData<string, int> OvensAndCakes()
    {
        var data = new TheoryData<string, int>();
        foreach (var scene in new[] { SceneNames.Scene6, SceneNames.Scene7, SceneNames.Scene8 })
            foreach (int cake in new[] { 0, 1, 2, 3, 4 })
                data.Add(scene, cake);
        return data;
    }

    private static string Picture(GamePlay play, string path) => play.Find(path).GetComponent<SpriteRenderer>()!.Sprite!.Name;

    [Theory]
    [MemberData(nameof(OvensAndCakes))]
    public void The_plate_and_the_shape_show_the_chosen_cakes_layers(string scene, int cake)
    {
        var play = GamePlay.Start(scene, _ => SelectionScene.selectedCake = cake);
        int shown = cake is >= 1 and <= 3 ? cake : 1;   // any other value keeps what the scene was made with: cake 1
        // The last digit is the layer, 3 being baked first. For cake 2 in the third oven the plate
        // holds layer_2_3 and layer_2_2, and the tin layer_2_1. A null second means the plate has
        // no further layer to check.
        var (plate, second, shape) = scene switch
        {
            SceneNames.Scene6 => ("layer_{0}_3", null, "layer_{0}_3"),
            SceneNames.Scene7 => ("layer_{0}_3", null, "layer_{0}_2"),
            _ => ("layer_{0}_3", "layer_{0}_2", "layer_{0}_1"),
        };
        // Checked in the first oven too, although its plate layer is hidden there.
        Assert.Equal(string.Format(plate, shown), Picture(play, OvenPlay.Plate + "/Cake"));
        if (second is not null) Assert.Equal(string.Format(second, shown), Picture(play, OvenPlay.Plate + "/Cake (1)"));
        Assert.Equal(string.Format(shape, shown), Picture(play, OvenPlay.Shape + "/Cake"));
        Assert.StartsWith($"batter_tin_{shown}_", Picture(play, OvenPlay.Shape + "/Batter"));
    }

    [Fact]
    public void The_plate_shows_the_layers_baked_before_and_the_first_oven_starts_with_an_empty_plate()
    {
        // ActiveInHierarchy also counts hidden parents, so the layer is really out of sight
        // whichever object is switched off.
        Assert.False(GamePlay.Start(SceneNames.Scene6).Find(OvenPlay.Plate + "/Cake").ActiveInHierarchy);
        Assert.True(GamePlay.Start(SceneNames.Scene7).Find(OvenPlay.Plate + "/Cake").ActiveInHierarchy);
        var third = GamePlay.Start(SceneNames.Scene8);
        Assert.True(third.Find(OvenPlay.Plate + "/Cake").ActiveInHierarchy);
        Assert.True(third.Find(OvenPlay.Plate + "/Cake (1)").ActiveInHierarchy);
    }

    [Fact]
    public void While_it_bakes_the_window_glows_and_the_raw_batter_turns_into_the_baked_layer()
    {
        var o = new OvenPlay(SceneNames.Scene6).ShapeInOven();
        SpriteRenderer Sprite(string path) => o.Find(path).GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, Sprite(OvenPlay.Oven + "/Glow").Alpha);
        Assert.Equal(1f, Sprite(OvenPlay.Shape + "/Batter").Alpha);
        Assert.Equal(0f, Sprite(OvenPlay.Shape + "/Cake").Alpha);
        o.TapDoor();
        // About 3 s into the 6 s bake. The ranges are wide because the pictures are just fading
        // and the exact value depends on the frame.
        o.Game.RunFor(2.1f + 3f);
        Assert.InRange(Sprite(OvenPlay.Oven + "/Glow").Alpha, 0.5f, 1f);
        Assert.InRange(Sprite(OvenPlay.Shape + "/Cake").Alpha, 0.3f, 0.8f);
        // Now past the end of the bake, where the fades must have reached exactly 0 and 1; a
        // remainder would let raw batter show through.
        o.Game.RunFor(3.2f);
        Assert.Equal(0f, Sprite(OvenPlay.Shape + "/Batter").Alpha);
        Assert.Equal(1f, Sprite(OvenPlay.Shape + "/Cake").Alpha);
        // The glow is allowed longer than the batter and has to be out about a second after the
        // bake.
        o.Game.RunFor(0.8f);
        Assert.Equal(0f, Sprite(OvenPlay.Oven + "/Glow").Alpha);
    }
}

/// <summary>
/// Plays all three ovens in one run, so what one leaves behind for the next is covered too.
/// StepPlayer makes the touches and returns their number.
/// </summary>
public class OvenSelfPlayTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_three_ovens_play_from_what_they_show_to_the_last_ovens_Next(int cake)
    {
        var play = GamePlay.Start(SceneNames.Scene6, _ => SelectionScene.selectedCake = cake);
        int touches = StepPlayer.PlayToNext(play);
        // In each oven: open, carry in, shut, open, serve, shut.
        Assert.Equal(18, touches);
        // Compared as a whole list: a loading screen or a repeated oven in between would fail.
        Assert.Equal([SceneNames.Scene6, SceneNames.Scene7, SceneNames.Scene8], play.Game.ScenesLoaded.SkipWhile(s => s != SceneNames.Scene6));
        Assert.Equal(3, play.Plays("Ready"));
        StepPlayer.PressNext(play.Game);
        Assert.Equal(SceneNames.Scene9, Loading.SceneName);
    }
}

/// <summary>
/// Takes one thing away from a valid scene and expects exactly one problem that names the place.
/// Working on a copy keeps the real content untouched.
/// </summary>
public class OvenContentTests
{
    /// <summary>
    /// A copy of the content folder whose oven scene has lost what <paramref name="damage"/> removes from its
    /// tree, checked as the game checks it when it starts.
    /// </summary>
    private static SceneReport ValidateDamaged(string scene, Action<System.Text.Json.Nodes.JsonObject> damage)
    {
        // A new folder with a unique name for each call, so cases do not meet in it. The finally
        // block removes it even when the damage or the check throws.
        string folder = Directory.CreateTempSubdirectory("lb-oven-").FullName;
        try
        {
            string content = ContentRoot.Find();
            foreach (var file in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
            {
                // The relative path keeps the subfolders, so the scene finds its other content
                // where it expects it.
                string to = Path.Combine(folder, Path.GetRelativePath(content, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            string path = Path.Combine(folder, scene + ".scene.json");
            var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            damage(root);
            File.WriteAllText(path, root.ToJsonString());
            // The report is made before the finally block deletes the folder it was read from.
            return new SceneFileSource(folder, GamePlay.Registry).Validate(scene);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static System.Text.Json.Nodes.JsonObject Node(System.Text.Json.Nodes.JsonObject root, string path)
    {
        var list = root["objects"]!.AsArray();
        System.Text.Json.Nodes.JsonObject? found = null;
        foreach (var name in path.Split('/'))
        {
            // Single wants exactly one object of that name at each level. A mistyped path
            // therefore throws here, and the test cannot pass on a scene that was never damaged.
            found = list.Single(o => (string)o!["name"]! == name)!.AsObject();
            // An object without children gives an empty list, so a path that goes deeper fails at
            // the next Single and not on a null.
            list = found["children"]?.AsArray() ?? new System.Text.Json.Nodes.JsonArray();
        }
        return found!;
    }

    private static void RemoveChild(System.Text.Json.Nodes.JsonObject root, string parent, string child)
    {
        var children = Node(root, parent)["children"]!.AsArray();
        // The child is looked up first and then removed as that very node; a name that is missing
        // or there twice throws.
        children.Remove(children.Single(o => (string)o!["name"]! == child));
    }

    [Theory]
    [InlineData("Scene6", "Kitchen/Oven", "OvenButton", "Scene6.Oven")]
    [InlineData("Scene7", "Kitchen/Shape_3", "Cake", "Scene7.Shape_3")]
    [InlineData("Scene8", "Kitchen/DummyShape", "Cake (1)", "Scene8.DummyShape")]
    [InlineData("Scene8", "Kitchen/DummyShape", "Cake", "Scene8.DummyShape")]
    [InlineData("Scene6", "Kitchen/Oven", "Glow", "Scene6.Oven")]
    public void An_oven_scene_missing_a_child_it_finds_by_name_is_refused_with_file_object_and_field(string scene, string parent, string child, string field)
    {
        var report = ValidateDamaged(scene, root => RemoveChild(root, parent, child));
        // Exactly one: a lost child must not bring further problems after it, and none at all
        // would mean the check missed it.
        var problem = Assert.Single(report.Problems);
        Assert.Equal($"{scene}.scene.json", problem.File);
        Assert.Equal(parent, problem.ObjectPath);
        Assert.Equal(field, problem.Field);
        Assert.Contains($"no child named \"{child}\"", problem.Message);
    }

    [Fact]
    public void A_child_of_the_shape_without_a_picture_is_refused()
    {
        // The object stays in the tree and loses only its components, so the complaint is about
        // the missing picture. The path then names the child, while the field still names the
        // shape it belongs to.
        var report = ValidateDamaged("Scene7", root => Node(root, "Kitchen/Shape_3/Shadow").Remove("components"));
        var problem = Assert.Single(report.Problems);
        Assert.Equal(("Kitchen/Shape_3/Shadow", "Scene7.Shape_3"), (problem.ObjectPath, problem.Field));
        Assert.Contains("SpriteRenderer", problem.Message);
    }
}
