using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The privacy policy as a page of the game, readable offline: what the game keeps and where, that it
/// collects and sends nothing, that it shows no ads unless its ad setting is changed, and how to remove it
/// all. The menu's shield and the note's link open it once a grown-up has passed the gate; its words are the
/// scene's labels, so they are translated with the scene. Where the game's settings give a real address for
/// the policy, the page offers it as well, opened only when pressed (the gate is already passed).
/// </summary>
public sealed class PolicyPage : Behaviour, IWritesText
{
    /// <summary>
    /// What the folder's line may hold: the printable ASCII characters (letters, digits, punctuation and the
    /// separators of every system). The player's own name, in whatever letters, is left out of the line (see
    /// <see cref="ShownFolder"/>); each character more costs the font's check at every start.
    /// </summary>
    public static readonly string FolderCharacters = string.Concat(Enumerable.Range(0x20, 0x7F - 0x20).Select(c => (char)c));

    /// <summary>The veil and the panel: hidden in the scene until the gate is passed; while shown, a modal layer.</summary>
    public GameObject? Window;
    public GameObject? Panel;
    /// <summary>The folder the game keeps its settings in, as this computer has it.</summary>
    public Label? Folder;
    /// <summary>The button to the policy on the web: shown only for a real address.</summary>
    public GameObject? BtnWeb;
    /// <summary>Where the page stands without the web button, and with it (canvas x).</summary>
    public GameObject? BtnClose;
    public const float CloseAloneX = 0f, CloseBesideWebX = 250f;

    /// <summary>Empty: the address in the game's settings file.</summary>
    public string URL = "";

    protected override void Awake() => URL = OutboundLinks.Resolve(Engine, URL, OutboundLinks.PrivacyPolicyKey);

    /// <summary>The shield and the note's link: a grown-up's sum first, then the page.</summary>
    public void Ask() => ParentalGate.Ask(Open);

    public bool IsOpen => Window is { ActiveSelf: true };

    public void Open()
    {
        // The gate outlives the menu: a page whose menu has gone has nothing left to open.
        if (GameObject.IsDestroyed || IsOpen) return;
        Folder!.Text = ShownFolder(Engine.Services.Settings.Location ?? "", Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Path.DirectorySeparatorChar);
        bool web = IsPublishedAddress(URL);
        BtnWeb!.SetActive(web);
        var close = BtnClose!.Transform.LocalPosition;
        BtnClose.Transform.LocalPosition = close with { X = web ? CloseBesideWebX : CloseAloneX };
        Window!.SetActive(true);
        Engine.Ui.OpenModal(Window);
        ParentalGate.PopIn(Panel!);
    }

    /// <summary>
    /// The folder as a grown-up types it into the file manager: inside the home folder it starts with "~"
    /// (Linux, macOS), inside the roaming application data with "%APPDATA%" (Windows), so the user's own name
    /// is not needed; anywhere else it is written whole.
    /// </summary>
    public static string ShownFolder(string folder, string? home, string? appData, char separator)
    {
        if (separator == '\\')
        {
            string data = (appData ?? "").TrimEnd('\\');
            return data.Length > 0 && folder.StartsWith(data + "\\", StringComparison.OrdinalIgnoreCase) ? "%APPDATA%" + folder[data.Length..] : folder;
        }
        string own = (home ?? "").TrimEnd('/');
        return own.Length > 0 && (folder == own || folder.StartsWith(own + "/", StringComparison.Ordinal)) ? "~" + folder[own.Length..] : folder;
    }

    /// <summary>The folder's line is written when the page opens: every character a path may hold there.</summary>
    public void AddWrittenTexts(ShownTexts texts)
    {
        if (Folder is not null) texts.Add(FolderCharacters, Folder.FontSize);
    }

    [ButtonOperation]
    public void Close_Click()
    {
        if (!IsOpen) return;
        SoundManager.instance?.Play_BtnClick();
        Panel!.KillTweens();
        Window!.SetActive(false);
        Engine.Ui.CloseModal(Window);
    }

    [ButtonOperation]
    public void Web_Click()
    {
        if (!IsOpen || !IsPublishedAddress(URL)) return;
        SoundManager.instance?.Play_BtnClick();
        Engine.Services.Links.Open(URL);
    }

    /// <summary>
    /// An http or https address that a publisher has set: not one of the names kept for examples and tests
    /// (example.org and its kin, .example, .test, .invalid, localhost), which the game ships with.
    /// </summary>
    public static bool IsPublishedAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) return false;
        string host = uri.Host.TrimEnd('.').ToLowerInvariant();
        foreach (var reserved in ReservedNames)
            if (host == reserved || host.EndsWith("." + reserved, StringComparison.Ordinal)) return false;
        return host.Length > 0;
    }

    private static readonly string[] ReservedNames = ["example.org", "example.com", "example.net", "example", "test", "invalid", "localhost"];
}
