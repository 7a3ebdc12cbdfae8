using System.Numerics;

namespace LittleBaker.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Cancelled }

/// <summary>One finger in one frame; <see cref="Position"/> is in window pixels, origin top-left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position)
{
    /// <summary>The finger of a touch made by a key (the keyboard's or a switch's press of what the focus marks).</summary>
    public const int KeyFinger = 10;

    public bool MadeByKey => FingerId == KeyFinger;
}

/// <summary>The keys the game reads, pressed in one frame (a key held down counts once, in the frame it went down).</summary>
[Flags]
public enum KeyPresses
{
    None = 0,
    Left = 1 << 0, Right = 1 << 1, Up = 1 << 2, Down = 1 << 3,
    Tab = 1 << 4,
    /// <summary>Shift was held as another key of the frame went down (Shift+Tab goes back).</summary>
    Shift = 1 << 5,
    Space = 1 << 6, Enter = 1 << 7,
    Digit0 = 1 << 8, Digit1 = 1 << 9, Digit2 = 1 << 10, Digit3 = 1 << 11, Digit4 = 1 << 12,
    Digit5 = 1 << 13, Digit6 = 1 << 14, Digit7 = 1 << 15, Digit8 = 1 << 16, Digit9 = 1 << 17,
}

public static class KeyPressesExtensions
{
    public static KeyPresses Digit(int digit) => (KeyPresses)((int)KeyPresses.Digit0 << Math.Clamp(digit, 0, 9));

    /// <summary>The digit pressed this frame (the lowest, if more than one), or -1.</summary>
    public static int DigitPressed(this KeyPresses keys)
    {
        for (int d = 0; d <= 9; d++)
            if ((keys & Digit(d)) != 0) return d;
        return -1;
    }
}

/// <summary>What the host hands the engine each frame: the window size, up to two touches and the keys pressed.</summary>
public readonly struct FrameInput
{
    public FrameInput(int screenWidth, int screenHeight, int touchCount = 0, Touch first = default, Touch second = default)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        TouchCount = Math.Clamp(touchCount, 0, 2);
        First = first;
        Second = second;
    }

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public int TouchCount { get; }
    public Touch First { get; }
    public Touch Second { get; }
    /// <summary>The keys that went down since the last frame.</summary>
    public KeyPresses Keys { get; init; }

    public static FrameInput NoTouch(int w, int h) => new(w, h);
    public static FrameInput OneTouch(int w, int h, Touch t) => new(w, h, 1, t);
}

/// <summary>
/// The touches of the current frame, read by the game's touch dispatch. While a modal layer of the UI is
/// open the game sees no touch: one under way when the layer opens ends for the game as cancelled, and one
/// that begins on the layer stays the layer's until it ends, even if the layer closes first (a press on a
/// panel's close button never reaches what lay beneath).
/// </summary>
public sealed class TouchInput
{
    private FrameInput _frame = new(1500, 1000);
    private bool _withheld, _gameHolds, _cancelNow;

    public int TouchCount => _cancelNow ? 1 : _withheld ? 0 : _frame.TouchCount;
    public int ScreenWidth => _frame.ScreenWidth;
    public int ScreenHeight => _frame.ScreenHeight;
    /// <summary>The keys pressed this frame, whatever layer is open.</summary>
    public KeyPresses Keys => _frame.Keys;

    public Touch GetTouch(int index)
    {
        if (_cancelNow && index == 0) return _frame.First with { Phase = TouchPhase.Cancelled };
        if (index >= TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index switch
        {
            0 when _frame.TouchCount > 0 => _frame.First,
            1 when _frame.TouchCount > 1 => _frame.Second,
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };
    }

    /// <summary>The frame's touches as the window gave them, modal layer or not (the UI reads these).</summary>
    internal int RawTouchCount => _frame.TouchCount;
    internal Touch RawFirst => _frame.First;

    internal void Set(in FrameInput frame)
    {
        // A touch kept from the game ends with the frame in which it ended.
        if (_withheld && (_frame.TouchCount == 0 || _frame.First.Phase is TouchPhase.Ended or TouchPhase.Cancelled)) _withheld = false;
        _cancelNow = false;
        _frame = frame;
        if (frame.TouchCount == 0) _withheld = false;
    }

    /// <summary>After the UI has seen the frame: whether a modal layer keeps this frame's touch from the game.</summary>
    internal void Withhold(bool modalOpen)
    {
        bool touching = _frame.TouchCount > 0;
        var phase = _frame.First.Phase;
        if (modalOpen && touching && !_withheld)
        {
            _withheld = true;
            // The game let go of nothing yet: it is told the touch was taken away, as when the window loses it.
            _cancelNow = _gameHolds && phase != TouchPhase.Began;
        }
        if (_withheld && !_cancelNow)
        {
            _gameHolds = false;
            return;
        }
        _gameHolds = touching && phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
        if (_cancelNow) _gameHolds = false;
    }
}

/// <summary>
/// Turns a pointer's raw state, sampled once a frame, into touch phases: press began, moved while the
/// position changed since the last frame, stationary otherwise, ended on release, cancelled when the
/// window loses the pointer while it is held.
/// </summary>
public sealed class PointerTracker
{
    private bool _down;
    private Vector2 _last;

    /// <summary>The touch of this frame, or null when the pointer is up and was up.</summary>
    public Touch? Sample(bool pressed, Vector2 position, bool lost = false)
    {
        if (!_down)
        {
            if (!pressed || lost) return null;
            _down = true;
            _last = position;
            return new Touch(0, TouchPhase.Began, position);
        }
        if (lost)
        {
            _down = false;
            return new Touch(0, TouchPhase.Cancelled, _last);
        }
        if (!pressed)
        {
            _down = false;
            _last = position;
            return new Touch(0, TouchPhase.Ended, position);
        }
        var phase = position == _last ? TouchPhase.Stationary : TouchPhase.Moved;
        _last = position;
        return new Touch(0, phase, position);
    }

    public bool IsDown => _down;
}
