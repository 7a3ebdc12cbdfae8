using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// The mouse's left button as a touch, always touch 0 (the fingers of a touch screen are touches of their
/// own, <see cref="FingerTouchSource"/>). A touch begins only with a press inside the window; losing focus,
/// or the pointer leaving the window, while it is held cancels it. A press and release that both fall between two frames (a quick click, a
/// touchpad tap), told through <see cref="ButtonEvent"/>, still reach the game: the touch begins in one
/// frame at the press's place and ends in the next. A touch ends where the button was let go, even when
/// the pointer has moved on before the frame samples it (a quick hand going from key to key).
/// </summary>
public sealed class MouseTouchSource
{
    private readonly PointerTracker _tracker = new();
    private bool _wasPressed;
    private bool _pressedSince, _releasedSince, _endQuickClick, _letGoSince, _buttonDown;
    private Vector2 _pressedAt, _letGoAt;

    /// <summary>A press or release of the mouse's own button as it happened, between the frames' samples.</summary>
    public void ButtonEvent(bool down, int x, int y)
    {
        _buttonDown = down;
        if (down)
        {
            _pressedSince = true;
            _releasedSince = false;
            _pressedAt = new Vector2(x, y);
        }
        else
        {
            if (_pressedSince) _releasedSince = true;
            _letGoSince = true;
            _letGoAt = new Vector2(x, y);
        }
    }

    public FrameInput Sample(int x, int y, bool leftPressed, bool focused, int width, int height) =>
        Touch(SampleTouch(x, y, leftPressed, focused, width, height, fingersDown: false), width, height);

    /// <summary>
    /// The mouse's touch of this frame, or null. While <paramref name="fingersDown"/>, a button the system
    /// reports held that the mouse itself did not press is the system's copy of a finger (Windows holds
    /// the left button for the first finger, and some X servers do) and begins nothing.
    /// </summary>
    internal Touch? SampleTouch(int x, int y, bool leftPressed, bool focused, int width, int height, bool fingersDown)
    {
        bool pressed = leftPressed && (!fingersDown || _buttonDown);
        bool quickClick = _pressedSince && _releasedSince && !pressed && !_wasPressed && !_tracker.IsDown;
        bool letGo = _letGoSince && !pressed;
        // With the system's button held for a finger, the mouse's own press comes as its event only.
        bool freshPress = leftPressed && (!_wasPressed || (fingersDown && _pressedSince));
        _pressedSince = _releasedSince = _letGoSince = false;
        if (_endQuickClick)
        {
            _endQuickClick = false;
            return _tracker.Sample(false, _pressedAt);
        }
        if (quickClick && focused && Inside(_pressedAt.X, _pressedAt.Y, width, height))
        {
            _endQuickClick = true;
            return _tracker.Sample(true, _pressedAt);
        }

        var at = letGo && _tracker.IsDown ? _letGoAt : new Vector2(x, y);
        bool inside = Inside(at.X, at.Y, width, height);
        // The system's state, not the mouse's: a button a finger held is no fresh press once the finger lifts.
        _wasPressed = leftPressed;
        bool held = pressed && (_tracker.IsDown || (freshPress && inside && focused));
        return _tracker.Sample(held, at, lost: !focused || !inside);
    }

    private static bool Inside(float x, float y, int width, int height) => x >= 0 && y >= 0 && x < width && y < height;

    private static FrameInput Touch(Touch? touch, int width, int height) =>
        touch is { } t ? FrameInput.OneTouch(width, height, t) : FrameInput.NoTouch(width, height);
}
