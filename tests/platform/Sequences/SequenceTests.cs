/*
 * Checks when sequences, iterators that yield Wait values, start, resume and end. Each test starts
 * them on a Hook component, runs the engine a set number of frames and compares a log whose
 * entries carry the frame they were written in. No frame passes unless the test calls Frames, so
 * the timings are exact at 60 frames a second. The later tests cover the ways a sequence ends:
 * stopped by hand or from its own step, or gone with its owner or scene.
 */
using LittleBaker.Platform.Tests.Tweens;

namespace LittleBaker.Platform.Tests.Sequences;

public class SequenceTests
{
    private readonly Engine _engine = new();
    private readonly List<string> _log = new();

    private Hook NewOwner(string name = "owner") => _engine.Object(name).AddComponent<Hook>();

    /// <summary>
    /// Adds the current frame to the text, so one comparison of the log checks both order and
    /// timing: "a@60" was written during frame 60.
    /// </summary>
    private void Note(string what) => _log.Add($"{what}@{_engine.Time.FrameCount}");

    [Fact]
    public void The_code_up_to_the_first_yield_runs_inside_the_start_call()
    {
        var owner = NewOwner();

        // No frame has run yet, so what is logged at frame 0 can only come from inside
        // StartSequence. NoWait reaches its end there, which is why its handle is already finished
        // when the call returns.
        var waiting = owner.StartSequence(Steps());
        var finished = owner.StartSequence(NoWait());

        Assert.Equal(new[] { "first@0", "all@0" }, _log);
        Assert.True(waiting.IsRunning);
        Assert.False(finished.IsRunning);

        IEnumerator<Wait> Steps()
        {
            Note("first");
            yield return Wait.NextFrame;
            Note("second");
        }

        IEnumerator<Wait> NoWait()
        {
            Note("all");
            yield break;
        }
    }

    /// <summary>
    /// Six seconds at 60 frames a second is 360 frames; at half speed a frame adds only 1/120 s of
    /// game time, so the same wait takes 720.
    /// </summary>
    [Theory]
    [InlineData(1f, 360)]
    [InlineData(0.5f, 720)]
    public void A_wait_in_seconds_counts_game_time(float timeScale, int frames)
    {
        _engine.Time.TimeScale = timeScale;
        var handle = NewOwner().StartSequence(Baking());

        // Stopping one frame short proves the wait does not end early; the single frame after it
        // proves that it does not end late.
        _engine.Frames(frames - 1);
        Assert.Empty(_log);
        _engine.Frames(1);
        Assert.Equal(new[] { $"ready@{frames}" }, _log);
        Assert.False(handle.IsRunning);

        IEnumerator<Wait> Baking()
        {
            yield return Wait.Seconds(6f);
            Note("ready");
        }
    }

    [Fact]
    public void Sequences_resume_after_the_tweens_of_the_same_frame_in_start_order()
    {
        var owner = NewOwner();
        owner.Transform.LocalMoveX(1f, 1f).OnComplete(() => Note("tween"));
        owner.StartSequence(After("a"));
        owner.StartSequence(After("b"));

        _engine.Frames(60);

        Assert.Equal(new[] { "tween@60", "a@60", "b@60" }, _log);

        IEnumerator<Wait> After(string name)
        {
            yield return Wait.Seconds(1f);
            Note(name);
        }
    }

    [Fact]
    public void Next_frame_resumes_one_frame_on_even_for_a_sequence_started_in_a_per_frame_update()
    {
        var owner = NewOwner();
        owner.EachUpdate = () =>
        {
            // Cleared before the start, so that the update of the next frame does not start a
            // second sequence.
            owner.EachUpdate = null;
            owner.StartSequence(Frames());
        };

        _engine.Frames(4);

        // The sequence starts during frame 1, and its first wait must not be used up in that same
        // frame: a "next@1" here would mean that it was.
        Assert.Equal(new[] { "start@1", "next@2", "next@3", "next@4" }, _log);

        IEnumerator<Wait> Frames()
        {
            Note("start");
            for (int i = 0; i < 3; i++)
            {
                yield return Wait.NextFrame;
                Note("next");
            }
        }
    }

    [Fact]
    public void Until_resumes_in_the_first_frame_in_which_its_condition_holds()
    {
        bool doorClosed = false;
        int checks = 0;
        NewOwner().StartSequence(WhenClosed());

        _engine.Frames(10);
        doorClosed = true;
        _engine.Frames(3);

        Assert.Equal(new[] { "closed@11" }, _log);
        // The condition is false in frames 1 to 10 and true in frame 11. Eleven checks show that
        // it is asked once a frame and not also at the moment of the yield.
        Assert.Equal(11, checks);

        IEnumerator<Wait> WhenClosed()
        {
            yield return Wait.Until(() =>
            {
                checks++;
                return doorClosed;
            });
            Note("closed");
        }
    }

    [Fact]
    public void Waiting_for_a_sequence_resumes_in_the_update_in_which_it_ends()
    {
        var owner = NewOwner();
        owner.StartSequence(Outer());

        // One frame more than the inner wait needs, so an outer sequence that resumed a frame late
        // would show up as "outer@61".
        _engine.Frames(61);

        Assert.Equal(new[] { "inner@60", "outer@60" }, _log);

        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(owner.StartSequence(Inner()));
            Note("outer");
        }

        IEnumerator<Wait> Inner()
        {
            yield return Wait.Seconds(1f);
            Note("inner");
        }
    }

    [Fact]
    public void Waiting_for_a_stopped_sequence_resumes_at_the_next_sequence_step()
    {
        var owner = NewOwner();
        var inner = owner.StartSequence(Forever());
        owner.StartSequence(Outer());

        _engine.Frames(10);
        // The stop falls between frames 10 and 11, so the waiting sequence has to notice it in
        // frame 11, although the inner one never reached its own end.
        inner.Stop();
        _engine.Frames(1);

        Assert.Equal(new[] { "outer@11" }, _log);

        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(inner);
            Note("outer");
        }

        static IEnumerator<Wait> Forever()
        {
            yield return Wait.Until(static () => false);
        }
    }

    /// <summary>
    /// The owner goes either by its own Destroy or through that of its parent; both must end the
    /// sequence.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_ends_silently_with_its_owner_object(bool destroyParent)
    {
        var parent = _engine.Object("parent");
        var owner = _engine.CreateObject("owner", parent).AddComponent<Hook>();
        var handle = owner.StartSequence(Ticking());
        _engine.Frames(5);

        (destroyParent ? parent : owner.GameObject).Destroy();
        _engine.Frames(5);

        Assert.False(handle.IsRunning);
        // Five ticks came before the Destroy. A sequence that lived on would have brought the
        // count to ten.
        Assert.Equal(5, _log.Count);
    }

    [Fact]
    public void The_sequences_of_a_scene_end_with_it_while_those_of_persistent_owners_go_on()
    {
        // Each scene loaded is a single object named after it, "first controller" for example,
        // with a Hook that can own sequences.
        _engine.SceneSource = new FixtureScenes((name, e) => e.Object(name + " controller").AddComponent<Hook>());
        var keeper = NewOwner("keeper");
        // Has to come before the second load, or the keeper would be removed along with the first
        // scene.
        keeper.GameObject.DontDestroyOnLoad();
        _engine.LoadSceneNow("first");
        var scene = _engine.Find("first controller")!.GetComponent<Hook>()!;
        var sceneSequence = scene.StartSequence(Ticking());
        var keeperSequence = keeper.StartSequence(Ticking());

        _engine.LoadSceneNow("second");
        _engine.Frames(3);

        Assert.False(sceneSequence.IsRunning);
        Assert.True(keeperSequence.IsRunning);
        // Three frames give three ticks, all from the keeper; a surviving scene sequence would
        // have made it six.
        Assert.Equal(3, _log.Count);
    }

    [Fact]
    public void Stopping_ends_only_the_sequences_asked_for_and_runs_their_finally_blocks()
    {
        var a = NewOwner("a");
        var b = NewOwner("b");
        bool aCleanedUp = false;
        // StartSequence runs Guarded up to its first yield, which lies inside the try block, so
        // the finally block is already owed when the stop comes.
        var a1 = a.StartSequence(Guarded(() => aCleanedUp = true));
        var a2 = a.StartSequence(Ticking());
        var b1 = b.StartSequence(Ticking());
        var b2 = b.StartSequence(Ticking());

        a.StopAllSequences();
        b2.Stop();
        _engine.Frames(2);

        Assert.True(aCleanedUp);
        Assert.False(a1.IsRunning || a2.IsRunning || b2.IsRunning);
        Assert.True(b1.IsRunning);
        // Only b1 is left to tick, once in each of the two frames.
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void A_sequence_may_stop_its_owner_s_sequences_from_its_own_step()
    {
        var owner = NewOwner();
        bool cleanedUp = false;
        // The stop is called from within the very step being run. The sequence must not be resumed
        // after its next yield, so "after stop" stays out of the log, yet its finally block must
        // still run.
        var handle = owner.StartSequence(Guarded(() => cleanedUp = true, stopOwner: owner));

        _engine.Frames(3);

        Assert.False(handle.IsRunning);
        Assert.True(cleanedUp);
        Assert.Equal(new[] { "stopping@1" }, _log);
    }

    [Fact]
    public void A_stale_handle_cannot_stop_the_sequence_that_reuses_its_pooled_object()
    {
        var owner = NewOwner();
        var old = owner.StartSequence(OneFrame());
        // Lets the first sequence finish, so that its pooled object is free for the one started
        // next while the old handle is still held.
        _engine.Frames(2);
        var current = owner.StartSequence(Ticking());

        old.Stop();
        _engine.Frames(1);

        Assert.False(old.IsRunning);
        Assert.True(current.IsRunning);

        static IEnumerator<Wait> OneFrame()
        {
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void A_baking_sequence_turns_the_knob_for_six_seconds_and_leaves_it_where_it_stopped()
    {
        var oven = NewOwner("oven");
        var knob = _engine.CreateObject("OvenButton", oven.GameObject);
        oven.StartSequence(WaitingForBake());

        // Runs 40 frames past the end of the bake, in which a knob still turning would have gone
        // on by more than 60 degrees.
        _engine.Frames(400);

        Assert.Equal(new[] { "ready@360" }, _log);
        // Six seconds hold 20 loops of 0.3 s, each adding 30 degrees: 600 in all, which points the
        // same way as 240.
        Near.Angle(30f * 20, knob.Transform.LocalAngleZ);

        IEnumerator<Wait> WaitingForBake()
        {
            knob.Transform.LocalRotateZ(30f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
            yield return Wait.Seconds(6f);
            Note("ready");
            // The tween loops without end, so it has to be killed for the knob to stay where it
            // is.
            knob.KillTweens();
        }
    }

    /// <summary>
    /// Logs one tick a frame, from the frame after its start, and never ends by itself. The number
    /// of log entries therefore tells how many frames such sequences were alive.
    /// </summary>
    private IEnumerator<Wait> Ticking()
    {
        while (true)
        {
            yield return Wait.NextFrame;
            Note("tick");
        }
    }

    /// <summary>
    /// Without a stopOwner it ends by itself after one frame; with one it stops that owner's
    /// sequences from its own step. The finally block calls cleanUp on either path.
    /// </summary>
    private IEnumerator<Wait> Guarded(Action cleanUp, Hook? stopOwner = null)
    {
        try
        {
            yield return Wait.NextFrame;
            if (stopOwner is null) yield break;
            Note("stopping");
            stopOwner.StopAllSequences();
            yield return Wait.NextFrame;
            Note("after stop");
        }
        finally
        {
            cleanUp();
        }
    }
}
