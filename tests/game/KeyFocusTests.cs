using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Game.Tests;

/// <summary>
/// The focus ring and the keys in the first step (the flour's turn, tap to place off) and at the gate: what
/// the ring marks, how the keys move it, what Space does, and the ring stepping by itself with switch access.
/// </summary>
public class KeyFocusTests
{
    private static (GamePlay Play, KeyPlay Ring, Scene3 Step) Open(Action<GamePlay>? before = null)
    {
        var play = GamePlay.Start(SceneNames.Scene3, p =>
        {
            p.Settings.SetInt("GENTLE_DROPS", 0);
            before?.Invoke(p);
        });
        return (play, play.Find("FocusRing").GetComponent<KeyPlay>()!, play.Find("Controller").GetComponent<Scene3>()!);
    }

    private static string? Marked(KeyPlay ring) => ring.MarkedObject?.Name;

    [Fact]
    public void No_ring_shows_until_a_key_the_first_tab_marks_the_flour_the_hand_points_at_and_a_touch_puts_it_away()
    {
        var (play, ring, _) = Open();
        play.Game.RunFor(1f);
        Assert.Null(ring.Marked);
        Assert.False(play.Find("FocusRing/Corner0").ActiveSelf);

        play.Game.Press(KeyPresses.Tab);
        Assert.Equal("Floor", Marked(ring));
        Assert.Equal(DragKit.Sprite(play.Find("Table/Floor")).Bounds, ring.Marked);
        for (int i = 0; i < 4; i++) Assert.True(play.Find($"FocusRing/Corner{i}").ActiveSelf);
        Assert.Equal(new Vector2(40f, 40f), play.Find("FocusRing/Corner0").GetComponent<Image>()!.Size);
        // The corners stand a corner's half size and a little more off the box's corners.
        var top = play.Find("FocusRing/Corner0").Transform.Position;
        var box = ring.Marked!.Value;
        Assert.InRange(box.Min.X - top.X, 0.22f, 0.27f);
        Assert.InRange(top.Y - box.Max.Y, 0.22f, 0.27f);

        play.Game.Down(new Vector2(-6f, -4f));
        play.Game.Up();
        Assert.Null(ring.Marked);
        Assert.False(play.Find("FocusRing/Corner0").ActiveSelf);
    }

    [Theory]
    [InlineData(KeyPresses.Tab, new[] { "BtnFloral", "BtnCartoon", "BtnCandle" })]
    [InlineData(KeyPresses.Tab | KeyPresses.Shift, new[] { "BtnCartoon", "BtnFloral", "BtnCandle" })]
    // The arrows go to the nearest thing that way, and stay where nothing lies that way.
    [InlineData(KeyPresses.Down, new[] { "BtnFloral", "BtnCartoon", "BtnCartoon" })]
    [InlineData(KeyPresses.Up, new[] { "BtnCandle", "BtnCandle", "BtnCandle" })]
    [InlineData(KeyPresses.Left, new[] { "BtnCandle", "BtnCandle", "BtnCandle" })]
    [InlineData(KeyPresses.Right, new[] { "BtnCandle", "BtnCandle", "BtnCandle" })]
    public void Tab_goes_round_the_choices_shift_tab_back_and_the_arrows_go_the_way_they_point(KeyPresses key, string[] marked)
    {
        var play = GamePlay.Start(SceneNames.Scene9);
        var ring = play.Find("FocusRing").GetComponent<KeyPlay>()!;
        play.Game.RunFor(1f);
        play.Game.Press(KeyPresses.Tab);
        // The hand points at the candles first: their button leads, then the others from the top down.
        Assert.Equal("BtnCandle", Marked(ring));
        Assert.Equal(3, ring.Choices);
        var seen = new List<string?>();
        foreach (var _ in marked)
        {
            play.Game.Press(key);
            seen.Add(Marked(ring));
            play.Game.Step();
        }
        Assert.Equal(marked, seen);
    }

    [Fact]
    public void On_the_menu_the_ring_starts_on_play_tab_reads_the_buttons_row_by_row_from_the_top_and_the_arrows_go_across()
    {
        var play = GamePlay.Start(SceneNames.MainMenu, p => p.Settings.SetInt("IS_PRIVACY_SHOW", 1));
        var ring = play.Find("FocusRing").GetComponent<KeyPlay>()!;
        play.Game.RunFor(2f);
        play.Game.Press(KeyPresses.Tab);
        Assert.Equal("btnPlay", Marked(ring));   // it starts on Play, which pulses
        var order = new List<string?> { Marked(ring) };
        for (int i = 1; i < ring.Choices; i++)
        {
            play.Game.Press(KeyPresses.Tab);
            order.Add(Marked(ring));
        }
        Assert.Equal(["btnPlay", "btnAlbum", "btnMoreGame", "btnSetting", "btnRateus", "btnPrivacy"], order);
        Assert.Equal("btnPrivacy", Marked(ring));
        // Straight down the left side to the gear, not aside to Play, which is nearer down but far across.
        play.Game.Press(KeyPresses.Down);
        Assert.Equal("btnSetting", Marked(ring));
        play.Game.Press(KeyPresses.Up);
        Assert.Equal("btnPrivacy", Marked(ring));
        play.Game.Press(KeyPresses.Right);
        Assert.Equal("btnPlay", Marked(ring));
        play.Game.Press(KeyPresses.Right);
        Assert.Equal("btnAlbum", Marked(ring));
        play.Game.Press(KeyPresses.Down);
        Assert.Equal("btnMoreGame", Marked(ring));
        play.Game.Press(KeyPresses.Left);
        Assert.Equal("btnPlay", Marked(ring));
        play.Game.Press(KeyPresses.Down);   // nothing below Play within the wedge: it stays
        Assert.Equal("btnPlay", Marked(ring));
    }

    [Fact]
    public void Space_lifts_the_flour_with_tap_to_place_off_it_hovers_0_35_above_and_space_again_carries_it_into_the_bowl()
    {
        var (play, ring, step) = Open();
        var flour = play.Find("Table/Floor");
        var at = SceneReading.Tip(play.Find("Table/Hand"));   // a key touches where the hand's fingertip rests
        play.Game.Press(KeyPresses.Space);
        play.Game.Step();
        Assert.Same(flour, step.selectedItem);
        play.Game.RunFor(1.2f);   // the hand hops to the bowl
        Assert.Equal(at.Y + 0.35f, flour.Transform.Position.Y, 3);
        Assert.Equal("Bowl", Marked(ring));   // the ring goes to the place

        play.Game.Press(KeyPresses.Space);
        Assert.Same(flour, step.selectedItem);   // it travels, no jump
        play.Game.RunUntil(() => step.selectedItem is null, 2f);
        Assert.False(flour.GetComponent<DefaultInfo>()!.IsTouchAble);
        Assert.Equal(0, play.Settings.GetInt("TAP_TO_PLACE"));
        play.Game.RunFor(8.5f);
        Assert.True(play.Find("Table/Sugar").GetComponent<DefaultInfo>()!.IsTouchAble);
        Assert.Equal("Sugar", Marked(ring));   // the ring follows the hand to the next item
    }

    [Fact]
    public void With_tap_to_place_off_a_finger_s_tap_on_the_flour_still_lifts_nothing()
    {
        var (play, _, step) = Open();
        play.Game.Down(play.WorldXY("Table/Floor"));
        play.Game.Up();
        play.Game.Step();
        Assert.Null(step.selectedItem);
    }

    [Theory]
    [InlineData(0, 1.5f)]
    [InlineData(10, 1f)]
    [InlineData(25, 2.5f)]
    [InlineData(40, 4f)]
    public void With_switch_access_the_ring_steps_by_itself_every_switch_speed(int stored, float seconds)
    {
        var (play, ring, _) = Open(p =>
        {
            p.Settings.SetInt("SWITCH_ACCESS", 1);
            if (stored > 0) p.Settings.SetInt("SWITCH_SPEED", stored);
        });
        play.Game.Step();
        Assert.NotNull(ring.Marked);
        // In the first step only the flour matters until it is in: the ring stays on it.
        Assert.Equal("Floor", Marked(ring));
        play.Game.Press(KeyPresses.Space);
        play.Game.RunFor(1.2f);
        Assert.Equal("Bowl", Marked(ring));
        Assert.Equal(1, ring.Choices);

        // At the gate every key matters: the ring goes from key to key at the switch's pace.
        var gate = play.Find("ParentalGate").GetComponent<ParentalGate>()!;
        gate.Open(() => { });
        play.Game.Step();
        var first = Marked(ring);
        play.Game.RunFor(seconds - 0.1f);
        Assert.Equal(first, Marked(ring));
        play.Game.RunFor(0.15f);
        Assert.NotEqual(first, Marked(ring));
    }

    [Fact]
    public void At_the_gate_the_digit_keys_type_the_answer_and_pass_it()
    {
        var (play, _, _) = Open();
        bool passed = false;
        play.Find("ParentalGate").GetComponent<ParentalGate>()!.Open(() => passed = true);
        play.Game.Step();
        int answer = GrownUp.Answer(play);
        play.Game.Press(KeyPressesExtensions.Digit(answer / 10));
        play.Game.Step(2);
        play.Game.Press(KeyPressesExtensions.Digit(answer % 10));
        play.Game.Step(2);
        Assert.True(passed);
        Assert.False(GrownUp.GateShows(play));
    }

    [Fact]
    public void At_the_gate_two_digits_typed_in_frames_one_after_the_other_both_count()
    {
        var (play, _, _) = Open();
        bool passed = false;
        play.Find("ParentalGate").GetComponent<ParentalGate>()!.Open(() => passed = true);
        play.Game.Step();
        int answer = GrownUp.Answer(play);
        play.Game.Press(KeyPressesExtensions.Digit(answer / 10));
        play.Game.Press(KeyPressesExtensions.Digit(answer % 10));
        play.Game.Step(3);
        Assert.True(passed);
        Assert.False(GrownUp.GateShows(play));
    }

    [Fact]
    public void At_the_gate_a_wrong_answer_typed_with_digits_passes_nothing_and_the_ring_marks_only_the_gate_s_keys()
    {
        var (play, ring, _) = Open();
        bool passed = false;
        play.Find("ParentalGate").GetComponent<ParentalGate>()!.Open(() => passed = true);
        play.Game.Step();
        play.Game.Press(KeyPresses.Tab);
        Assert.Equal(11, ring.Choices);   // ten digit keys and the close button
        Assert.StartsWith("ParentalGate/", ring.MarkedObject!.Path);
        int answer = GrownUp.Answer(play);
        int wrong = answer % 10 == 9 ? answer - 1 : answer + 1;
        play.Game.Press(KeyPressesExtensions.Digit(wrong / 10));
        play.Game.Step(2);
        play.Game.Press(KeyPressesExtensions.Digit(wrong % 10));
        play.Game.RunFor(1f);
        Assert.False(passed);
        Assert.False(GrownUp.GateShows(play));
    }
}
