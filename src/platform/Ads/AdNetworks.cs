namespace LittleBaker.Platform;

// The two ad networks as the game's ad manager uses them. Network A serves interstitials, banners and
// a rewarded video; network B serves full-screen videos by placement. The game offline uses the "none"
// implementations; the "demo" ones show friendly placeholders so the whole flow can be seen.

public enum ChildDirectedTag { Unspecified, False, True }

/// <summary>Network A's global request settings: whether requests are tagged as aimed at children, and test devices.</summary>
public sealed record AdRequestConfiguration(ChildDirectedTag ChildDirected, IReadOnlyList<string> TestDeviceIds);

/// <summary>An ad request; the game sends empty ones.</summary>
public sealed class AdRequest
{
    public static AdRequest Empty() => new();
}

public enum BannerSize { Standard, Smart }

public enum BannerPosition { Bottom, BottomLeft, BottomRight, Center, Top, TopLeft, TopRight }

public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>What network A reports when it has initialised.</summary>
public sealed class AdInitStatus
{
    public static readonly AdInitStatus Ready = new();
}

public interface IInterstitialAd
{
    event EventHandler? Loaded;
    event EventHandler<AdFailedEventArgs>? FailedToLoad;
    event EventHandler? Closed;
    void Load(AdRequest request);
    bool IsLoaded();
    /// <summary>Shows the ad if it has loaded; an ad that has not loaded shows nothing.</summary>
    void Show();
    void Destroy();
}

public interface IBannerAd
{
    /// <summary>Loads the banner; the network shows it by itself once it has loaded.</summary>
    void Load(AdRequest request);
    void Hide();
    void Destroy();
}

public interface IRewardedVideoAd
{
    event EventHandler? Loaded;
    event EventHandler<AdFailedEventArgs>? FailedToLoad;
    event EventHandler? Opening;
    event EventHandler? Started;
    event EventHandler<AdRewardEventArgs>? Rewarded;
    event EventHandler? Closed;
    event EventHandler? LeftApplication;
    void Load(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}

/// <summary>Ad network A.</summary>
public interface IAdNetworkA
{
    /// <summary>Whether the game pauses while a full-screen ad is up (a switch some platforms honour).</summary>
    void SetPauseAppWhileAdShown(bool pause);
    void SetRequestConfiguration(AdRequestConfiguration configuration);
    /// <summary>Starts the network; <paramref name="onComplete"/> may be called on any thread.</summary>
    void Initialize(Action<AdInitStatus> onComplete);
    /// <summary>Runs <paramref name="action"/> on the game's thread during the next frame.</summary>
    void RunOnMainThread(Action action);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position);
    /// <summary>The network's single shared rewarded-video object.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}

/// <summary>How a network B video ended.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

public interface IVideoAdsListener
{
    void OnTessloAdsReady(string placementId);
    void OnTessloAdsDidError(string message);
    void OnTessloAdsDidStart(string placementId);
    void OnTessloAdsDidFinish(string placementId, ShowResult result);
}

/// <summary>Ad network B: videos by placement.</summary>
public interface IAdNetworkB
{
    void AddListener(IVideoAdsListener listener);
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placementId);
    /// <summary>Shows the default placement.</summary>
    void Show();
    void Show(string placementId);
}
