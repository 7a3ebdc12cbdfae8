/*
 * Satisfies two ad network interfaces without any ads: requests are accepted and dropped,
 * readiness checks answer false, and event handlers are discarded. Creating an ad still returns an
 * object rather than null, so callers need no special case. The one call with an effect is
 * RunOnMainThread, which posts the action to the MainThread given at construction.
 */
namespace LittleBaker.Platform;

/// <summary>The default network A: never initialises, so nothing is ever requested or shown. The game stays offline and free of ads.</summary>
public sealed class NoAdNetworkA : IAdNetworkA
{
    private readonly MainThread _mainThread;

    public NoAdNetworkA(MainThread mainThread) => _mainThread = mainThread;

    public void SetPauseAppWhileAdShown(bool pause) { }
    public void SetRequestConfiguration(AdRequestConfiguration configuration) { }
    /// <summary>
    /// The callback is never invoked, so code that waits for it before requesting ads goes on
    /// waiting.
    /// </summary>
    public void Initialize(Action<AdInitStatus> onComplete) { }
    /// <summary>
    /// Posts the action even without ads, because dropping it would lose whatever work the caller
    /// handed over.
    /// </summary>
    public void RunOnMainThread(Action action) => _mainThread.Post(action);
    public IInterstitialAd CreateInterstitial(string adUnitId) => new NoInterstitial();
    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position) => new NoBanner();
    /// <summary>
    /// One object per network instance, unlike interstitials and banners, which are new on each
    /// call.
    /// </summary>
    public IRewardedVideoAd RewardedVideo { get; } = new NoRewardedVideo();

    private sealed class NoInterstitial : IInterstitialAd
    {
        /// <summary>
        /// The empty accessors store no handler, so subscribing does not keep the subscriber alive.
        /// </summary>
        public event EventHandler? Loaded { add { } remove { } }
        public event EventHandler<AdFailedEventArgs>? FailedToLoad { add { } remove { } }
        public event EventHandler? Closed { add { } remove { } }
        public void Load(AdRequest request) { }
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() { }
    }

    private sealed class NoBanner : IBannerAd
    {
        public void Load(AdRequest request) { }
        public void Hide() { }
        public void Destroy() { }
    }

    private sealed class NoRewardedVideo : IRewardedVideoAd
    {
        public event EventHandler? Loaded { add { } remove { } }
        public event EventHandler<AdFailedEventArgs>? FailedToLoad { add { } remove { } }
        public event EventHandler? Opening { add { } remove { } }
        public event EventHandler? Started { add { } remove { } }
        public event EventHandler<AdRewardEventArgs>? Rewarded { add { } remove { } }
        public event EventHandler? Closed { add { } remove { } }
        public event EventHandler? LeftApplication { add { } remove { } }
        public void Load(AdRequest request, string adUnitId) { }
        public bool IsLoaded() => false;
        public void Show() { }
    }
}

/// <summary>The default network B: nothing is ever ready.</summary>
public sealed class NoAdNetworkB : IAdNetworkB
{
    public void AddListener(IVideoAdsListener listener) { }
    public void Initialize(string gameId, bool testMode) { }
    /// <summary>
    /// False for every placement, so a caller that checks first does not go on to Show.
    /// </summary>
    public bool IsReady(string placementId) => false;
    public void Show() { }
    public void Show(string placementId) { }
}
