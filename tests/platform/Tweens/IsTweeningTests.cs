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

        for (int i = 0; i < 8; i++) engine.Tick(FrameInput.NoTouch(1500, 1000), 1 / 60.0);
        Assert.False(engine.Tweens.IsTweening(moving));

        moving.Transform.ScaleTo(2f, 1f).SetLoops(-1, LoopType.Yoyo);
        moving.KillTweens();
        Assert.False(engine.Tweens.IsTweening(moving));
        Assert.Equal(new Vector3(1f, 0f, 0f), moving.Transform.LocalPosition);
    }
}
