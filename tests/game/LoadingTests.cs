/*
 * Checks what the loading screen does before it opens the next scene: when it asks for an ad,
 * which network gets to show it, when the banner goes and when the scene changes. Most tests build
 * an AdFixture, enter the loading screen with a target scene, run game time forward and then read
 * the fixture's journal, a list of strings whose order shows what happened before what. Set-up
 * such as ready networks, a shown banner or a stopped time scale has to come before EnterLoading.
 * The last test starts from a normal launch instead, with its own fakes and journal.
 */
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

public class LoadingTests
{
    [Theory]
    [InlineData(SceneNames.Scene3, true)]
    [InlineData(SceneNames.Scene5, true)]
    [InlineData(SceneNames.Scene7, true)]
    [InlineData(SceneNames.Scene9, true)]
    [InlineData(SceneNames.Scene4, false)]
    [InlineData(SceneNames.Scene6, false)]
    [InlineData(SceneNames.Selection, false)]
    [InlineData(SceneNames.MainMenu, false)]
    public void An_ad_is_tried_between_one_and_two_and_a_half_seconds_only_before_the_listed_steps(string next, bool tries)
    {
        var ads = new AdFixture();
        ads.Play.Game.FailOnBadScene = false;   // the later steps are not built yet
        ads.EnterLoading(next);
        // The 3.1 s limit outlasts the longest wait of 2.5 s yet ends before the scene changes at
        // 3.2 s, so null means that no ad was asked for while the screen was up.
        var at = ads.SecondsUntil("b.ready?video", 3.1f);
        if (tries)
        {
            Assert.NotNull(at);
            // Two frames at 60 a second, about 0.033 s, are added to the measured time before it
            // is held against the range, and the upper end allows one frame more.
            Assert.InRange(at!.Value + 2.0 / 60, Loading.AdWaitMin, Loading.AdWaitMax + 1.0 / 60);
        }
        else
        {
            Assert.Null(at);
            Assert.DoesNotContain("interstitial.show", ads.Journal);
        }
    }

    [Theory]
    [InlineData(true, 1.0)]
    [InlineData(false, 2.5)]
    public void The_ad_wait_reaches_both_ends_of_its_range(bool low, double seconds)
    {
        var ads = new AdFixture(new EndsRandom(low));
        ads.EnterLoading(SceneNames.Scene3);
        var at = ads.SecondsUntil("b.ready?video", 3f);
        Assert.NotNull(at);
        // The last argument rounds both sides to one decimal: for the low end, a measured 0.98 s
        // becomes 1.013 and counts as 1.0.
        Assert.Equal(seconds, at!.Value + 2.0 / 60, 1);
    }

    /// <summary>Always the lower or always the upper end of a range.</summary>
    private sealed class EndsRandom(bool low) : IRandom
    {
        public float NextFloat() => 0f;
        public float Range(float min, float max) => low ? min : max;
        /// <summary>
        /// The upper bound of the whole-number range is exclusive, so its top end is max - 1, while
        /// the float range can return max itself.
        /// </summary>
        public int Range(int min, int max) => low ? min : max - 1;
    }

    [Fact]
    public void Network_B_goes_first_and_the_interstitial_only_when_B_has_nothing_ready()
    {
        var withB = new AdFixture().NetworkAReady();
        // The interstitial is loaded here as well, so both networks could show an ad and the
        // result depends on their order alone.
        withB.A.Interstitials[^1].RaiseLoaded();
        withB.B.Ready.Add(PlumbixAds.VideoPlacement);
        withB.EnterLoading(SceneNames.Scene3);
        withB.Play.Game.RunFor(3f);
        Assert.Contains("b.show", withB.Journal);
        Assert.DoesNotContain("interstitial.show", withB.Journal);

        var withoutB = new AdFixture().NetworkAReady();
        withoutB.A.Interstitials[^1].RaiseLoaded();
        withoutB.EnterLoading(SceneNames.Scene3);
        withoutB.Play.Game.RunFor(3f);
        Assert.DoesNotContain("b.show", withoutB.Journal);
        Assert.Equal(1, withoutB.A.Interstitials[^1].Shows);
    }

    [Fact]
    public void With_neither_network_ready_nothing_is_shown_and_the_next_scene_still_opens()
    {
        var ads = new AdFixture();   // network A never became ready: there is no interstitial at all
        ads.EnterLoading(SceneNames.Scene3);
        ads.Play.Game.RunFor(3.5f);
        Assert.DoesNotContain("b.show", ads.Journal);
        Assert.Empty(ads.A.Interstitials);
        Assert.Equal(SceneNames.Scene3, ads.Play.Game.ActiveScene);
    }

    [Fact]
    public void The_banner_is_hidden_just_before_every_scene_the_loading_screen_opens()
    {
        var ads = new AdFixture();
        ads.Ads.ShowAdmobBannerAd(PlumbixAds.BannerAdPos.Top);
        for (int pass = 0; pass < 2; pass++)
        {
            // Without clearing, IndexOf on the second pass would find the first pass's load entry
            // and prove nothing new.
            ads.Journal.Clear();
            ads.EnterLoading(SceneNames.Scene3);
            ads.Play.Game.RunFor(3.5f);
            int load = ads.Journal.IndexOf("load:" + SceneNames.Scene3);
            // IndexOf gives -1 when the scene never loaded, and 0 would leave no entry before it
            // to compare.
            Assert.True(load > 0, string.Join(", ", ads.Journal));
            Assert.Equal("banner.hide", ads.Journal[load - 1]);
        }
    }

    [Fact]
    public void The_next_scene_opens_after_three_point_two_seconds_of_real_time_even_with_game_time_stopped()
    {
        var ads = new AdFixture();
        ads.Play.Engine.Time.TimeScale = 0f;
        ads.EnterLoading(SceneNames.Scene3);
        var fill = ads.Play.Find("Canvas/ProgressFrame/ProgressFill").GetComponent<Image>()!;

        // Half of 3.2 s: OutQuad gives 1 - (1 - 0.5)² = 0.75. The next runs reach 3.1 s, still
        // loading, and 3.25 s, just past the change.
        ads.Play.Game.RunFor(1.6f);
        Assert.InRange(fill.FillAmount, 0.7f, 0.8f);   // OutQuad: three quarters at half time
        ads.Play.Game.RunFor(1.5f);
        Assert.Equal(SceneNames.Loading, ads.Play.Game.ActiveScene);
        ads.Play.Game.RunFor(0.15f);
        Assert.Equal(SceneNames.Scene3, ads.Play.Game.ActiveScene);
        Assert.DoesNotContain("b.ready?video", ads.Journal);   // the ad waits on game time, which stood still
    }

    [Fact]
    public void The_rays_swing_and_the_flare_turns_about_all_three_axes()
    {
        var ads = new AdFixture();
        ads.EnterLoading(SceneNames.Scene3);
        var ray = ads.Play.Find("Rays").Transform;
        var flare = ads.Play.Find("Flare").Transform;
        ads.Play.Game.RunFor(0.8f);
        Assert.InRange(ray.LocalAngleZ, 4f, 8.5f);
        ads.Play.Game.RunFor(0.8f);
        Assert.InRange(ray.LocalAngleZ, 8.9f, 9.01f);

        var axis = System.Numerics.Vector3.TransformNormal(System.Numerics.Vector3.UnitZ, flare.WorldMatrix);
        // A turn about Z alone would leave this axis at Z = 1; below 0.999 the face has tilted by
        // more than about 2.5 degrees.
        Assert.True(MathF.Abs(axis.Z) < 0.999f, "the flare's face should have turned away from the viewer");
    }

    [Fact]
    public void A_missing_next_scene_is_logged_and_the_game_starts_over_from_the_launch_scene()
    {
        var ads = new AdFixture();
        ads.Play.Game.FailOnBadScene = false;
        const string missing = "No Such Scene (never made)";
        ads.EnterLoading(missing);
        ads.Play.Game.RunFor(3.5f);

        Assert.Contains(missing, ads.Play.Game.ScenesFailed);
        Assert.Contains(ads.Play.Log.Entries, e => e.Message.Contains(missing));
        ads.Play.Game.RunUntil(() => ads.Play.Game.ActiveScene == SceneNames.Scene3, 1f);
        // The last two loads show that the game went back through the launch scene and not
        // straight to the first step.
        Assert.Equal(new[] { SceneNames.Launch, SceneNames.Scene3 }, ads.Play.Game.ScenesLoaded.TakeLast(2));
    }

    [Fact]
    public void The_game_opens_its_first_step_through_the_loading_screen_which_tries_an_ad_before_it()
    {
        // Both fakes write to this one list, so their entries stand in the order of the calls.
        var journal = new List<string>();
        var play = GamePlay.Launch(p =>
        {
            p.Engine.AdNetworkA = new FakeAdNetworkA(p.Engine.MainThread, journal);
            p.Engine.AdNetworkB = new FakeAdNetworkB(journal);
        });
        play.Game.RunUntil(() => play.Game.ActiveScene == SceneNames.Loading, 1f);
        Assert.Equal(SceneNames.Scene3, Loading.SceneName);
        play.Game.RunUntil(() => play.Game.ActiveScene == SceneNames.Scene3, 4f);
        Assert.Contains("b.ready?video", journal);
    }
}
