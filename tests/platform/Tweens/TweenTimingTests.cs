/*
 * Checks how elapsed time becomes a tween's position, through delays, loops, time scale and
 * completion. One theory tests TweenTiming.Locate alone; the other tests start a tween on an
 * engine, advance it with Frames at 60 per second or LongFrame with a chosen length, and read the
 * target back. Expected values come from the default OutQuad ease, 1 - (1 - t)², unless a test
 * sets Ease.Linear.
 */
namespace LittleBaker.Platform.Tests.Tweens;

public class TweenTimingTests
{
    [Theory]
    [InlineData(0.5, 1f, 1, 0, 0.5f, false)]
    [InlineData(1.0, 1f, 1, 0, 1f, true)]
    [InlineData(5.0, 1f, 1, 0, 1f, true)]
    [InlineData(1.0, 0.5f, -1, 1, 1f, false)]
    [InlineData(1.25, 0.5f, -1, 2, 0.5f, false)]
    [InlineData(1.5, 0.5f, 4, 2, 1f, false)]
    [InlineData(2.0, 0.5f, 4, 3, 1f, true)]
    [InlineData(0.0, 0f, 1, 0, 1f, true)]
    public void Time_splits_into_runs_and_a_boundary_belongs_to_the_run_that_ends_there(
        double tau, float duration, int loops, int run, float fraction, bool finished)
    {
        // With a duration of 0.5, a time of 1.25 is 2.5 runs, so run 2 at fraction 0.5. A time of
        // 1.0 is exactly two runs and stays in run 1 at fraction 1. Time past the last run is held
        // at its end, and a zero duration is finished at once.
        var at = TweenTiming.Locate(tau, duration, loops);
        Assert.Equal(new RunPoint(run, fraction, finished), at);
    }

    [Fact]
    public void Delay_leaves_the_target_alone_and_the_start_is_read_when_it_ends()
    {
        var engine = new Engine();
        var go = engine.Object();
        go.Transform.LocalMoveX(1f, 1f).SetDelay(0.5f);

        engine.Frames(10);
        // Moved during the delay, so the tween must read 5 as its start and not the 0 that held
        // when it was created.
        go.Transform.LocalPosition = new(5f, 0f, 0f);
        engine.Frames(19);
        // 29 frames are about 0.483 s, just short of the 0.5 s delay.
        Assert.Equal(5f, go.Transform.LocalPosition.X);

        engine.Frames(7);
        // 36 frames are 0.6 s, so the tween is 0.1 s in and OutQuad gives 1 - 0.9² = 0.19 of the
        // way from 5 to 1.
        Near.Equal(5 + (1 - 5) * 0.19, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void Time_left_over_past_the_delay_is_applied_in_the_same_update()
    {
        var engine = new Engine();
        var go = engine.Object();
        go.Transform.LocalMoveX(1f, 1f).SetDelay(0.5f);

        engine.LongFrame(0.3);
        Assert.Equal(0f, go.Transform.LocalPosition.X);
        engine.LongFrame(0.3);
        // Two frames of 0.3 s pass the delay by 0.1 s. Dropping that remainder would leave X at 0
        // instead of 0.19.
        Near.Equal(0.19, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void Yoyo_plays_every_second_run_backwards_and_never_completes_when_endless()
    {
        var engine = new Engine();
        var go = engine.Object();
        bool completed = false;
        go.Transform.LocalMoveX(1f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        engine.Frames(75);
        // 1.25 s is a quarter into the backward run. The ease is read at the mirrored time 0.75,
        // giving 1 - 0.25² = 0.9375; easing the way back afresh would give another value.
        Near.Equal(0.9375, go.Transform.LocalPosition.X);
        engine.Frames(15);
        Near.Equal(0.75, go.Transform.LocalPosition.X);
        engine.Frames(15);
        Near.Equal(0.4375, go.Transform.LocalPosition.X);
        engine.Frames(15);
        Near.Equal(0, go.Transform.LocalPosition.X);
        engine.Frames(600);
        Assert.False(completed);
    }

    [Fact]
    public void A_finite_yoyo_ends_exactly_back_at_its_start_and_completes_once()
    {
        var engine = new Engine();
        var go = engine.Object(localPosition: new(0.3f, 0f, 0f));
        int completions = 0;
        var tween = go.Transform.LocalMoveX(1f, 0.5f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);

        engine.Frames(59);
        Assert.True(tween.IsActive);
        engine.Frames(1);
        // Compared without tolerance, because the last update must land on the start value itself
        // and not on a rounded neighbour.
        Assert.Equal(0.3f, go.Transform.LocalPosition.X);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        engine.Frames(30);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(10f, 20f)]
    public void Incremental_rotation_repeats_its_turn_each_run(float startAngle, float turn)
    {
        var engine = new Engine();
        var knob = engine.Object();
        knob.Transform.LocalAngleZ = startAngle;
        knob.Transform.LocalRotateZ(30f, 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        foreach (int runs in new[] { 1, 2, 5, 13 })
        {
            // A run lasts 18 frames, and only the frames still missing are played, since the
            // engine carries on from the previous check.
            engine.Frames(runs * 18 - (int)engine.Time.FrameCount);
            // The turn is the change and not the target: from 10 to 30 adds 20 per run, so five
            // runs end at 110 degrees.
            Near.Angle(startAngle + turn * runs, knob.Transform.LocalAngleZ);
        }
    }

    [Fact]
    public void A_long_frame_passes_several_runs_at_once()
    {
        var engine = new Engine();
        var knob = engine.Object();
        knob.Transform.LocalRotateZ(30f, 0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        engine.LongFrame(0.3);
        // 0.3 s holds three runs of 0.1 s, each adding 30 degrees.
        Near.Angle(90f, knob.Transform.LocalAngleZ);
    }

    [Fact]
    public void Finite_incremental_loops_end_the_last_run_one_change_further_on()
    {
        var engine = new Engine();
        var go = engine.Object(localPosition: new(1f, 0f, 0f));
        bool completed = false;
        go.Transform.LocalMoveX(2f, 0.5f).SetLoops(3, LoopType.Incremental).OnComplete(() => completed = true);

        engine.Frames(45);
        // 0.75 s is one full run and half of the next: start 1, plus 1, plus 0.75 from the ease.
        Near.Equal(1 + 1 + 0.75, go.Transform.LocalPosition.X);
        engine.Frames(45);
        // Three changes of 1 from a start of 1 end at 4, beyond the target of 2 that was passed
        // in.
        Near.Equal(4, go.Transform.LocalPosition.X);
        Assert.True(completed);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale_and_so_do_their_delays()
    {
        var engine = new Engine();
        engine.Time.TimeScale = 0.5f;
        var scaled = engine.Object("scaled");
        var unscaled = engine.Object("unscaled");
        scaled.Transform.LocalMoveX(1f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        unscaled.Transform.LocalMoveX(1f, 1f).SetEase(Ease.Linear).SetDelay(0.25f).SetUnscaled();

        engine.Frames(60);
        // One real second is 0.5 s of scaled time; less the 0.25 s delay that leaves 0.25. The
        // unscaled tween has 1 - 0.25 = 0.75.
        Near.Equal(0.25, scaled.Transform.LocalPosition.X);
        Near.Equal(0.75, unscaled.Transform.LocalPosition.X);
    }

    [Fact]
    public void An_unscaled_fill_completes_while_the_game_is_paused()
    {
        var engine = new Engine();
        engine.Time.TimeScale = 0f;
        var fill = engine.Object().AddComponent<FakeImage>();
        bool full = false;
        fill.FillTo(1f, 3.2f).SetUnscaled().OnComplete(() => full = true);

        // 3.2 s at 60 frames per second is 192 frames, so the fill must still be running after
        // 191.
        engine.Frames(191);
        Assert.False(full);
        engine.Frames(1);
        Assert.True(full);
        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void A_tween_completes_in_the_update_that_reaches_its_end_exactly()
    {
        var engine = new Engine();
        var go = engine.Object();
        int completions = 0;
        go.Transform.LocalMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);

        // 0.25 and 0.5 are exact in binary, so the second frame lands on the end with no rounding
        // to hide an off-by-one update.
        engine.LongFrame(0.25);
        Assert.Equal(0, completions);
        engine.LongFrame(0.25);
        Assert.Equal(1, completions);
        Assert.Equal(1f, go.Transform.LocalPosition.X);
    }
}
