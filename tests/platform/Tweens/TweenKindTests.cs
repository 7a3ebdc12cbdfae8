/*
 * Runs the different kinds of tween (move, scale, rotation, jump, shake, fade and fill) on a real
 * engine and checks the values they write. Tests start a tween, step fixed 1/60 s frames and
 * compare, so 30 frames are half a second. Values on the way are mostly compared with a tolerance,
 * because frame times are summed, while end values are mostly compared exactly, because a finished
 * tween must land on its target.
 */
using System.Numerics;

namespace LittleBaker.Platform.Tests.Tweens;

public class TweenKindTests
{
    [Fact]
    public void Single_axis_moves_write_only_their_axis()
    {
        var engine = new Engine();
        var go = engine.Object(localPosition: new(0f, 0f, 5f));
        go.Transform.LocalMoveX(1f, 0.5f);
        // Both moves run on one position, so a tween that wrote back a whole vector would undo the
        // other. After 30 frames x has ended and y is halfway along the default OutQuad: 2 * 0.75
        // = 1.5.
        go.Transform.LocalMoveY(2f, 1f);

        engine.Frames(30);
        Assert.Equal(1f, go.Transform.LocalPosition.X);
        Near.Equal(1.5, go.Transform.LocalPosition.Y);
        engine.Frames(30);
        Assert.Equal(new Vector3(1f, 2f, 5f), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_local_move_moves_all_three_axes()
    {
        var engine = new Engine();
        var go = engine.Object(localPosition: new(1f, 1f, 1f));
        go.Transform.LocalMove(new Vector3(2f, 3f, -1f), 1f).SetEase(Ease.Linear);

        engine.Frames(30);
        Near.Equal(new Vector3(1.5f, 2f, 0f), go.Transform.LocalPosition);
        engine.Frames(30);
        Assert.Equal(new Vector3(2f, 3f, -1f), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_move_reaches_its_world_position_under_a_moved_and_scaled_parent()
    {
        var engine = new Engine();
        var parent = engine.Object("table", new Vector3(10f, 0f, 0f));
        parent.Transform.SetUniformScale(2f);
        var child = engine.CreateObject("item", parent);
        child.Transform.Move(new Vector3(12f, 4f, 0f), 0.5f);

        engine.Frames(30);

        Near.Equal(new Vector3(12f, 4f, 0f), child.Transform.Position);
        // The parent stands at x 10 with scale 2, so world (12, 4, 0) is local ((12 - 10) / 2, 4 /
        // 2, 0) = (1, 2, 0).
        Near.Equal(new Vector3(1f, 2f, 0f), child.Transform.LocalPosition);
    }

    [Fact]
    public void A_scale_takes_each_axis_from_its_own_value_to_the_same_end()
    {
        var engine = new Engine();
        var go = engine.Object();
        go.Transform.LocalScale = new Vector3(1f, 2f, 3f);
        go.Transform.ScaleTo(0.5f, 1f).SetEase(Ease.Linear);

        engine.Frames(30);
        Near.Equal(new Vector3(0.75f, 1.25f, 1.75f), go.Transform.LocalScale);
        engine.Frames(30);
        Assert.Equal(new Vector3(0.5f), go.Transform.LocalScale);
    }

    /// <summary>
    /// The turn is the signed way round of at most 180 degrees: 0 to 200 goes -160, and 350 to 10
    /// goes +20 through 360. An exact half turn goes the positive way, so 90 to -90 passes 180 and
    /// not 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 134.17f, 134.17f)]
    [InlineData(0f, -28.95f, -28.95f)]
    [InlineData(58.24f, 0f, -58.24f)]
    [InlineData(331.05f, 0f, 28.95f)]
    [InlineData(0f, 200f, -160f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -90f, 180f)]
    public void A_rotation_turns_the_shortest_way(float from, float to, float turn)
    {
        var engine = new Engine();
        var go = engine.Object();
        go.Transform.LocalAngleZ = from;
        go.Transform.LocalRotateZ(to, 1f).SetEase(Ease.Linear);

        engine.Frames(30);
        // The halfway angle shows the direction. The end compares modulo 360 and would pass after
        // a turn either way.
        Near.Angle(from + turn / 2f, go.Transform.LocalAngleZ);
        engine.Frames(30);
        Near.Angle(to, go.Transform.LocalAngleZ);
    }

    /// <summary>
    /// The hop adds power * 4p(1 - p), where p is the eased progress. Linear at a quarter gives 0.7
    /// * 4 * 0.25 * 0.75 = 0.525. OutQuad has p = 0.4375 there, giving 0.689, and has passed the
    /// top by half time, when p = 0.75 gives 0.525.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.525, 0.7, 0.525)]
    [InlineData(Ease.OutQuad, 0.689, 0.525, 0.164)]
    public void A_jump_hops_power_high_above_its_path(Ease ease, double quarter, double half, double threeQuarters)
    {
        var engine = new Engine();
        var hand = engine.Object("hand");
        hand.Transform.LocalJump(new Vector3(2f, 0f, 0f), 0.7f, 1, 1f).SetEase(ease);

        engine.Frames(15);
        Assert.Equal(quarter, hand.Transform.LocalPosition.Y, 1e-3);
        engine.Frames(15);
        Assert.Equal(half, hand.Transform.LocalPosition.Y, 1e-3);
        Near.Equal(2 * Eases.Evaluate(ease, 0.5f), hand.Transform.LocalPosition.X);
        engine.Frames(15);
        Assert.Equal(threeQuarters, hand.Transform.LocalPosition.Y, 1e-3);
    }

    [Fact]
    public void A_jump_lands_exactly_on_its_target_and_rises_to_it_along_OutQuad()
    {
        var engine = new Engine();
        var hand = engine.Object("hand", new Vector3(1f, 1f, 0f));
        var to = new Vector3(0.14f, 0.38f, 0f);
        hand.Transform.LocalJump(to, 0.7f, 1, 1f).SetEase(Ease.Linear);

        engine.Frames(15);
        // The base height follows OutQuad of the progress although the tween's ease is Linear. At
        // a quarter the rise is 0.4375, so y is 1 - 0.62 * 0.4375 + 0.525, about 1.254.
        float rise = 1f - (1f - 0.25f) * (1f - 0.25f);
        Near.Equal(1 + (0.38 - 1) * rise + 0.525, hand.Transform.LocalPosition.Y);
        engine.Frames(45);
        Assert.Equal(to, hand.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1ul)]
    [InlineData(2ul)]
    [InlineData(99ul)]
    public void A_shake_swings_out_to_its_strength_on_x_alone_and_comes_back_exactly(ulong seed)
    {
        var engine = new Engine(new EngineServices { Random = new XorShiftRandom(seed) });
        var start = new Vector3(1f, 2f, 3f);
        var mixer = engine.Object("mixer", start);
        bool completed = false;
        mixer.Transform.ShakePosition(0.1f, new Vector3(0.1f, 0f, 0f), 1, 0.5f).OnComplete(() => completed = true);

        engine.Frames(3);
        // Three of the six frames bring the shake to its full swing. Only the size is compared, so
        // the test holds for a swing to either side.
        Near.Equal(0.1, MathF.Abs(mixer.Transform.LocalPosition.X - start.X));
        for (int frame = 4; frame <= 6; frame++)
        {
            // The flag is read before stepping, so it must be false after frames 3, 4 and 5 and
            // true after the sixth.
            Assert.False(completed);
            engine.Frames(1);
        }
        Assert.True(completed);
        Assert.Equal(start, mixer.Transform.LocalPosition);
    }

    [Fact]
    public void An_endless_yoyo_shake_stays_within_its_strength_and_never_moves_y_or_z()
    {
        var engine = new Engine();
        var start = new Vector3(-0.11f, -0.39f, 0.5f);
        var mixer = engine.Object("mixer", start);
        var strength = new Vector3(0.3f, 0.2f, 0f);
        mixer.Transform.ShakePosition(0.5f, strength, 10, 90f).SetLoops(-1, LoopType.Yoyo);
        var xOnly = engine.Object("x only", start);
        xOnly.Transform.ShakePosition(0.1f, new Vector3(0.1f, 0f, 0f), 1, 0.5f).SetLoops(-1, LoopType.Yoyo);

        for (int frame = 0; frame < 300; frame++)
        {
            engine.Frames(1);
            var offset = mixer.Transform.LocalPosition - start;
            // The 1e-6 leaves room for rounding when the offset is added to the start and
            // subtracted again. Axes with zero strength are compared exactly below, since nothing
            // should be added to them. The 300 frames cover ten runs of this shake and fifty of
            // the other.
            Assert.True(MathF.Abs(offset.X) <= strength.X + 1e-6f && MathF.Abs(offset.Y) <= strength.Y + 1e-6f, $"{offset} leaves {strength}");
            Assert.Equal(start.Z, mixer.Transform.LocalPosition.Z);
            Assert.True(MathF.Abs(xOnly.Transform.LocalPosition.X - start.X) <= 0.1f + 1e-6f);
            Assert.Equal(start.Y, xOnly.Transform.LocalPosition.Y);
            Assert.Equal(start.Z, xOnly.Transform.LocalPosition.Z);
        }
    }

    [Fact]
    public void A_fade_changes_only_alpha_from_its_current_value()
    {
        var engine = new Engine();
        var sprite = engine.Object().AddComponent<FakeSprite>();
        sprite.Color = new Rgba(0.2f, 0.4f, 0.6f, 0.8f);
        sprite.FadeTo(0f, 1f).SetEase(Ease.Linear);

        engine.Frames(30);

        Near.Equal(0.4, sprite.Color.A);
        Assert.Equal((0.2f, 0.4f, 0.6f), (sprite.Color.R, sprite.Color.G, sprite.Color.B));
    }

    /// <summary>
    /// Two targets lie outside 0 to 1, and two lie at an end that the ease would pass: OutBack from
    /// 0.9 to 1 peaks near 1.01 if left unlimited.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(0.5f, -1f)]
    [InlineData(0.9f, 1f)]
    [InlineData(0.1f, 0f)]
    public void Alpha_and_fill_stay_within_0_and_1_even_when_the_ease_overshoots(float start, float target)
    {
        var engine = new Engine();
        var go = engine.Object();
        var sprite = go.AddComponent<FakeSprite>();
        var image = go.AddComponent<FakeImage>();
        sprite.Alpha = start;
        image.FillAmount = start;
        sprite.FadeTo(target, 0.5f).SetEase(Ease.OutBack);
        image.FillTo(target, 0.5f).SetEase(Ease.InBack);

        for (int frame = 0; frame < 30; frame++)
        {
            engine.Frames(1);
            Assert.InRange(sprite.Alpha, 0f, 1f);
            // FakeImage stores whatever it is given, so the fill must already be limited when the
            // tween writes it.
            Assert.InRange(image.FillAmount, 0f, 1f);
        }
        Assert.Equal(Math.Clamp(target, 0f, 1f), sprite.Alpha);
        Assert.Equal(Math.Clamp(target, 0f, 1f), image.FillAmount);
    }
}
