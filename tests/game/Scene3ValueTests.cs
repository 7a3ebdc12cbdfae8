/*
 * Drives the dry-ingredients scene with simulated drags and compares tweens, sounds, layers and
 * flags with a table of expected values. The rows stand in pouring order, and the theories pick
 * one by index. UpTo first pours the packs before that row, so the pack under test is the one due.
 * The theories then read the clock just before the pick and state tween start times as offsets
 * from that reading, which keeps earlier turns out of the comparison.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;
using static LittleBaker.Testing.ExpectedTween;

namespace LittleBaker.Game.Tests;

/// <summary>Every value of the dry-ingredients step, as the step is described, pack by pack.</summary>
public class Scene3ValueTests
{
    /// <summary>
    /// Pack is also the scene object's name and the stem of its _Particle and _Sprite objects, so
    /// its spelling must match the scene. Place and the hints are local positions. Next and
    /// NextHint are null together, on the last pack.
    /// </summary>
    private sealed record PackRow(string Pack, Vector2 Place, float Tilt, float Rock, string Sound, Vector2 Hint, string? Next, Vector2? NextHint);

    /// <summary>
    /// Order matters: UpTo pours from the top down. A row's NextHint repeats the following row's
    /// Hint, as with (-2.68, -0.72) for Sugar, so change both together.
    /// </summary>
    private static readonly PackRow[] Rows =
    [
        new("Floor", new(0.97f, 0.33f), 58.24f, 63.8f, "SaltDroping", new(2.85f, 1.06f), "Sugar", new(-2.68f, -0.72f)),
        new("Sugar", new(0.95f, 0.37f), 58.24f, 63.8f, "SaltDroping", new(-2.68f, -0.72f), "BakingPowder", new(3.32f, -0.43f)),
        new("BakingPowder", new(0.85f, 0.25f), 58.24f, 63.8f, "SaltDroping", new(3.32f, -0.43f), "Milk", new(-3.15f, 1.14f)),
        new("Milk", new(1.034f, 0.866f), 78.9f, 84.21f, "MilkPoring", new(-3.15f, 1.14f), null, null),
    ];

    private static string Path(string pack) => "Table/" + pack;

    /// <summary>
    /// Reads the live collider, so the target follows the bowl if the scene moves it; a box centred
    /// at y = 1 gives a finger position of y = 0.4.
    /// </summary>
    private static Vector2 OverBowl(GamePlay play)
    {
        var box = play.Find("Table/Bowl").GetComponent<BoxCollider2D>()!.Bounds;
        return new Vector2(box.Center.X, box.Center.Y - 0.6f);
    }

    /// <summary>Pours the packs before <paramref name="row"/> and returns the game with that one due.</summary>
    private static GamePlay UpTo(int row)
    {
        var play = GamePlay.Start(SceneNames.Scene3);
        play.Game.Step(2);
        for (int i = 0; i < row; i++)
        {
            play.Game.Down(play.WorldXY(Path(Rows[i].Pack)));
            play.Game.MoveTo(OverBowl(play), 8);
            play.Game.Up();
            // A turn's last tween starts 7.2 s after the drop and takes 1 s, so 8.5 s outlasts it
            // and the next pack is due.
            play.Game.RunFor(8.5f);
        }
        return play;
    }

    [Fact]
    public void At_the_start_the_hand_and_the_Next_button_pulse_and_only_the_flour_may_be_picked()
    {
        var play = GamePlay.Start(SceneNames.Scene3);
        play.Game.Step(2);
        // Counting from time 0 makes the offset an absolute start time: two steps of 1/60 s before
        // now, which is when the scene opened.
        play.Tweens.Expect(play.Find("Table/Hand"), 0, Scale(1.1f, 0.2f, play.Engine.Time.Time - 2 / 60.0, Ease.Linear).Forever());
        // The button's pulse is already running here although the button itself is still hidden,
        // as the last assertion shows.
        play.Tweens.Expect(play.Find("Canvas/BtnNext"), 0, Scale(0.9f, 0.3f, play.Engine.Time.Time - 2 / 60.0, Ease.Linear).Forever());
        Assert.Equal([true, false, false, false], Rows.Select(r => play.Find(Path(r.Pack)).GetComponent<DefaultInfo>()!.IsTouchAble));
        Assert.False(play.Find("Canvas/BtnNext").ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_pack_moves_in_tilts_pours_rights_itself_and_hands_over_as_its_row_says(int index)
    {
        var row = Rows[index];
        var play = UpTo(index);
        var item = play.Find(Path(row.Pack));
        var hand = play.Find("Table/Hand");

        double picked = play.Engine.Time.Time;
        play.Game.Down(play.WorldXY(Path(row.Pack)));
        Assert.Equal("Draging", play.Layer(Path(row.Pack)));
        play.Game.MoveTo(OverBowl(play), 8);
        play.Game.Up();
        // The drop time comes from the move tween itself, not from the clock around Up, because
        // the later offsets are counted from that tween's start.
        double dropped = play.Tweens.Of(item, picked).First(t => t.Kind == TweenKind.LocalMove).StartedAt;

        // Pouring starts at 1.0 s, after 0.5 s of moving and 0.5 s of tilting; the check comes 0.1
        // s later.
        play.Game.RunUntil(() => play.Engine.Time.Time >= dropped + 1.1, 3f);
        Assert.True(play.Find($"{Path(row.Pack)}/{row.Pack}_Particle").ActiveSelf);
        var sprite = item.GetComponent<SpriteRenderer>()!;
        if (row.Next is null) Assert.Equal(("TableItems", 4), (sprite.SortingLayerName, sprite.SortingOrder));
        else Assert.Equal("Draging", sprite.SortingLayerName);
        // Three packs share one sound, so plays from earlier turns must be filtered out by time
        // before a single one can be demanded.
        var sound = Assert.Single(play.Audio.PlayedAudible(row.Sound), s => s.Time > dropped);
        Assert.Equal(1.0, sound.Time - dropped, 0.03);

        play.Game.RunUntil(() => play.Engine.Time.Time >= dropped + 7.1, 7f);
        Assert.False(play.Find($"{Path(row.Pack)}/{row.Pack}_Particle").ActiveSelf);
        // 8.3 s lies just past the end of the slide-out, 7.2 + 1 s, so the whole sequence has run
        // before it is compared.
        play.Game.RunUntil(() => play.Engine.Time.Time >= dropped + 8.3, 2f);

        // The endless rocking between Tilt and Rock lasts from 1.0 s until the pack turns upright
        // at 7.0 s; the slide waits for that 0.2 s turn.
        play.Tweens.Expect(item, picked,
            LocalMove(row.Place.X, row.Place.Y, 0.5f, dropped - picked),
            RotateZ(row.Tilt, 0.5f, dropped - picked + 0.5),
            RotateZ(row.Rock, 0.2f, dropped - picked + 1.0).Forever(),
            RotateZ(0f, 0.2f, dropped - picked + 7.0),
            LocalMoveX(5.98f, 1f, dropped - picked + 7.2, Ease.InBack));
        // The heap in the bowl grows for exactly as long as the pack pours: 1.0 + 6 = 7.0 s, when
        // the star sounds.
        play.Tweens.Expect(play.Find($"Table/Bowl/{row.Pack}_Sprite"), picked, Scale(0.99f, 6f, dropped - picked + 1.0, Ease.Linear));
        var star = Assert.Single(play.Audio.PlayedAudible("StarParticle"), s => s.Time > dropped);
        Assert.Equal(7.0, star.Time - dropped, 0.03);

        if (row.Next is { } next)
        {
            play.Tweens.Expect(hand, picked, Jump(0.14f, 0.38f, 0.7f, 1, 1f, 0), Scale(1.1f, 0.2f, dropped - picked + 7.2, Ease.Linear).Forever());
            Assert.True(hand.ActiveSelf);
            Assert.Equal(new Vector3(row.NextHint!.Value, 0f), hand.Transform.LocalPosition);
            Assert.True(play.Find(Path(next)).GetComponent<DefaultInfo>()!.IsTouchAble);
            Assert.False(play.Find("Canvas/BtnNext").ActiveSelf);
        }
        else
        {
            // Once the step is done the hand points at Next, pulsing anew from the moment Next shows.
            play.Tweens.Expect(hand, picked, Jump(0.14f, 0.38f, 0.7f, 1, 1f, 0), Scale(1.1f, 0.2f, dropped - picked + 7.2, Ease.Linear).Forever());
            Assert.True(play.Find("Canvas/BtnNext").ActiveSelf);
            Pointing.AtButton(play, "Table/Hand", "Canvas/BtnNext");
        }
        // A pack that hands over must end up untouchable, while Milk, with no successor, is
        // expected to keep its flag set.
        Assert.Equal(row.Next is null, item.GetComponent<DefaultInfo>()!.IsTouchAble);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_pack_let_go_glides_home_linearly_in_half_a_second_and_the_hand_comes_back_over_it(int index)
    {
        var row = Rows[index];
        var play = UpTo(index);
        var item = play.Find(Path(row.Pack));
        var rest = item.Transform.LocalPosition;
        double picked = play.Engine.Time.Time;
        play.Game.Down(play.WorldXY(Path(row.Pack)));
        // A short lift up and to the right ends off the bowl, so letting go counts as a miss and
        // sends the pack home.
        play.Game.MoveTo(play.WorldXY(Path(row.Pack)) + new Vector2(0.4f, 0.9f), 4);
        double released = play.Engine.Time.Time;
        play.Game.Up();
        // The hand resumes its pulse when the 0.5 s glide ends, so the wait must be longer than
        // that for the new tween to appear.
        play.Game.RunFor(0.6f);

        play.Tweens.Expect(item, picked, LocalMove(rest.X, rest.Y, 0.5f, released - picked, Ease.Linear));
        play.Tweens.Expect(play.Find("Table/Hand"), picked, Jump(0.14f, 0.38f, 0.7f, 1, 1f, 0), Scale(1.1f, 0.2f, released - picked + 0.5, Ease.Linear).Forever());
        Assert.Equal(new Vector3(row.Hint, 0f), play.LocalPos("Table/Hand"));
        Assert.Equal("Default", play.Layer(Path(row.Pack)));
    }
}
