using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The home screen: the mascot walks to and fro, the title pops in and wobbles, the pulsing Play button
/// leads through the loading screen to the cake choice. The settings button folds the sound and music
/// switches out and in, and with them the lock of the parents' corner; the switches go through the event
/// hub, which the sound manager listens to. The store and privacy buttons open their pages once a grown-up
/// has passed the gate.
/// </summary>
[RequiredInScene(SceneNames.MainMenu)]
public sealed class MainMenue : Behaviour
{
    public GameObject? btnPlay;
    public GameObject? btnSetting;
    public GameObject? btnSound;
    public GameObject? btnMusic;
    /// <summary>The parents' corner's lock; it folds out and in beside the music switch.</summary>
    public GameObject? btnParents;
    public GameObject? Character;
    public Sprite? OnSound;
    public Sprite? OffSound;
    public Sprite? OnMusic;
    public Sprite? OffMusic;
    public GameObject? text;

    /// <summary>Empty: the address in the game's settings file.</summary>
    public string MoreGamesLink = "";
    public string RateUsLink = "";
    public string PrivacyPolicyLink = "";

    private bool SettingClicked;

    /// <summary>Where both switches rest behind the settings button; folded out, music stands above sound.</summary>
    public const float FoldedInY = -269f, MusicOutY = -143f, SoundOutY = -204f, ParentsOutY = -82f;

    protected override void Awake()
    {
        MoreGamesLink = OutboundLinks.Resolve(Engine, MoreGamesLink, OutboundLinks.MoreGamesKey);
        RateUsLink = OutboundLinks.Resolve(Engine, RateUsLink, OutboundLinks.RateUsKey);
        PrivacyPolicyLink = OutboundLinks.Resolve(Engine, PrivacyPolicyLink, OutboundLinks.PrivacyPolicyKey);
    }

    protected override void Start()
    {
        PlumbixAds.instance?.HideAdmobBannerAd();
        Engine.Services.KeepAwake.KeepScreenOn = true;
        Engine.Camera.Aspect = 1.5f;
        Character!.Transform.LocalMoveX(-208f, 5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        text!.Transform.LocalRotateZ(2f, 0.4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        text.Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetDelay(1f);
        btnPlay!.Transform.ScaleTo(1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        StartSequence(ReadyTheAlbum());

        // A parent coming back to the menu must see whether sound and music are really on, not the pictures
        // the scene was drawn with.
        SwitchImage(btnSound!).OverrideSprite = IsSoundOn ? OnSound : OffSound;
        SwitchImage(btnMusic!).OverrideSprite = IsMusicOn ? OnMusic : OffMusic;
    }

    /// <summary>The album opens straight from the menu, without the loading screen: its pictures are painted while the menu shows.</summary>
    private IEnumerator<Wait> ReadyTheAlbum()
    {
        yield return Wait.Seconds(AlbumReadyAfter);
        Engine.Services.Warmup.Prepare(SceneNames.Album);
    }

    /// <summary>Long enough that the menu's own first frames are drawn first.</summary>
    public const float AlbumReadyAfter = 1f;

    // Without the run-long sound manager (a menu opened on its own) both count as on, as at every start.
    private static bool IsSoundOn => SoundManager.instance?.IsSoundOn ?? true;
    private static bool IsMusicOn => SoundManager.instance?.IsMusicOn ?? true;

    private static Image SwitchImage(GameObject button) =>
        button.GetComponent<Image>() ?? throw new InvalidOperationException($"'{button.Path}' has no image.");

    private static void Click() => SoundManager.instance?.Play_BtnClick();

    [ButtonOperation(RequiredOn = nameof(btnPlay), Argument = "btnPlay")]
    public void Btn_Click(string btn)
    {
        switch (btn)
        {
            case "btnPlay":
                Click();
                SceneFlow.GoThroughLoading(Engine, SceneNames.Selection);
                break;
            case "btnMoreGame":
                // The click belongs to the press; the page opens once the gate is passed.
                Click();
                OutboundLinks.Open(Engine, MoreGamesLink);
                break;
            case "btnRateus":
                OutboundLinks.Open(Engine, RateUsLink, afterOpening: Click);
                break;
        }
    }

    [ButtonOperation]
    public void OnSoundBtnClick()
    {
        var hub = EventManager.instance;
        Switch(btnSound!, IsSoundOn, OnSound, OffSound, hub?.OnSoundOn, hub?.OnSoundOff);
    }

    [ButtonOperation]
    public void OnMusicBtnClick()
    {
        var hub = EventManager.instance;
        Switch(btnMusic!, IsMusicOn, OnMusic, OffMusic, hub?.OnMusicOn, hub?.OnMusicOff);
    }

    /// <summary>A switch shows the state it turns to; the sound manager, listening to the hub, does the turning.</summary>
    private void Switch(GameObject button, bool isOn, Sprite? onPicture, Sprite? offPicture, GameEvent? turnOn, GameEvent? turnOff)
    {
        Click();
        SwitchImage(button).OverrideSprite = isOn ? offPicture : onPicture;
        (isOn ? turnOff : turnOn)?.Invoke();
    }

    /// <summary>
    /// Folds the switches out (music first) or in (sound first). The settings button takes no press until
    /// the second switch has arrived, so a fold always ends where it set out to.
    /// </summary>
    [ButtonOperation]
    public void BtnSetting_Click()
    {
        Click();
        var button = btnSetting!.GetComponent<Button>() ?? throw new InvalidOperationException($"'{btnSetting.Path}' has no button.");
        button.Interactable = false;
        if (SettingClicked)
        {
            SettingClicked = false;
            btnSound!.Transform.LocalMoveY(FoldedInY, 0.2f).SetEase(Ease.InBack).OnComplete(() =>
            {
                btnParents!.Transform.LocalMoveY(FoldedInY, 0.3f).SetEase(Ease.InBack);
                btnMusic!.Transform.LocalMoveY(FoldedInY, 0.3f).SetEase(Ease.InBack).OnComplete(() => button.Interactable = true);
            });
        }
        else
        {
            SettingClicked = true;
            btnParents!.Transform.LocalMoveY(ParentsOutY, 0.3f).SetEase(Ease.OutBack);
            btnMusic!.Transform.LocalMoveY(MusicOutY, 0.3f).SetEase(Ease.OutBack).OnComplete(() =>
                btnSound!.Transform.LocalMoveY(SoundOutY, 0.2f).SetEase(Ease.OutBack).OnComplete(() => button.Interactable = true));
        }
    }

    /// <summary>The child's album of the cakes they made.</summary>
    [ButtonOperation]
    public void Album()
    {
        Click();
        Engine.LoadScene(SceneNames.Album);
    }

    [ButtonOperation]
    public void PrivacyPolicy() => OutboundLinks.Open(Engine, PrivacyPolicyLink);
}
