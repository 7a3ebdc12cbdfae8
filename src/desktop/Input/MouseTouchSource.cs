using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// The mouse's left button as the first touch (SDL delivers a touchscreen's first finger the same way).
/// A touch begins only with a press inside the window; losing focus, or the pointer leaving the window,
/// while it is held cancels it. A press and release that both fall between two frames (a quick click, a
/// touchpad tap), told through <see cref="ButtonEvent"/>, still reach the game: the touch begins in one
/// frame at the press's place and ends in the next. A touch ends where the button was let go, even when
/// the pointer has moved on before the frame samples it (a quick hand going from key to key).
/// </summary>
public sealed class MouseTouchSource
{
    private readonly PointerTracker _tracker = new();
    private bool _wasPressed;
    private bool _pressedSince, _releasedSince, _endQuickClick, _letGoSince;
    private Vector2 _pressedAt, _letGoAt;

    /// <summary>A press or release of the button as it happened, between the frames' samples.</summary>
    public void ButtonEvent(bool down, int x, int y)
    {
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

    public FrameInput Sample(int x, int y, bool leftPressed, bool focused, int width, int height)
    {
        bool quickClick = _pressedSince && _releasedSince && !leftPressed && !_wasPressed && !_tracker.IsDown;
        bool letGo = _letGoSince && !leftPressed;
        _pressedSince = _releasedSince = _letGoSince = false;
        if (_endQuickClick)
        {
            _endQuickClick = false;
            return Touch(_tracker.Sample(false, _pressedAt), width, height);
        }
        if (quickClick && focused && Inside(_pressedAt.X, _pressedAt.Y, width, height))
        {
            _endQuickClick = true;
            return Touch(_tracker.Sample(true, _pressedAt), width, height);
        }

        var at = letGo && _tracker.IsDown ? _letGoAt : new Vector2(x, y);
        bool inside = Inside(at.X, at.Y, width, height);
        bool freshPress = leftPressed && !_wasPressed;
        _wasPressed = leftPressed;
        bool held = leftPressed && (_tracker.IsDown || (freshPress && inside && focused));
        return Touch(_tracker.Sample(held, at, lost: !focused || !inside), width, height);
    }

    private static bool Inside(float x, float y, int width, int height) => x >= 0 && y >= 0 && x < width && y < height;

    private static FrameInput Touch(Touch? touch, int width, int height) =>
        touch is { } t ? FrameInput.OneTouch(width, height, t) : FrameInput.NoTouch(width, height);
}
