/*
 * Plays the step in which four packs are poured into a bowl, using touches on the running scene. A
 * test opens the scene, presses a pack at its world position, moves the finger and lets game time
 * run, then reads positions, layers, sounds and the step's selectedItem. Packs must be used in the
 * order of the Packs array, since each pour opens the next one. Later classes let StepPlayer play
 * the step by itself and check the layout: packs that do not overlap, shadows, and emptied packs
 * leaving the view. Vec3Comparer gives vector comparisons a tolerance.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

public class Scene3Tests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The order is the order of pouring, and the tests rely on it: entry i + 1 must become
    /// touchable when entry i has been poured. The names are also parts of object paths and must
    /// match the scene's spelling.
    /// </summary>
    private static readonly string[] Packs = { "Floor", "Sugar", "BakingPowder", "Milk" };

    private static (GamePlay Play, Scene3 Step) Open()
    {
        var play = GamePlay.Start(SceneNames.Scene3);
        return (play, play.Find("Controller").GetComponent<Scene3>()!);
    }

    private static string PackPath(string pack) => "Table/" + pack;

    private static DefaultInfo Info(GamePlay play, string pack) => play.Find(PackPath(pack)).GetComponent<DefaultInfo>()!;

    /// <summary>Where the finger goes so that the lifted pivot lands well inside the bowl's box.</summary>
    private static Vector2 OverBowl(GamePlay play)
    {
        // A dragged pack hangs 0.6 above the finger, so the finger aims 0.6 below the centre of
        // the box to bring the pack's pivot to the centre.
        var box = play.Find("Table/Bowl").GetComponent<BoxCollider2D>()!.Bounds;
        return new Vector2(box.Center.X, box.Center.Y - 0.6f);
    }

    /// <summary>Picks a pack where it stands and drags it to the bowl in a few moves.</summary>
    private static void DragToBowl(GamePlay play, string pack)
    {
        play.Game.Down(play.WorldXY(PackPath(pack)));
        // Eight moves give the bowl several positions to test. The drop happens on the first move
        // that brings the pack into the box, so lifting the finger afterwards is no longer what
        // releases it.
        play.Game.MoveTo(OverBowl(play), 8);
        play.Game.Up();
    }

    [Fact]
    public void The_whole_step_pours_the_four_packs_in_order_then_Next_goes_to_the_eggs_through_the_loading_screen()
    {
        var (play, step) = Open();
        Assert.True(Info(play, "Floor").IsTouchAble);
        Assert.False(play.Find("Canvas/BtnNext").ActiveSelf);

        for (int i = 0; i < Packs.Length; i++)
        {
            string pack = Packs[i];
            DragToBowl(play, pack);
            // The state right after the drop: the pointing hand is hidden, the pack cannot be
            // picked during its own pour, and the step has let go of it.
            Assert.False(play.Find("Table/Hand").ActiveSelf);
            Assert.False(Info(play, pack).IsTouchAble);
            Assert.Null(step.selectedItem);

            // Into the bowl (0.5 s), tilt (0.5 s), six seconds of pouring, back upright (0.2 s): 7.2 s from the drop.
            play.Game.RunFor(6.5f);
            // At 6.5 s the pour is still running, as it begins after 1 s and lasts six. The
            // further 0.85 s makes 7.35 s, just past the 7.2 s at which the pack is upright again.
            Assert.True(play.Find($"{PackPath(pack)}/{pack}_Particle").ActiveSelf);
            Assert.False(play.Find("Table/Hand").ActiveSelf);
            play.Game.RunFor(0.85f);
            Assert.False(play.Find($"{PackPath(pack)}/{pack}_Particle").ActiveSelf);
            // The sprite in the bowl that belongs to this pack has grown to its full size of 0.99
            // by the end of its pour.
            Assert.Equal(0.99f, play.Find($"Table/Bowl/{pack}_Sprite").Transform.LocalScale.X, 3);

            // The last pack has no successor; after it the hand points at the Next button instead,
            // which is checked below the loop.
            if (i < Packs.Length - 1)
            {
                Assert.True(Info(play, Packs[i + 1]).IsTouchAble);
                Assert.True(play.Find("Table/Hand").ActiveSelf);
            }
            play.Game.RunFor(1.1f);   // the emptied pack slides away to the right
            // An emptied pack ends at local x 5.98 whatever its starting place.
            Assert.Equal(5.98f, play.LocalPos(PackPath(pack)).X, 3);
        }

        Assert.True(play.Find("Canvas/BtnNext").ActiveSelf);
        Pointing.AtButton(play, "Table/Hand", "Canvas/BtnNext");
        // Floor, Sugar and BakingPowder share one pouring sound and Milk has its own, which gives
        // 3 and 1. The star sound comes once for each pack, so 4.
        Assert.Equal(3, play.Audio.PlayedAudible("SaltDroping").Count);
        Assert.Single(play.Audio.PlayedAudible("MilkPoring"));
        Assert.Equal(4, play.Audio.PlayedAudible("StarParticle").Count);

        play.Click("Canvas/BtnNext");
        Assert.Single(play.Audio.Played("BtnClick"));
        // Next does not load the eggs directly: it leaves their scene's name in Loading.SceneName
        // and loads the loading screen.
        Assert.Equal(SceneNames.Scene4, Loading.SceneName);
        Assert.Equal(SceneNames.Loading, play.Game.ScenesLoaded[^1]);
    }

    [Fact]
    public void Packs_out_of_turn_cannot_be_picked_before_or_during_the_flour_pour()
    {
        var (play, step) = Open();
        var sugarRest = play.LocalPos(PackPath("Sugar"));

        // The refusal comes at the press. The finger then goes all the way to the bowl to show
        // that a pack which was not picked is not dragged either.
        play.Game.Down(play.WorldXY(PackPath("Sugar")));
        Assert.Null(step.selectedItem);
        play.Game.MoveTo(OverBowl(play), 5);
        play.Game.Up();
        Assert.Equal(sugarRest, play.LocalPos(PackPath("Sugar")));

        DragToBowl(play, "Floor");
        // Two seconds after the drop the flour is in the middle of pouring. The loop tries the
        // packs still to come as well as the flour itself.
        play.Game.RunFor(2f);
        foreach (var pack in new[] { "Sugar", "BakingPowder", "Milk", "Floor" })
        {
            play.Game.Down(play.WorldXY(PackPath(pack)));
            Assert.Null(step.selectedItem);
            play.Game.Up();
        }
    }

    [Fact]
    public void The_pick_puts_the_pivot_under_the_finger_and_each_move_lifts_it_above()
    {
        var (play, step) = Open();
        // Gripping away from the pivot shows that the pack jumps to the finger instead of keeping
        // the offset of the grip.
        var grab = play.WorldXY(PackPath("Floor")) + new Vector2(-0.3f, 0.4f);

        play.Game.Down(grab);
        Assert.Same(play.Find(PackPath("Floor")), step.selectedItem);
        Assert.Equal("Draging", play.Layer(PackPath("Floor")));
        AssertNear(grab, play.WorldXY(PackPath("Floor")));

        var to = grab + new Vector2(0.2f, 0.1f);
        play.Game.MoveTo(to);
        // The lift of 0.6 is applied on a move, not at the press: for a finger at (1, 2) the pivot
        // goes to (1, 2.6).
        AssertNear(to + new Vector2(0, 0.6f), play.WorldXY(PackPath("Floor")));
    }

    [Fact]
    public void The_bowl_takes_the_pack_on_the_very_move_that_enters_its_box_and_the_lift_of_the_finger_returns_nothing()
    {
        var (play, step) = Open();
        var box = play.Find("Table/Bowl").GetComponent<BoxCollider2D>()!.Bounds;
        var start = play.WorldXY(PackPath("Floor"));
        play.Game.Down(start);

        // Just outside the right face, then just inside it: the second move is the drop.
        float y = box.Center.Y - 0.6f;
        // The finger's y already allows for the lift, so only x decides. At 0.05 beyond the right
        // face the pack is still held; at 0.05 inside, the same finger has lost it without being
        // raised.
        play.Game.MoveTo(new Vector2(box.Max.X + 0.05f, y));
        Assert.NotNull(step.selectedItem);
        play.Game.MoveTo(new Vector2(box.Max.X - 0.05f, y));
        Assert.Null(step.selectedItem);
        Assert.False(play.Find("Table/Hand").ActiveSelf);

        play.Game.MoveTo(start);   // later moves drag nothing
        play.Game.Up();
        play.Game.RunFor(0.5f);
        // The way into the bowl takes 0.5 s and ends at a fixed place. Had the later moves or the
        // release still acted on the pack, it would be elsewhere.
        Assert.Equal(new Vector3(0.97f, 0.33f, 0f), play.LocalPos(PackPath("Floor")), new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void A_pack_let_go_away_from_the_bowl_glides_back_linearly_in_half_a_second_and_gets_its_layer_back_on_arrival()
    {
        var (play, step) = Open();
        var rest = play.LocalPos(PackPath("Floor"));
        // Taken before the press, because picking the pack puts it on the "Draging" layer.
        var restLayer = Info(play, "Floor").DefaultLayer;
        play.Game.Down(play.WorldXY(PackPath("Floor")));
        play.Game.MoveTo(play.WorldXY(PackPath("Floor")) + new Vector2(0.5f, 1.2f), 4);
        play.Game.Up();
        var released = play.LocalPos(PackPath("Floor"));
        Assert.Null(step.selectedItem);

        play.Game.RunFor(0.25f);   // the glide first moves in the frame after the release
        // After 0.25 of the 0.5 s the pack is halfway between release and rest. The tolerance is
        // wider than elsewhere, leaving room for where the frames fall. The layer has not changed
        // back yet: that happens on arrival.
        AssertNear(Vector3.Lerp(released, rest, 0.5f), play.LocalPos(PackPath("Floor")), 0.02f);
        Assert.Equal("Draging", play.Layer(PackPath("Floor")));

        // Together with the first wait this is 0.55 s, just past the end of the glide. The hand
        // must then be back in its place and the pack open to a new try.
        play.Game.RunFor(0.3f);
        Assert.Equal(rest, play.LocalPos(PackPath("Floor")), new Vec3Comparer(1e-4f));
        Assert.Equal(restLayer, play.Layer(PackPath("Floor")));
        Assert.True(play.Find("Table/Hand").ActiveSelf);
        AssertNear(new Vector3(2.85f, 1.06f, 0f), play.LocalPos("Table/Hand"));
        Assert.True(Info(play, "Floor").IsTouchAble);
    }

    [Fact]
    public void A_second_finger_neither_picks_nor_drags()
    {
        var (play, step) = Open();
        var rest = play.LocalPos(PackPath("Floor"));
        play.Game.First.Down(new Vector2(-6.5f, 4f));          // the first finger rests on the wall
        // The pack is reached by the second finger while the first is still down. The step must
        // follow only the first, so the pack neither becomes selected nor leaves its place.
        play.Game.Second.Down(play.WorldXY(PackPath("Floor")));
        Assert.Null(step.selectedItem);
        play.Game.Second.MoveTo(OverBowl(play), 5);
        play.Game.Second.Up();
        play.Game.First.Up();
        Assert.Equal(rest, play.LocalPos(PackPath("Floor")));
        Assert.True(Info(play, "Floor").IsTouchAble);
    }

    [Fact]
    public void After_the_end_the_milk_can_pour_again_and_let_go_elsewhere_it_glides_to_its_first_rest_place()
    {
        var (play, _) = Open();
        var milkRest = play.LocalPos(PackPath("Milk"));
        foreach (var pack in Packs)
        {
            DragToBowl(play, pack);
            // Longer than the 7.2 s from drop to upright plus the slide to the right, so each
            // round begins with the last pack at rest.
            play.Game.RunFor(8.5f);
        }
        // No further pack takes over after the milk, so it stays touchable where it came to rest,
        // at x 5.98.
        Assert.True(Info(play, "Milk").IsTouchAble);
        Assert.Equal(5.98f, play.LocalPos(PackPath("Milk")).X, 3);

        DragToBowl(play, "Milk");
        play.Game.RunFor(8.5f);
        // The repeated pour adds one milk sound and one star to the first round's 1 and 4, and it
        // must not take the Next button away.
        Assert.Equal(2, play.Audio.PlayedAudible("MilkPoring").Count);
        Assert.Equal(5, play.Audio.PlayedAudible("StarParticle").Count);
        Assert.True(play.Find("Canvas/BtnNext").ActiveSelf);

        play.Game.Down(play.WorldXY(PackPath("Milk")));
        play.Game.MoveTo(play.WorldXY(PackPath("Milk")) + new Vector2(-0.4f, 0.3f), 3);
        play.Game.Up();
        play.Game.RunFor(0.6f);
        // Let go outside the bowl, the milk returns to its place at the start of the scene, not to
        // 5.98 where it was just picked up.
        Assert.Equal(milkRest, play.LocalPos(PackPath("Milk")), new Vec3Comparer(1e-4f));
        Assert.True(play.Find("Table/Hand").ActiveSelf);
        AssertNear(new Vector3(-3.15f, 1.14f, 0f), play.LocalPos("Table/Hand"));
    }

    [Fact]
    public void A_cancelled_touch_sends_the_pack_home_like_a_release()
    {
        var (play, step) = Open();
        var rest = play.LocalPos(PackPath("Floor"));
        play.Game.Down(play.WorldXY(PackPath("Floor")));
        play.Game.MoveTo(new Vector2(5f, 3f), 4);
        // The touch ends without a release. Unless the step handles that, the pack would stay
        // selected and the next finger would drag it along.
        play.Game.Cancel();
        Assert.Null(step.selectedItem);

        play.Game.RunFor(0.6f);
        Assert.Equal(rest, play.LocalPos(PackPath("Floor")), new Vec3Comparer(1e-4f));
        Assert.Equal(Info(play, "Floor").DefaultLayer, play.Layer(PackPath("Floor")));

        // The next touch, elsewhere, drags nothing.
        play.Game.Down(new Vector2(-6f, 4f));
        play.Game.MoveTo(OverBowl(play), 4);
        play.Game.Up();
        Assert.Equal(rest, play.LocalPos(PackPath("Floor")), new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void Picking_a_pack_again_while_it_glides_home_stops_the_glide()
    {
        var (play, step) = Open();
        var floor = PackPath("Floor");
        play.Game.Down(play.WorldXY(floor));
        play.Game.MoveTo(play.WorldXY(floor) + new Vector2(-0.6f, 1.5f), 4);
        play.Game.Up();
        // This is less than the 0.5 s of the glide, so the pack is caught on its way and its
        // position is read afresh for the second press.
        play.Game.RunFor(0.2f);

        var grab = play.WorldXY(floor);
        play.Game.Down(grab);
        Assert.Same(play.Find(floor), step.selectedItem);
        play.Game.Hold(45);   // longer than the rest of the glide
        AssertNear(grab, play.WorldXY(floor));
        // A glide left running would have carried the pack home and given back its resting layer
        // on arrival, so the layer is checked as well as the place.
        Assert.Equal("Draging", play.Layer(floor));
        play.Game.Up();
    }

    /// <summary>
    /// Compares by distance, not axis by axis, so the tolerance is the radius of a circle around
    /// the expected point.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code. Under a tolerance neighbouring values
    /// may be equal however they are rounded, so one constant for all is the simple way to keep
    /// that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

public class Scene3SelfPlayTests
{
    [Fact]
    public void The_step_plays_to_its_Next_button_from_what_it_shows_in_four_drags()
    {
        var play = GamePlay.Start(SceneNames.Scene3);
        // The count of drags must be one for each pack. A drag that missed the bowl or tried a
        // pack out of turn would raise it.
        Assert.Equal(4, StepPlayer.PlayToNext(play));
        Assert.Equal(4, play.Audio.PlayedAudible("StarParticle").Count);
    }
}

public class Scene3LayoutTests
{
    private static readonly string[] Packs = ["Table/Floor", "Table/Sugar", "Table/BakingPowder", "Table/Milk"];

    [Fact]
    public void At_rest_no_two_packs_overlap_and_each_stands_on_its_own_shadow()
    {
        var play = GamePlay.Start(SceneNames.Scene3);
        play.Game.RunFor(0.5f);
        var boxes = Packs.Select(p => play.Find(p).GetComponent<SpriteRenderer>()!.Bounds).ToArray();
        // Two boxes overlap only when their ranges cross on both axes, so both must hold for the
        // assertion to fail. The comparisons are strict: boxes from x 0 to 2 and from 2 to 4 touch
        // without overlapping. Starting j at i + 1 checks each pair once.
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[i].Min.X < boxes[j].Max.X && boxes[j].Min.X < boxes[i].Max.X
                    && boxes[i].Min.Y < boxes[j].Max.Y && boxes[j].Min.Y < boxes[i].Max.Y, $"{Packs[i]} overlaps {Packs[j]}");
        foreach (var (pack, box) in Packs.Zip(boxes))
        {
            var shadow = play.Find(pack + "/Shadow").GetComponent<SpriteRenderer>()!;
            Assert.True(shadow.Alpha > 0.5f, $"{pack}'s shadow shows");
            // The centre of the shadow must lie within 0.15 of the pack's lower edge, above or
            // below, so the pack appears to stand on it.
            Assert.InRange(shadow.Bounds.Center.Y, box.Min.Y - 0.15f, box.Min.Y + 0.15f);
        }
    }

    [Fact]
    public void A_carried_pack_leaves_its_shadow_behind_and_finds_it_again_at_rest()
    {
        var play = GamePlay.Start(SceneNames.Scene3);
        var shadow = play.Find("Table/Floor/Shadow").GetComponent<SpriteRenderer>()!;
        // Remembered before the press and compared at the end, so the test does not depend on how
        // strong the shadow is drawn.
        float full = shadow.Alpha;
        play.Game.Down(play.WorldXY("Table/Floor"));
        // Moving up by 1.5 takes the pack far enough for its shadow to be gone completely, not
        // just faded.
        play.Game.MoveTo(play.WorldXY("Table/Floor") + new Vector2(0f, 1.5f), 20);
        Assert.Equal(0f, shadow.Alpha);
        play.Game.Up();
        play.Game.RunFor(1f);
        Assert.Equal(full, shadow.Alpha);
    }

    [Fact]
    public void Every_emptied_pack_slides_out_of_the_view_completely()
    {
        var play = GamePlay.Start(SceneNames.Scene3);
        StepPlayer.PlayToNext(play);
        // The Next button can show while the last pack is still on its way, so its slide is given
        // time to finish.
        play.Game.RunFor(1.2f);
        foreach (var pack in Packs)
        {
            var box = play.Find(pack).GetComponent<SpriteRenderer>()!.Bounds;
            // It is the left edge that is tested, so the whole picture has to be beyond 7.5 and
            // not just its centre.
            Assert.True(box.Min.X > 7.5f, $"{pack} still shows from x {box.Min.X}");
        }
    }
}
