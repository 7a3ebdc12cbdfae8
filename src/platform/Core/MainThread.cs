using System.Collections.Concurrent;

namespace LittleBaker.Platform;

/// <summary>
/// Work handed to the game's one thread. Any thread may <see cref="Post"/>; the action runs during the
/// next frame, at its input step. <see cref="PostAfter"/> (main thread only) waits on the unscaled clock,
/// so it keeps time even while the game is paused. Work that throws fails the frame like any other
/// code of the frame would: nothing is swallowed.
/// </summary>
public sealed class MainThread
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<(double Due, Action Action)> _timed = new();
    private readonly List<Action> _due = new();
    private readonly Clock _clock;

    internal MainThread(Clock clock) => _clock = clock;

    public void Post(Action action) => _posted.Enqueue(action);

    public void PostAfter(double unscaledSeconds, Action action) => _timed.Add((_clock.UnscaledTime + unscaledSeconds, action));

    internal void RunDue()
    {
        // Only what was posted before this frame began: work posted by these actions waits for the next frame.
        int count = _posted.Count;
        for (int i = 0; i < count && _posted.TryDequeue(out var action); i++) action();

        if (_timed.Count == 0) return;
        _due.Clear();
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            if (_timed[i].Due <= _clock.UnscaledTime + 1e-9)
            {
                _due.Add(_timed[i].Action);
                _timed.RemoveAt(i);
            }
        }
        for (int i = _due.Count - 1; i >= 0; i--) _due[i]();
    }
}
