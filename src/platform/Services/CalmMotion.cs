namespace LittleBaker.Platform;

/// <summary>
/// Calm motion, for children whom movement upsets or makes unwell: no star bursts or turning flares across
/// the screen, no shaking, and the pulses that show what to touch swing at half their pace (they still
/// show it). On while the setting says 1, off while it says anything else; while nothing is stored it
/// follows the desktop, on when the desktop asks its programs for less motion.
/// </summary>
public static class CalmMotion
{
    /// <summary>The stored setting (1 on, anything else off).</summary>
    public const string SettingKey = "CALM_MOTION";

    /// <summary>How many times longer each swing of a pulse that loops for ever takes while it is on.</summary>
    public const float PulseSlowdown = 2f;

    public static bool IsOn(Engine engine)
    {
        var settings = engine.Services.Settings;
        return settings.HasKey(SettingKey) ? settings.GetInt(SettingKey) == 1 : engine.Services.DesktopAsksCalmMotion;
    }
}
