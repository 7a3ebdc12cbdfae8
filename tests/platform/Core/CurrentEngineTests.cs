/*
 * Checks that Engine.Current belongs to a thread and is swapped only while an engine works.
 * MakeCurrent sets it for the calling thread; Tick and LoadSceneNow put their own engine there and
 * restore the earlier one, even when a step throws. The tests look from inside, through a posted
 * action or a scene source, and compare again after the call returns.
 */
namespace LittleBaker.Platform.Tests.Core;

/// <summary>Which engine a thread plays: the game's run-wide names find their own engine's run through it.</summary>
public class CurrentEngineTests
{
    private static readonly FrameInput NoTouch = FrameInput.NoTouch(1500, 1000);

    /// <summary>A scene source whose every scene is one object, noting which engine is current while it builds.</summary>
    private sealed class WatchingScenes : ISceneSource
    {
        public Engine? CurrentWhileBuilding;

        public bool TryBuild(string sceneName, Engine engine, out string? error)
        {
            // Read during the build, since by the time LoadSceneNow returns the earlier engine is
            // back.
            CurrentWhileBuilding = Engine.Current;
            engine.CreateObject(sceneName);
            error = null;
            return true;
        }
    }

    /// <summary>
    /// The test's own thread may still hold an engine from a MakeCurrent call in another test, so
    /// the question is put to a new thread. Join makes sure the answer is written before it is
    /// read.
    /// </summary>
    private static Engine? CurrentOnAFreshThread()
    {
        Engine? seen = null;
        var thread = new Thread(() => seen = Engine.Current);
        thread.Start();
        thread.Join();
        return seen;
    }

    [Fact]
    public void A_thread_that_plays_no_engine_has_none_and_building_an_engine_does_not_make_it_the_threads()
    {
        // Starts as a real engine so that the null found later must have been written by the
        // thread.
        Engine? seen = new Engine();
        var thread = new Thread(() =>
        {
            _ = new Engine();
            seen = Engine.Current;
        });
        thread.Start();
        thread.Join();
        Assert.Null(seen);
        Assert.Null(CurrentOnAFreshThread());
    }

    [Fact]
    public void Each_frame_plays_its_own_engine_and_then_gives_the_thread_back_to_the_one_it_played()
    {
        var played = new Engine();
        var other = new Engine();
        played.MakeCurrent();
        Engine? inFrame = null;
        // The action does not run here but inside the Tick of the other engine, where the swap is
        // visible.
        other.MainThread.Post(() => inFrame = Engine.Current);

        other.Tick(NoTouch, 1 / 60.0);

        Assert.Same(other, inFrame);
        Assert.Same(played, Engine.Current);
    }

    [Fact]
    public void A_frame_that_fails_still_gives_the_thread_back()
    {
        var played = new Engine();
        var failing = new Engine();
        played.MakeCurrent();
        failing.MainThread.Post(() => throw new InvalidOperationException("a step went wrong"));

        // The exception has to come out of Tick to the caller; restoring the thread must not
        // swallow it.
        Assert.Throws<InvalidOperationException>(() => failing.Tick(NoTouch, 1 / 60.0));

        Assert.Same(played, Engine.Current);
    }

    [Fact]
    public void A_scene_built_outside_a_frame_is_built_with_its_engine_current()
    {
        var played = new Engine();
        var scenes = new WatchingScenes();
        var loading = new Engine { SceneSource = scenes };
        played.MakeCurrent();

        Assert.True(loading.LoadSceneNow("Kitchen"));

        Assert.Same(loading, scenes.CurrentWhileBuilding);
        Assert.Same(played, Engine.Current);
    }

    [Fact]
    public void Two_threads_each_play_their_own_engine_at_once()
    {
        var engines = new[] { new Engine(), new Engine() };
        var seen = new Engine?[2];
        using var both = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            engines[i].MakeCurrent();
            // Neither thread reads before both have set their engine. If the value were shared by
            // the threads, both would see the later one and an assertion below would fail.
            both.SignalAndWait();
            seen[i] = Engine.Current;
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Same(engines[0], seen[0]);
        Assert.Same(engines[1], seen[1]);
    }
}
