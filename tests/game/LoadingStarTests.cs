using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>
/// The loading screen's star as a toy: touches make it spin, sparkle and twinkle, a quick series makes it
/// dance, and nothing of it holds the loading screen back. The star keeps tumbling all the while, so its
/// turns are read against the same loading screen played without a touch: the toy's turn is what is left.
/// </summary>
public class LoadingStarTests
{
    /// <summary>Where the star stands on the loading screen.</summary>
    private static readonly Vector2 Star = new(0f, 0.7f);

    private const float Frame = 1f / 60f;

    /// <summary>One touch: down in one frame, up in the next.</summary>
    private readonly record struct Tap(float At, Vector2 Where);

    /// <summary>What the star showed in each frame after the loading screen opened.</summary>
    private sealed class Watched
    {
        public readonly List<Quaternion> Turn = new();
        public readonly List<Vector3> Place = new();
        public readonly List<float> Size = new();
        public readonly List<int> Sparkles = new();
        public required AdFixture Ads { get; init; }

        public int FrameAt(float seconds) => (int)MathF.Round(seconds * 60f);
    }

    private static Watched Watch(float seconds, params Tap[] taps)
    {
        var ads = new AdFixture();
        ads.EnterLoading(SceneNames.Scene4);
        var watched = new Watched { Ads = ads };
        var game = ads.Play.Game;
        var star = ads.Play.Find("Flare").Transform;
        var emitters = new List<ParticleEmitter>();
        ads.Play.Find("StarSparkle").GetComponentsInChildren(emitters, includeInactive: true);
        var downs = Array.ConvertAll(taps, t => watched.FrameAt(t.At));
        for (int frame = 0; frame < watched.FrameAt(seconds); frame++)
        {
            int down = Array.IndexOf(downs, frame);
            if (down >= 0) game.Down(taps[down].Where);
            else if (game.First.IsDown) game.Up();
            else game.Step();
            watched.Turn.Add(star.LocalRotation);
            watched.Place.Add(star.LocalPosition);
            watched.Size.Add(star.LocalScale.X);
            watched.Sparkles.Add(emitters.Sum(e => e.ParticleCount));
        }
        return watched;
    }

    /// <summary>
    /// The toy's own turn in each frame, in degrees, counted on from frame to frame (so a whole turn reads
    /// 360): the star's rotation against the untouched one's. It must be a turn in the screen's plane alone.
    /// </summary>
    private static List<float> ScreenTurns(Watched touched, Watched untouched)
    {
        var turns = new List<float>();
        float total = 0f, last = 0f;
        for (int i = 0; i < touched.Turn.Count; i++)
        {
            var relative = touched.Turn[i] * Quaternion.Inverse(untouched.Turn[i]);
            if (relative.W < 0f) relative = -relative;
            Assert.True(MathF.Abs(relative.X) < 1e-3f && MathF.Abs(relative.Y) < 1e-3f,
                $"frame {i}: the star's own tumble was changed ({relative})");
            float angle = 2f * MathF.Atan2(relative.Z, relative.W) * 180f / MathF.PI;
            float step = angle - last;
            step -= 360f * MathF.Round(step / 360f);
            total += step;
            last = angle;
            turns.Add(total);
        }
        return turns;
    }

    private static float MaxLift(Watched w, int from, int to)
    {
        float most = 0f;
        for (int i = from; i < to; i++) most = MathF.Max(most, w.Place[i].Y - Star.Y);
        return most;
    }

    [Fact]
    public void A_touch_spins_the_star_once_round_in_the_screen_s_plane_with_a_swell_sparkles_and_a_twinkle_and_leaves_it_as_it_was()
    {
        var still = Watch(2f);
        var touched = Watch(2f, new Tap(0.5f, Star));
        var turns = ScreenTurns(touched, still);
        int tap = touched.FrameAt(0.5f);

        for (int i = 0; i < tap; i++)
        {
            Assert.Equal(0f, turns[i], 3);
            Assert.Equal(0, touched.Sparkles[i]);
        }
        // Brisk at first, over half way round in 0.3 s, then slowing: round once, and from 0.9 s on it
        // stands as the untouched star does.
        Assert.InRange(MathF.Abs(turns[tap + 18]), 180f, 300f);
        Assert.InRange(MathF.Abs(turns[tap + 45]), 300f, 359f);
        for (int i = tap + 54; i < turns.Count; i++)
        {
            Assert.Equal(360f, MathF.Abs(turns[i]), 0);
            Assert.True(MathF.Abs(Quaternion.Dot(touched.Turn[i], still.Turn[i])) > 0.99999f, $"frame {i}: the star is not back in its tumble");
        }

        // It swells as it is touched and is back to its size well before the spin ends; it never leaves its place.
        float biggest = touched.Size.Skip(tap).Take(21).Max();
        Assert.InRange(biggest, 1.1f, 1.3f);
        for (int i = tap + 24; i < touched.Size.Count; i++) Assert.Equal(1f, touched.Size[i]);
        Assert.All(touched.Place, p => Assert.Equal(new Vector3(Star, 0f), p));

        Assert.True(touched.Sparkles[tap + 1] > 0, "no sparkles at the touch");
        Assert.True(touched.Sparkles[tap + 30] > 0, "the sparkles should still show half a second later");
        Assert.Equal(0, touched.Sparkles[tap + 72]);
        var twinkle = Assert.Single(touched.Ads.Play.Audio.PlayedAudible("StarTwinkle"));
        Assert.True(twinkle.OneShot);
    }

    [Fact]
    public void A_touch_mid_spin_spins_it_on_without_a_jump_and_it_still_comes_to_rest_in_whole_turns()
    {
        var still = Watch(2f);
        var touched = Watch(2f, new Tap(0.3f, Star), new Tap(0.45f, Star));
        var turns = ScreenTurns(touched, still);

        for (int i = 1; i < turns.Count; i++)
            Assert.True(MathF.Abs(turns[i] - turns[i - 1]) < 30f, $"frame {i}: the star jumps {turns[i] - turns[i - 1]:0.0} degrees");
        // A sixth of a second into the first spin, the second takes it to the end of that turn and round once more.
        for (int i = touched.FrameAt(1.4f); i < turns.Count; i++)
        {
            Assert.Equal(720f, MathF.Abs(turns[i]), 0);
            Assert.True(MathF.Abs(Quaternion.Dot(touched.Turn[i], still.Turn[i])) > 0.99999f, $"frame {i}: the star is not back in its tumble");
        }
        Assert.Equal(0f, MaxLift(touched, 0, turns.Count), 4);
    }

    [Theory]
    [InlineData(0.75f, 1.45f)]     // the corners of a box 1.5 across, around the star's middle
    [InlineData(-0.75f, -0.05f)]
    [InlineData(1.0f, 0.9f)]       // the star's right point
    [InlineData(0f, 1.8f)]         // its top point
    public void A_touch_anywhere_on_the_star_or_close_round_it_answers(float x, float y)
    {
        var touched = Watch(1f, new Tap(0.3f, new Vector2(x, y)));
        Assert.Single(touched.Ads.Play.Audio.PlayedAudible("StarTwinkle"));
        Assert.True(touched.Sparkles.Max() > 0);
        Assert.True(touched.Size.Max() > 1.1f, "the star should swell at the touch");
    }

    [Theory]
    [InlineData(2.0f, 0.7f)]       // beside the star, well clear of its points
    [InlineData(0f, -1.2f)]        // below it
    [InlineData(-4f, 2.5f)]        // on the rays
    [InlineData(0f, -3.3f)]        // on the progress bar
    public void A_touch_off_the_star_does_nothing(float x, float y)
    {
        var still = Watch(1.5f);
        var touched = Watch(1.5f, new Tap(0.3f, new Vector2(x, y)), new Tap(0.5f, new Vector2(x, y)), new Tap(0.7f, new Vector2(x, y)));
        Assert.All(ScreenTurns(touched, still), turn => Assert.Equal(0f, turn, 3));
        Assert.All(touched.Place, p => Assert.Equal(new Vector3(Star, 0f), p));
        Assert.All(touched.Size, s => Assert.Equal(1f, s));
        Assert.All(touched.Sparkles, n => Assert.Equal(0, n));
        Assert.Empty(touched.Ads.Play.Audio.Played("StarTwinkle"));
    }

    public static TheoryData<float[], bool> Series => new()
    {
        { [0.3f, 0.8f, 1.3f], true },     // three within a second
        { [0.3f, 0.9f, 1.5f], true },     // three within 1.2 s, just
        { [0.3f, 1.0f, 1.7f], false },    // three, but over 1.4 s
        { [0.3f, 0.9f], false },          // only two
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void Three_touches_within_one_point_two_seconds_make_the_star_hop_and_wiggle_and_come_back_to_its_place(float[] at, bool dances)
    {
        var still = Watch(2.9f);
        var touched = Watch(2.9f, Array.ConvertAll(at, t => new Tap(t, Star)));
        var turns = ScreenTurns(touched, still);
        int last = touched.FrameAt(at[^1]);

        Assert.Equal(at.Length, touched.Ads.Play.Audio.PlayedAudible("StarTwinkle").Count);
        Assert.Equal(0f, MaxLift(touched, 0, last), 4);
        float lift = MaxLift(touched, last, turns.Count);
        if (!dances)
        {
            Assert.Equal(0f, lift, 4);
            return;
        }
        // Up off its place and down again within half a second.
        Assert.InRange(lift, 0.3f, 1.2f);
        Assert.Equal(0f, touched.Place[last + 30].Y - Star.Y, 4);

        // Then it rocks both ways, while the spins of the touches before have long settled.
        float least = float.MaxValue, most = float.MinValue;
        for (int i = last + 30; i < last + 63; i++)
        {
            float rock = turns[i] - 360f * MathF.Round(turns[i] / 360f);
            least = MathF.Min(least, rock);
            most = MathF.Max(most, rock);
        }
        Assert.True(most > 4f && least < -4f, $"the star rocks from {least:0.0} to {most:0.0} degrees");

        // And the dance is over within 1.2 s: the star in its place, at its size, in its own tumble.
        for (int i = last + 72; i < turns.Count; i++)
        {
            Assert.Equal(new Vector3(Star, 0f), touched.Place[i]);
            Assert.Equal(1f, touched.Size[i]);
            Assert.True(MathF.Abs(Quaternion.Dot(touched.Turn[i], still.Turn[i])) > 0.99999f, $"frame {i}: the star is not back in its tumble");
        }
    }

    [Fact]
    public void Touches_off_the_star_do_not_count_towards_a_quick_series()
    {
        var off = new Vector2(3f, -1f);
        var touched = Watch(2.5f, new Tap(0.3f, Star), new Tap(0.5f, off), new Tap(0.7f, Star), new Tap(0.9f, off));
        Assert.Equal(0f, MaxLift(touched, 0, touched.Place.Count), 4);
        Assert.Equal(2, touched.Ads.Play.Audio.PlayedAudible("StarTwinkle").Count);
    }

    [Fact]
    public void With_touches_storming_the_star_the_loading_screen_still_fills_tries_its_ad_and_opens_the_next_scene_after_three_point_two_seconds()
    {
        var ads = new AdFixture();
        ads.Ads.ShowAdmobBannerAd(PlumbixAds.BannerAdPos.Top);
        ads.EnterLoading(SceneNames.Scene3);
        var game = ads.Play.Game;
        var fill = ads.Play.Find("Canvas/ProgressFrame/ProgressFill").GetComponent<Image>()!;
        double start = ads.Play.Engine.Time.UnscaledTime;
        double? adAt = null;
        Vector2[] aims = [Star, Star + new Vector2(0.5f, 0.4f), new(5f, 3f), Star - new Vector2(0.6f, 0.6f), new(0f, -3.3f)];

        int touches = 0;
        void Storm(float seconds)
        {
            long end = game.Engine.Time.FrameCount + (long)MathF.Round(seconds * 60f);
            while (game.Engine.Time.FrameCount < end)
            {
                if (game.First.IsDown) game.Up();
                else if (touches++ % 7 == 6 && end - game.Engine.Time.FrameCount > 4)
                {
                    // now and then a finger slides across the star
                    game.Down(Star + new Vector2(-2f, 0f));
                    game.MoveTo(Star + new Vector2(2f, 0.3f), 3);
                }
                else game.Down(aims[touches % aims.Length]);
                if (adAt is null && ads.Journal.Contains("b.ready?video")) adAt = ads.Play.Engine.Time.UnscaledTime - start;
            }
        }

        Storm(1.6f);
        Assert.InRange(fill.FillAmount, 0.7f, 0.8f);   // as untouched: OutQuad, three quarters at half time
        Storm(1.5f);
        Assert.Equal(SceneNames.Loading, game.ActiveScene);
        Assert.True(ads.Play.Audio.PlayedAudible("StarTwinkle").Count > 20, "the storm should have touched the star many times");
        if (game.First.IsDown) game.Up();
        game.RunFor(0.15f);
        Assert.Equal(SceneNames.Scene3, game.ActiveScene);

        Assert.NotNull(adAt);
        Assert.InRange(adAt!.Value, 1.0 - 2.0 / 60, 2.5 + 1.0 / 60);
        Assert.Single(ads.Journal, j => j == "b.ready?video");
        int load = ads.Journal.IndexOf("load:" + SceneNames.Scene3);
        Assert.True(load > 0 && ads.Journal[load - 1] == "banner.hide", string.Join(", ", ads.Journal));
    }
}
