/*
 * Checks two questions asked of the tween runner about an object: IsTweening, true while any tween
 * runs on it, and IsSettling, true only while one that will end is running. An endless pulse
 * counts for the first and not for the second.
 */
using System.Numerics;

namespace LittleBaker.Platform.Tests.Tweens;

public class IsTweeningTests
{
    [Fact]
    public void An_object_is_tweening_from_the_start_of_a_tween_until_it_completes_or_is_killed()
    {
        var engine = new Engine();
        var moving = engine.CreateObject("Moving");
        var still = engine.CreateObject("Still");
        moving.Transform.LocalMoveX(1f, 0.1f);
        Assert.True(engine.Tweens.IsTweening(moving));
        Assert.False(engine.Tweens.IsTweening(still));

        // Eight frames are about 0.133 s, past the 0.1 s move.
        for (int i = 0; i < 8; i++) engine.Tick(FrameInput.NoTouch(1500, 1000), 1 / 60.0);
        Assert.False(engine.Tweens.IsTweening(moving));

        moving.Transform.ScaleTo(2f, 1f).SetLoops(-1, LoopType.Yoyo);
        moving.KillTweens();
        Assert.False(engine.Tweens.IsTweening(moving));
        // The finished move keeps its end value; killing the later scale tween does not undo it.
        Assert.Equal(new Vector3(1f, 0f, 0f), moving.Transform.LocalPosition);
    }

    [Fact]
    public void An_object_is_settling_while_a_tween_that_ends_runs_and_a_pulse_for_ever_does_not_count()
    {
        var engine = new Engine();
        var button = engine.CreateObject("Button");
        button.Transform.ScaleTo(0.9f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        Assert.False(engine.Tweens.IsSettling(button));
        Assert.True(engine.Tweens.IsTweening(button));

        button.Transform.LocalMoveX(5f, 0.1f);
        Assert.True(engine.Tweens.IsSettling(button));
        // Three loops of 0.05 s last 0.15 s: still running after 8 frames (0.133 s), over after 11
        // (0.183 s). The endless pulse outlives both.
        button.Transform.LocalRotateZ(10f, 0.05f).SetLoops(3, LoopType.Yoyo);
        for (int i = 0; i < 8; i++) engine.Tick(FrameInput.NoTouch(1500, 1000), 1 / 60.0);
        // The slide has ended; three wobbles of 0.05 s are still under way.
        Assert.True(engine.Tweens.IsSettling(button));
        for (int i = 0; i < 3; i++) engine.Tick(FrameInput.NoTouch(1500, 1000), 1 / 60.0);
        Assert.False(engine.Tweens.IsSettling(button));
        Assert.True(engine.Tweens.IsTweening(button));
    }
}
