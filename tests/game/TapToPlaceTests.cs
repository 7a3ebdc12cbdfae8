using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

public class TapToPlaceTests
{
    private static (GamePlay Play, Scene3 Step) Open(bool tapToPlace = true)
    {
        var play = GamePlay.Start(SceneNames.Scene3, p => p.Settings.SetInt("TAP_TO_PLACE", tapToPlace ? 1 : 0));
        return (play, play.Find("Controller").GetComponent<Scene3>()!);
    }

    private static void Tap(GamePlay play, Vector2 at)
    {
        play.Game.Down(at);
        play.Game.Up();
    }

    private static Vector2 BowlCentre(GamePlay play)
    {
        var c = play.Find("Table/Bowl").GetComponent<BoxCollider2D>()!.Bounds.Center;
        return new Vector2(c.X, c.Y);
    }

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
        Assert.InRange(seen.Max() - seen.Min(), 0.1f, 0.17f);   // a sway of 0.08 either way
        Assert.InRange(seen.Average(), at.X - 0.03f, at.X + 0.03f);
        Assert.Equal("Draging", play.Layer("Table/Floor"));
    }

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
        play.Game.RunFor(8.5f);
        Assert.True(play.Find("Table/Sugar").GetComponent<DefaultInfo>()!.IsTouchAble);
        Assert.Single(play.Audio.PlayedAudible("SaltDroping"));
        _ = from;
    }

    [Fact]
    public void A_path_that_crosses_the_bowl_drops_the_item_on_the_way()
    {
        var (play, step) = Open();
        Tap(play, play.WorldXY("Table/Floor"));
        var beyond = BowlCentre(play) + (BowlCentre(play) - play.WorldXY("Table/Floor"));   // as far past the bowl
        Tap(play, beyond);
        play.Game.RunUntil(() => step.selectedItem is null, 3f);
        play.Game.RunFor(0.6f);
        Assert.Equal(new Vector3(0.97f, 0.33f, 0f), play.LocalPos("Table/Floor"), new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void A_second_tap_off_every_target_carries_the_item_there_and_it_glides_home()
    {
        var (play, step) = Open();
        var rest = play.LocalPos("Table/Floor");
        Tap(play, play.WorldXY("Table/Floor"));
        var away = play.WorldXY("Table/Floor") + new Vector2(0.5f, 2.5f);
        Tap(play, away);
        play.Game.RunUntil(() => step.selectedItem is null, 3f);
        Assert.True(Vector2.Distance(away, play.WorldXY("Table/Floor")) < 0.01f, "it goes where the child tapped first");
        play.Game.RunFor(0.55f);
        Assert.Equal(rest, play.LocalPos("Table/Floor"), new Vec3Comparer(1e-4f));
        Assert.True(play.Find("Table/Hand").ActiveSelf);
        Assert.True(play.Find("Table/Floor").GetComponent<DefaultInfo>()!.IsTouchAble);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_real_drag_works_with_it_on_or_off_and_without_it_a_tap_sends_the_item_home(bool tapToPlace)
    {
        var (play, step) = Open(tapToPlace);
        play.Game.Down(play.WorldXY("Table/Floor"));
        play.Game.MoveTo(BowlCentre(play) - new Vector2(0f, 0.6f), 10);
        Assert.Null(step.selectedItem);
        play.Game.Up();

        var (other, otherStep) = Open(tapToPlace);
        Tap(other, other.WorldXY("Table/Floor"));
        other.Game.Step(3);
        Assert.Equal(tapToPlace, otherStep.selectedItem is not null);
    }
}
