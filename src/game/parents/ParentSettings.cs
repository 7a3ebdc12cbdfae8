using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The settings of the parents' corner, the switches each an integer setting (1 on, anything else off)
/// kept in the settings file, and the sound and music state they may keep across runs.
/// </summary>
public static class ParentSettings
{
    /// <summary>A tap lifts the item that is due and a second tap carries it (for children who cannot drag yet).</summary>
    public const string TapToPlaceKey = TapToPlace.SettingKey;
    /// <summary>The window stays full screen and closing it asks a grown-up first.</summary>
    public const string KioskKey = "KIOSK_MODE";
    /// <summary>Sound and music start as they were last left, instead of on.</summary>
    public const string KeepSoundKey = "KEEP_SOUND";
    /// <summary>The sound and music state kept while <see cref="KeepSoundKey"/> is on (1 on, 0 off).</summary>
    public const string SoundOnKey = "SOUND_ON", MusicOnKey = "MUSIC_ON";

    public static bool IsOn(Engine engine, string key) => engine.Services.Settings.GetInt(key) == 1;

    public static void Set(Engine engine, string key, bool on) => engine.Services.Settings.SetInt(key, on ? 1 : 0);

    /// <summary>The value is fixed for this computer (a classroom's defaults): the corner shows it with a padlock and does not change it.</summary>
    public static bool IsLocked(Engine engine, string key) => engine.Services.Settings.IsLocked(key);
}

/// <summary>
/// Kiosk mode, for a classroom or a shop's tablet: while the setting is on the window stays full screen
/// (the full-screen key does nothing) and closing the window asks the grown-ups' gate first, then quits
/// when it is passed. Sits in the launch scene and is kept for the whole run.
/// </summary>
[RequiredInScene(SceneNames.Launch)]
public sealed class KioskMode : Behaviour
{
    public static KioskMode? instance;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref instance, this)) return;
        Engine.Window.CloseGuard = AllowClose;
        Apply(Engine);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) Engine.Window.CloseGuard = null;
    }

    /// <summary>Tells the window what the stored setting asks for now; the parents' corner calls this when it changes.</summary>
    public static void Apply(Engine engine) => engine.Window.KeepFullScreen = ParentSettings.IsOn(engine, ParentSettings.KioskKey);

    /// <summary>Out of kiosk mode the window simply closes; in it, the gate comes up and the window stays.</summary>
    private bool AllowClose()
    {
        if (!ParentSettings.IsOn(Engine, ParentSettings.KioskKey) || ParentalGate.instance is not { } gate) return true;
        var window = Engine.Window;
        gate.Open(window.Quit);
        return false;
    }
}
