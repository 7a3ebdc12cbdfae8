using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The note for parents over the main menu on the first run: what the game does with their data, a link to
/// the full policy and an OK button. Once OK is pressed the panel slides up and never comes back, in this
/// run or any later one. The object carrying this is the notice's root: its dimmed backdrop keeps the menu
/// from being pressed while the notice is up.
/// </summary>
[RequiredInScene(SceneNames.MainMenu)]
public sealed class PrivacyPolicy : Behaviour
{
    public const string ShownKey = "IS_PRIVACY_SHOW";

    /// <summary>Empty: the address in the game's settings file.</summary>
    public string URL = "";
    public GameObject? Img_PrivacyPolicy;

    /// <summary>Accepted in this run; the next run starts without it and reads the stored setting.</summary>
    public static bool isPrivacyPolicyShowed { get => RunState.Current.PrivacyPolicyShowed; set => RunState.Current.PrivacyPolicyShowed = value; }

    protected override void Awake()
    {
        URL = OutboundLinks.Resolve(Engine, URL, OutboundLinks.PrivacyPolicyKey);
        // Only an accepted notice stays away; a missing, damaged or unknown value asks the parent again.
        if (Engine.Services.Settings.GetInt(ShownKey, 0) == 1) GameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (isPrivacyPolicyShowed) GameObject.SetActive(false);
    }

    /// <summary>The note's OK: its backdrop keeps the menu from every press until it is pressed.</summary>
    [ButtonOperation(RequiredAt = "Panel/BtnOk")]
    public void Privacy_Ok()
    {
        // A second press while the panel slides would only start the same slide again.
        if (isPrivacyPolicyShowed) return;
        Engine.Services.Settings.SetInt(ShownKey, 1);
        Img_PrivacyPolicy!.Transform.LocalMoveY(1059f, 0.5f).SetEase(Ease.Linear).OnComplete(() => GameObject.SetActive(false));
        isPrivacyPolicyShowed = true;
        GameObject.GetComponent<Image>()?.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
    }

    /// <summary>The full policy, a page of the game behind the gate; the note stays.</summary>
    public PolicyPage? Page;

    [ButtonOperation]
    public void GoToPrivacyLink() => Page?.Ask();
}
