using System.Diagnostics;

namespace LittleBaker.Desktop;

/// <summary>
/// The frame's beat: the game moves on in fixed steps of 1/60 s, as many as real time has made due, and
/// between frames the thread sleeps until the next step is due instead of spinning through the last
/// millisecond (MonoGame's own fixed step does, at a millisecond and more of the processor a frame). After
/// a stall it catches up a few steps at most, then simply goes on. The clock is given, so it can be tested.
/// </summary>
public sealed class FramePacer
{
    private readonly double _step;
    private readonly int _maxCatchUp;
    private double _last = double.NaN, _owed;

    public FramePacer(double stepSeconds, int maxCatchUp)
    {
        _step = stepSeconds;
        _maxCatchUp = maxCatchUp;
    }

    public double StepSeconds => _step;

    /// <summary>How many steps are due at <paramref name="now"/> (seconds of any steady clock); they count as done.</summary>
    public int Due(double now)
    {
        if (double.IsNaN(_last))
        {
            // The first frame is due at once.
            _last = now;
            return 1;
        }
        _owed += Math.Max(0, now - _last);
        _last = now;
        int steps = (int)Math.Min(_maxCatchUp, Math.Floor(_owed / _step + 1e-9));
        _owed = Math.Max(0, _owed - steps * _step);
        // Time beyond the catch-up is dropped, so a long stall is not played back in a burst.
        if (_owed >= _step) _owed %= _step;
        return steps;
    }

    /// <summary>Seconds from <paramref name="now"/> until the next step is due; 0 when it is.</summary>
    public double UntilNext(double now)
    {
        if (double.IsNaN(_last)) return 0;
        return Math.Max(0, _step - (_owed + Math.Max(0, now - _last)));
    }

    /// <summary>Sleeps until the next step is due, in whole milliseconds rounded up: a frame comes at most a millisecond late and the next makes it up.</summary>
    public void SleepUntilNext(double now)
    {
        double wait = UntilNext(now);
        if (wait > 0) Thread.Sleep((int)Math.Ceiling(wait * 1000));
    }

    /// <summary>Seconds of a steady clock.</summary>
    public static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
