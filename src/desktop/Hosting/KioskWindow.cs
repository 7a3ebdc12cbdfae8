namespace LittleBaker.Desktop;

/// <summary>What a kiosk window needs to be put right, read from SDL's flags.</summary>
public enum KioskRepair { None, BringBack, FullScreenAgain }

/// <summary>
/// How a window in kiosk mode is kept in front of the child: minimized (the window menu's Iconify, a
/// taskbar, a shortcut) or hidden, it is brought back and raised; taken out of full screen by the desktop
/// while the game still means it to be full screen, it goes back. One thing at a time: a window brought
/// back is looked at again before its full screen is asked for.
/// </summary>
public static class KioskWindow
{
    /// <summary>
    /// <paramref name="meantFullScreen"/>: the game has put the window in full screen and not taken it out
    /// (before that, going full screen is the window's first frame's business, not a repair).
    /// </summary>
    public static KioskRepair Needed(SdlWindowFlags flags, bool meantFullScreen)
    {
        if ((flags & (SdlWindowFlags.Minimized | SdlWindowFlags.Hidden)) != 0) return KioskRepair.BringBack;
        // No flags at all: no SDL to ask, so nothing is known to be wrong.
        if (flags == SdlWindowFlags.None) return KioskRepair.None;
        return meantFullScreen && (flags & SdlWindowFlags.FullScreen) == 0 ? KioskRepair.FullScreenAgain : KioskRepair.None;
    }
}
