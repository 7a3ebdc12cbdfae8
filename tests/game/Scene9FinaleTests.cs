using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Game.Tests;

/// <summary>The eating to its end: what is left of the cake, the finale, and what tips off the cake.</summary>
internal static class Eating
{
    /// <summary>How far a bite reaches from where the finger came down, in world units.</summary>
    public const float BiteRadius = 0.504f;

    /// <summary>The boxes of the shown cake's three tiers, as the scene places their pictures.</summary>
    public static List<Bounds> Tiers(DecoratingTable t, int cake) =>
        [.. new[] { "Layer1", "Layer2", "Layer3" }.Select(layer => t.Play.Find($"Table/Cake{cake}/{layer}").GetComponent<SpriteRenderer>()!.Bounds)];

    /// <summary>Bite after bite across the cake from its top row down, as a child eats it, 0.7 units apart.</summary>
    public static IEnumerable<Vector2> Rows(DecoratingTable t)
    {
        var box = t.EatBox;
        for (float y = box.Max.Y - 0.25f; y >= box.Min.Y; y -= 0.7f)
            for (float x = box.Min.X + 0.3f; x <= box.Max.X; x += 0.7f)
                yield return new Vector2(x, y);
    }

    /// <summary>
    /// Bites along <see cref="Rows"/> while keeping a count of its own of what they leave, until the bite that
    /// leaves under 4% of the cake; returns that bite's time and what each bite before it left.
    /// </summary>
    public static (double At, List<float> LeftBefore) EatToTheEnd(DecoratingTable t, int cake)
    {
        var own = new BittenCake(Tiers(t, cake));
        var left = new List<float>();
        foreach (var at in Rows(t))
        {
            t.Game.Down(at);
            double bitten = t.Play.Engine.Time.Time;
            t.Game.Up();
            own.Bite(at, BiteRadius);
            if (own.Left < 0.04f) return (bitten, left);
            left.Add(own.Left);
        }
        throw new InvalidOperationException($"the rows of bites left {own.Left:P1} of the cake");
    }
}

public class Scene9FinaleTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_finale_begins_on_the_bite_that_leaves_under_4_percent_of_the_cake_and_no_bite_before(int cake)
    {
        var t = new DecoratingTable(cake);
        t.StartEating();
        var own = new BittenCake(Eating.Tiers(t, cake));
        bool ended = false;
        float leftBefore = 1f;
        foreach (var at in Eating.Rows(t))
        {
            leftBefore = own.Left;
            t.Tap(at);
            own.Bite(at, Eating.BiteRadius);
            if (own.Left < 0.04f)
            {
                ended = true;
                break;
            }
            // Still there, and the game counts the cake as the bites left it.
            Assert.False(t.Step.IsEaten, $"the finale began with {own.Left:P2} of the cake left");
            Assert.Equal(own.Left, t.Step.CakeLeft, 3);
        }
        Assert.True(ended);
        Assert.True(leftBefore >= 0.04f);
        Assert.True(t.Step.IsEaten);
        // The last crumbs went with that bite.
        Assert.Equal(0f, t.Step.CakeLeft);
    }

    [Fact]
    public void The_last_bite_clears_the_crumbs_left_and_what_stands_on_them_and_the_badge_goes_and_the_cake_takes_no_more_bites()
    {
        var t = new DecoratingTable(2);
        t.StartEating();
        var (at, _) = Eating.EatToTheEnd(t, 2);
        // While the badge is still shrinking away, the stand already takes no bite.
        int bitesAtTheEnd = t.Bites().Count, munchesAtTheEnd = t.Play.Plays("Eating");
        t.Tap(t.OnTheCake);
        Assert.Equal((bitesAtTheEnd, munchesAtTheEnd), (t.Bites().Count, t.Play.Plays("Eating")));

        // Every picture of the cake and of what is on it fades away in 0.3 s, Linear.
        var shown = new List<SpriteRenderer>();
        t.Play.Find("Table/Cake2").GetComponentsInChildren(shown);
        t.Play.Find("Table/Decorations").GetComponentsInChildren(shown);
        Assert.NotEmpty(shown);
        foreach (var sprite in shown)
            t.Play.Tweens.Expect(sprite.GameObject, at, ExpectedTween.Fade(0f, 0.3f, 0, Ease.Linear));
        t.Play.Tweens.Expect(t.Play.Find(DecoratingTable.EatNow), at, ExpectedTween.Scale(0f, 0.3f, 0, Ease.InBack));

        t.Game.RunFor(0.4f);
        Assert.All(shown, s => Assert.True(!s.Enabled || s.Color.A == 0f, $"{s.GameObject.Path} still shows"));
        Assert.False(t.Shows(DecoratingTable.EatNow));
        var box = t.EatBox;
        for (float x = box.Min.X; x <= box.Max.X; x += 0.1f)
            for (float y = box.Min.Y; y <= box.Max.Y; y += 0.1f)
                Assert.False(t.Step.HasCakeAt(new Vector2(x, y)), $"cake left at ({x}, {y})");

        int bites = t.Bites().Count, munches = t.Play.Plays("Eating");
        t.Tap(t.OnTheCake);
        t.Tap(new Vector2(box.Min.X + 0.3f, box.Min.Y + 0.3f));
        Assert.Equal((bites, munches), (t.Bites().Count, t.Play.Plays("Eating")));
    }

    [Fact]
    public void The_finale_bursts_stars_with_a_jingle_the_stand_shines_then_Home_and_Replay_pulse_with_the_hand_on_Replay()
    {
        var t = new DecoratingTable(1);
        t.StartEating();
        var (at, _) = Eating.EatToTheEnd(t, 1);
        var burst = t.Play.Find("Finale");
        var shine = t.Play.Find("Table/StandShine");
        var hand = t.Play.Find(DecoratingTable.Hand);

        // First the munch and the crumbs clearing; the burst and the jingle follow as the badge has gone.
        t.Game.Step(12);
        Assert.False(burst.ActiveSelf);
        Assert.Equal(0, t.Play.Plays("Finale"));
        t.Game.RunFor(0.15f);
        Assert.True(burst.ActiveSelf);
        Assert.Equal(1, t.Play.Plays("Finale"));
        Assert.True(burst.GetComponent<ParticleEmitter>()!.ParticleCount > 0);
        Assert.True(burst.Find("Sparkles")!.GetComponent<ParticleEmitter>()!.ParticleCount > 0);
        // Golden stars with white sparkles, from where the cake stood above the stand.
        Assert.Equal(("star", "sparkle"), (burst.GetComponent<ParticleEmitter>()!.Sprite!.Name, burst.Find("Sparkles")!.GetComponent<ParticleEmitter>()!.Sprite!.Name));
        Assert.True(Vector2.Distance(new Vector2(0f, -1.2f), t.Play.WorldXY("Finale")) < 0.01f);

        // The stand shines: the rays fade in and turn behind it for ever, three twinkles on it come and go in turn.
        Assert.True(shine.ActiveSelf);
        var rays = shine.Find("Rays")!;
        t.Play.Tweens.Expect(rays, at,
            ExpectedTween.RotateZ(30f, 3f, 0.3, Ease.Linear).Forever(LoopType.Incremental),
            ExpectedTween.Fade(1f, 0.5f, 0.3, Ease.Linear));
        for (int i = 1; i <= 3; i++)
            t.Play.Tweens.Expect(shine.Find($"Twinkle{i}")!, at, ExpectedTween.Scale(1f, 0.45f, 0.3, Ease.Linear).Forever().After((i - 1) * 0.3f));
        Assert.Equal("Background", rays.GetComponent<SpriteRenderer>()!.SortingLayerName);

        // Then Home and Replay pulse and the hand, turned to point right, rests on Replay's left rim.
        t.Game.RunFor(0.4f);
        Assert.False(hand.ActiveSelf);
        t.Game.RunFor(0.1f);
        foreach (var end in new[] { "Canvas/BtnHome", "Canvas/BtnReplay" })
        {
            var pulse = t.Play.Tweens.Of(t.Play.Find(end), at).Single(r => r.Kind == TweenKind.Scale);
            Assert.Equal((0.9f, 0.3f, Ease.Linear, -1, LoopType.Yoyo), (pulse.To.X, pulse.Duration, pulse.Ease, pulse.Loops, pulse.LoopType));
            Assert.Equal(0.8, pulse.StartedAt - at, 1);
        }
        Assert.True(hand.ActiveSelf);
        Pointing.AtButton(t.Play, DecoratingTable.Hand, "Canvas/BtnReplay");
        Assert.Equal(90f, hand.Transform.LocalAngleZ, 3);
        var handPulse = t.Play.Tweens.Of(hand, at).Single(r => r.Kind == TweenKind.Scale);
        Assert.Equal((1.1f, 0.2f, -1), (handPulse.To.X, handPulse.Duration, handPulse.Loops));

        // Replay still leads to the cake choice.
        t.Play.Click("Canvas/BtnReplay");
        Assert.Equal(SceneNames.Selection, Loading.SceneName);
    }

    [Fact]
    public void While_cake_is_left_there_is_no_finale_however_long_it_is_eaten()
    {
        var t = new DecoratingTable(3);
        t.StartEating();
        var own = new BittenCake(Eating.Tiers(t, 3));
        double started = t.Play.Engine.Time.Time;
        foreach (var at in Eating.Rows(t).Take(25))
        {
            t.Tap(at);
            own.Bite(at, Eating.BiteRadius);
        }
        Assert.True(own.Left > 0.1f, $"{own.Left:P1} left");
        t.Game.RunFor(3f);
        Assert.False(t.Step.IsEaten);
        Assert.False(t.Shows("Finale") || t.Shows("Table/StandShine"));
        Assert.Equal(0, t.Play.Plays("Finale"));
        Assert.DoesNotContain(t.Play.Tweens.Of(t.Play.Find("Canvas/BtnReplay"), started), r => r.Kind == TweenKind.Scale);
        Assert.True(t.Shows(DecoratingTable.EatNow));
    }
}

public class Scene9FallingDecorationTests
{
    // The chocolate cake with its first candles (a pair on each side of the top) and the bear.
    private static DecoratingTable Decorated()
    {
        var t = new DecoratingTable(1);
        t.StartEating();
        return t;
    }

    private const string LeftCandles = "Table/Decorations/Candles/Candle1/Left", RightCandles = "Table/Decorations/Candles/Candle1/Right";
    private const string Bear = "Table/Decorations/Toppers/Cartoon1";

    [Fact]
    public void A_bite_under_the_left_candles_foot_tips_them_off_with_a_drop_and_a_turn_and_the_right_ones_stay()
    {
        var t = Decorated();
        var candles = t.Play.Find(LeftCandles);
        var foot = t.Play.WorldXY(LeftCandles);
        // Where the candles stand: on the top tier's top, left of the bear.
        Assert.True(Vector2.Distance(new Vector2(-0.8625f, 1.4438f), foot) < 0.01f, $"the candles stand at {foot}");

        double before = t.Play.Engine.Time.Time;
        t.Tap(foot - new Vector2(0f, 0.3f));
        t.Game.Step();
        // Whole while it falls, not cut by the bite it tumbles past.
        Assert.Equal(MaskInteraction.None, candles.GetComponent<SpriteRenderer>()!.MaskInteraction);
        t.Play.Tweens.Expect(candles, before,
            new ExpectedTween(TweenKind.Move, new Vector3(foot.X - 0.25f, foot.Y - 1f, 0f), 0.6f, Ease.InBack, 1.0 / 60),
            ExpectedTween.RotateZ(30f, 0.6f, 1.0 / 60, Ease.Linear),
            ExpectedTween.Fade(0f, 0.25f, 1.0 / 60, Ease.Linear).After(0.35f));
        t.Game.RunFor(0.3f);
        Assert.True(candles.ActiveSelf);
        Assert.Equal(1f, candles.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.InRange(candles.Transform.LocalAngleZ, 10f, 20f);
        t.Game.RunFor(0.35f);
        Assert.False(candles.ActiveSelf);

        var right = t.Play.Find(RightCandles);
        Assert.True(right.ActiveSelf);
        Assert.Equal(1f, right.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal(MaskInteraction.VisibleOutsideMask, right.GetComponent<SpriteRenderer>()!.MaskInteraction);
        Assert.True(Vector2.Distance(new Vector2(0.8625f, 1.4438f), t.Play.WorldXY(RightCandles)) < 0.01f);
    }

    [Fact]
    public void A_bite_under_the_right_candles_tips_them_off_to_the_right()
    {
        var t = Decorated();
        var foot = t.Play.WorldXY(RightCandles);
        t.Tap(foot - new Vector2(0f, 0.3f));
        // Half a second in: lifted back a little at first (InBack), it is now well on its way down to the right.
        t.Game.RunFor(0.5f);
        var candles = t.Play.Find(RightCandles);
        Assert.True(candles.Transform.Position.X > foot.X + 0.05f && candles.Transform.Position.Y < foot.Y - 0.2f, $"at {candles.Transform.Position}");
        float angle = candles.Transform.LocalAngleZ;
        Assert.InRange(angle > 180f ? angle - 360f : angle, -27f, -23f);
        Assert.True(t.Play.Find(LeftCandles).ActiveSelf);
    }

    [Theory]
    [InlineData(0f, -2.6f)]     // the bottom tier
    [InlineData(1.2f, -0.6f)]   // the middle tier's right side
    [InlineData(-1.5f, -2.0f)]  // the bottom tier's left side
    [InlineData(0.3f, 1.0f)]    // the top tier's front, grazing the bear's foot and the right candles' glow
    [InlineData(-0.6f, 3.05f)]  // the bear's left ear: it is left without it, standing
    public void A_bite_elsewhere_leaves_everything_that_stands_on_the_cake_where_it_is(float x, float y)
    {
        var t = Decorated();
        var stood = new[] { LeftCandles, RightCandles, Bear }.Select(t.Play.WorldXY).ToList();
        t.Tap(new Vector2(x, y));
        t.Game.RunFor(1f);
        Assert.Single(t.Bites());
        foreach (var (path, was) in new[] { LeftCandles, RightCandles, Bear }.Zip(stood))
        {
            Assert.True(t.Shows(path), path);
            Assert.Equal(was, t.Play.WorldXY(path));
            Assert.Equal(1f, t.Play.Find(path).GetComponent<SpriteRenderer>()!.Color.A);
        }
    }

    [Fact]
    public void A_bite_on_the_bear_takes_it_along_at_once_and_the_candles_beside_it_stay()
    {
        var t = Decorated();
        t.Tap(new Vector2(0f, 2.6f));
        Assert.False(t.Shows(Bear));
        // Its footing is still cake: it was eaten, not tipped off.
        Assert.True(t.Step.HasCakeAt(t.Play.WorldXY(Bear)));
        Assert.DoesNotContain(t.Play.Tweens.Of(t.Play.Find(Bear)), r => r.Kind == TweenKind.Move);
        Assert.True(t.Shows(LeftCandles) && t.Shows(RightCandles));
    }
}

public class Scene9BiteEdgeTests
{
    [Theory]
    [InlineData(1, "#A8714A")]   // a chocolate crumb, lighter than the sponge
    [InlineData(2, "#D95C86")]   // a deep strawberry pink
    [InlineData(3, "#7D6BE0")]   // a blueberry violet
    public void Each_bite_leaves_a_soft_crumb_edge_in_the_colour_of_the_cake_it_is_taken_from(int cake, string crumb)
    {
        var t = new DecoratingTable(cake);
        t.StartEating();
        var at = t.OnTheCake + new Vector2(0.4f, -0.7f);
        t.Tap(at);
        var list = new RenderList();
        RenderListBuilder.Build(t.Play.Engine, list);

        var hole = Assert.Single(list.Masks);
        var edge = Assert.Single(list.MaskEdges);
        Assert.Equal(("bite_mask", "bite_edge"), (hole.Sprite.Name, edge.Sprite.Name));
        Assert.True(Vector2.Distance(at, edge.Transform.Translation) < 1e-4f);
        // Wider than the hole, so it lies round it on the cake that is left.
        Assert.True(edge.Sprite.Width > hole.Sprite.Width && edge.Sprite.Height > hole.Sprite.Height);

        Assert.True(Rgba.TryParseHex(crumb, out var colour));
        var tiers = list.World.Where(d => d.Sprite.Name.StartsWith($"layer_{cake}_", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, tiers.Count);
        Assert.All(tiers, d => Assert.Equal((colour, MaskInteraction.VisibleOutsideMask), (d.EdgeColor, d.Mask)));
        // What is on the cake goes whole or with the bite: it shows no crumbs of its own.
        var decorations = list.World.Where(d => d.Sprite.Name.StartsWith("candles_", StringComparison.Ordinal)
            || d.Sprite.Name.StartsWith("topper_", StringComparison.Ordinal) || d.Sprite.Name.StartsWith("flowers_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(decorations);
        Assert.All(decorations, d => Assert.Equal(0f, d.EdgeColor.A));
    }
}

public class Scene9LayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_cake_and_its_stand_stand_in_the_middle_of_the_view_at_their_size_with_the_buttons_balanced_about_them(int cake)
    {
        var t = new DecoratingTable(cake);
        var tiers = Eating.Tiers(t, cake);
        float left = tiers.Min(b => b.Min.X), right = tiers.Max(b => b.Max.X);
        Assert.InRange((left + right) / 2f, -0.05f, 0.05f);
        // The cake keeps its size: the bottom tier 3.9 units wide.
        Assert.Equal(3.9f, right - left, 2);
        var stand = t.Play.Find("Table/CakeStand").GetComponent<SpriteRenderer>()!.Bounds;
        Assert.InRange(stand.Center.X, -0.05f, 0.05f);
        Assert.InRange(t.Play.WorldXY("Canvas/Title").X, -0.05f, 0.05f);

        // The decorating buttons at the left side; when eating, the badge at the left and Home and Replay at the right, mirrored.
        Assert.All(new[] { DecoratingTable.Candle, DecoratingTable.Floral, DecoratingTable.Cartoon }, b => Assert.InRange(t.Play.WorldXY(b).X, -6.5f, -5.5f));
        t.StartEating();
        float badge = t.Play.WorldXY(DecoratingTable.EatNow).X, home = t.Play.WorldXY("Canvas/BtnHome").X, replay = t.Play.WorldXY("Canvas/BtnReplay").X;
        Assert.InRange(home, 5.5f, 6.5f);
        Assert.InRange(badge + replay, -0.1f, 0.1f);
        // The hand still points into the cake's bottom tier, left of its middle.
        var tip = t.Play.WorldXY(DecoratingTable.Hand);
        Assert.True(BittenCake.OnTier(tiers[2], tip) && tip.X < 0f, $"the hand's tip at {tip}");
    }
}
