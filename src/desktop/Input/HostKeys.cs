using LittleBaker.Platform;
using Microsoft.Xna.Framework.Input;

namespace LittleBaker.Desktop;

public enum HostCommand { None, ToggleFullScreen, SaveScreenshot, Close }

/// <summary>
/// The host's own keys, read from key events so that even a very short tap counts: F11 and Alt+Enter
/// toggle full screen, F12 saves a screenshot, Alt+F4 closes the window as its close button does (so the
/// game may ask first). A held key repeats nothing. Esc does nothing. The keys the game plays with (the
/// arrows, Tab, Space, Enter and the digits) are gathered for the next frame (<see cref="TakeGameKeys"/>);
/// Enter with Alt is the host's.
/// </summary>
public sealed class HostKeys
{
    private readonly HashSet<Keys> _held = new();
    private KeyPresses _pressed;

    public HostCommand KeyDown(Keys key)
    {
        if (!_held.Add(key)) return HostCommand.None;
        bool alt = _held.Contains(Keys.LeftAlt) || _held.Contains(Keys.RightAlt);
        if (!alt && GameKey(key) is var game and not KeyPresses.None)
        {
            _pressed |= game;
            if (_held.Contains(Keys.LeftShift) || _held.Contains(Keys.RightShift)) _pressed |= KeyPresses.Shift;
        }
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

    /// <summary>The game's keys pressed since the last call; taken once, for one frame.</summary>
    public KeyPresses TakeGameKeys()
    {
        var keys = _pressed;
        _pressed = KeyPresses.None;
        return keys;
    }

    /// <summary>What a key is to the game: the top row's digits and the number pad's alike.</summary>
    public static KeyPresses GameKey(Keys key) => key switch
    {
        Keys.Left => KeyPresses.Left,
        Keys.Right => KeyPresses.Right,
        Keys.Up => KeyPresses.Up,
        Keys.Down => KeyPresses.Down,
        Keys.Tab => KeyPresses.Tab,
        Keys.Space => KeyPresses.Space,
        Keys.Enter => KeyPresses.Enter,
        >= Keys.D0 and <= Keys.D9 => KeyPressesExtensions.Digit(key - Keys.D0),
        >= Keys.NumPad0 and <= Keys.NumPad9 => KeyPressesExtensions.Digit(key - Keys.NumPad0),
        _ => KeyPresses.None,
    };

    /// <summary>Keys released while the window had no focus never report it.</summary>
    public void FocusLost() => _held.Clear();
}
