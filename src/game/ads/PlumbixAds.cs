using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The one place that talks to the two ad networks. Network A (interstitial, banner, rewarded video)
/// and network B (videos by placement) are set up when the launch scene starts; the loading screen and
/// the menus reach this manager through <see cref="instance"/>. A finished rewarded video of either
/// network adds 10 coins to the stored total.
/// </summary>
[RequiredInScene(SceneNames.Launch)]
public sealed class PlumbixAds : Behaviour, IVideoAdsListener
{
    public enum BannerAdPos
    {
        Bottom = 0,
        BottomSmart = 1,
        BottomLeft = 2,
        BottomRight = 3,
        Center = 4,
        Top = 5,
        TopSmart = 6,
        TopLeft = 7,
        TopRight = 8,
    }

    public const string VideoPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";
    public const string SimulatorDevice = "SIMULATOR";
    public const string CoinsKey = "TOTAL_COINS";
    public const int CoinsPerRewardedVideo = 10;

    [Optional] public string Android_Admob_BannerAdID = "";
    [Optional] public string Android_Admob_Interstial_AdID = "";
    [Optional] public string Android_Admob_RewardedAdID = "";
    [Optional] public string IOS_Admob_Banner_AdID = "";
    [Optional] public string IOS_Admob_Interstial_AdID = "";
    [Optional] public string IOS_Admob_Rewarded_AdID = "";
    [Optional] public string Android_Tesslo_AdID = "";
    [Optional] public string IOS_Tesslo_AdID = "";
    public bool IsChildDirected = true;
    [Optional] public string AdTestDeviceId = "";

    [RuntimeState] public IBannerAd? AdmobBannerAd;
    [RuntimeState] public IRewardedVideoAd? AdmobRewardBasedVideoAd;
    [RuntimeState] public IInterstitialAd? AdmobInterstitial;
    public readonly GameEvent OnRewardedVideoNotLoaded = new();
    public readonly GameEvent OnRewardedVideoLoadedSuccfully = new();

    public static PlumbixAds? instance;

    private IAdNetworkA _networkA = null!;
    private IAdNetworkB _networkB = null!;

    private ILog Log => Engine.Services.Log;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref instance, this)) return;
        FillFromConfig(Engine.Services.Config);
    }

    /// <summary>Ids and switches left empty in the scene come from the game's settings file.</summary>
    private void FillFromConfig(GameConfig config)
    {
        static string Pick(string authored, GameConfig c, string key) => authored.Length > 0 ? authored : c.GetString(key, "")!;
        Android_Admob_BannerAdID = Pick(Android_Admob_BannerAdID, config, nameof(Android_Admob_BannerAdID));
        Android_Admob_Interstial_AdID = Pick(Android_Admob_Interstial_AdID, config, nameof(Android_Admob_Interstial_AdID));
        Android_Admob_RewardedAdID = Pick(Android_Admob_RewardedAdID, config, nameof(Android_Admob_RewardedAdID));
        IOS_Admob_Banner_AdID = Pick(IOS_Admob_Banner_AdID, config, nameof(IOS_Admob_Banner_AdID));
        IOS_Admob_Interstial_AdID = Pick(IOS_Admob_Interstial_AdID, config, nameof(IOS_Admob_Interstial_AdID));
        IOS_Admob_Rewarded_AdID = Pick(IOS_Admob_Rewarded_AdID, config, nameof(IOS_Admob_Rewarded_AdID));
        Android_Tesslo_AdID = Pick(Android_Tesslo_AdID, config, nameof(Android_Tesslo_AdID));
        IOS_Tesslo_AdID = Pick(IOS_Tesslo_AdID, config, nameof(IOS_Tesslo_AdID));
        AdTestDeviceId = Pick(AdTestDeviceId, config, nameof(AdTestDeviceId));
        IsChildDirected = config.GetBool(nameof(IsChildDirected), IsChildDirected);
    }

    protected override void Start()
    {
        _networkA = Engine.AdNetworkA;
        _networkB = Engine.AdNetworkB;

        _networkA.SetPauseAppWhileAdShown(true);
        var testDevices = new List<string> { SimulatorDevice, AdTestDeviceId };
        var tag = IsChildDirected ? ChildDirectedTag.True : ChildDirectedTag.False;
        _networkA.SetRequestConfiguration(new AdRequestConfiguration(tag, testDevices));
        _networkA.Initialize(HandleInitCompleteAction);

        _networkB.AddListener(this);
        _networkB.Initialize(Android_Tesslo_AdID, testMode: false);
    }

    // ---- network A: start-up ----

    private void HandleInitCompleteAction(AdInitStatus status)
    {
        // The completion may arrive on the network's own thread; everything it starts runs on ours.
        _networkA.RunOnMainThread(() =>
        {
            Log.Info("Initialize Successfully...");
            if (AdmobRewardBasedVideoAd is null)
            {
                var video = _networkA.RewardedVideo;
                AdmobRewardBasedVideoAd = video;
                video.Loaded += HandleRewardBasedVideoLoaded;
                video.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
                video.Opening += HandleRewardBasedVideoOpened;
                video.Started += HandleRewardBasedVideoStarted;
                video.Rewarded += HandleRewardBasedVideoRewarded;
                video.Closed += HandleRewardBasedVideoClosed;
                video.LeftApplication += HandleRewardBasedVideoLeftApplication;
            }
            RequestAdmobRewardBasedVideo();
            RequestAdmobInterstitialAds();
        });
    }

    // ---- network A: interstitial ----

    private void RequestAdmobInterstitialAds()
    {
        AdmobInterstitial?.Destroy();
        var ad = _networkA.CreateInterstitial(Android_Admob_Interstial_AdID);
        AdmobInterstitial = ad;
        var request = AdRequest.Empty();
        ad.Closed += Interstitial_OnAdClosed;
        ad.FailedToLoad += HandleInterstitialFailedToLoad;
        ad.Loaded += HandleInterstitialLoaded;
        ad.Load(request);
    }

    public bool IsAdmobInterstitialLoaded()
    {
        if (AdmobInterstitial is not null && AdmobInterstitial.IsLoaded()) return true;
        RequestAdmobInterstitialAds();
        return false;
    }

    /// <summary>Shows the current interstitial; one that has not loaded shows nothing, and before network A is ready there is none.</summary>
    public void showAdmobInterstitialAd() => AdmobInterstitial?.Show();

    private void Interstitial_OnAdClosed(object? sender, EventArgs args)
    {
        // A shown interstitial is used up: ask for the next one, so the next loading screen has one ready.
        _networkA.RunOnMainThread(() =>
        {
            if (ReferenceEquals(sender, AdmobInterstitial)) RequestAdmobInterstitialAds();
        });
    }

    private void HandleInterstitialLoaded(object? sender, EventArgs args) => Log.Info("HandleInterstitialLoaded event received");

    private void HandleInterstitialFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + args.Message);

    // ---- network A: banner ----

    public void ShowAdmobBannerAd(BannerAdPos bannerAdPos)
    {
        AdmobBannerAd?.Hide();
        var request = AdRequest.Empty();
        if (!TryPlaceBanner(bannerAdPos, out var size, out var position)) return;
        AdmobBannerAd?.Destroy();
        var banner = _networkA.CreateBanner(Android_Admob_BannerAdID, size, position);
        AdmobBannerAd = banner;
        banner.Load(request);
    }

    /// <summary>The banner's size and place for each position value; false for a value outside 0..8.</summary>
    public static bool TryPlaceBanner(BannerAdPos value, out BannerSize size, out BannerPosition position)
    {
        (bool ok, size, position) = value switch
        {
            BannerAdPos.Bottom => (true, BannerSize.Standard, BannerPosition.Bottom),
            BannerAdPos.BottomSmart => (true, BannerSize.Smart, BannerPosition.Bottom),
            BannerAdPos.BottomLeft => (true, BannerSize.Standard, BannerPosition.BottomLeft),
            BannerAdPos.BottomRight => (true, BannerSize.Standard, BannerPosition.BottomRight),
            BannerAdPos.Center => (true, BannerSize.Standard, BannerPosition.Center),
            BannerAdPos.Top => (true, BannerSize.Standard, BannerPosition.Top),
            BannerAdPos.TopSmart => (true, BannerSize.Smart, BannerPosition.Top),
            BannerAdPos.TopLeft => (true, BannerSize.Standard, BannerPosition.TopLeft),
            BannerAdPos.TopRight => (true, BannerSize.Standard, BannerPosition.TopRight),
            _ => (false, BannerSize.Standard, BannerPosition.Bottom),
        };
        return ok;
    }

    public void HideAdmobBannerAd() => AdmobBannerAd?.Hide();

    // ---- network A: rewarded video ----

    private void RequestAdmobRewardBasedVideo() => AdmobRewardBasedVideoAd?.Load(AdRequest.Empty(), Android_Admob_RewardedAdID);

    public void ShowAdmobRewardeVideoAd()
    {
        if (AdmobRewardBasedVideoAd is not null && AdmobRewardBasedVideoAd.IsLoaded())
        {
            AdmobRewardBasedVideoAd.Show();
            return;
        }
        RequestAdmobRewardBasedVideo();
        instance?.OnRewardedVideoNotLoaded.Invoke();
    }

    private void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLoaded event received");

    private void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    private void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoOpened event received");

    private void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoStarted event received");

    private void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoClosed event received");

    // The reward may be reported on the network's thread; the stored total is only touched on ours.
    private void HandleRewardBasedVideoRewarded(object? sender, AdRewardEventArgs args) => _networkA.RunOnMainThread(RewardUser);

    private void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLeftApplication event received");

    // ---- network B ----

    public bool IsTessloAdsLoaded() => _networkB.IsReady(VideoPlacement);

    public void ShowTessloAd()
    {
        if (_networkB.IsReady(VideoPlacement)) _networkB.Show();
    }

    public bool IsTessloRewardedVideoLoaded() => _networkB.IsReady(RewardedPlacement);

    public void ShowTessloRewardedVideo()
    {
        if (_networkB.IsReady(RewardedPlacement)) _networkB.Show(RewardedPlacement);
        else Log.Info("Rewarded video is not ready at the moment! Please try again later!");
    }

    public void OnTessloAdsReady(string placementId) { }

    public void OnTessloAdsDidError(string message) { }

    public void OnTessloAdsDidStart(string placementId) { }

    /// <summary>Network B may report from its own thread too; the reward is handed to the game's thread as network A's is.</summary>
    public void OnTessloAdsDidFinish(string placementId, ShowResult result)
    {
        if (result == ShowResult.Failed)
        {
            Log.Warning("The ad did not finish due to an error.");
            return;
        }
        if (result == ShowResult.Finished && placementId == RewardedPlacement) Engine.MainThread.Post(RewardUser);
    }

    /// <summary>Runs on the game's thread only, so reading the total and writing it back cannot interleave with another reward.</summary>
    private void RewardUser()
    {
        var settings = Engine.Services.Settings;
        settings.SetInt(CoinsKey, settings.GetInt(CoinsKey, 0) + CoinsPerRewardedVideo);
    }
}
