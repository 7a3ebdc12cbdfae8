using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The parents' corner on the main menu, behind the grown-ups' gate: three switches, each stored in the
/// settings file the moment it is pressed. Tap to place, for children who cannot drag yet; kiosk, which
/// keeps the window full screen and asks the gate before it closes; and whether sound and music start as
/// last left instead of on. Every row of the panel is its switch, so a tap on its words turns it too.
/// The corner asks the gate itself, whatever asks for it, and its switches turn only while it is open:
/// a scene file that binds the lock to another operation still meets the gate.
/// </summary>
[RequiredInScene(SceneNames.MainMenu)]
public sealed class ParentsCorner : Behaviour
{
    /// <summary>The veil and the panel, hidden in the scene until the gate is passed; while shown, a modal layer.</summary>
    public GameObject? Window;
    public GameObject? Panel;
    public Image? TapToPlaceSwitch;
    public Image? KioskSwitch;
    public Image? KeepSoundSwitch;
    public Sprite? SwitchOn;
    public Sprite? SwitchOff;
    /// <summary>
    /// Shown over a row whose value the computer's settings for every user fix (a classroom's kiosk mode):
    /// a padlock on its switch and a line saying so, in place of the row's own line.
    /// </summary>
    public GameObject? TapToPlaceFixed;
    public GameObject? TapToPlaceLine;
    public GameObject? KioskFixed;
    public GameObject? KioskLine;

    /// <summary>A fixed switch is drawn faded: it shows its state but takes no press.</summary>
    public static readonly Rgba FixedSwitchColour = new(1f, 1f, 1f, 0.55f);

    private bool _open;

    private static void Click() => SoundManager.instance?.Play_BtnClick();

    /// <summary>The corner is showing: the gate was passed and Done not yet pressed.</summary>
    public bool IsOpen => _open;

    /// <summary>The menu's parents button: a click, then the gate, then the corner.</summary>
    [ButtonOperation]
    public void BtnParents_Click()
    {
        Click();
        Open();
    }

    /// <summary>Asks the gate, and opens the corner once a grown-up has passed it.</summary>
    public void Open() => ParentalGate.Ask(Show);

    private void Show()
    {
        // The gate outlives the menu: a corner whose menu has gone has nothing left to open.
        if (GameObject.IsDestroyed) return;
        _open = true;
        ShowSwitches();
        Window!.SetActive(true);
        Engine.Ui.OpenModal(Window);
        ParentalGate.PopIn(Panel!);
    }

    /// <summary>The corner's way back to the menu: its veil covers the menu until it is pressed.</summary>
    [ButtonOperation(RequiredAt = "Window/Panel/BtnDone")]
    public void Done_Click()
    {
        if (!_open) return;
        _open = false;
        Click();
        Panel!.KillTweens();
        Window!.SetActive(false);
        Engine.Ui.CloseModal(Window);
    }

    [ButtonOperation]
    public void TapToPlace_Click() => Toggle(ParentSettings.TapToPlaceKey);

    [ButtonOperation]
    public void Kiosk_Click()
    {
        if (Toggle(ParentSettings.KioskKey) is not null) KioskMode.Apply(Engine);
    }

    [ButtonOperation]
    public void KeepSound_Click()
    {
        // Switched on, the state of this moment is the one last left, until a switch on the menu changes it.
        if (Toggle(ParentSettings.KeepSoundKey) == true) SoundManager.instance?.KeepState();
    }

    /// <summary>Turns a switch, only while the corner is open (the gate passed); gives the new state, or null.</summary>
    private bool? Toggle(string key)
    {
        if (!_open) return null;
        if (Engine.Services.Settings.IsLocked(key))
        {
            // The padlock nods, so the grown-up sees the press was taken and why nothing changed.
            var padlock = key == ParentSettings.KioskKey ? KioskFixed : TapToPlaceFixed;
            padlock?.KillTweens();
            padlock?.Transform.ShakePosition(ParentalGate.ShakeSeconds, new System.Numerics.Vector3(10f, 0f, 0f), 10, 0f)
                .OnComplete(() => padlock.Transform.LocalPosition = System.Numerics.Vector3.Zero);
            return ParentSettings.IsOn(Engine, key);
        }
        Click();
        bool on = !ParentSettings.IsOn(Engine, key);
        ParentSettings.Set(Engine, key, on);
        ShowSwitches();
        return on;
    }

    private void ShowSwitches()
    {
        Show(TapToPlaceSwitch!, ParentSettings.TapToPlaceKey, TapToPlaceFixed, TapToPlaceLine);
        Show(KioskSwitch!, ParentSettings.KioskKey, KioskFixed, KioskLine);
        Show(KeepSoundSwitch!, ParentSettings.KeepSoundKey, null, null);
    }

    private void Show(Image picture, string key, GameObject? fixedNote, GameObject? line)
    {
        picture.Sprite = ParentSettings.IsOn(Engine, key) ? SwitchOn : SwitchOff;
        bool locked = Engine.Services.Settings.IsLocked(key);
        picture.Color = locked ? FixedSwitchColour : Rgba.White;
        fixedNote?.SetActive(locked);
        line?.SetActive(!locked);
    }
}
