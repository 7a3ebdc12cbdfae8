using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// The mouse's left button as the first touch (SDL delivers a touchscreen's first finger the same way).
/// A touch begins only with a press inside the window; losing focus, or the pointer leaving the window,
/// while it is held cancels it.
/// </summary>
public sealed class MouseTouchSource
{
    private readonly PointerTracker _tracker = new();
    private bool _wasPressed;

    public FrameInput Sample(int x, int y, bool leftPressed, bool focused, int width, int height)
    {
        bool inside = x >= 0 && y >= 0 && x < width && y < height;
        bool freshPress = leftPressed && !_wasPressed;
        _wasPressed = leftPressed;
        bool held = leftPressed && (_tracker.IsDown || (freshPress && inside && focused));
        var touch = _tracker.Sample(held, new Vector2(x, y), lost: !focused || !inside);
        return touch is { } t ? FrameInput.OneTouch(width, height, t) : FrameInput.NoTouch(width, height);
    }
}
