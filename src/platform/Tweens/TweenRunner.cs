using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>
/// Runs an engine's tweens at frame step 4, in the order they were started. Each tween writes its value
/// and runs its completion callback before the next one moves. A tween started during a frame (in a
/// per-frame update, in a callback, anywhere) first moves in the next frame's update, so its time is
/// always counted from the frame in which it was started. Finished and killed tweens go back to a pool.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly List<TweenState> _running = new();
    private readonly Stack<TweenState> _free = new();
    private bool _updating;

    internal TweenRunner(Engine engine) => _engine = engine;

    /// <summary>
    /// Told about every tween on its first update, once its settings are final: what the game animates,
    /// with which target, time, ease and loops. For tests and tools; the game itself never sets it.
    /// </summary>
    public ITweenObserver? Observer { get; set; }

    /// <summary>Stops every tween of <paramref name="target"/> where it is, without completion callbacks.</summary>
    public void Kill(GameObject target)
    {
        foreach (var t in _running)
            if (t.Owner == target) t.Alive = false;
    }

    /// <summary>How many tweens are running (neither finished nor killed): for soak tests and benchmarks.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var t in _running)
                if (t.Alive) n++;
            return n;
        }
    }

    /// <summary>Whether <paramref name="target"/> has a tween that has not finished or been killed.</summary>
    public bool IsTweening(GameObject target)
    {
        foreach (var t in _running)
            if (t.Alive && t.Owner == target) return true;
        return false;
    }

    /// <summary>Whether <paramref name="target"/> has a tween that will come to an end (a slide, a pop), not counting pulses that loop for ever.</summary>
    public bool IsSettling(GameObject target)
    {
        foreach (var t in _running)
            if (t.Alive && t.Owner == target && t.Loops != -1) return true;
        return false;
    }

    internal TweenState Start(GameObject owner, TweenKind kind, Vector3 to, float duration)
    {
        var t = _free.Count > 0 ? _free.Pop() : new TweenState();
        t.Reset(owner, kind, to, duration, _engine.Time.FrameCount, _engine.Time.Time);
        _running.Add(t);
        return t;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        long frame = _engine.Time.FrameCount;
        var random = _engine.Services.Random;
        _updating = true;
        try
        {
            // Tweens started by callbacks are appended and skipped below, as they were created this frame.
            for (int i = 0; i < _running.Count; i++)
            {
                var t = _running[i];
                if (!t.Alive || t.CreatedFrame >= frame) continue;
                if (t.Owner.IsDestroyed)
                {
                    t.Alive = false;
                    continue;
                }
                if (!t.Reported)
                {
                    t.Reported = true;
                    Observer?.TweenStarted(t.Describe());
                }
                if (!t.Advance(t.Unscaled ? unscaledDelta : scaledDelta, random)) continue;
                t.Alive = false;
                t.OnComplete?.Invoke();
            }
        }
        finally
        {
            _updating = false;
            RecycleFinished();
        }
    }

    internal void RemoveDestroyedTargets()
    {
        foreach (var t in _running)
            if (t.Owner.IsDestroyed) t.Alive = false;
        if (!_updating) RecycleFinished();
    }

    private void RecycleFinished()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.Alive) _running[kept++] = t;
            else
            {
                t.Release();
                _free.Push(t);
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }
}

/// <summary>Receives a description of each tween as it first runs.</summary>
public interface ITweenObserver
{
    void TweenStarted(in TweenRecord tween);
}

/// <summary>
/// One tween as the game started it. <see cref="To"/> holds the target: a position, or in X alone an angle,
/// a scale, an alpha or a fill; a shake's strength. <see cref="StartedAt"/> is the scaled clock's time in the
/// frame that started it.
/// </summary>
public readonly record struct TweenRecord(
    GameObject Target, TweenKind Kind, Vector3 To, float Duration, Ease Ease, float Delay, int Loops, LoopType LoopType,
    bool Unscaled, float JumpPower, int JumpCount, int ShakeVibrato, float ShakeRandomness, double StartedAt);
