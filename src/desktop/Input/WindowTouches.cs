using LittleBaker.Platform;

namespace LittleBaker.Desktop;

public enum FingerAction { Down, Move, Up }

/// <summary>What SDL tells of the mouse's button, the fingers and the window's focus as it happens, between frames.</summary>
public interface IPointerEvents
{
    void MouseButton(bool down, int x, int y);
    void Finger(FingerAction action, long finger, float x, float y);
    void FocusLost();
}

/// <summary>
/// Every touch of the window, the mouse's and each finger's, in the frame's two touches. The first is the
/// touch that went down first of those still held (the one the cooking steps follow), the second the next;
/// when the first ends, the second becomes the first. A touch that begins while two are held is not seen
/// at all, not even once one of them ends, so the game never meets a touch halfway through.
/// </summary>
public sealed class WindowTouches : IPointerEvents
{
    private const int Carried = 2;

    private readonly int[] _held = new int[Carried];
    private int _heldCount;
    private readonly Touch[] _frame = new Touch[Carried];

    public MouseTouchSource Mouse { get; } = new();
    public FingerTouchSource Fingers { get; } = new();

    public void MouseButton(bool down, int x, int y) => Mouse.ButtonEvent(down, x, y);

    public void Finger(FingerAction action, long finger, float x, float y)
    {
        switch (action)
        {
            case FingerAction.Down: Fingers.Down(finger, x, y); break;
            case FingerAction.Move: Fingers.Move(finger, x, y); break;
            case FingerAction.Up: Fingers.Up(finger, x, y); break;
        }
    }

    public void FocusLost() => Fingers.FocusLost();

    /// <summary>The frame's touches, from the mouse as sampled now and the fingers' events since the last frame.</summary>
    public FrameInput Sample(int mouseX, int mouseY, bool leftPressed, bool focused, int width, int height)
    {
        var mouse = Mouse.SampleTouch(mouseX, mouseY, leftPressed, focused, width, height, Fingers.AnyDown);
        Fingers.Sample(focused, width, height);

        int count = 0;
        // The touches already held, in the order they went down.
        for (int h = 0; h < _heldCount; h++)
            if (Seen(_held[h], mouse, out var touch)) _frame[count++] = touch;
        // Then those that begin now, while there is room: the mouse's, then the fingers' as they went down.
        if (mouse is { Phase: TouchPhase.Began } pressed && count < Carried) _frame[count++] = pressed;
        for (int i = 0; i < Fingers.TouchCount && count < Carried; i++)
            if (Fingers[i].Phase == TouchPhase.Began) _frame[count++] = Fingers[i];

        _heldCount = 0;
        for (int i = 0; i < count; i++)
            if (_frame[i].Phase is not (TouchPhase.Ended or TouchPhase.Cancelled)) _held[_heldCount++] = _frame[i].FingerId;
        return new FrameInput(width, height, count, count > 0 ? _frame[0] : default, count > 1 ? _frame[1] : default);
    }

    private bool Seen(int id, Touch? mouse, out Touch touch)
    {
        if (id == 0)
        {
            touch = mouse.GetValueOrDefault();
            return mouse is not null;
        }
        for (int i = 0; i < Fingers.TouchCount; i++)
        {
            if (Fingers[i].FingerId != id) continue;
            touch = Fingers[i];
            return true;
        }
        touch = default;
        return false;
    }
}
