/*
 * Simulates two ad networks with no real ads behind them: delayed posts to the main thread take
 * the place of loading, and a DemoAdScreen holds the card and banner to draw. An ad has to be
 * loaded (network A) or its placement ready (network B) before Show does anything, and a show the
 * screen accepts uses that up. Show leaves a callback with the screen; Close later runs it, and
 * the network turns it into its own closing, reward or finish reports. After a close, network B
 * makes the placement ready again by itself, while network A waits for another Load.
 */
namespace LittleBaker.Platform;

public enum DemoAdKind { Interstitial, Video, RewardedVideo }

/// <summary>
/// The placeholder that the demo networks put on screen: one full-screen card at a time and at most one
/// banner strip. The host draws it and sends the close button's click to <see cref="Close"/>. The close
/// button appears after <see cref="CloseButtonDelay"/> seconds; a rewarded video counts as watched once
/// it has run <see cref="RewardedLength"/> seconds.
/// </summary>
public sealed class DemoAdScreen
{
    public const double CloseButtonDelay = 3.0;
    public const double RewardedLength = 6.0;

    private readonly Clock _clock;
    /// <summary>
    /// Doubles as the showing flag: a card is up exactly while this is set, so Show and Close need
    /// no separate state to keep in step.
    /// </summary>
    private Action<bool>? _onClosed;

    public DemoAdScreen(Clock clock) => _clock = clock;

    public bool IsShowing => _onClosed is not null;
    public DemoAdKind Kind { get; private set; }
    public double ShownAt { get; private set; }
    public double ShownFor => IsShowing ? _clock.UnscaledTime - ShownAt : 0;
    /// <summary>
    /// The tiny tolerance lets the button appear on time when subtracting the two clock readings
    /// gives a hair under 3.
    /// </summary>
    public bool CanClose => IsShowing && ShownFor >= CloseButtonDelay - 1e-9;
    /// <summary>0 to 1 through a rewarded video; 1 for the other kinds.</summary>
    public double Progress => Kind == DemoAdKind.RewardedVideo ? Math.Clamp(ShownFor / RewardedLength, 0, 1) : 1;

    public BannerPosition? Banner { get; private set; }
    public BannerSize BannerSize { get; private set; }
    /// <summary>
    /// The banner object that filled the strip, kept so that ClearBanner can tell whose banner is
    /// showing.
    /// </summary>
    internal object? BannerOwner { get; private set; }

    /// <summary>Puts a card up; <paramref name="onClosed"/> gets whether it was watched to its end.</summary>
    internal bool Show(DemoAdKind kind, Action<bool> onClosed)
    {
        // A refused call leaves the current card and its callback untouched. Callers check the
        // result so that their ad stays loaded or ready for a later try.
        if (IsShowing) return false;
        Kind = kind;
        ShownAt = _clock.UnscaledTime;
        _onClosed = onClosed;
        return true;
    }

    /// <summary>The close button. Does nothing before the button has appeared.</summary>
    public void Close()
    {
        if (!CanClose) return;
        // Worked out before the callback is cleared, because ShownFor drops to 0 once nothing is
        // showing. A rewarded video closed at 4 seconds gives false and one closed at 6 gives
        // true; the other kinds give true whenever they can be closed.
        bool watched = Kind != DemoAdKind.RewardedVideo || ShownFor >= RewardedLength - 1e-9;
        var done = _onClosed!;
        // Cleared before the call so that the callback can put up another card: IsShowing is
        // already false, and the new callback is not wiped afterwards.
        _onClosed = null;
        done(watched);
    }

    internal void SetBanner(object owner, BannerPosition position, BannerSize size)
    {
        BannerOwner = owner;
        Banner = position;
        BannerSize = size;
    }

    internal void ClearBanner(object owner)
    {
        // A banner that another has since replaced must not remove its successor: if A is set,
        // then B, hiding A changes nothing.
        if (!ReferenceEquals(owner, BannerOwner)) return;
        BannerOwner = null;
        Banner = null;
    }
}

/// <summary>Network A in demo form: initialises and loads after short delays, on the game's thread.</summary>
public sealed class DemoAdNetworkA : IAdNetworkA
{
    internal const double InitDelay = 0.5, LoadDelay = 1.0;

    private readonly MainThread _mainThread;
    private readonly DemoAdScreen _screen;

    public DemoAdNetworkA(MainThread mainThread, DemoAdScreen screen)
    {
        _mainThread = mainThread;
        _screen = screen;
        RewardedVideo = new DemoRewarded(this);
    }

    public bool PauseWhileShown { get; private set; }
    public AdRequestConfiguration? Configuration { get; private set; }

    public void SetPauseAppWhileAdShown(bool pause) => PauseWhileShown = pause;
    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;
    public void Initialize(Action<AdInitStatus> onComplete) => _mainThread.PostAfter(InitDelay, () => onComplete(AdInitStatus.Ready));
    public void RunOnMainThread(Action action) => _mainThread.Post(action);
    public IInterstitialAd CreateInterstitial(string adUnitId) => new DemoInterstitial(this);
    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position) => new DemoBanner(this, size, position);
    public IRewardedVideoAd RewardedVideo { get; }

    private sealed class DemoInterstitial(DemoAdNetworkA net) : IInterstitialAd
    {
        private bool _loaded, _destroyed;
        public event EventHandler? Loaded;
        public event EventHandler<AdFailedEventArgs>? FailedToLoad { add { } remove { } }
        public event EventHandler? Closed;

        public void Load(AdRequest request) => net._mainThread.PostAfter(LoadDelay, () =>
        {
            // Destroy may come during the loading delay; the ad then stays unloaded and raises no
            // Loaded event.
            if (_destroyed) return;
            _loaded = true;
            Loaded?.Invoke(this, EventArgs.Empty);
        });

        public bool IsLoaded() => _loaded && !_destroyed;

        public void Show()
        {
            if (!IsLoaded()) return;
            // The loaded mark goes only when the screen takes the card, so an ad refused because
            // another is up can be shown later without a new Load.
            if (net._screen.Show(DemoAdKind.Interstitial, _ => Closed?.Invoke(this, EventArgs.Empty))) _loaded = false;
        }

        public void Destroy() => _destroyed = true;
    }

    private sealed class DemoBanner(DemoAdNetworkA net, BannerSize size, BannerPosition position) : IBannerAd
    {
        /// <summary>
        /// Stays set after Hide, so a load still waiting at that moment cannot bring the banner
        /// back.
        /// </summary>
        private bool _hidden;

        public void Load(AdRequest request) => net._mainThread.PostAfter(LoadDelay / 2, () =>
        {
            if (!_hidden) net._screen.SetBanner(this, position, size);
        });

        public void Hide()
        {
            _hidden = true;
            net._screen.ClearBanner(this);
        }

        public void Destroy() => Hide();
    }

    private sealed class DemoRewarded(DemoAdNetworkA net) : IRewardedVideoAd
    {
        private bool _loaded;
        public event EventHandler? Loaded;
        public event EventHandler<AdFailedEventArgs>? FailedToLoad { add { } remove { } }
        public event EventHandler? Opening;
        public event EventHandler? Started;
        public event EventHandler<AdRewardEventArgs>? Rewarded;
        public event EventHandler? Closed;
        public event EventHandler? LeftApplication { add { } remove { } }

        public void Load(AdRequest request, string adUnitId) => net._mainThread.PostAfter(LoadDelay, () =>
        {
            _loaded = true;
            Loaded?.Invoke(this, EventArgs.Empty);
        });

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            if (!_loaded) return;
            if (!net._screen.Show(DemoAdKind.RewardedVideo, OnClosed)) return;
            _loaded = false;
            Opening?.Invoke(this, EventArgs.Empty);
            Started?.Invoke(this, EventArgs.Empty);
        }

        private void OnClosed(bool watched)
        {
            // The reward comes before Closed. A video closed early raises Closed alone.
            if (watched) Rewarded?.Invoke(this, new AdRewardEventArgs("coins", 10));
            Closed?.Invoke(this, EventArgs.Empty);
        }
    }
}

/// <summary>Network B in demo form: both placements become ready a moment after it starts, and again after each show.</summary>
public sealed class DemoAdNetworkB : IAdNetworkB
{
    internal const double ReadyDelay = 0.5;
    public const string DefaultPlacement = "video";

    private readonly MainThread _mainThread;
    private readonly DemoAdScreen _screen;
    private readonly List<IVideoAdsListener> _listeners = new();
    private readonly HashSet<string> _ready = new();
    private bool _initialised;

    public DemoAdNetworkB(MainThread mainThread, DemoAdScreen screen)
    {
        _mainThread = mainThread;
        _screen = screen;
    }

    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    public void AddListener(IVideoAdsListener listener) => _listeners.Add(listener);

    public void Initialize(string gameId, bool testMode)
    {
        // A repeated call keeps the first game id and mode and does not announce the placements
        // again.
        if (_initialised) return;
        _initialised = true;
        GameId = gameId;
        TestMode = testMode;
        MakeReadySoon(DefaultPlacement);
        MakeReadySoon("rewardedVideo");
    }

    public bool IsReady(string placementId) => _ready.Contains(placementId);

    public void Show() => Show(DefaultPlacement);

    public void Show(string placementId)
    {
        if (!_ready.Contains(placementId)) return;
        var kind = placementId == DefaultPlacement ? DemoAdKind.Video : DemoAdKind.RewardedVideo;
        if (!_screen.Show(kind, watched => Finish(placementId, watched))) return;
        // Done only after the screen accepts, so a refused placement stays ready.
        _ready.Remove(placementId);
        foreach (var l in _listeners) l.OnTessloAdsDidStart(placementId);
    }

    private void Finish(string placementId, bool watched)
    {
        // A plain video counts as watched however soon it is closed, so Skipped can only come from
        // a rewarded one.
        var result = watched ? ShowResult.Finished : ShowResult.Skipped;
        foreach (var l in _listeners) l.OnTessloAdsDidFinish(placementId, result);
        MakeReadySoon(placementId);
    }

    private void MakeReadySoon(string placementId) => _mainThread.PostAfter(ReadyDelay, () =>
    {
        // Marked ready before the listeners hear of it, so a listener may call Show straight from
        // its ready callback.
        _ready.Add(placementId);
        foreach (var l in _listeners) l.OnTessloAdsReady(placementId);
    });
}
