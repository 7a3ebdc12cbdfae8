/*
 * Checks the demo ad networks, the screen they share and the overlay on top of it, using a real
 * engine but no window. Each test builds a Rig, asks a network for an ad and ticks the engine for
 * a chosen time, because loading and the close button follow the engine's clock. Both networks are
 * given the same DemoAdScreen and the overlay is given it too, so an ad started on one object is
 * observed on another. Nothing hooks the overlay into the engine: the tests call its Filter and
 * AppendTo themselves.
 */
using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Platform.Tests.Ads;

public class DemoAdsTests
{
    private const double Frame = 1.0 / 60.0;

    private sealed class Rig
    {
        public readonly Engine Engine = new();
        public readonly DemoAdScreen Screen;
        public readonly DemoAdNetworkA A;
        public readonly DemoAdNetworkB B;
        public readonly DemoAdOverlay Overlay;
        public readonly List<string> Heard = new();

        /// <summary>
        /// The order matters: the screen takes the engine's clock, and the networks and the overlay
        /// take the screen.
        /// </summary>
        public Rig()
        {
            Screen = new DemoAdScreen(Engine.Time);
            A = new DemoAdNetworkA(Engine.MainThread, Screen);
            B = new DemoAdNetworkB(Engine.MainThread, Screen);
            Overlay = new DemoAdOverlay(Screen, new Sprite("card", "", 9f, 6f), new Sprite("close", "", 1.2f, 1.2f), new Sprite("banner", "", 6.4f, 1f));
        }

        public void Run(double seconds)
        {
            // Rounds to whole frames, as the cast alone would drop a frame when the quotient falls
            // just below a whole number. 0.4 s gives 24 ticks, and 0.2 s gives 12 more.
            for (int i = 0; i < (int)Math.Round(seconds / Frame); i++) Engine.Tick(FrameInput.NoTouch(1500, 1000), Frame);
        }

        /// <summary>
        /// Converts with the same 1500 by 1000 view the frames use, so the overlay finds the touch
        /// at the world point the test meant.
        /// </summary>
        public Touch At(TouchPhase phase, Vector2 world) => new(0, phase, Engine.Camera.WorldToScreen(new Vector3(world, 0f), 1500, 1000));
    }

    private sealed class Listener(List<string> heard) : IVideoAdsListener
    {
        public void OnTessloAdsReady(string placementId) => heard.Add("ready:" + placementId);
        public void OnTessloAdsDidError(string message) => heard.Add("error");
        public void OnTessloAdsDidStart(string placementId) => heard.Add("start:" + placementId);
        public void OnTessloAdsDidFinish(string placementId, ShowResult result) => heard.Add($"finish:{placementId}:{result}");
    }

    [Fact]
    public void The_demo_interstitial_loads_after_a_moment_shows_a_card_and_closes_only_once_its_button_appeared()
    {
        var rig = new Rig();
        bool ready = false;
        rig.A.Initialize(_ => ready = true);
        rig.Run(0.4);
        Assert.False(ready);
        rig.Run(0.2);
        Assert.True(ready);

        var ad = rig.A.CreateInterstitial("demo");
        ad.Loaded += (_, _) => rig.Heard.Add("loaded");
        ad.Closed += (_, _) => rig.Heard.Add("closed");
        ad.Show();
        Assert.False(rig.Screen.IsShowing);   // not loaded yet: nothing shown
        ad.Load(AdRequest.Empty());
        rig.Run(1.1);
        Assert.Equal(new[] { "loaded" }, rig.Heard);

        ad.Show();
        Assert.True(rig.Screen.IsShowing);
        // After 2.5 s the close button is not there yet, so Close changes nothing. With 0.6 s
        // more, 3.1 s in all, the same call takes the card down.
        rig.Run(2.5);
        rig.Screen.Close();
        Assert.True(rig.Screen.IsShowing);
        rig.Run(0.6);
        Assert.True(rig.Screen.CanClose);
        rig.Screen.Close();
        Assert.False(rig.Screen.IsShowing);
        Assert.Equal(new[] { "loaded", "closed" }, rig.Heard);
        Assert.False(ad.IsLoaded());   // a shown ad is used up
    }

    [Theory]
    [InlineData(6.1, ShowResult.Finished)]
    [InlineData(3.5, ShowResult.Skipped)]
    public void A_demo_rewarded_video_is_finished_when_watched_to_its_end_and_skipped_when_closed_early(double watched, ShowResult result)
    {
        var rig = new Rig();
        rig.B.AddListener(new Listener(rig.Heard));
        rig.B.Initialize("game", testMode: false);
        rig.Run(1.1);
        Assert.True(rig.B.IsReady("rewardedVideo"));
        Assert.True(rig.B.IsReady("video"));

        rig.B.Show("rewardedVideo");
        Assert.False(rig.B.IsReady("rewardedVideo"));
        // At 3.5 s the video can be closed but is not over, which gives Skipped; by 6.1 s it has
        // reached its end, which gives Finished.
        rig.Run(watched);
        rig.Screen.Close();
        // The last event is read before the engine runs again, while the reload cannot yet have
        // added one.
        Assert.Equal($"finish:rewardedVideo:{result}", rig.Heard[^1]);
        Assert.Contains("start:rewardedVideo", rig.Heard);

        rig.Run(1.1);
        Assert.True(rig.B.IsReady("rewardedVideo"));
    }

    [Fact]
    public void A_demo_banner_appears_at_its_place_once_loaded_and_goes_when_hidden()
    {
        var rig = new Rig();
        var banner = rig.A.CreateBanner("demo", BannerSize.Standard, BannerPosition.TopLeft);
        banner.Load(AdRequest.Empty());
        Assert.Null(rig.Screen.Banner);
        rig.Run(0.6);
        Assert.Equal(BannerPosition.TopLeft, rig.Screen.Banner);
        var list = new RenderList();
        rig.Overlay.AppendTo(list);
        var strip = Assert.Single(list.Ui);
        // World coordinates have their origin at the centre of the view, so top left means a
        // negative X and a positive Y.
        Assert.True(strip.Transform.Translation.X < 0 && strip.Transform.Translation.Y > 0);

        banner.Hide();
        Assert.Null(rig.Screen.Banner);
    }

    [Fact]
    public void While_a_card_is_up_the_game_loses_its_touch_gets_no_others_and_a_click_on_close_closes_the_card()
    {
        var rig = new Rig();
        var cam = rig.Engine.Camera;
        var drag = rig.At(TouchPhase.Moved, new Vector2(2f, 1f));
        Assert.Equal(TouchPhase.Moved, rig.Overlay.Filter(FrameInput.OneTouch(1500, 1000, drag), cam).First.Phase);

        var ad = rig.A.CreateInterstitial("demo");
        ad.Load(AdRequest.Empty());
        rig.Run(1.1);
        ad.Show();

        // Filter keeps state between calls, so each call stands for one frame. The first with the
        // card up turns the running drag into Cancelled, so the game can let go of what it held;
        // the following ones pass no touch, not even the drag's end.
        var seen = rig.Overlay.Filter(FrameInput.OneTouch(1500, 1000, drag), cam);
        Assert.Equal(TouchPhase.Cancelled, seen.First.Phase);
        Assert.Equal(0, rig.Overlay.Filter(FrameInput.OneTouch(1500, 1000, drag), cam).TouchCount);
        Assert.Equal(0, rig.Overlay.Filter(FrameInput.OneTouch(1500, 1000, rig.At(TouchPhase.Ended, new Vector2(2f, 1f))), cam).TouchCount);

        rig.Run(3.1);
        var close = rig.Overlay.CloseCentre;
        // Both halves of the click on the button are withheld, so the press that closes the card
        // does not also act on the game beneath.
        Assert.Equal(0, rig.Overlay.Filter(FrameInput.OneTouch(1500, 1000, rig.At(TouchPhase.Began, close)), cam).TouchCount);
        Assert.Equal(0, rig.Overlay.Filter(FrameInput.OneTouch(1500, 1000, rig.At(TouchPhase.Ended, close)), cam).TouchCount);
        Assert.False(rig.Screen.IsShowing);

        var next = rig.At(TouchPhase.Began, new Vector2(0f, 0f));
        Assert.Equal(TouchPhase.Began, rig.Overlay.Filter(FrameInput.OneTouch(1500, 1000, next), cam).First.Phase);
    }
}
