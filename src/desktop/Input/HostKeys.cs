using Microsoft.Xna.Framework.Input;

namespace LittleBaker.Desktop;

public enum HostCommand { None, ToggleFullScreen, SaveScreenshot, Close }

/// <summary>
/// The host's own keys, read from key events so that even a very short tap counts: F11 and Alt+Enter
/// toggle full screen, F12 saves a screenshot, Alt+F4 closes the window as its close button does (so the
/// game may ask first). A held key repeats nothing. Esc does nothing.
/// </summary>
public sealed class HostKeys
{
    private readonly HashSet<Keys> _held = new();

    public HostCommand KeyDown(Keys key)
    {
        if (!_held.Add(key)) return HostCommand.None;
        bool alt = _held.Contains(Keys.LeftAlt) || _held.Contains(Keys.RightAlt);
        return key switch
        {
            Keys.F11 => HostCommand.ToggleFullScreen,
            Keys.Enter when alt => HostCommand.ToggleFullScreen,
            Keys.F12 => HostCommand.SaveScreenshot,
            // The window manager usually closes the window on Alt+F4 itself; this covers desktops that do not.
            Keys.F4 when alt => HostCommand.Close,
            _ => HostCommand.None,
        };
    }

    public void KeyUp(Keys key) => _held.Remove(key);

    /// <summary>Keys released while the window had no focus never report it.</summary>
    public void FocusLost() => _held.Clear();
}
