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
    /// <param name="flags">SDL's flags of the window.</param>
    /// <param name="meantFullScreen">The game has put the window in full screen and not taken it out (before that, going full screen is the window's first frame's business, not a repair).</param>
    /// <param name="coversDisplay">The window covers the whole of its display now.</param>
    /// <param name="hasCovered">It has covered its display since it last went full screen. SDL goes on counting a
    /// window full screen that the desktop took out of it; that it no longer covers the display tells. A desktop that
    /// never gave the window the whole display (none that manages windows at all) is not asked again and again.</param>
    public static KioskRepair Needed(SdlWindowFlags flags, bool meantFullScreen, bool coversDisplay, bool hasCovered)
    {
        if ((flags & (SdlWindowFlags.Minimized | SdlWindowFlags.Hidden)) != 0) return KioskRepair.BringBack;
        // No flags at all: no SDL to ask, so nothing is known to be wrong.
        if (flags == SdlWindowFlags.None || !meantFullScreen) return KioskRepair.None;
        if ((flags & SdlWindowFlags.FullScreen) == 0) return KioskRepair.FullScreenAgain;
        return hasCovered && !coversDisplay ? KioskRepair.FullScreenAgain : KioskRepair.None;
    }
}
