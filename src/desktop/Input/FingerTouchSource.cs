using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// The fingers on a touch screen, each a touch of its own, from SDL's finger events (places normalized to
/// the window, 0 to 1 across and down). Between two frames any number of events may come; a frame's sample
/// turns them into phases as the mouse's are: a finger that goes down begins at the place it went down,
/// even when it has moved on or been lifted before the frame (then it ends in the next frame, where it was
/// lifted); a finger lifted ends there, inside the window or not; the window losing the focus cancels
/// every finger, and what those fingers do until they are lifted is not seen.
/// </summary>
/// <remarks>
/// Each finger's touch is numbered from 1 when it goes down, never 0, which is the mouse's: SDL's own ids
/// are 64-bit, differ from system to system and are given again to the next finger on some, so the game
/// is handed a number that names one press of one finger from its beginning to its end.
/// </remarks>
public sealed class FingerTouchSource
{
    /// <summary>Fingers followed at once, more than any screen reports; one beyond them is not seen at all.</summary>
    public const int Capacity = 10;

    private struct Finger
    {
        public long SdlId;
        public int TouchId;
        public Vector2 DownAt, At, Shown;
        public bool Began, Lifted;
    }

    private readonly Finger[] _fingers = new Finger[Capacity];
    private int _count;
    private readonly Touch[] _touches = new Touch[2 * Capacity];
    private int _touchCount;
    // Cancelled touches of the fingers a lost focus took away, owed to the next frame.
    private readonly Touch[] _cancelled = new Touch[Capacity];
    private int _cancelledCount;
    private int _lastId;

    /// <summary>Whether a finger is on the screen, or has been since the last frame.</summary>
    public bool AnyDown => _count > 0;

    /// <summary>The touches of the last sample, in the order their fingers went down.</summary>
    public int TouchCount => _touchCount;

    public Touch this[int index] => index < _touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Down(long finger, float x, float y)
    {
        // SDL names a finger again only once it was lifted; if that lift was lost, the old press ends here.
        int known = Find(finger);
        if (known >= 0) Lift(known, _fingers[known].At);
        if (_count == Capacity) return;
        if (++_lastId == int.MaxValue) _lastId = 1;
        var at = new Vector2(x, y);
        _fingers[_count++] = new Finger { SdlId = finger, TouchId = _lastId, DownAt = at, At = at };
    }

    public void Move(long finger, float x, float y)
    {
        int i = Find(finger);
        if (i >= 0) _fingers[i].At = new Vector2(x, y);
    }

    public void Up(long finger, float x, float y)
    {
        int i = Find(finger);
        if (i >= 0) Lift(i, new Vector2(x, y));
    }

    /// <summary>The window lost the focus: every finger's touch is cancelled, at the place the game last saw it.</summary>
    public void FocusLost()
    {
        for (int i = 0; i < _count; i++)
            if (_fingers[i].Began) _cancelled[_cancelledCount++] = new Touch(_fingers[i].TouchId, TouchPhase.Cancelled, _fingers[i].Shown);
        _count = 0;
    }

    /// <summary>This frame's touches of the fingers, in window pixels of a <paramref name="width"/> x <paramref name="height"/> window.</summary>
    public void Sample(bool focused, int width, int height)
    {
        if (!focused) FocusLost();
        _touchCount = 0;
        for (int i = 0; i < _cancelledCount; i++) _touches[_touchCount++] = _cancelled[i];
        _cancelledCount = 0;

        var size = new Vector2(width, height);
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var f = _fingers[i];
            if (!f.Began)
            {
                // A finger SDL reports down outside the window never began on it.
                if (!Inside(f.DownAt)) continue;
                f.Began = true;
                f.Shown = f.DownAt * size;
                _touches[_touchCount++] = new Touch(f.TouchId, TouchPhase.Began, f.Shown);
            }
            else if (f.Lifted)
            {
                _touches[_touchCount++] = new Touch(f.TouchId, TouchPhase.Ended, f.At * size);
                continue;
            }
            else
            {
                var at = f.At * size;
                _touches[_touchCount++] = new Touch(f.TouchId, at == f.Shown ? TouchPhase.Stationary : TouchPhase.Moved, at);
                f.Shown = at;
            }
            _fingers[kept++] = f;
        }
        _count = kept;
    }

    private void Lift(int index, Vector2 at)
    {
        _fingers[index].At = at;
        _fingers[index].Lifted = true;
    }

    private int Find(long finger)
    {
        for (int i = 0; i < _count; i++)
            if (_fingers[i].SdlId == finger && !_fingers[i].Lifted) return i;
        return -1;
    }

    private static bool Inside(Vector2 normalized) => normalized.X is >= 0f and <= 1f && normalized.Y is >= 0f and <= 1f;
}
