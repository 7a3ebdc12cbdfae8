using System.Numerics;

namespace LittleBaker.Platform.Tests.Tweens;

/// <summary>Calm motion as the tweens keep it: pulses at half their pace, shakes that keep still and still take their time.</summary>
public class CalmMotionTweenTests
{
    /// <summary>The stored switch wins over the desktop; with nothing stored the desktop's wish decides.</summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, false, false)]
    public void The_switch_is_on_as_stored_and_else_as_the_desktop_asks(int? stored, bool desktop, bool on)
    {
        var settings = new MemorySettingsStore();
        if (stored is int value) settings.SetInt("CALM_MOTION", value);
        var engine = new Engine(new EngineServices { Settings = settings, DesktopAsksCalmMotion = desktop });
        Assert.Equal(on, CalmMotion.IsOn(engine));
    }

    private static Engine WithCalm(bool calm)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("CALM_MOTION", calm ? 1 : 0);
        return new Engine(new EngineServices { Settings = settings });
    }

    /// <summary>The hand's pulse, to 1.1 in 0.2 s and back for ever (Linear): calm, each swing takes 0.4 s.</summary>
    [Theory]
    [InlineData(false, 6, 1.05f)]
    [InlineData(false, 12, 1.1f)]
    [InlineData(false, 24, 1f)]
    [InlineData(true, 12, 1.05f)]
    [InlineData(true, 24, 1.1f)]
    [InlineData(true, 36, 1.05f)]
    [InlineData(true, 48, 1f)]
    public void A_pulse_for_ever_swings_at_half_its_pace(bool calm, int frames, float scale)
    {
        var engine = WithCalm(calm);
        var hand = engine.Object();
        hand.Transform.ScaleTo(1.1f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        engine.Frames(frames);
        Near.Equal(new Vector3(scale, scale, scale), hand.Transform.LocalScale);
    }

    /// <summary>What only plays a number of times, or loops otherwise, keeps its time: only the endless pulse is slowed.</summary>
    [Theory]
    [InlineData(2, LoopType.Yoyo)]
    [InlineData(-1, LoopType.Incremental)]
    public void Other_loops_keep_their_pace(int loops, LoopType type)
    {
        var engine = WithCalm(true);
        var go = engine.Object();
        go.Transform.LocalMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);
        engine.Frames(30);
        Near.Equal(1.0, go.Transform.LocalPosition.X);
    }

    /// <summary>The gate's wrong answer: a shake of 18 across for 0.4 s; calm, nothing moves, and what follows comes at 0.4 s as before.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_keeps_still_when_calm_and_ends_at_its_time(bool calm)
    {
        var engine = WithCalm(calm);
        var box = engine.Object(localPosition: new(100f, 50f, 0f));
        bool done = false;
        box.Transform.ShakePosition(0.4f, new Vector3(18f, 0f, 0f), 10, 0f).OnComplete(() => done = true);
        float furthest = 0f;
        for (int frame = 0; frame < 23; frame++)
        {
            engine.Frames(1);
            furthest = MathF.Max(furthest, MathF.Abs(box.Transform.LocalPosition.X - 100f));
        }
        Assert.False(done);
        engine.Frames(2);
        Assert.True(done);
        if (calm) Assert.Equal(0f, furthest);
        else Assert.True(furthest > 9f, $"the shake went {furthest} from its place");
        Assert.Equal(new Vector3(100f, 50f, 0f), box.Transform.LocalPosition);
    }
}
