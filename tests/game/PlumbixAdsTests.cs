/*
 * Checks how PlumbixAds stands between the game and two ad networks, with fakes in place of both.
 * AdFixture starts the game with network A asked to initialise but not yet ready; NetworkAReady
 * takes it past that point, where the first interstitial and rewarded video are requested. Tests
 * then raise network events or call the manager, and look at the fakes, the log, the journal and
 * the stored coins. Events may arrive on a network's own thread, so work such as starting requests
 * or adding coins waits for the next game frame, and those tests step the game before checking.
 */
using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Game.Tests;

public class PlumbixAdsTests
{
    [Fact]
    public void At_start_both_networks_are_set_up_for_a_game_aimed_at_children()
    {
        var ads = new AdFixture();
        Assert.True(ads.A.PauseWhileShown);
        Assert.Equal(ChildDirectedTag.True, ads.A.Configuration!.ChildDirected);
        Assert.Equal(new[] { PlumbixAds.SimulatorDevice, "0d5c6a34-8f1e-4b7a-9c2d-3e4f5a6b7c8d" }, ads.A.Configuration.TestDeviceIds);
        Assert.True(ads.A.InitialiseAsked);
        Assert.Equal(("1234567", false), ads.B.Initialised);
        // Assert.Single also hands back the one listener, so this checks both that the manager
        // registered itself and that it did so once.
        Assert.Same(ads.Ads, Assert.Single(ads.B.Listeners));
    }

    [Fact]
    public void Network_A_ready_on_its_own_thread_continues_on_the_game_thread_in_the_next_frame()
    {
        var ads = new AdFixture();
        ads.A.CompleteInitOnOtherThread();
        // Still empty although network A has reported ready: the manager may note the report on
        // that thread, but has to leave the requests to the frame stepped next.
        Assert.Empty(ads.A.Interstitials);   // nothing happened on the network's thread

        ads.Play.Game.Step();
        Assert.Contains("Initialize Successfully...", ads.Play.Log.Messages(LogLevel.Info));
        Assert.Equal("demo-android-interstitial", Assert.Single(ads.A.Interstitials).AdUnitId);
        Assert.Equal(new[] { "demo-android-rewarded" }, ads.A.Video.LoadedWith);
        Assert.Same(ads.A.Video, ads.Ads.AdmobRewardBasedVideoAd);

        // A second ready report subscribes nothing twice.
        ads.A.CompleteInitOnOtherThread();
        ads.Play.Game.Step();
        // Cleared after the second report, so the log holds just what RaiseLoaded causes. A
        // handler subscribed twice would write two lines and fail the check below.
        ads.Play.Log.Clear();
        ads.A.Video.RaiseLoaded();
        Assert.Single(ads.Play.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// A case is a name for the failure message, the event to raise and the exact line expected.
    /// The lambdas look up the newest interstitial when they run, after the fixture has made it.
    /// </summary>
    public static TheoryData<string, Action<FakeAdNetworkA>, string> NetworkALogLines => new()
    {
        { "interstitial loaded", a => a.Interstitials[^1].RaiseLoaded(), "HandleInterstitialLoaded event received" },
        { "interstitial failed", a => a.Interstitials[^1].RaiseFailed("No fill"), "HandleInterstitialFailedToLoad event received with message: No fill" },
        { "video loaded", a => a.Video.RaiseLoaded(), "HandleRewardBasedVideoLoaded event received" },
        { "video failed", a => a.Video.RaiseFailed("Timeout"), "HandleRewardBasedVideoFailedToLoad event received with message: Timeout" },
        { "video opening", a => a.Video.RaiseOpening(), "HandleRewardBasedVideoOpened event received" },
        { "video started", a => a.Video.RaiseStarted(), "HandleRewardBasedVideoStarted event received" },
        { "video closed", a => a.Video.RaiseClosed(), "HandleRewardBasedVideoClosed event received" },
        { "left the game", a => a.Video.RaiseLeftApplication(), "HandleRewardBasedVideoLeftApplication event received" },
    };

    [Theory]
    [MemberData(nameof(NetworkALogLines))]
    public void Each_network_A_notification_writes_its_log_line(string what, Action<FakeAdNetworkA> raise, string line)
    {
        var ads = new AdFixture().NetworkAReady();
        ads.Play.Log.Clear();
        // No frame is stepped before the check, so these handlers have to log within the event
        // itself and not in the next frame.
        raise(ads.A);
        // Compares the whole list, so an extra line fails as well as a wrong or missing one.
        Assert.True(ads.Play.Log.Messages(LogLevel.Info).SequenceEqual(new[] { line }), what);
    }

    [Fact]
    public void Network_B_log_lines_for_a_missing_rewarded_video_and_a_failed_show()
    {
        var ads = new AdFixture();
        ads.Play.Log.Clear();
        ads.Ads.ShowTessloAd();   // nothing ready: nothing shown, nothing said
        Assert.Empty(ads.Play.Log.Entries);
        Assert.DoesNotContain("b.show", ads.Journal);

        // Unlike the plain ad above, a rewarded video that is not ready tells of it in the log.
        ads.Ads.ShowTessloRewardedVideo();
        Assert.Equal(new[] { "Rewarded video is not ready at the moment! Please try again later!" }, ads.Play.Log.Messages(LogLevel.Info));

        ads.Ads.OnTessloAdsDidFinish(PlumbixAds.RewardedPlacement, ShowResult.Failed);
        Assert.Equal(new[] { "The ad did not finish due to an error." }, ads.Play.Log.Messages(LogLevel.Warning));
        // Asks for the key and not its value, so even a stored total of 0 would fail.
        Assert.False(ads.Play.Settings.HasKey(PlumbixAds.CoinsKey));

        // Placements in Ready count as loaded in the fake; with this one added, the same call goes
        // through to the network's show.
        ads.B.Ready.Add(PlumbixAds.RewardedPlacement);
        ads.Ads.ShowTessloRewardedVideo();
        Assert.Contains("b.show:" + PlumbixAds.RewardedPlacement, ads.Journal);
    }

    /// <summary>
    /// Coins need both the rewarded placement and a finished video: one without the other leaves
    /// the total at 0.
    /// </summary>
    [Theory]
    [InlineData(PlumbixAds.RewardedPlacement, ShowResult.Finished, 10)]
    [InlineData(PlumbixAds.RewardedPlacement, ShowResult.Skipped, 0)]
    [InlineData(PlumbixAds.VideoPlacement, ShowResult.Finished, 0)]
    [InlineData(PlumbixAds.VideoPlacement, ShowResult.Skipped, 0)]
    public void Only_a_finished_rewarded_video_of_network_B_earns_coins(string placement, ShowResult result, int coins)
    {
        var ads = new AdFixture();
        ads.Ads.OnTessloAdsDidFinish(placement, result);
        // Coins are added in the next frame, so without this step the first case would still read
        // 0.
        ads.Play.Game.Step();
        Assert.Equal(coins, ads.Play.Settings.GetInt(PlumbixAds.CoinsKey, 0));
    }

    [Fact]
    public void Rewarded_videos_of_both_networks_add_ten_coins_each_on_the_game_thread()
    {
        var ads = new AdFixture().NetworkAReady();
        // Starting from 5 tells adding from overwriting: 5 + 10 = 15 after network A, 15 + 10 = 25
        // after network B.
        ads.Play.Settings.SetInt(PlumbixAds.CoinsKey, 5);

        var worker = new Thread(() => ads.A.Video.RaiseRewarded());
        worker.Start();
        // Waiting for the thread to end makes sure the reward has been reported before the total
        // is read, so an unchanged 5 means the coins are waiting for the frame and not that the
        // event is late.
        worker.Join();
        Assert.Equal(5, ads.Play.Settings.GetInt(PlumbixAds.CoinsKey));   // not yet: the total is kept on the game's thread
        ads.Play.Game.Step();
        Assert.Equal(15, ads.Play.Settings.GetInt(PlumbixAds.CoinsKey));

        var other = new Thread(() => ads.Ads.OnTessloAdsDidFinish(PlumbixAds.RewardedPlacement, ShowResult.Finished));
        other.Start();
        other.Join();
        Assert.Equal(15, ads.Play.Settings.GetInt(PlumbixAds.CoinsKey));
        ads.Play.Game.Step();
        Assert.Equal(25, ads.Play.Settings.GetInt(PlumbixAds.CoinsKey));
    }

    /// <summary>
    /// The two Smart places differ from plain Bottom and Top in size alone; they sit at the same
    /// edges.
    /// </summary>
    [Theory]
    [InlineData(PlumbixAds.BannerAdPos.Bottom, BannerSize.Standard, BannerPosition.Bottom)]
    [InlineData(PlumbixAds.BannerAdPos.BottomSmart, BannerSize.Smart, BannerPosition.Bottom)]
    [InlineData(PlumbixAds.BannerAdPos.BottomLeft, BannerSize.Standard, BannerPosition.BottomLeft)]
    [InlineData(PlumbixAds.BannerAdPos.BottomRight, BannerSize.Standard, BannerPosition.BottomRight)]
    [InlineData(PlumbixAds.BannerAdPos.Center, BannerSize.Standard, BannerPosition.Center)]
    [InlineData(PlumbixAds.BannerAdPos.Top, BannerSize.Standard, BannerPosition.Top)]
    [InlineData(PlumbixAds.BannerAdPos.TopSmart, BannerSize.Smart, BannerPosition.Top)]
    [InlineData(PlumbixAds.BannerAdPos.TopLeft, BannerSize.Standard, BannerPosition.TopLeft)]
    [InlineData(PlumbixAds.BannerAdPos.TopRight, BannerSize.Standard, BannerPosition.TopRight)]
    public void A_new_banner_replaces_the_old_one_at_its_place(PlumbixAds.BannerAdPos at, BannerSize size, BannerPosition position)
    {
        var ads = new AdFixture();
        // Something has to be there to replace. In the Center case old and new share a place, and
        // the banner must still be made anew.
        ads.Ads.ShowAdmobBannerAd(PlumbixAds.BannerAdPos.Center);
        ads.Ads.ShowAdmobBannerAd(at);

        var (old, banner) = (ads.A.Banners[0], ads.A.Banners[1]);
        Assert.Equal(1, old.Hides);
        Assert.True(old.Destroyed);
        Assert.Equal((size, position, 1, "demo-android-banner"), (banner.Size, banner.Position, banner.Loads, banner.AdUnitId));
        Assert.Same(banner, ads.Ads.AdmobBannerAd);
    }

    /// <summary>
    /// C# lets any int be cast to an enum, so the manager can be handed a place that has no name
    /// and must cope without throwing.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_banner_place_outside_the_table_hides_the_banner_and_makes_none(int value)
    {
        var ads = new AdFixture();
        ads.Ads.HideAdmobBannerAd();   // no banner yet: nothing to do
        ads.Ads.ShowAdmobBannerAd(PlumbixAds.BannerAdPos.Bottom);
        ads.Ads.ShowAdmobBannerAd((PlumbixAds.BannerAdPos)value);
        Assert.Single(ads.A.Banners);
        // One hide in all: it comes from the unknown place, as the first call had no banner to
        // hide and showing the first banner hides nothing.
        Assert.Equal(1, ads.A.Banners[0].Hides);
    }

    [Fact]
    public void Asking_for_a_rewarded_video_that_has_not_loaded_starts_a_load_and_says_so_once_per_ask()
    {
        var ads = new AdFixture().NetworkAReady();
        int notLoaded = 0;
        ads.Ads.OnRewardedVideoNotLoaded.AddListener(() => notLoaded++);

        ads.Ads.ShowAdmobRewardeVideoAd();
        ads.Ads.ShowAdmobRewardeVideoAd();
        Assert.Equal(2, notLoaded);
        // 1 + 2 = 3: a refused ask loads again even if an earlier load has not come back yet.
        Assert.Equal(3, ads.A.Video.LoadedWith.Count);   // the start-up load and one per ask
        Assert.Equal(0, ads.A.Video.Shows);

        ads.A.Video.Ready = true;
        ads.Ads.ShowAdmobRewardeVideoAd();
        Assert.Equal(1, ads.A.Video.Shows);
        // Still 2: an ask that leads to a show does not raise the event.
        Assert.Equal(2, notLoaded);
    }

    [Fact]
    public void The_interstitial_check_asks_for_a_new_one_when_none_has_loaded()
    {
        var ads = new AdFixture().NetworkAReady();
        // The check is more than a question: finding nothing loaded, it also makes a new
        // interstitial, so the count goes from the start-up one to 2.
        Assert.False(ads.Ads.IsAdmobInterstitialLoaded());
        Assert.Equal(2, ads.A.Interstitials.Count);
        ads.A.Interstitials[^1].RaiseLoaded();
        Assert.True(ads.Ads.IsAdmobInterstitialLoaded());
        // Once the newest has loaded, asking again must not throw it away for another request.
        Assert.Equal(2, ads.A.Interstitials.Count);
    }

    [Fact]
    public void A_closed_interstitial_is_replaced_by_a_fresh_request()
    {
        var ads = new AdFixture().NetworkAReady();
        // Held in a variable because the last entry of the list will be the replacement once this
        // one has closed.
        var first = ads.A.Interstitials[^1];
        first.RaiseLoaded();
        ads.Ads.showAdmobInterstitialAd();
        first.RaiseClosed();
        // Gives the manager a frame to deal with the close before the replacement is looked for.
        ads.Play.Game.Step();

        Assert.Equal(2, ads.A.Interstitials.Count);
        Assert.True(first.Destroyed);
        Assert.Equal(1, ads.A.Interstitials[^1].Loads);
        // The manager has to point at the replacement, or the next show would go to the destroyed
        // one.
        Assert.Same(ads.A.Interstitials[^1], ads.Ads.AdmobInterstitial);
    }

    [Fact]
    public void A_reloaded_launch_scene_leaves_the_first_ad_manager_as_the_instance()
    {
        var ads = new AdFixture();
        var first = ads.Ads;
        // Brings a second PlumbixAds into being while the first lives on; the first must stay both
        // the instance and the one root object of that name.
        ads.Play.ReloadLaunch();

        Assert.Same(first, PlumbixAds.instance);
        Assert.Single(ads.Play.Engine.RootObjects, r => r.Name == "PlumbixAds");
        Assert.Single(ads.B.Listeners);   // the duplicate never started
    }
}
