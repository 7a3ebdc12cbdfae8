/*
 * Plays the game through a GamePlay harness, clicking objects by path and stepping time, and reads
 * the outcome from the opened links, the active scene and the window's quit flag. The Everything
 * table describes each guarded action as three delegates, and one theory crosses it with the
 * possible gate answers. The other tests look closer at the sum, the typed digits, touches under
 * the gate, kiosk closing and scene changes. GrownUp does the answering, and a request must be
 * made before it has a gate to answer. The selected cake and the gate instance are static, so they
 * belong to the process and not to one run.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>
/// Everything that leaves the game, or changes how it runs, waits behind the grown-ups' gate: the right
/// answer lets it happen, a wrong one or the close button returns to the game with nothing done.
/// </summary>
public class ParentalGateTests
{
    /// <summary>One thing behind the gate: how to get to it, how to ask for it, and whether it was done.</summary>
    public sealed record Guarded(string Name, Func<GamePlay> Open, Action<GamePlay> Ask, Func<GamePlay, bool> Done)
    {
        /// <summary>
        /// A record's generated text would print the delegates as well; the name alone tells which
        /// case is meant.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Without the flag the privacy notice is still up, which the case that clicks the notice's own
    /// policy button needs.
    /// </summary>
    private static GamePlay Menu(bool noticeAccepted = true) =>
        GamePlay.Start(SceneNames.MainMenu, p => { if (noticeAccepted) p.Settings.SetInt("IS_PRIVACY_SHOW", 1); });

    /// <summary>
    /// Plays the last step as far as its end, because the store buttons there sit on BtnReplay. The
    /// cake is chosen in the start callback, and BtnNext is clicked only after the other three.
    /// </summary>
    private static GamePlay Eating()
    {
        var play = GamePlay.Start(SceneNames.Scene9, _ => SelectionScene.selectedCake = 2);
        foreach (var button in new[] { "Canvas/BtnCandle", "Canvas/BtnFloral", "Canvas/BtnCartoon", "Canvas/BtnNext" }) play.Click(button);
        play.Game.RunFor(1.2f);   // Home and Replay, with the store buttons on it, slide in
        return play;
    }

    /// <summary>
    /// With KIOSK_MODE set, a request to close the window is refused and raises the gate instead.
    /// The notice is marked accepted so that it does not cover the menu.
    /// </summary>
    private static GamePlay Kiosk(string scene = SceneNames.MainMenu) => GamePlay.Start(scene, p =>
    {
        p.Settings.SetInt("IS_PRIVACY_SHOW", 1);
        p.Settings.SetInt("KIOSK_MODE", 1);
    });

    /// <summary>
    /// The whole list must equal this one page, so nothing opened yet, another page, or the same
    /// page opened twice all count as not done.
    /// </summary>
    private static Func<GamePlay, bool> Opened(string page) => play => play.Links.Opened.SequenceEqual([page]);

    private const string Games = "https://littlebaker.example.org/games", App = "https://littlebaker.example.org/app";

    /// <summary>The privacy policy is a page of the game: it shows, and nothing opens outside the game.</summary>
    private static bool PolicyShows(GamePlay play) => play.Find("Canvas/PolicyPage/Window").ActiveSelf && play.Links.Opened.Count == 0;

    /// <summary>
    /// Open is a delegate so that each test case starts a run of its own. Done is read both before
    /// and after the answer, so it must be false until the action has really happened.
    /// </summary>
    private static readonly Guarded[] Everything =
    [
        new("the menu's more games", () => Menu(), p => p.Click("Canvas/btnMoreGame"), Opened(Games)),
        new("the menu's rate us", () => Menu(), p => p.Click("Canvas/btnRateus"), Opened(App)),
        new("the menu's privacy policy", () => Menu(), p => p.Click("Canvas/btnPrivacy"), PolicyShows),
        new("the notice's privacy policy", () => Menu(noticeAccepted: false), p => p.Click("Canvas/PrivacyPolicy/Panel/BtnPolicy"), PolicyShows),
        new("the last step's more games", Eating, p => p.Click("Canvas/BtnReplay/BtnMoreGames"), Opened(Games)),
        new("the last step's rate us", Eating, p => p.Click("Canvas/BtnReplay/BtnRateUs"), Opened(App)),
        new("the parents' corner", () => Menu(), OpenTheLock, p => p.Find("Canvas/ParentsCorner/Window").ActiveSelf),
        new("closing the window in kiosk mode", () => Kiosk(), p => Assert.False(p.Engine.Window.RequestClose()), p => p.Engine.Window.QuitRequested),
    ];

    /// <summary>Folds the settings out, unless they are, and presses the lock.</summary>
    private static void OpenTheLock(GamePlay play)
    {
        // A Y below -100 means the settings are folded away. A refused case asks twice in one run,
        // and the second time they can be out already, so the fold button is left alone.
        if (play.LocalPos("Canvas/Switches/btnParents").Y < -100f)
        {
            play.Click("Canvas/btnSetting");
            // The fold needs time to bring the lock into place before it is pressed.
            play.Game.RunFor(0.6f);
        }
        play.Click("Canvas/Switches/btnParents");
    }

    /// <summary>
    /// Pairs the eight guarded things with each value of GateAnswer, so a new entry or a new kind
    /// of answer is covered without touching the test.
    /// </summary>
    public static TheoryData<Guarded, GateAnswer> EveryAnswerToEverything()
    {
        var data = new TheoryData<Guarded, GateAnswer>();
        foreach (var guarded in Everything)
            foreach (var answer in Enum.GetValues<GateAnswer>()) data.Add(guarded, answer);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryAnswerToEverything))]
    public void It_happens_only_once_the_right_answer_is_given(Guarded guarded, GateAnswer answer)
    {
        var play = guarded.Open();
        string scene = play.Game.ActiveScene!;
        guarded.Ask(play);
        Assert.True(GrownUp.GateShows(play));
        // Catches an action that runs at once and merely shows the gate on top.
        Assert.False(guarded.Done(play));

        GrownUp.Answer(play, answer);
        play.Game.RunFor(0.5f);   // a wrong answer shakes first
        Assert.False(GrownUp.GateShows(play));
        Assert.Equal(answer == GateAnswer.Right, guarded.Done(play));
        // Done is also false when the wrong page opens, so a refusal is checked against the list
        // of links itself.
        if (answer != GateAnswer.Right) Assert.Empty(play.Links.Opened);
        Assert.Equal(scene, play.Game.ActiveScene);

        // Turned away, it can be asked again, with a sum of its own.
        if (answer == GateAnswer.Right) return;
        // Asks in the same run, so a gate left locked or half answered by the refusal would fail
        // here.
        guarded.Ask(play);
        Assert.True(GrownUp.GateShows(play));
        GrownUp.Pass(play);
        Assert.True(guarded.Done(play));
    }

    [Fact]
    public void The_sum_is_two_numbers_from_12_to_49_whose_units_carry_so_the_answer_always_takes_two_keys()
    {
        // The fixed seed makes the 5000 draws the same on each run, so the checks on the extremes
        // below cannot pass or fail by chance.
        var random = new XorShiftRandom(2024);
        var seenA = new HashSet<int>();
        var seenB = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            var (a, b) = ParentalGate.NewSum(random);
            Assert.InRange(a, 12, 49);
            Assert.InRange(b, 12, 49);
            Assert.True(a % 10 + b % 10 >= 10, $"{a} + {b} carries nothing");
            // Each tens digit is at least 1 and the units add up to at least 10, so the least sum
            // is 20 + 10 = 30, as in 12 + 18. The greatest is 49 + 49 = 98.
            Assert.InRange(a + b, 30, 98);
            seenA.Add(a);
            seenB.Add(b);
        }
        // Both ends must turn up, which catches a range one short. For b the low end looked for is
        // 18, the smallest partner that carries with 12: 2 + 8 = 10.
        Assert.Contains(12, seenA);
        Assert.Contains(49, seenA);
        Assert.Contains(18, seenB);
        Assert.Contains(49, seenB);
    }

    [Fact]
    public void The_sum_comes_from_the_games_one_random_source_so_a_seeded_run_shows_the_same_sum()
    {
        // Starts a fresh run for each call and reads the sum off the label, as a player would see
        // it.
        string Shown(ulong seed)
        {
            var play = GamePlay.Start(SceneNames.MainMenu, p => p.Settings.SetInt("IS_PRIVACY_SHOW", 1), random: new XorShiftRandom(seed));
            play.Click("Canvas/btnRateus");
            return play.Game.Find<Label>("ParentalGate/Window/Panel/Sum").Text;
        }

        var (a, b) = ParentalGate.NewSum(new XorShiftRandom(42));
        // The gate's numbers match a new generator's first sum only if nothing in the run drew
        // from the source before the gate did. An extra draw during start-up would break this.
        Assert.Equal($"{a} + {b} =", Shown(42));
        Assert.Equal(Shown(7), Shown(7));
    }

    /// <summary>
    /// The menu's rate-us gate of a run seeded with 42 asks 34 + 19 = 53. Only both of its digits open the page:
    /// a tens digit one under, one over or far off, with the right units digit, is as wrong as a wrong units digit.
    /// </summary>
    [Theory]
    [InlineData(5, 3, true)]
    [InlineData(4, 3, false)]
    [InlineData(6, 3, false)]
    [InlineData(0, 3, false)]
    [InlineData(9, 3, false)]
    [InlineData(5, 2, false)]
    [InlineData(5, 4, false)]
    [InlineData(3, 5, false)]
    public void Only_both_digits_of_the_answer_open_the_page(int tens, int units, bool opens)
    {
        var play = GamePlay.Start(SceneNames.MainMenu, p => p.Settings.SetInt("IS_PRIVACY_SHOW", 1), random: new XorShiftRandom(42));
        play.Click("Canvas/btnRateus");
        // Pins the sum first, so that if the seed ever gives another one the failure shows here
        // and not as a puzzling key result. The case (3, 5) is 53 typed backwards.
        Assert.Equal("34 + 19 =", play.Game.Find<Label>("ParentalGate/Window/Panel/Sum").Text);

        play.Click($"ParentalGate/Window/Panel/Key{tens}");
        play.Click($"ParentalGate/Window/Panel/Key{units}");
        play.Game.RunFor(0.5f);   // a wrong answer shakes first
        Assert.False(GrownUp.GateShows(play));
        Assert.Equal(opens ? new[] { App } : [], play.Links.Opened);
    }

    [Fact]
    public void The_typed_digits_show_in_the_boxes_and_a_wrong_answer_shakes_them_then_the_gate_closes_taking_no_more_keys()
    {
        var play = Menu();
        play.Click("Canvas/btnMoreGame");
        int answer = GrownUp.Answer(play);
        // Picks a neighbour with the same tens digit, so only the units are wrong: 53 gives 54,
        // while 59 gives 58 because 60 would change both digits.
        int wrong = answer % 10 == 9 ? answer - 1 : answer + 1;
        const string boxes = "ParentalGate/Window/Panel/Answer";

        play.Click($"ParentalGate/Window/Panel/Key{wrong / 10}");
        // After one key the second box must still be empty: digits fill from the left.
        Assert.Equal(((wrong / 10).ToString(), ""), (play.Game.Find<Label>(boxes + "/Box1/Digit").Text, play.Game.Find<Label>(boxes + "/Box2/Digit").Text));
        play.Click($"ParentalGate/Window/Panel/Key{wrong % 10}");
        Assert.Equal((wrong % 10).ToString(), play.Game.Find<Label>(boxes + "/Box2/Digit").Text);

        var xs = new List<float>();
        // Samples the offset every third step, six times, since a shake passes through the middle
        // and a single reading could land there.
        for (int i = 0; i < 6; i++)
        {
            play.Game.Step(3);
            xs.Add(play.LocalPos(boxes).X);
        }
        Assert.Contains(xs, x => MathF.Abs(x) > 5f);   // 18 canvas units either way
        Assert.True(GrownUp.GateShows(play));
        GrownUp.Pass(play);                              // too late: the answer was given
        play.Game.RunFor(0.3f);
        Assert.False(GrownUp.GateShows(play));
        Assert.Empty(play.Links.Opened);

        // Opening the gate again must find the boxes back at rest and empty, with nothing left
        // over from the shake or the wrong digits.
        play.Click("Canvas/btnMoreGame");
        Assert.Equal(Vector3.Zero, play.LocalPos(boxes));
        Assert.Equal("", play.Game.Find<Label>(boxes + "/Box1/Digit").Text);
    }

    [Fact]
    public void While_it_is_up_nothing_beneath_takes_a_touch_and_a_second_request_waits_for_nothing()
    {
        var play = Kiosk();
        play.Click("Canvas/btnRateus");
        play.Click("Canvas/btnPlay");
        play.Click("Canvas/btnSetting");
        play.Click("Canvas/btnPrivacy");
        Assert.False(play.Engine.Window.RequestClose());   // the gate is already up for the store page
        // Gives a scene change or fold set off by those clicks time to show before the checks.
        play.Game.Step(2);
        Assert.Equal(SceneNames.MainMenu, play.Game.ActiveScene);
        Assert.True(play.Game.Find<Button>("Canvas/btnSetting").Interactable);   // the fold never started

        GrownUp.Pass(play);
        // Only the first request is carried out on passing: the store page opens, and the close
        // request made meanwhile is dropped, not queued.
        Assert.Equal([App], play.Links.Opened);
        Assert.False(play.Engine.Window.QuitRequested);
    }

    [Fact]
    public void It_comes_up_over_a_step_and_a_drag_under_way_lets_go_of_its_item_and_no_touch_picks_one_while_it_is_up()
    {
        var play = Kiosk(SceneNames.Scene3);
        var step = play.Find("Controller").GetComponent<Scene3>()!;
        var rest = play.LocalPos("Table/Floor");
        play.Game.Down(play.WorldXY("Table/Floor"));
        play.Game.MoveTo(new Vector2(4.5f, 2f), 5);
        Assert.NotNull(step.selectedItem);

        // Raises the gate while the finger is still down, which a click on a button could not do
        // in the middle of a drag.
        Assert.False(play.Engine.Window.RequestClose());
        play.Game.MoveTo(new Vector2(4f, 1.5f), 3);
        Assert.Null(step.selectedItem);
        play.Game.Up();
        // Leaves time for the dropped item to travel back; the comparison allows a small rounding
        // error.
        play.Game.RunFor(0.6f);
        Assert.Equal(rest, play.LocalPos("Table/Floor"), new Vec3Comparer(1e-4f));

        // A complete new drag, begun and ended under the gate, must leave the item where it rests.
        play.Game.Down(play.WorldXY("Table/Floor"));
        play.Game.MoveTo(new Vector2(0f, -2.4f), 10);
        play.Game.Up();
        Assert.Null(step.selectedItem);
        Assert.Equal(rest, play.LocalPos("Table/Floor"), new Vec3Comparer(1e-4f));
        Assert.True(GrownUp.GateShows(play));
    }

    /// <summary>
    /// Runs over scenes of every kind the list names, since the gate has to draw above each one's
    /// own canvases and work without help from the scene.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.Selection)]
    [InlineData(SceneNames.Loading)]
    [InlineData(SceneNames.Scene3)]
    [InlineData(SceneNames.Scene4)]
    [InlineData(SceneNames.Scene5)]
    [InlineData(SceneNames.Scene6)]
    [InlineData(SceneNames.Scene7)]
    [InlineData(SceneNames.Scene8)]
    [InlineData(SceneNames.Scene9)]
    public void In_kiosk_mode_closing_brings_it_up_above_whatever_scene_is_showing_and_quits_only_once_it_is_passed(string scene)
    {
        var play = Kiosk(scene);
        Assert.True(play.Engine.Window.KeepFullScreen);

        Assert.False(play.Engine.Window.RequestClose());
        play.Game.Step();
        var frame = new RenderList();
        RenderListBuilder.Build(play.Engine, frame);
        // The list is in drawing order, so its last entry is what lies on top of everything else.
        var top = frame.Ui[^1];
        Assert.Equal(("btn_close", 100), (top.Sprite?.Name, top.CanvasOrder));   // the gate's close button is drawn last
        Assert.Equal(0.6f, frame.BarsVeil.A, 2);
        Assert.False(play.Engine.Window.QuitRequested);

        GrownUp.Miss(play);
        play.Game.RunFor(0.5f);
        Assert.False(play.Engine.Window.QuitRequested);
        // The miss closed the gate, so closing has to be asked for again before there is one to
        // pass.
        Assert.False(play.Engine.Window.RequestClose());
        GrownUp.Pass(play);
        Assert.True(play.Engine.Window.QuitRequested);
        // Once passed, the window no longer refuses: the same call that returned false now returns
        // true.
        Assert.True(play.Engine.Window.RequestClose());
    }

    [Fact]
    public void The_gate_stays_up_while_the_loading_screen_moves_on_to_the_next_scene()
    {
        var play = Kiosk();
        play.Click("Canvas/btnPlay");
        play.Game.Step();
        Assert.Equal(SceneNames.Loading, play.Game.ActiveScene);
        Assert.False(play.Engine.Window.RequestClose());
        // Waits for the loading screen to move on by itself, for at most 5 seconds, with the gate
        // up all the while.
        play.Game.RunUntil(() => play.Game.ActiveScene == SceneNames.Selection, 5f);
        play.Game.RunFor(1f);
        Assert.True(GrownUp.GateShows(play));
        // Being visible is not enough: the gate's window must still be the modal one after the
        // scene change, or the new scene would take touches.
        Assert.Same(play.Find("ParentalGate/Window"), play.Engine.Ui.Modal);
        GrownUp.Close(play);
        Assert.Null(play.Engine.Ui.Modal);
        Assert.False(play.Engine.Window.QuitRequested);
    }

    [Fact]
    public void Out_of_kiosk_mode_the_window_closes_without_asking()
    {
        var play = Menu();
        Assert.False(play.Engine.Window.KeepFullScreen);
        // The close is granted on the first request, and no gate may appear as a side effect.
        Assert.True(play.Engine.Window.RequestClose());
        Assert.False(GrownUp.GateShows(play));
    }

    [Fact]
    public void A_run_without_the_gate_opens_no_page_at_all()
    {
        var play = Menu();
        // Clearing the static instance makes the run one without a gate. A click must then open
        // nothing, rather than fall through to the page unguarded.
        ParentalGate.instance = null;
        play.Click("Canvas/btnMoreGame");
        play.Click("Canvas/btnPrivacy");
        play.Game.Step(2);
        Assert.Empty(play.Links.Opened);
    }

    [Fact]
    public void Loading_the_launch_scene_again_leaves_one_gate()
    {
        var play = Menu();
        var gate = ParentalGate.instance;
        play.ReloadLaunch(SceneNames.MainMenu);
        Assert.Same(gate, ParentalGate.instance);
        // Counts the root objects too, because a second gate could be left in the scene while the
        // static instance still pointed to the first.
        Assert.Single(play.Engine.RootObjects, r => r.Name == "ParentalGate");
        // The gate that stayed must still work with the reloaded menu, and open the page just
        // once.
        play.Click("Canvas/btnRateus");
        GrownUp.Pass(play);
        Assert.Equal([App], play.Links.Opened);
    }
}
