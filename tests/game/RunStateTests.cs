/*
 * Checks that the state of a run belongs to an engine and not to the process. RunState.Of reads it
 * for a given engine, while static names such as SelectionScene.selectedCake and
 * SoundManager.instance resolve to the engine that is current on the calling thread. Starting a
 * play makes its engine current, MakeCurrent switches back, and a frame uses its own engine while
 * it runs. The tests keep two engines alive at once and compare what each of them sees.
 */
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>Each engine plays a run of the game of its own: its choices, its managers, its demo.</summary>
public class RunStateTests
{
    [Fact]
    public void Two_runs_side_by_side_keep_their_own_cake_managers_and_next_scene()
    {
        // The callback assigns the static name while this play is being started, so the value must
        // land in the run of the engine just created. The second start must not overwrite the
        // first.
        var pink = GamePlay.Start(SceneNames.Scene3, _ => SelectionScene.selectedCake = 2);
        var blue = GamePlay.Start(SceneNames.Scene3, _ => SelectionScene.selectedCake = 3);

        Assert.Equal(2, RunState.Of(pink.Engine).SelectedCake);
        Assert.Equal(3, RunState.Of(blue.Engine).SelectedCake);
        var pinkSounds = RunState.Of(pink.Engine).Sound;
        var blueSounds = RunState.Of(blue.Engine).Sound;
        Assert.NotNull(pinkSounds);
        Assert.NotNull(blueSounds);
        Assert.NotSame(pinkSounds, blueSounds);
        // Each manager must also live among the root objects of its own engine; different
        // instances alone would not show that.
        Assert.Contains(pinkSounds.GameObject, pink.Engine.RootObjects);
        Assert.Contains(blueSounds.GameObject, blue.Engine.RootObjects);

        // Only pink is sent on, so a shared name for the next scene would show up in blue's run.
        SceneFlow.GoThroughLoading(pink.Engine, SceneNames.Scene4);
        Assert.Equal(SceneNames.Scene4, RunState.Of(pink.Engine).SceneName);
        Assert.Null(RunState.Of(blue.Engine).SceneName);
    }

    [Fact]
    public void The_names_the_scenes_use_read_the_run_of_the_engine_being_played()
    {
        var pink = GamePlay.Start(SceneNames.Scene3, _ => SelectionScene.selectedCake = 2);
        var blue = GamePlay.Start(SceneNames.Scene3, _ => SelectionScene.selectedCake = 3);

        // Between frames: the engine the thread plays.
        Assert.Equal(3, SelectionScene.selectedCake);
        pink.Engine.MakeCurrent();
        Assert.Equal(2, SelectionScene.selectedCake);
        Assert.Same(RunState.Of(pink.Engine).Sound, SoundManager.instance);

        // In a frame: that frame's engine, whichever the thread played before; after it, that one again.
        blue.Engine.MakeCurrent();
        (int Cake, SoundManager? Sounds) inPinksFrame = default;
        // The posted action runs inside pink's next frame and records what the static names give
        // there. Blue is current outside it, so the expected course is 2 during the step and 3
        // again after it; without the restoring, later code on this thread would keep reading
        // pink.
        pink.Engine.MainThread.Post(() => inPinksFrame = (SelectionScene.selectedCake, SoundManager.instance));
        pink.Game.Step();
        Assert.Equal((2, RunState.Of(pink.Engine).Sound), inPinksFrame);
        Assert.Equal(3, SelectionScene.selectedCake);
    }

    [Fact]
    public void A_new_engine_starts_a_new_run_with_nothing_of_the_last_one()
    {
        var first = GamePlay.Start(SceneNames.Selection);
        SelectionScene.selectedCake = 2;
        PrivacyPolicy.isPrivacyPolicyShowed = true;
        Loading.SceneName = SceneNames.Scene3;
        var firstSounds = SoundManager.instance;

        // Launching makes the new engine current, so the static names read below belong to it. The
        // first engine still exists, and its cake must stay 2: the new run starts empty without
        // clearing the old one.
        var next = GamePlay.Launch();
        next.Game.Step(2);

        Assert.Equal(SceneNames.MainMenu, next.Game.ActiveScene);
        Assert.Equal((0, false, (string?)null), (SelectionScene.selectedCake, PrivacyPolicy.isPrivacyPolicyShowed, Loading.SceneName));
        Assert.NotNull(SoundManager.instance);
        Assert.NotSame(firstSounds, SoundManager.instance);
        Assert.Equal(2, RunState.Of(first.Engine).SelectedCake);
    }

    [Fact]
    public void A_thread_that_plays_no_engine_is_refused_the_run_instead_of_reaching_another()
    {
        _ = GamePlay.Start(SceneNames.Scene3);
        Exception? thrown = null;
        // A new thread has no current engine, although the test's thread has one. The exception is
        // caught inside the worker, since an unhandled one would end the process, and Join makes
        // sure it has been recorded before it is examined.
        var worker = new Thread(() =>
        {
            try
            {
                _ = SoundManager.instance;
            }
            catch (Exception e)
            {
                thrown = e;
            }
        });
        worker.Start();
        worker.Join();

        Assert.IsType<InvalidOperationException>(thrown);
    }

    [Fact]
    public void A_demo_plays_only_the_game_of_its_own_engine()
    {
        // The demo is launched first and the ordinary game second, so a demo kept for the whole
        // process would be found on the second engine too.
        var shown = DemoRun.Launch();
        var played = GamePlay.Launch();

        Assert.True(DemoPlayer.PlaysOn(shown.Engine));
        Assert.False(DemoPlayer.PlaysOn(played.Engine));
        Assert.Same(shown.Demo, RunState.Of(shown.Engine).Demo);
        Assert.Null(RunState.Of(played.Engine).Demo);
    }
}
