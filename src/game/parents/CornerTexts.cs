namespace LittleBaker.Game;

/// <summary>
/// Every word of the parents' corner's rows, under its text key, in English: the one place they are
/// written, from which each language gets its own table with the same keys. Each must fit the box it
/// is shown in (the corner's labels shrink a text that would not, so a longer language still fits).
/// </summary>
public static class CornerTexts
{
    /// <summary>The note of a row whose value a classroom's defaults fix, in place of its explanation.</summary>
    public const string LockedKey = "corner.locked";

    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["corner.tap_to_place.title"] = "Tap to place",
        ["corner.tap_to_place.line"] = "Tap an item, then tap where it goes",
        ["corner.kiosk.title"] = "Kiosk mode",
        ["corner.kiosk.line"] = "Full screen; closing it needs a grown-up",
        ["corner.keep_sound.title"] = "Keep sound settings",
        ["corner.keep_sound.line"] = "Sound and music start as last left",
        ["corner.calm_motion.title"] = "Calm motion",
        ["corner.calm_motion.line"] = "No bursts or shaking; slower pulses",
        ["corner.big_pointer.title"] = "Big pointer",
        ["corner.big_pointer.line"] = "A large hand in place of the arrow",
        [LockedKey] = "Set by your school or administrator",
        ["corner.seconds"] = "{0} s",
    };
}
