/*
 * Checks the easing curves, first as bare functions through Eases.Evaluate and then through a
 * running tween. The table holds curve values at quarter points, and the last test expects the
 * same numbers as positions of a move from 0 to 1 over one second. A change to a curve therefore
 * has to be made in both places.
 */
namespace LittleBaker.Platform.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// OutQuad is 1 - (1 - t)^2, so 0.25 gives 1 - 0.5625 = 0.4375. InBack mirrors OutBack as 1 -
    /// OutBack(1 - t): at 0.25 that is 1 - 1.064137 = -0.064137.
    /// </summary>
    public static TheoryData<Ease, float, float> Curve => new()
    {
        { Ease.Linear, 0f, 0f }, { Ease.Linear, 0.25f, 0.25f }, { Ease.Linear, 0.5f, 0.5f }, { Ease.Linear, 0.75f, 0.75f }, { Ease.Linear, 1f, 1f },
        { Ease.OutQuad, 0f, 0f }, { Ease.OutQuad, 0.25f, 0.4375f }, { Ease.OutQuad, 0.5f, 0.75f }, { Ease.OutQuad, 0.75f, 0.9375f }, { Ease.OutQuad, 1f, 1f },
        { Ease.OutBack, 0f, 0f }, { Ease.OutBack, 0.25f, 0.817410f }, { Ease.OutBack, 0.5f, 1.087698f }, { Ease.OutBack, 0.75f, 1.064137f }, { Ease.OutBack, 1f, 1f },
        { Ease.InBack, 0f, 0f }, { Ease.InBack, 0.25f, -0.064137f }, { Ease.InBack, 0.5f, -0.087698f }, { Ease.InBack, 0.75f, 0.182590f }, { Ease.InBack, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Curve))]
    public void Each_ease_follows_its_equation(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 1e-6);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InBack)]
    public void Ends_are_exact_so_a_run_lands_on_its_target(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
    }

    [Fact]
    public void Back_eases_swing_about_a_tenth_past_their_ends()
    {
        float highest = float.MinValue, lowest = float.MaxValue;
        for (int i = 0; i <= 1000; i++)
        {
            highest = Math.Max(highest, Eases.Evaluate(Ease.OutBack, i / 1000f));
            lowest = Math.Min(lowest, Eases.Evaluate(Ease.InBack, i / 1000f));
        }
        Assert.Equal(1.1, highest, 1e-3);
        Assert.Equal(-0.1, lowest, 1e-3);
    }

    [Theory]
    [InlineData(null, 0.4375, 0.75, 0.9375)]
    [InlineData(Ease.Linear, 0.25, 0.5, 0.75)]
    [InlineData(Ease.OutBack, 0.817410, 1.087698, 1.064137)]
    [InlineData(Ease.InBack, -0.064137, -0.087698, 0.182590)]
    public void A_tween_uses_its_ease_and_OutQuad_when_it_names_none(Ease? ease, double quarter, double half, double threeQuarters)
    {
        // Fifteen frames of 1/60 s are a quarter of the one-second move, and its length of 1 makes
        // the position equal the eased progress.
        var engine = new Engine();
        var go = engine.Object();
        var tween = go.Transform.LocalMoveX(1f, 1f);
        if (ease is { } e) tween.SetEase(e);

        engine.Frames(15);
        Near.Equal(quarter, go.Transform.LocalPosition.X);
        engine.Frames(15);
        Near.Equal(half, go.Transform.LocalPosition.X);
        engine.Frames(15);
        Near.Equal(threeQuarters, go.Transform.LocalPosition.X);
        engine.Frames(15);
        // No tolerance here: the summed frame times may round, yet the sixtieth frame must end the
        // move on its target.
        Assert.Equal(1f, go.Transform.LocalPosition.X);
    }
}
