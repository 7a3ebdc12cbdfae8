/*
 * Plays the cake choice in the real game and checks its opening, the choosing of a cake and the
 * way out through the loading screen. Tests begin with Open, at the very start, or OpenReady, once
 * cakes can be chosen, then run the clock by set amounts and compare scales with the value the
 * ease has at that moment. The chosen cake and the loading screen's destination are static, so
 * they outlive the scene, and several tests follow them beyond it.
 */
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

public class SelectionSceneTests
{
    /// <summary>
    /// These must be constants because the theories below use them as attribute arguments.
    /// </summary>
    private const string Window = "Canvas/Window", Next = "Canvas/BtnNext", Home = "Canvas/BtnHome";

    private static string Cake(int n) => $"Canvas/Window/BtnCake_{n}";

    /// <summary>
    /// The scene has already started when this returns: the opening swish has been played and the
    /// window's pop is at its beginning.
    /// </summary>
    private static (GamePlay Play, SelectionScene Choice) Open()
    {
        var play = GamePlay.Start(SceneNames.Selection);
        return (play, play.Find("Controller").GetComponent<SelectionScene>()!);
    }

    /// <summary>Opens the cake choice and waits until the cakes have popped in.</summary>
    private static (GamePlay Play, SelectionScene Choice) OpenReady()
    {
        var (play, choice) = Open();
        // The window takes 0.5 s and the three cakes 0.3 s each, one after another, so the choice
        // opens at 1.4 s. The assertion stops a test early if that timing changes.
        play.Game.RunFor(1.45f);
        Assert.True(choice.readyToSelect);
        return (play, choice);
    }

    private static float Scale(GamePlay play, string path) => play.Find(path).Transform.LocalScale.X;

    private static bool Shown(GamePlay play, string path) => play.Find(path).ActiveSelf;

    [Fact]
    public void The_window_pops_open_with_a_swish_then_the_cakes_pop_in_one_by_one_each_with_a_star_burst()
    {
        var (play, choice) = Open();
        double opened = play.Engine.Time.Time;
        Assert.Equal(1, play.Plays("Swish"));
        Assert.Equal(0f, Scale(play, Window));
        for (int n = 1; n <= 3; n++) Assert.Equal(0f, Scale(play, Cake(n)));
        Assert.False(Shown(play, Next));

        play.Game.RunFor(0.25f);   // OutBack to 1 in 0.5 s
        // Halfway through, OutBack gives 1 - 2.70158 * 0.125 + 1.70158 * 0.25 = 1.087698. The same
        // figure serves wherever such a pop is checked at half time.
        Assert.Equal(1.087698f, Scale(play, Window), 2);
        Assert.Equal(0, play.Plays("StarParticle"));

        // Each cake: a star burst, then OutBack to 1 in 0.3 s, the next one when it is done.
        float[] starts = { 0.5f, 0.8f, 1.1f };
        for (int n = 1; n <= 3; n++)
        {
            // Waits until an absolute time, start plus 0.15 s, by taking off what has already
            // passed. Fixed waits would add up the rounding to whole frames from one cake to the
            // next.
            play.Game.RunFor(starts[n - 1] + 0.15f - (float)(play.Engine.Time.Time - opened));
            Assert.Equal(n, play.Plays("StarParticle"));
            Assert.Equal(1.087698f, Scale(play, Cake(n)), 1);
            for (int later = n + 1; later <= 3; later++) Assert.Equal(0f, Scale(play, Cake(later)));
            Assert.True(play.Find(Cake(n) + "/Sparkle").ActiveSelf, "the cake's own star burst shines over the window");
            Assert.False(choice.readyToSelect);
        }

        // The last check was at 1.25 s, so this reaches 1.42 s, just past the end of the third
        // cake's pop at 1.4 s.
        play.Game.RunFor(0.17f);   // 1.42 s
        Assert.True(choice.readyToSelect);
        for (int n = 1; n <= 3; n++) Assert.Equal(1f, Scale(play, Cake(n)), 4);
        Assert.Equal(1f, Scale(play, Window), 4);
        Assert.False(Shown(play, Next));
        play.Game.RunFor(1f);
        for (int n = 1; n <= 3; n++) Assert.False(play.Find(Cake(n) + "/Sparkle").ActiveSelf);
        Assert.Equal(0, play.Plays("BtnClick"));
    }

    [Fact]
    public void A_cake_pressed_before_the_pop_in_has_ended_is_ignored_and_the_same_press_afterwards_chooses_it()
    {
        var (play, _) = Open();
        // The first cake reached full size at 0.8 s, but the third is still growing. The press is
        // refused because the whole row is not ready, not because this cake is moving.
        play.Game.RunFor(1.3f);
        play.Click(Cake(1));   // released at 1.33 s
        Assert.False(Shown(play, Next));
        Assert.Equal(0, SelectionScene.selectedCake);
        Assert.False(play.Engine.Tweens.IsTweening(play.Find(Cake(1))));

        play.Game.RunFor(0.07f);
        play.Click(Cake(1));   // released at 1.43 s
        Assert.True(Shown(play, Next));
        Assert.Equal(1, SelectionScene.selectedCake);
        // Choosing a cake makes no button click, which is why later tests count just one click
        // after a cake and then Next.
        Assert.Equal(0, play.Plays("BtnClick"));
    }

    private static string Mark(int n) => Cake(n) + "/Chosen";
    private static string Tick(int n) => Mark(n) + "/Tick";

    [Fact]
    public void The_chosen_cake_gets_its_round_tick_keeps_its_size_and_the_hand_points_at_Next_already_pulsing()
    {
        var (play, _) = OpenReady();
        Assert.False(Shown(play, "Canvas/Hand"));
        play.Click(Cake(2));
        Assert.Equal(2, SelectionScene.selectedCake);
        Assert.True(Shown(play, Next));
        Assert.Equal([false, true, false], new[] { Shown(play, Mark(1)), Shown(play, Mark(2)), Shown(play, Mark(3)) });

        play.Game.RunFor(0.15f);   // the tick pops in: OutBack to 1 in 0.3 s
        Assert.Equal(1.087698f, Scale(play, Tick(2)), 2);
        play.Game.RunFor(0.2f);
        Assert.Equal(1f, Scale(play, Tick(2)), 4);

        // The chosen cake, and the ring just inside its frame, stay the size of its place on the shelf, all along.
        float largest = 0f;
        // Follows the largest size over 60 frames and compares it exactly with 1, so even a brief
        // swelling of a cake or of the ring would fail. Only the tick inside the ring may
        // overshoot.
        for (int i = 0; i < 60; i++)
        {
            play.Game.Step();
            for (int n = 1; n <= 3; n++) largest = MathF.Max(largest, Scale(play, Cake(n)));
            largest = MathF.Max(largest, Scale(play, Mark(2)));
        }
        Assert.Equal(1f, largest);
        Pointing.AtButton(play, "Canvas/Hand", Next);

        float next = Scale(play, Next);   // the Next pulse, linear to 0.9 in 0.3 s, runs since the scene started
        Assert.InRange(next, 0.9f, 1f);
        Assert.True(play.Engine.Tweens.IsTweening(play.Find(Next)));
    }

    [Fact]
    public void Another_cake_takes_the_tick_and_the_first_is_left_as_it_was()
    {
        var (play, _) = OpenReady();
        play.Click(Cake(2));
        // The second cake's tick is only halfway through its pop here, so the change also covers a
        // tick that is cut short.
        play.Game.RunFor(0.15f);
        play.Click(Cake(3));
        Assert.Equal(3, SelectionScene.selectedCake);
        Assert.False(Shown(play, Mark(2)));
        Assert.True(Shown(play, Mark(3)));
        Assert.Equal(1f, Scale(play, Cake(2)));

        play.Game.RunFor(0.15f);
        Assert.Equal(1.087698f, Scale(play, Tick(3)), 2);
        Assert.Equal(1f, Scale(play, Cake(3)));
        Pointing.AtButton(play, "Canvas/Hand", Next);
    }

    [Fact]
    public void Pressing_the_chosen_cake_again_pops_its_tick_afresh()
    {
        var (play, _) = OpenReady();
        play.Click(Cake(1));
        play.Game.RunFor(0.4f);
        Assert.Equal(1f, Scale(play, Tick(1)), 4);
        play.Click(Cake(1));
        // The tick had settled at 1, so a value near 0 straight after the press shows that its pop
        // begins again from nothing.
        Assert.Equal(0f, Scale(play, Tick(1)), 1);
        play.Game.RunFor(0.15f);
        Assert.Equal(1.087698f, Scale(play, Tick(1)), 2);
        Assert.Equal(1, SelectionScene.selectedCake);
    }

    /// <summary>
    /// The names must match exactly: a number too high, a capital letter and a trailing space are
    /// all refused.
    /// </summary>
    [Theory]
    [InlineData("cake4")]
    [InlineData("Cake1")]
    [InlineData("cake1 ")]
    [InlineData("")]
    public void An_unknown_cake_name_shows_Next_but_leaves_the_choice_and_the_tick_as_they_were(string name)
    {
        var (play, choice) = OpenReady();
        choice.BtnCake_Click(name);
        Assert.True(Shown(play, Next));
        Assert.Equal(0, SelectionScene.selectedCake);
        Assert.False(Shown(play, Mark(1)) || Shown(play, Mark(2)) || Shown(play, Mark(3)));

        play.Click(Cake(1));
        play.Game.RunFor(0.1f);
        choice.BtnCake_Click(name);
        Assert.Equal(1, SelectionScene.selectedCake);
        play.Game.RunFor(0.1f);   // the tick's pop goes on where it was: 0.2 s of 0.3 in
        // Two thirds through, OutBack gives 1 - 2.70158 / 27 + 1.70158 / 9 = 1.089006. A pop
        // restarted by the unknown name would be only one third through, at about 0.956.
        Assert.Equal(1.089006f, Scale(play, Tick(1)), 2);
        Assert.True(Shown(play, Mark(1)));
    }

    [Theory]
    [InlineData(Next, "Scene3")]
    [InlineData(Home, "Main_Menue")]
    public void Next_and_Home_click_swish_close_the_window_and_then_go_on_through_the_loading_screen(string button, string to)
    {
        var (play, _) = OpenReady();
        play.Click(Cake(3));
        play.Click(button);
        Assert.Equal(1, play.Plays("BtnClick"));
        // One swish is from the opening and one from the closing.
        Assert.Equal(2, play.Plays("Swish"));

        play.Game.RunFor(0.25f);   // InBack to 0 in 0.5 s: first it swells a little
        // InBack at half time is -0.087698, so a window going from 1 to 0 is still larger than 1
        // at this point.
        Assert.Equal(1f - -0.087698f, Scale(play, Window), 2);
        Assert.Equal(SceneNames.Selection, play.Game.ActiveScene);
        // The destination is set only when the window has closed, so nothing may be loading yet.
        Assert.Null(Loading.SceneName);

        play.Game.RunFor(0.27f);
        Assert.Equal(to, Loading.SceneName);
        Assert.Equal(SceneNames.Loading, play.Game.ActiveScene);
        play.Game.RunUntil(() => play.Game.ActiveScene == to, 3.5f);
        Assert.Equal(3, SelectionScene.selectedCake);
    }

    [Theory]
    [InlineData(Next, Next)]
    [InlineData(Next, Home)]
    [InlineData(Home, Next)]
    [InlineData(Home, Home)]
    public void Once_the_window_closes_a_second_press_of_Next_or_Home_does_nothing(string first, string second)
    {
        var (play, _) = OpenReady();
        play.Click(Cake(1));
        play.Click(first);
        play.Game.RunFor(0.2f);
        // Pressed 0.2 s into the closing, while the buttons are still there. It must neither click
        // nor restart the closing, nor change where the first press leads.
        play.Click(second);
        Assert.Equal(1, play.Plays("BtnClick"));

        play.Game.RunFor(0.3f);   // the one closing ends 0.5 s after the first press
        Assert.Equal(first == Next ? SceneNames.Scene3 : SceneNames.MainMenu, Loading.SceneName);
        play.Game.RunFor(4f);
        // Long enough for a second closing to have ended as well, which would have loaded the
        // loading screen twice.
        Assert.Single(play.Game.ScenesLoaded, s => s == SceneNames.Loading);
    }

    [Fact]
    public void Home_works_while_the_cakes_still_pop_in()
    {
        var (play, _) = Open();
        // At 0.6 s the first cake is in mid-pop and no cake can be chosen yet, but Home does not
        // wait for that.
        play.Game.RunFor(0.6f);
        play.Click(Home);
        play.Game.RunFor(0.55f);
        Assert.Equal(SceneNames.MainMenu, Loading.SceneName);
        Assert.Equal(SceneNames.Loading, play.Game.ActiveScene);
    }

    [Fact]
    public void Coming_back_for_another_cake_keeps_the_last_choice_but_hides_Next_until_a_cake_is_pressed()
    {
        var (play, _) = OpenReady();
        play.Click(Cake(3));
        play.Click(Next);
        play.Game.RunUntil(() => play.Game.ActiveScene == SceneNames.Scene3, 4.5f);

        // The last step's Replay goes back to the choice through the loading screen.
        SceneFlow.GoThroughLoading(play.Engine, SceneNames.Selection);
        play.Game.RunUntil(() => play.Game.ActiveScene == SceneNames.Selection, 4f);
        play.Game.Step();
        // The component is looked up again because the scene was loaded anew. The static choice is
        // still 3, while readyToSelect starts over as false.
        var choice = play.Find("Controller").GetComponent<SelectionScene>()!;
        Assert.Equal(3, SelectionScene.selectedCake);
        Assert.False(choice.readyToSelect);
        play.Game.RunFor(1.45f);
        // The remembered cake alone does not bring Next back, even when the cakes are ready; it
        // takes a fresh press.
        Assert.False(Shown(play, Next));
        Assert.False(play.Engine.Tweens.IsTweening(play.Find(Cake(3))));
        Assert.Equal(1f, Scale(play, Cake(3)), 4);

        play.Click(Cake(2));
        Assert.True(Shown(play, Next));
        Assert.Equal(2, SelectionScene.selectedCake);
    }
}
