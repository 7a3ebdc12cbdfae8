/*
 * Touches objects in running scenes and checks the answer by the sounds logged, the object's angle
 * and place, and the controller's selectedItem. A refused touch is checked in stages: the sound at
 * once, the rocking a few hundredths of a second later, and the return to rest after about half a
 * second. The other two classes check the sounds of picking up and letting go, and when the
 * cheese's sound starts. HandWatch, OvenPlay and DecoratingTable bring a scene to the needed
 * moment first.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Game.Tests;

/// <summary>Every touch answers: what a child hears and sees when touching what cannot be used now, picking up and letting go.</summary>
public class NotNowTests
{
    private static Scene3 Step(GamePlay play) => play.Find("Controller").GetComponent<Scene3>()!;

    /// <summary>
    /// Both cases expect the same answer, whether another pack is due or none is. The hand's state
    /// is noted before the touch and compared at the end, since a refused touch must not disturb
    /// the hint.
    /// </summary>
    [Theory]
    [InlineData(false)]   // the flour is due
    [InlineData(true)]    // the flour pours: nothing is due
    public void A_pack_touched_out_of_turn_rocks_a_little_says_not_now_and_ends_exactly_where_it_stood(bool whilePouring)
    {
        var w = new HandWatch();
        if (whilePouring)
        {
            w.PourPack("Floor");
            w.Game.RunFor(2f);
        }
        var sugar = w.Play.Find("Table/Sugar");
        var place = sugar.Transform.LocalPosition;
        var hand = w.Play.Find(HandWatch.Hand);
        var (handShown, handAt) = (hand.ActiveSelf, hand.Transform.LocalPosition);

        var shadow = w.Play.Find("Table/Sugar/Shadow").GetComponent<SpriteRenderer>()!;
        float shade = shadow.Alpha;

        // The finger stays down for now, which shows that the refusal comes with the touch and not
        // with its release.
        w.Game.Down(w.Play.WorldXY("Table/Sugar"));
        Assert.Null(Step(w.Play).selectedItem);
        Assert.Single(w.Play.Audio.PlayedAudible("NotNow"));
        w.Game.RunFor(0.05f);
        Assert.Equal(shade, shadow.Alpha);   // it rocks where it stands: its shadow stays
        // At 0.05 s of a 0.07 s swing to 6 degrees an even turn would stand at about 4.3, and the
        // range allows for easing.
        Assert.InRange(sugar.Transform.LocalAngleZ, 3f, 6f);   // the first swing, 6 degrees in 0.07 s
        Assert.Equal(place, sugar.Transform.LocalPosition);
        w.Game.Up();
        w.Game.RunFor(0.1f);
        // About 0.15 s after the touch the pack leans the other way. Normalize360 turns -4 into
        // 356, so 354 to 359 means 6 to 1 degrees past upright.
        Assert.InRange(Angles.Normalize360(sugar.Transform.LocalAngleZ), 354f, 359f);   // and back the other way

        Assert.Equal(shade, shadow.Alpha);
        w.Game.RunFor(0.3f);
        // Measured as a distance between angles, so that an end at 360 counts as 0 too.
        Assert.Equal(0f, Angles.Distance(sugar.Transform.LocalAngleZ, 0f), 4);
        Assert.Equal(place, sugar.Transform.LocalPosition);
        // The pack never moved to the layer of dragged items and did not become touchable through
        // being touched.
        Assert.Equal("Default", w.Play.Layer("Table/Sugar"));
        Assert.False(sugar.GetComponent<DefaultInfo>()!.IsTouchAble);
        Assert.Equal(whilePouring ? 1 : 0, w.Play.Audio.Played("ItemPick").Count);   // the flour's own pick alone
        Assert.Empty(w.Play.Audio.Played("DropSwish"));
        Assert.Equal(handShown, hand.ActiveSelf);
        Assert.Equal(handAt, hand.Transform.LocalPosition);
    }

    /// <summary>
    /// Unlike a waiting pack, one that is pouring must not rock, because a second movement would
    /// spoil the pour.
    /// </summary>
    [Fact]
    public void The_pouring_pack_touched_says_not_now_and_its_pour_goes_on_untouched()
    {
        var w = new HandWatch();
        w.PourPack("Floor");
        w.Game.RunFor(2f);
        var flour = w.Play.Find("Table/Floor");
        // The pour's own tweens began before this moment, so asking for the flour's tweens with
        // this time shows only what the touch would have added.
        double touched = w.Play.Engine.Time.Time;
        // Aims at the middle of the picture as it is drawn now, since the pack has left its place
        // and is tipped.
        var at = flour.GetComponent<SpriteRenderer>()!.Bounds.Center;
        w.Game.Down(new Vector2(at.X, at.Y));
        w.Game.Up();
        Assert.Single(w.Play.Audio.PlayedAudible("NotNow"));
        w.Game.RunFor(0.5f);
        Assert.Empty(w.Play.Tweens.Of(flour, touched));
        Assert.Null(Step(w.Play).selectedItem);
    }

    [Fact]
    public void A_touch_on_nothing_of_the_step_stays_silent()
    {
        var w = new HandWatch();
        w.Game.Down(new Vector2(-6f, 3.5f));
        w.Game.Up();
        Assert.Empty(w.Play.Audio.Played("NotNow"));
        Assert.Empty(w.Play.Audio.Played("ItemPick"));
    }

    /// <summary>
    /// The milk is the last of the four packs, so it is out of turn here. Its tap must not use up
    /// the lift: the next tap, on the flour, has to pick as usual, and that is the only pick heard.
    /// </summary>
    [Fact]
    public void With_tap_to_place_a_pack_tapped_out_of_turn_only_rocks_and_the_flour_is_still_lifted_by_its_tap()
    {
        var w = new HandWatch(beforeLaunch: p => p.Settings.SetInt("TAP_TO_PLACE", 1));
        w.Game.Down(w.Play.WorldXY("Table/Milk"));
        w.Game.Up();
        Assert.Single(w.Play.Audio.PlayedAudible("NotNow"));
        Assert.Null(Step(w.Play).selectedItem);
        w.Game.RunFor(0.5f);
        Assert.Equal(0f, Angles.Distance(w.Play.Find("Table/Milk").Transform.LocalAngleZ, 0f), 4);

        w.Game.Down(w.Play.WorldXY("Table/Floor"));
        w.Game.Up();
        Assert.Same(w.Play.Find("Table/Floor"), Step(w.Play).selectedItem);
        Assert.Single(w.Play.Audio.PlayedAudible("ItemPick"));
    }

    /// <summary>
    /// Getting to the baking takes a fixed order: open the door, wait until the tin can be taken,
    /// carry it in, wait, then shut the door. Only then is the door closed and untouchable.
    /// </summary>
    [Fact]
    public void The_closed_oven_door_touched_while_it_bakes_rocks_and_stays_shut_where_it_was()
    {
        var o = new OvenPlay(SceneNames.Scene6);
        o.TapDoor();
        o.Game.RunFor(4.2f);
        o.CarryAndLetGo(1.14f, 0.53f);
        o.Game.RunFor(0.5f);
        o.TapDoor();
        o.Game.RunFor(2.5f);   // shut, and baking
        var door = o.Find(OvenPlay.Door);
        var place = door.Transform.LocalPosition;
        Assert.False(o.DoorInfo.IsTouchAble);
        // The door has already been shut once on the way here, so the closing sounds are counted
        // before the touch and compared after it.
        int closes = o.Play.Plays("OvenClose");

        o.TapDoor();
        Assert.Single(o.Play.Audio.PlayedAudible("NotNow"));
        o.Game.RunFor(0.05f);
        Assert.True(Angles.Distance(door.Transform.LocalAngleZ, 0f) > 2f, "the door rocks");
        o.Game.RunFor(0.5f);
        Assert.Equal(0f, Angles.Distance(door.Transform.LocalAngleZ, 0f), 4);
        Assert.Equal(place, door.Transform.LocalPosition);
        Assert.False(o.DoorInfo.IsDoorOpen);
        Assert.Equal(closes, o.Play.Plays("OvenClose"));
    }

    /// <summary>
    /// The candles have to be put on by their button first. Then two taps give two different
    /// answers: the candles rock, the cake gets no tween, and neither tap counts as a bite.
    /// </summary>
    [Fact]
    public void A_decoration_touched_before_the_eating_rocks_and_the_cake_itself_only_says_not_now()
    {
        var t = new DecoratingTable(1);
        t.Play.Click(DecoratingTable.Candle);
        var candles = t.Step.Candle_List[0];
        var at = DragKit.PictureBox(candles).Center;
        t.Tap(new Vector2(at.X, at.Y));
        Assert.Single(t.Play.Audio.PlayedAudible("NotNow"));
        t.Game.RunFor(0.05f);
        Assert.True(Angles.Distance(candles.Transform.LocalAngleZ, 0f) > 2f, "the candles rock");
        t.Game.RunFor(0.5f);
        Assert.Equal(0f, Angles.Distance(candles.Transform.LocalAngleZ, 0f), 4);
        Assert.Empty(t.Bites());

        var cake = t.Play.Find("Table/Cake1");
        var low = t.EatBox;
        // Only 0.3 above the lower edge of the box for eating, well away from the candles.
        t.Tap(new Vector2(low.Center.X, low.Min.Y + 0.3f));   // the bottom tier, no decoration there
        // Two in all: one from the candles before and one from this tap.
        Assert.Equal(2, t.Play.Audio.PlayedAudible("NotNow").Count);
        Assert.Empty(t.Play.Tweens.Of(cake));
        Assert.Empty(t.Bites());
    }
}

public class PickAndReturnSoundTests
{
    /// <summary>
    /// The same pack is picked twice, once let go outside and once poured, so the final counts of
    /// two picks and one swish show that the bowl's taking it is silent.
    /// </summary>
    [Fact]
    public void A_pick_pops_and_a_pack_let_go_away_from_the_bowl_swishes_home_once_while_one_taken_by_the_bowl_does_not()
    {
        var w = new HandWatch();
        var audio = w.Play.Audio;
        w.Game.Down(w.Play.WorldXY("Table/Floor"));
        var pick = Assert.Single(audio.PlayedAudible("ItemPick"));
        // The sound carries the present unscaled time, so it started in the same frame as the
        // touch.
        Assert.Equal(w.Play.Engine.Time.UnscaledTime, pick.Time, 3);
        w.Game.MoveTo(w.Play.WorldXY("Table/Floor") + new Vector2(0.4f, -1.5f), 4);
        Assert.Empty(audio.Played("DropSwish"));
        w.Game.Up();
        var back = Assert.Single(audio.PlayedAudible("DropSwish"));
        Assert.Equal(w.Play.Engine.Time.UnscaledTime, back.Time, 3);

        // Time for the pack to glide home, so that it can be picked again from its place.
        w.Game.RunFor(0.6f);
        w.PourPack("Floor");
        Assert.Equal(2, audio.PlayedAudible("ItemPick").Count);
        Assert.Single(audio.Played("DropSwish"));
    }

    /// <summary>
    /// The bowl is let go where it was picked, without any move, and that already counts as a
    /// return. The tin is let go at (-1.5, 0.5), where the oven does not take it.
    /// </summary>
    [Fact]
    public void The_bowl_of_batter_and_the_oven_s_tin_pop_when_picked_and_swish_when_let_go()
    {
        var w = new HandWatch(SceneNames.Scene5);
        w.Game.RunFor(2.5f);
        w.Game.Down(w.Play.WorldXY("Table/Bowl"));
        w.Game.Up();
        Assert.Single(w.Play.Audio.PlayedAudible("ItemPick"));
        Assert.Single(w.Play.Audio.PlayedAudible("DropSwish"));

        var o = new OvenPlay(SceneNames.Scene7);
        o.TapDoor();
        o.Game.RunFor(4.2f);
        o.CarryAndLetGo(-1.5f, 0.5f);
        Assert.Single(o.Play.Audio.PlayedAudible("ItemPick"));
        Assert.Single(o.Play.Audio.PlayedAudible("DropSwish"));
    }
}

public class CheeseSoundTests
{
    /// <summary>
    /// The cheese becomes touchable only after both eggs, so they are dropped first, each once it
    /// is ready.
    /// </summary>
    [Fact]
    public void The_cheese_slides_into_the_bowl_with_its_own_sound_as_its_pieces_start_to_slide()
    {
        var play = GamePlay.Start(SceneNames.Scene4);
        var box = play.Find("Table/Bowl").GetComponent<BoxCollider2D>()!.Bounds;
        // The finger aims lower than the box's centre by the height at which a dragged item rides
        // above it, which brings the item itself to the centre.
        var overBowl = new Vector2(box.Center.X, box.Center.Y - TouchDispatch.Lift);
        // Returns the game time just before the finger lifts, the zero point for timing the sound.
        double Drop(string item)
        {
            play.Game.Down(play.WorldXY(item));
            play.Game.MoveTo(overBowl);
            double at = play.Engine.Time.Time;
            play.Game.Up();
            return at;
        }
        DefaultInfo Info(string item) => play.Find(item).GetComponent<DefaultInfo>()!;

        Drop("Table/Eggs/Egg1");
        play.Game.RunUntil(() => Info("Table/Eggs/Egg2").IsTouchAble, 10f);
        Drop("Table/Eggs/Egg2");
        play.Game.RunUntil(() => Info("Table/Cheez").IsTouchAble, 10f);
        // The eggs must not set off the cheese's sound, or the single slide below could be theirs.
        Assert.Empty(play.Audio.Played("CheeseSlide"));

        double dropped = Drop("Table/Cheez");
        play.Game.RunFor(1.5f);
        // Into place over the bowl (0.5 s), tipped over (0.5 s): then the pieces slide, and the sound with them.
        var slide = Assert.Single(play.Audio.PlayedAudible("CheeseSlide"));
        // Half a second to move and half to tip make 1.0 s after the drop, give or take 0.03 s.
        Assert.Equal(1.0, slide.Time - dropped, 0.03);
        Assert.Equal(2, play.Audio.PlayedAudible("EggCrack").Count);
    }
}
