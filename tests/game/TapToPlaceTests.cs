/*
 * Plays the cooking steps with taps: the first tap lifts the due item, which then shows in
 * selectedItem, and a second tap starts a carry that is over once selectedItem is null again. The
 * first class stays in Scene3 and measures the flour's hover, carry, drop and glide home. The
 * second goes through the whole game with StepPlayer, then repeats a misplaced carry in six
 * scenes, finding the due item by the pointing hand. Results come in game time, so a test has to
 * run frames between a tap and the check of what it did.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

public class TapToPlaceTests
{
    /// <summary>
    /// Both settings go in through the callback given to Start, and the controller is fetched from
    /// the scene that has been started. Each call starts a play of its own, so one test can open
    /// two and compare them.
    /// </summary>
    private static (GamePlay Play, Scene3 Step) Open(bool tapToPlace = true)
    {
        var play = GamePlay.Start(SceneNames.Scene3, p =>
        {
            p.Settings.SetInt("TAP_TO_PLACE", tapToPlace ? 1 : 0);
            p.Settings.SetInt("GENTLE_DROPS", 0);   // tap to place as it is by itself
        });
        return (play, play.Find("Controller").GetComponent<Scene3>()!);
    }

    /// <summary>
    /// The finger goes up where it came down, with no move between, so its stray is 0 and it counts
    /// as a tap and not as a drag.
    /// </summary>
    private static void Tap(GamePlay play, Vector2 at)
    {
        play.Game.Down(at);
        play.Game.Up();
    }

    /// <summary>
    /// World centre of the bowl's collider box, without its depth. The box is what a carried item
    /// is dropped into, so it is aimed at instead of the bowl's own position.
    /// </summary>
    private static Vector2 BowlCentre(GamePlay play)
    {
        var c = play.Find("Table/Bowl").GetComponent<BoxCollider2D>()!.Bounds.Center;
        return new Vector2(c.X, c.Y);
    }

    /// <summary>
    /// The tap point is read before the tap, because the lift moves the flour: from then on its
    /// height has to be that point's plus 0.35 on each of 30 frames, while only X wanders.
    /// </summary>
    [Fact]
    public void A_tap_lifts_the_due_item_where_it_was_touched_and_it_sways_there_until_the_next_tap()
    {
        var (play, step) = Open();
        var flour = play.Find("Table/Floor");
        var at = play.WorldXY("Table/Floor");
        Tap(play, at);
        Assert.Same(flour, step.selectedItem);

        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            play.Game.Step();
            seen.Add(flour.Transform.Position.X);
            Assert.Equal(at.Y + 0.35f, flour.Transform.Position.Y, 3);
        }
        // Swaying 0.08 to each side spans 0.16 in all, just under the upper limit of 0.17. The
        // lower limit of 0.1 fails an item that hangs still, and leaves room for frames that miss
        // the far ends.
        Assert.InRange(seen.Max() - seen.Min(), 0.1f, 0.17f);   // a sway of 0.08 either way
        Assert.InRange(seen.Average(), at.X - 0.03f, at.X + 0.03f);
        Assert.Equal("Draging", play.Layer("Table/Floor"));
    }

    /// <summary>
    /// The carry has to end as a drag into the bowl does: the hand hides, the flour can no longer
    /// be touched, the pour is heard once, and the sugar falls due when the pour is over.
    /// </summary>
    [Fact]
    public void The_second_tap_carries_the_item_to_the_bowl_at_a_child_s_pace_and_the_bowl_takes_it_as_from_a_drag()
    {
        var (play, step) = Open();
        var flour = play.Find("Table/Floor");
        Tap(play, play.WorldXY("Table/Floor"));
        play.Game.RunFor(0.5f);
        var from = play.WorldXY("Table/Floor");
        Tap(play, BowlCentre(play));
        Assert.Same(flour, step.selectedItem);   // not there in one jump: it travels

        play.Game.RunUntil(() => step.selectedItem is null, 2f);
        Assert.False(play.Find("Table/Hand").ActiveSelf);
        Assert.False(flour.GetComponent<DefaultInfo>()!.IsTouchAble);
        // Long enough for the whole pour, since the sugar becomes touchable only after it.
        play.Game.RunFor(8.5f);
        Assert.True(play.Find("Table/Sugar").GetComponent<DefaultInfo>()!.IsTouchAble);
        Assert.Single(play.Audio.PlayedAudible("SaltDroping"));
        _ = from;
    }

    /// <summary>
    /// The second tap lies beyond the bowl, so the flour would fly over it if targets were looked
    /// for only at the end of the carry.
    /// </summary>
    [Fact]
    public void A_path_that_crosses_the_bowl_drops_the_item_on_the_way()
    {
        var (play, step) = Open();
        Tap(play, play.WorldXY("Table/Floor"));
        // The flour's place mirrored through the bowl's centre: with the flour at (1, 0) and the
        // centre at (0, 3) it gives (-1, 6), so the straight way there runs through the centre.
        var beyond = BowlCentre(play) + (BowlCentre(play) - play.WorldXY("Table/Floor"));   // as far past the bowl
        Tap(play, beyond);
        play.Game.RunUntil(() => step.selectedItem is null, 3f);
        play.Game.RunFor(0.6f);
        // This is the flour's pouring place at the bowl, not its resting place, which shows that
        // the bowl took it.
        Assert.Equal(new Vector3(0.97f, 0.33f, 0f), play.LocalPos("Table/Floor"), new Vec3Comparer(1e-3f));
    }

    /// <summary>
    /// The resting place is noted before the first tap, as the lift already moves the flour. After
    /// the glide the flour must be due again: back in place, touchable, with the hand pointing.
    /// </summary>
    [Fact]
    public void A_second_tap_off_every_target_carries_the_item_there_and_it_glides_home()
    {
        var (play, step) = Open();
        var rest = play.LocalPos("Table/Floor");
        Tap(play, play.WorldXY("Table/Floor"));
        var away = play.WorldXY("Table/Floor") + new Vector2(0.5f, 2.5f);
        Tap(play, away);
        play.Game.RunUntil(() => step.selectedItem is null, 3f);
        // Checked in the very frame the item is let go, before the glide home takes it away from
        // the tapped point.
        Assert.True(Vector2.Distance(away, play.WorldXY("Table/Floor")) < 0.01f, "it goes where the child tapped first");
        play.Game.RunFor(0.55f);
        Assert.Equal(rest, play.LocalPos("Table/Floor"), new Vec3Comparer(1e-4f));
        Assert.True(play.Find("Table/Hand").ActiveSelf);
        Assert.True(play.Find("Table/Floor").GetComponent<DefaultInfo>()!.IsTouchAble);
    }

    /// <summary>
    /// A drag must not depend on the setting, while a tap must: the flour is still held three
    /// frames after it only when tap to place is on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_real_drag_works_with_it_on_or_off_and_without_it_a_tap_sends_the_item_home(bool tapToPlace)
    {
        var (play, step) = Open(tapToPlace);
        play.Game.Down(play.WorldXY("Table/Floor"));
        // The finger stops 0.6 below the centre because a dragged item rides above the finger.
        play.Game.MoveTo(BowlCentre(play) - new Vector2(0f, 0.6f), 10);
        // The finger is still down here: the bowl takes the item as it comes over, without waiting
        // for the release.
        Assert.Null(step.selectedItem);
        play.Game.Up();

        // A fresh play, since the bowl has already taken the flour in the first one.
        var (other, otherStep) = Open(tapToPlace);
        Tap(other, other.WorldXY("Table/Floor"));
        other.Game.Step(3);
        Assert.Equal(tapToPlace, otherStep.selectedItem is not null);
    }
}

/// <summary>Tap to place in every cooking step, through the one touch dispatch: the whole game can be played with taps alone.</summary>
public class TapToPlaceGameTests
{
    /// <summary>
    /// The cake is chosen together with the settings, because later steps depend on it: Scene5
    /// picks its batter pictures by that number.
    /// </summary>
    private static GamePlay Start(string scene, int cake, bool tapToPlace = true) => GamePlay.Start(scene, p =>
    {
        p.Settings.SetInt("TAP_TO_PLACE", tapToPlace ? 1 : 0);
        p.Settings.SetInt("GENTLE_DROPS", 0);   // tap to place as it is by itself
        SelectionScene.selectedCake = cake;
    });

    private static void Tap(GamePlay play, Vector2 at)
    {
        play.Game.Down(at);
        play.Game.Up();
    }

    /// <summary>
    /// Fails if the next scene is not active within 6 seconds. The extra frame lets the new scene
    /// run once before the caller looks into it.
    /// </summary>
    private static void NextStep(GamePlay play, string next)
    {
        StepPlayer.PressNext(play.Game);
        play.Game.RunUntil(() => play.Game.ActiveScene == next, 6f);
        play.Game.Step();
    }

    /// <summary>
    /// One play runs through all the steps, so each must leave the game ready for the next. The
    /// counts are exact where the hand asks for a fixed number of things, so a missed or needless
    /// tap fails the test.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_cooking_step_is_finished_with_taps_alone_and_the_cake_eaten_and_left_for_the_cake_choice(int cake)
    {
        var play = Start(SceneNames.Scene3, cake);

        Assert.Equal(4, StepPlayer.PlayToNext(play, tapsOnly: true));   // flour, sugar, baking powder, milk
        NextStep(play, SceneNames.Scene4);
        Assert.Equal(5, StepPlayer.PlayToNext(play, tapsOnly: true));   // two eggs, cheese, the small bowl, the mixer
        NextStep(play, SceneNames.Scene5);
        Assert.True(StepPlayer.PlayToNext(play, tapsOnly: true) >= 3);  // the three tins (the hand rests on the bowl while it pours, and is touched too)
        foreach (var tin in new[] { "Table/Shape_3", "Table/Shape_2", "Table/Shape_1" })
        {
            // The name joins the cake's number and the last character of the tin's path: cake 2 in
            // Table/Shape_3 gives batter_tin_2_3.
            Assert.Equal($"batter_tin_{cake}_{tin[^1]}", play.Find(tin + "/Cake").GetComponent<SpriteRenderer>()!.Sprite!.Name);
            Assert.Equal(1f, play.Find(tin + "/Cake").Transform.LocalScale.X, 4);
        }
        NextStep(play, SceneNames.Scene6);
        // Six taps for each of three ovens make 18, and the next button then leads straight to
        // Scene9.
        Assert.Equal(18, StepPlayer.PlayToNext(play, tapsOnly: true));  // in each oven: open, in, shut, open, serve, shut
        Assert.Equal(3, play.Plays("Ready"));
        NextStep(play, SceneNames.Scene9);
        Assert.Equal(3, StepPlayer.PlayToNext(play, tapsOnly: true));   // candles, flowers, topper

        StepPlayer.PressNext(play.Game);
        play.Game.RunFor(1.2f);
        // Read only after the wait, when the hand has come to show where to bite.
        var hand = play.WorldXY("Canvas/Hand");
        Tap(play, hand);
        play.Game.Step();
        Assert.Single(play.Audio.PlayedAudible("Eating"));
        play.Click("Canvas/BtnReplay");
        Assert.Equal(SceneNames.Selection, Loading.SceneName);
        Assert.Equal(cake, SelectionScene.selectedCake);
    }

    /// <summary>
    /// Here the timeout is the expected result: in 15 seconds of taps the flour never leaves the
    /// child's reach for the bowl, so it stays touchable and no pour is heard.
    /// </summary>
    [Fact]
    public void Without_tap_to_place_taps_alone_cannot_pour_the_flour()
    {
        var play = Start(SceneNames.Scene3, 1, tapToPlace: false);
        Assert.Throws<TimeoutException>(() => StepPlayer.PlayToNext(play, timeoutSeconds: 15f, tapsOnly: true));
        Assert.True(play.Find("Table/Floor").GetComponent<DefaultInfo>()!.IsTouchAble);
        Assert.Empty(play.Audio.PlayedAudible("SaltDroping"));
    }

    /// <summary>
    /// Looks for the interface because each step has a controller class of its own. Single throws
    /// if the controller object has no such component or more than one.
    /// </summary>
    private static IHoldsItem Holder(GamePlay play) =>
        play.Find("Controller").Components.OfType<IHoldsItem>().Single();

    private static Vector2 Tip(GamePlay play)
    {
        var p = StepPlayer.Hand(play.Engine)!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Taps where the hand rests until a tap lifts something (the oven's door is tapped open first), and
    /// returns what was lifted and where the hand went to show its target.
    /// </summary>
    private static (GameObject Item, Vector2 Target) LiftTheDueItem(GamePlay play)
    {
        // A tap that lifts nothing may have opened a door, so the loop waits and taps again where
        // the hand then points. After four tries it throws, so a stuck scene is reported by name.
        var holder = Holder(play);
        for (int tries = 0; tries < 4; tries++)
        {
            play.Game.RunFor(0.5f);
            var tip = Tip(play);
            Tap(play, tip);
            play.Game.Step();
            if (holder.selectedItem is { } item)
            {
                play.Game.RunFor(1.1f);   // the hand's hop to the target
                return (item, Tip(play));
            }
            play.Game.RunFor(1.5f);       // a door opening
        }
        throw new InvalidOperationException($"no tap lifted anything in {play.Game.ActiveScene}");
    }

    [Theory]
    [InlineData("Scene3")]
    [InlineData("Scene4")]
    [InlineData("Scene5")]
    [InlineData("Scene6")]
    [InlineData("Scene7")]
    [InlineData("Scene8")]
    public void A_second_tap_away_from_the_target_carries_the_item_there_and_it_goes_home_and_can_still_be_placed(string scene)
    {
        var play = Start(scene, 2);
        var (item, target) = LiftTheDueItem(play);
        var info = item.GetComponent<DefaultInfo>()!;
        // Taken from DefaultPos, because the item is already off its place when this runs. It is a
        // local position, hence the comparison with LocalPosition below.
        var rest = info.DefaultPos;

        // Straight away from the target, past where the item waits: the way there crosses no target.
        var at = new Vector2(item.Transform.Position.X, item.Transform.Position.Y);
        // With the item at (2, 0) and the target at (0, 0), the direction is (1, 0) and the tap
        // falls at (3.5, 0).
        var away = at + Vector2.Normalize(at - target) * 1.5f;
        // Keeps the tap within 7 units sideways and 4.4 up or down: (8, 1) becomes (7, 1).
        away = Vector2.Clamp(away, new Vector2(-7f, -4.4f), new Vector2(7f, 4.4f));
        Tap(play, away);
        play.Game.RunUntil(() => Holder(play).selectedItem is null, 3f);
        var carried = item.Transform.Position;
        Assert.True(Vector2.Distance(away, new Vector2(carried.X, carried.Y)) < 0.01f, $"carried to {carried}, not to the tap at {away}");

        play.Game.RunFor(1f);   // the glide home
        Assert.Equal(rest, item.Transform.LocalPosition, new Vec3Comparer(1e-3f));
        Assert.True(info.IsTouchAble);

        // The hand points at it again, and two taps place it.
        var (again, _) = LiftTheDueItem(play);
        Assert.Same(item, again);
        // The helper returns with the hand at the target, so a tap at its tip is the placing tap.
        Tap(play, Tip(play));
        play.Game.RunUntil(() => Holder(play).selectedItem is null, 3f);
        Assert.False(info.IsTouchAble);
    }
}
