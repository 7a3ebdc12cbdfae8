using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The loading screen between scenes: the progress bar fills for 3.2 s of real time, the rays swing,
/// a between-steps ad may be asked for after 1 to 2.5 s, and when the bar is full the banner is hidden
/// and the scene named in <see cref="SceneName"/> opens.
/// </summary>
[RequiredInScene(SceneNames.Loading)]
public sealed class Loading : Behaviour
{
    /// <summary>The scene the loading screen opens next; none until first set in this run.</summary>
    public static string? SceneName;

    public Image? progressFill;
    public GameObject? ray;

    public const float FillSeconds = 3.2f;
    public const float AdWaitMin = 1f, AdWaitMax = 2.5f;

    /// <summary>The steps before which a between-steps ad is tried.</summary>
    public static bool TriesAdBefore(string? sceneName) =>
        sceneName is SceneNames.Scene3 or SceneNames.Scene5 or SceneNames.Scene7 or SceneNames.Scene9;

    protected override void Start()
    {
        Engine.Camera.Aspect = 1.5f;
        StartSequence(AdSequence());
        progressFill!.FillAmount = 0f;
        ray!.Transform.LocalRotateZ(9f, 1.6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        progressFill.FillTo(1f, FillSeconds).SetUnscaled().OnComplete(OpenNextScene);
        if (SceneName is not null) Engine.Services.Warmup.Prepare(SceneName);
    }

    private IEnumerator<Wait> AdSequence()
    {
        yield return Wait.Seconds(Engine.Services.Random.Range(AdWaitMin, AdWaitMax));
        if (!TriesAdBefore(SceneName)) yield break;
        var ads = PlumbixAds.instance;
        if (ads is null) yield break;
        if (ads.IsTessloAdsLoaded()) ads.ShowTessloAd();
        else ads.showAdmobInterstitialAd();
    }

    private void OpenNextScene()
    {
        PlumbixAds.instance?.HideAdmobBannerAd();
        // Opened without a scene to go to (never on the game's own paths): start over rather than stall.
        Engine.LoadScene(SceneName ?? SceneNames.Launch);
    }
}
