/*
 * Plays two ad networks for a test, which decides by itself when an ad is ready, fails or closes.
 * The game calls the interface methods, and these mostly just count, store or journal the call; no
 * answer comes until the test sets a Ready value, calls a Raise method or completes the
 * initialisation. Fakes built on the same journal list write to it in call order, so a test can
 * check the order of shows, banner hides and network B's queries across ads. Loads stay out of the
 * journal and are counted or listed on each ad instead.
 */
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>Network A under the test's control: it records every call and raises notifications on request.</summary>
public sealed class FakeAdNetworkA : IAdNetworkA
{
    private readonly MainThread _mainThread;
    /// <summary>
    /// Null until Initialize is called, which is what InitialiseAsked reports; a second call
    /// replaces the callback.
    /// </summary>
    private Action<AdInitStatus>? _init;

    public FakeAdNetworkA(MainThread mainThread, List<string> journal)
    {
        _mainThread = mainThread;
        Journal = journal;
        Video = new FakeRewarded(journal);
    }

    public List<string> Journal { get; }
    /// <summary>
    /// Null means the setting was never made, which a test can tell from an explicit false.
    /// </summary>
    public bool? PauseWhileShown { get; private set; }
    public AdRequestConfiguration? Configuration { get; private set; }
    public List<FakeInterstitial> Interstitials { get; } = new();
    public List<FakeBanner> Banners { get; } = new();
    public FakeRewarded Video { get; }
    public IRewardedVideoAd RewardedVideo => Video;
    public bool InitialiseAsked => _init is not null;

    public void SetPauseAppWhileAdShown(bool pause) => PauseWhileShown = pause;
    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;
    public void Initialize(Action<AdInitStatus> onComplete) => _init = onComplete;
    /// <summary>
    /// Posted to the MainThread given by the test, not invoked here, so the caller must not expect
    /// the effect on return.
    /// </summary>
    public void RunOnMainThread(Action action) => _mainThread.Post(action);

    /// <summary>Reports the network ready from a thread of its own, as a real network may.</summary>
    public void CompleteInitOnOtherThread()
    {
        // Initialize must have come first: with no callback this would throw on the worker thread,
        // where an unhandled exception ends the whole test process.
        var worker = new Thread(() => _init!(AdInitStatus.Ready));
        worker.Start();
        // The callback has returned once this does, but whatever it posted to the main thread may
        // still be waiting there.
        worker.Join();
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FakeInterstitial(adUnitId, Journal);
        Interstitials.Add(ad);
        return ad;
    }

    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position)
    {
        var banner = new FakeBanner(adUnitId, size, position, Journal);
        Banners.Add(banner);
        return banner;
    }
}

public sealed class FakeInterstitial(string adUnitId, List<string> journal) : IInterstitialAd
{
    public string AdUnitId { get; } = adUnitId;
    public bool Ready { get; set; }
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public bool Destroyed { get; private set; }
    public event EventHandler? Loaded;
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler? Closed;

    public void Load(AdRequest request) => Loads++;
    public bool IsLoaded() => Ready;

    public void Show()
    {
        // Journalled before the check, so showing an ad that is not ready leaves an entry while
        // Shows stays at 0.
        journal.Add("interstitial.show");
        if (Ready) Shows++;
    }

    public void Destroy() => Destroyed = true;
    /// <summary>
    /// Ready changes before the event, so a handler that asks IsLoaded already gets true;
    /// RaiseClosed likewise clears it first.
    /// </summary>
    public void RaiseLoaded() { Ready = true; Loaded?.Invoke(this, EventArgs.Empty); }
    public void RaiseFailed(string message) => FailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
    public void RaiseClosed() { Ready = false; Closed?.Invoke(this, EventArgs.Empty); }
}

public sealed class FakeBanner(string adUnitId, BannerSize size, BannerPosition position, List<string> journal) : IBannerAd
{
    public string AdUnitId { get; } = adUnitId;
    public BannerSize Size { get; } = size;
    public BannerPosition Position { get; } = position;
    public int Loads { get; private set; }
    public int Hides { get; private set; }
    public bool Destroyed { get; private set; }

    public void Load(AdRequest request) => Loads++;

    public void Hide()
    {
        Hides++;
        journal.Add("banner.hide");
    }

    public void Destroy() => Destroyed = true;
}

public sealed class FakeRewarded(List<string> journal) : IRewardedVideoAd
{
    /// <summary>
    /// Only the test sets this: unlike the interstitial, RaiseLoaded and RaiseClosed leave it as it
    /// is.
    /// </summary>
    public bool Ready { get; set; }
    public List<string> LoadedWith { get; } = new();
    public int Shows { get; private set; }
    public event EventHandler? Loaded;
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Started;
    public event EventHandler<AdRewardEventArgs>? Rewarded;
    public event EventHandler? Closed;
    public event EventHandler? LeftApplication;

    public void Load(AdRequest request, string adUnitId) => LoadedWith.Add(adUnitId);
    public bool IsLoaded() => Ready;

    public void Show()
    {
        journal.Add("rewarded.show");
        Shows++;
    }

    public void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    public void RaiseFailed(string message) => FailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
    public void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);
    public void RaiseStarted() => Started?.Invoke(this, EventArgs.Empty);
    public void RaiseRewarded() => Rewarded?.Invoke(this, new AdRewardEventArgs("coins", 10));
    public void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
    public void RaiseLeftApplication() => LeftApplication?.Invoke(this, EventArgs.Empty);
}

/// <summary>Network B under the test's control.</summary>
public sealed class FakeAdNetworkB(List<string> journal) : IAdNetworkB
{
    public HashSet<string> Ready { get; } = new();
    public List<IVideoAdsListener> Listeners { get; } = new();
    public (string GameId, bool TestMode)? Initialised { get; private set; }

    public void AddListener(IVideoAdsListener listener) => Listeners.Add(listener);
    public void Initialize(string gameId, bool testMode) => Initialised = (gameId, testMode);

    public bool IsReady(string placementId)
    {
        // The question itself is journalled, so a comparison of the whole journal must include
        // each query, such as "b.ready?x" for placement x.
        journal.Add("b.ready?" + placementId);
        return Ready.Contains(placementId);
    }

    public void Show() => journal.Add("b.show");
    public void Show(string placementId) => journal.Add("b.show:" + placementId);
}
