using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Game.Tests;

/// <summary>The dry-ingredients step as the hand shows it, with nothing touched unless a test says so.</summary>
internal sealed class HandWatch
{
    public const string Hand = "Table/Hand";
    public readonly GamePlay Play;

    public HandWatch(string scene = SceneNames.Scene3, Action<GamePlay>? beforeLaunch = null)
    {
        Play = GamePlay.Start(scene, beforeLaunch);
        Opened = Play.Engine.Time.Time;
    }

    /// <summary>When the scene started.</summary>
    public double Opened { get; }

    public TestGame Game => Play.Game;

    public Vector2 HandAt => OvenPlay.Xy(Play.LocalPos(Hand));

    /// <summary>Plays on until <paramref name="seconds"/> after <paramref name="from"/>.</summary>
    public void RunTo(double from, double seconds) =>
        Game.RunUntil(() => Play.Engine.Time.Time >= from + seconds - 1e-6, (float)seconds + 60f);

    /// <summary>The hand stays at <paramref name="at"/> until 6 s after <paramref name="from"/>, and by 6.4 s it is on its way.</summary>
    public void ShowsTheMoveSixSecondsAfter(double from, Vector2 at, string why)
    {
        RunTo(from, 5.9);
        Near(at, HandAt, 1e-5f);
        RunTo(from, 6.4);
        Assert.True(Vector2.Distance(at, HandAt) > 0.2f, $"{why}: the hand at {HandAt}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Drags a pack of the step to the bowl and lets go there.</summary>
    public void PourPack(string pack)
    {
        var box = Play.Find("Table/Bowl").GetComponent<BoxCollider2D>()!.Bounds;
        Game.Down(Play.WorldXY("Table/" + pack));
        Game.MoveTo(new Vector2(box.Center.X, box.Center.Y - 0.6f), 8);
        Game.Up();
    }
}

public class IdleHintTests
{
    // The flour waits at the hand's authored place (2.85, 1.06); it goes over the bowl, to (0.14, 0.38).
    private static readonly Vector2 AtFlour = new(2.85f, 1.06f), OverBowl = new(0.14f, 0.38f);

    [Fact]
    public void With_no_touch_the_hand_shows_the_move_after_6_s_glides_to_the_bowl_rests_and_comes_back_and_again_after_12_s_more()
    {
        var w = new HandWatch();
        w.RunTo(w.Opened, 5.95);
        HandWatch.Near(AtFlour, w.HandAt, 1e-5f);

        w.RunTo(w.Opened, 6.4);   // on its way: it glides at a child's pace, not in a jump
        Assert.True(Vector2.Distance(AtFlour, w.HandAt) > 0.2f, $"the hand has left the flour: {w.HandAt}");
        Assert.True(Vector2.Distance(OverBowl, w.HandAt) > 0.5f, $"the hand is not yet over the bowl: {w.HandAt}");

        // 2.79 table units (3.97 in the world) at 2.5 a second: there after 1.59 s, a rest of half a second, back in 1.59 s.
        w.RunTo(w.Opened, 7.8);
        HandWatch.Near(OverBowl, w.HandAt);
        w.RunTo(w.Opened, 9.55);
        Assert.True(Vector2.Distance(AtFlour, w.HandAt) is > 0.005f and < 0.2f, $"nearly back: {w.HandAt}");
        w.RunTo(w.Opened, 9.8);
        HandWatch.Near(AtFlour, w.HandAt, 1e-5f);

        w.RunTo(w.Opened, 17.95);
        HandWatch.Near(AtFlour, w.HandAt, 1e-5f);
        w.RunTo(w.Opened, 18.4);
        Assert.True(Vector2.Distance(AtFlour, w.HandAt) > 0.2f, "the second show begins 12 s after the first");
        Assert.True(w.Play.Find(HandWatch.Hand).ActiveSelf);
    }

    [Fact]
    public void The_first_touch_stops_the_show_puts_the_hand_back_at_once_and_the_wait_starts_again_from_the_touch()
    {
        var w = new HandWatch();
        w.RunTo(w.Opened, 6.5);
        Assert.True(Vector2.Distance(AtFlour, w.HandAt) > 0.2f);

        w.Game.Down(new Vector2(-6f, 3.5f));   // on the wall: nothing to touch there
        HandWatch.Near(AtFlour, w.HandAt, 1e-5f);
        w.Game.Up();
        w.ShowsTheMoveSixSecondsAfter(w.Play.Engine.Time.Time, AtFlour, "the show comes again 6 s after the touch ended");
    }

    [Fact]
    public void A_finger_held_down_is_a_touch_all_along_and_the_show_waits_for_6_s_after_it_lifts()
    {
        var w = new HandWatch();
        w.Game.Down(new Vector2(-6f, 3.5f));
        w.Game.Hold(60 * 10);
        HandWatch.Near(AtFlour, w.HandAt, 1e-5f);
        w.Game.Up();
        w.ShowsTheMoveSixSecondsAfter(w.Play.Engine.Time.Time, AtFlour, "6 s after the finger lifted");
    }

    [Fact]
    public void While_an_item_pours_nothing_is_shown_and_the_next_wait_counts_from_when_the_hand_points_again()
    {
        var w = new HandWatch();
        w.PourPack("Floor");
        var hand = w.Play.Find(HandWatch.Hand);
        // The pour takes 7.2 s, with the hand hidden: more than 6 s without a touch, and nothing shown.
        w.Game.RunUntil(() => hand.ActiveSelf, 8f);
        var atSugar = new Vector2(-2.68f, -0.72f);
        HandWatch.Near(atSugar, w.HandAt, 1e-5f);
        w.ShowsTheMoveSixSecondsAfter(w.Play.Engine.Time.Time, atSugar, "the hand shows the sugar's way 6 s after it pointed there");
    }

    [Fact]
    public void While_the_game_plays_itself_the_hand_shows_no_move_and_once_a_key_stops_the_demo_it_does_after_6_s()
    {
        var w = new HandWatch();
        var catalog = w.Game.Scenes.Catalog;
        // At a tenth of a child's pace the demo looks at the step for twelve seconds before its first touch.
        var demo = new DemoPlayer(w.Play.Engine, catalog.GetSprite(DemoPlayer.FingerPicture), catalog.GetSprite(DemoPlayer.TouchPicture), pace: 0.1f);
        w.Game.InputPath = input => demo.Drive(input);
        for (int i = 0; i < 60 * 11; i++)
        {
            w.Game.Step();
            HandWatch.Near(AtFlour, w.HandAt, 1e-5f);
        }
        demo.Stop();
        w.ShowsTheMoveSixSecondsAfter(w.Play.Engine.Time.Time, AtFlour, "6 s after the demo stopped");
    }

    [Fact]
    public void While_a_tapped_item_waits_in_the_air_for_its_second_tap_the_hand_stays_where_it_hopped()
    {
        var w = new HandWatch(beforeLaunch: p => p.Settings.SetInt("TAP_TO_PLACE", 1));
        w.Game.Down(w.Play.WorldXY("Table/Floor"));
        w.Game.Up();
        w.Game.RunFor(1.1f);
        HandWatch.Near(OverBowl, w.HandAt);
        for (int i = 0; i < 60 * 14; i++)
        {
            w.Game.Step();
            HandWatch.Near(OverBowl, w.HandAt);
        }
        Assert.Same(w.Play.Find("Table/Floor"), w.Play.Find("Controller").GetComponent<Scene3>()!.selectedItem);
    }

    [Fact]
    public void On_a_button_the_hand_bounces_gently_off_it_and_back_twice()
    {
        var t = new DecoratingTable();
        var hand = t.Play.Find(DecoratingTable.Hand);
        var rest = OvenPlay.Xy(hand.Transform.Position);
        double opened = t.Play.Engine.Time.Time;
        void RunTo(double s) => t.Game.RunUntil(() => t.Play.Engine.Time.Time >= opened + s - 1e-6, 30f);

        RunTo(5.95);
        HandWatch.Near(rest, OvenPlay.Xy(hand.Transform.Position), 1e-5f);
        // The hand stands right of the candle button, pointing left: it lifts off to the right, 0.3 units at the top.
        RunTo(6.5);
        HandWatch.Near(rest + new Vector2(0.3f, 0f), OvenPlay.Xy(hand.Transform.Position), 0.01f);
        RunTo(7.0);   // down on the button between the two bounces (within a frame's move)
        HandWatch.Near(rest, OvenPlay.Xy(hand.Transform.Position), 0.03f);
        RunTo(7.5);
        HandWatch.Near(rest + new Vector2(0.3f, 0f), OvenPlay.Xy(hand.Transform.Position), 0.01f);
        RunTo(8.1);
        HandWatch.Near(rest, OvenPlay.Xy(hand.Transform.Position), 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(1.6f, 1f)]
    [InlineData(1.9f, 1f)]       // resting at the place
    [InlineData(2.9f, 0.5f)]     // half way back
    [InlineData(3.7f, 0f)]
    public void A_carry_show_eases_there_rests_half_a_second_and_eases_back(float t, float along)
    {
        Assert.Equal(along, IdleShow.Carry(t, 1.6f)!.Value, 3);
    }

    [Fact]
    public void Each_show_ends_once_its_move_is_over()
    {
        Assert.Null(IdleShow.Carry(3.71f, 1.6f));
        Assert.Equal(1f, IdleShow.Bounce(0.5f)!.Value, 4);
        Assert.Equal(0f, IdleShow.Bounce(1f)!.Value, 4);
        Assert.Equal(1f, IdleShow.Bounce(1.5f)!.Value, 4);
        Assert.Null(IdleShow.Bounce(2f));
    }
}

public class HandPlacingTests
{
    [Theory]
    [InlineData(6.15f, 0f, 1f, 0f)]       // at the right side: from the left, pointing right
    [InlineData(-6f, 2.3f, -1f, 0f)]      // at the left side: from the right
    [InlineData(6.45f, 4.05f, 1f, 0f)]    // in a top corner: still from the middle's side
    [InlineData(0.5f, 4.1f, 0f, 1f)]      // at the top: from below
    [InlineData(1f, -1f, 0f, -1f)]        // elsewhere: from above, as it points at items
    public void The_hand_comes_to_a_button_from_the_side_of_the_view_s_middle(float x, float y, float dx, float dy)
    {
        Assert.Equal(new Vector2(dx, dy), HandPointer.Approach(new Vector2(x, y), new Vector2(7.5f, 5f)));
    }

    [Fact]
    public void At_a_step_s_end_the_fingertip_rests_just_inside_Next_s_left_edge_and_the_hand_lies_on_its_side()
    {
        var w = new HandWatch();
        foreach (var pack in new[] { "Floor", "Sugar", "BakingPowder", "Milk" })
        {
            w.PourPack(pack);
            w.Game.RunFor(8.5f);
        }
        // Next stands at (6.15, 0), 1.4 units across: the fingertip 0.7 of its half width in from its middle, a little above it.
        HandWatch.Near(new Vector2(5.66f, 0.175f), w.Play.WorldXY(HandWatch.Hand), 1e-3f);
        Assert.Equal(90f, w.Play.Find(HandWatch.Hand).Transform.LocalAngleZ, 2);
        Pointing.AtButton(w.Play, HandWatch.Hand, "Canvas/BtnNext");
    }

    [Theory]
    [InlineData(0, "Floor")]
    [InlineData(1, "Sugar")]
    [InlineData(2, "BakingPowder")]
    [InlineData(3, "Milk")]
    public void The_hand_points_at_each_pack_from_above_with_only_its_fingertip_on_it(int poured, string pack)
    {
        var w = new HandWatch();
        string[] order = ["Floor", "Sugar", "BakingPowder", "Milk"];
        for (int i = 0; i < poured; i++)
        {
            w.PourPack(order[i]);
            w.Game.RunFor(8.5f);
        }
        var item = w.Play.Find("Table/" + pack).GetComponent<SpriteRenderer>()!.Bounds;
        var hand = w.Play.Find(HandWatch.Hand).GetComponent<SpriteRenderer>()!.Bounds;
        Assert.True(item.Contains(w.Play.WorldXY(HandWatch.Hand)), "the fingertip rests on the pack");
        // The pack's lid is 0.2 table units (0.28 in the world) above the fingertip: no more of the hand lies over it.
        Assert.InRange(item.Max.Y - hand.Min.Y, 0.2f, 0.35f);
        Assert.True(hand.Center.Y > item.Max.Y, "the body of the hand stands above the pack");
    }
}

public class HandDrawingTests
{
    /// <summary>Where <paramref name="go"/>'s own picture comes in the frame's drawing order.</summary>
    private static int DrawnAt(Engine engine, GameObject go)
    {
        var list = new RenderList();
        RenderListBuilder.Build(engine, list);
        var sprite = go.GetComponent<SpriteRenderer>()!;
        var box = sprite.Bounds;
        for (int i = 0; i < list.World.Count; i++)
        {
            var d = list.World[i];
            if (d.Sprite == sprite.Sprite && Vector2.Distance(d.Transform.Translation, new Vector2(go.Transform.Position.X, go.Transform.Position.Y)) < 1e-3f)
                return i;
        }
        throw new InvalidOperationException($"{go.Path} is not drawn (its box {box})");
    }

    [Theory]
    [InlineData(SceneNames.Scene3, "Table/Floor", "Table/Hand")]
    [InlineData(SceneNames.Scene5, "Table/Bowl", "Table/Hand")]
    public void The_item_in_the_child_s_hand_is_drawn_over_the_pointing_hand_and_the_hand_gets_its_own_place_back_after(
        string scene, string item, string hand)
    {
        var w = new HandWatch(scene);
        w.Game.RunFor(2.5f);   // the bowl of batter slides in first
        w.Game.Down(w.Play.WorldXY(item));
        w.Game.Hold(70);   // the hand hops over the target meanwhile
        Assert.True(DrawnAt(w.Play.Engine, w.Play.Find(hand)) < DrawnAt(w.Play.Engine, w.Play.Find(item)), "the carried item lies over the hand");

        w.Game.MoveTo(w.Play.WorldXY(item) + new Vector2(0.3f, -0.9f), 3);
        w.Game.Up();
        w.Game.RunFor(0.6f);   // home again, and the hand points at it anew
        Assert.Equal("Effects", w.Play.Layer(hand));
        Assert.Equal(5, w.Play.Find(hand).GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void The_tin_carried_to_the_oven_is_drawn_over_the_hand()
    {
        var o = new OvenPlay(SceneNames.Scene6);
        o.TapDoor();
        o.Game.RunFor(4.2f);
        o.Carry(-1.5f, 0.5f);   // on its way, short of the oven
        Assert.True(DrawnAt(o.Play.Engine, o.Find(OvenPlay.Hand)) < DrawnAt(o.Play.Engine, o.Find(OvenPlay.Shape)));
    }
}

public class CarriedInViewTests
{
    [Theory]
    [InlineData(-8f, 0f, 1.5f, 0f)]      // a box half out on the left goes in by what sticks out
    [InlineData(6.5f, 3.5f, 0f, 0f)]     // inside, touching the right edge: stays
    [InlineData(0f, 5.5f, 0f, -1.5f)]    // over the top
    [InlineData(7f, -6f, -0.5f, 1.99f)]  // past a bottom corner: in on both axes
    public void The_least_move_brings_a_box_inside_the_view(float x, float y, float dx, float dy)
    {
        var view = new Bounds(new Vector3(-7.5f, -5f, 0f), new Vector3(7.5f, 5f, 0f));
        var box = new Bounds(new Vector3(x - 1f, y - 0.99f, 0f), new Vector3(x + 1f, y + 1f, 0f));
        var shift = DragKit.IntoView(box, view);
        Assert.Equal(dx, shift.X, 4);
        Assert.Equal(dy, shift.Y, 4);
    }

    [Fact]
    public void In_a_tall_window_a_pack_carried_into_the_bar_above_the_view_stays_whole_at_its_top_edge()
    {
        var w = new HandWatch();
        var game = w.Game;
        // A window 1000 wide and 1600 high: the 3:2 view is 1000 x 667 in its middle, bars of 467 above and below.
        var camera = w.Play.Engine.Camera;
        FrameInput At(TouchPhase phase, Vector2 world) =>
            FrameInput.OneTouch(1000, 1600, new Touch(0, phase, camera.WorldToScreen(new Vector3(world, 0f), 1000, 1600)));
        var flour = w.Play.Find("Table/Floor");
        var start = w.Play.WorldXY("Table/Floor");
        game.Tick(At(TouchPhase.Began, start));
        for (int i = 1; i <= 10; i++) game.Tick(At(TouchPhase.Moved, Vector2.Lerp(start, new Vector2(3f, 8f), i / 10f)));
        // The finger is deep in the bar (y 8 is 3 units above the view): the pack stops with its top on the view's edge.
        var box = flour.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.Equal(5f, box.Max.Y, 3);
        Assert.Equal(3f, flour.Transform.Position.X, 3);
        Assert.Same(flour, w.Play.Find("Controller").GetComponent<Scene3>()!.selectedItem);

        game.Tick(At(TouchPhase.Moved, new Vector2(3f, 1.2f)));   // back in the view, it follows the lifted finger again
        Assert.Equal(1.8f, flour.Transform.Position.Y, 3);
    }
}
