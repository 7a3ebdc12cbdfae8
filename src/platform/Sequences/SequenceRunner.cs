namespace LittleBaker.Platform;

/// <summary>
/// Runs an engine's timed sequences: iterators that yield <see cref="Wait"/>s. Each belongs to the behaviour
/// that started it and ends silently when that behaviour's object is destroyed or its scene ends. Sequences
/// resume at frame step 5, after the tweens, in the order they were started, never in the same frame in
/// which they yielded.
/// </summary>
public sealed class SequenceRunner
{
    // The engine's clock sums float frame times; this keeps a wait of whole frames from slipping a frame on rounding.
    private const double TimeSlack = 1e-9;

    private readonly Engine _engine;
    private readonly List<SequenceState> _running = new();
    private readonly Stack<SequenceState> _free = new();
    private bool _updating;
    private bool _endedDuringUpdate;

    internal SequenceRunner(Engine engine) => _engine = engine;

    /// <summary>
    /// Starts <paramref name="routine"/> for <paramref name="owner"/>. Like a coroutine, its code up to the first
    /// yield runs at once, inside this call; a routine that ends without yielding returns a handle that is not running.
    /// A destroyed owner starts nothing.
    /// </summary>
    /// <summary>How many timed sequences are running: for soak tests and benchmarks.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var s in _running)
                if (s.Running) n++;
            return n;
        }
    }

    public SequenceHandle Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        if (owner.GameObject.IsDestroyed) return default;
        var s = _free.Count > 0 ? _free.Pop() : new SequenceState(this);
        s.Owner = owner;
        s.Routine = routine;
        s.Running = true;
        _running.Add(s);
        // Taken before the first step: that step may end the sequence and, through a scene load, recycle it.
        var handle = new SequenceHandle(s);
        Step(s);
        return handle;
    }

    /// <summary>Stops every sequence that <paramref name="owner"/> started.</summary>
    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) Stop(_running[i]);
    }

    internal void Stop(SequenceState s)
    {
        if (!s.Running) return;
        s.Running = false;
        _endedDuringUpdate = true;
        // A sequence that stops itself is disposed once its step has returned.
        if (!s.Executing) s.Routine.Dispose();
    }

    internal void Update()
    {
        long frame = _engine.Time.FrameCount;
        _updating = true;
        try
        {
            _endedDuringUpdate = false;
            ResumeDue(frame, onlyWaitingForOthers: false);
            // A sequence that waits for one started after it is met again here once that one has ended.
            while (_endedDuringUpdate)
            {
                _endedDuringUpdate = false;
                ResumeDue(frame, onlyWaitingForOthers: true);
            }
        }
        finally
        {
            _updating = false;
            RecycleEnded();
        }
    }

    internal void RemoveDestroyedOwners()
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner.GameObject.IsDestroyed) Stop(_running[i]);
        if (!_updating) RecycleEnded();
    }

    private void ResumeDue(long frame, bool onlyWaitingForOthers)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (!s.Running || s.YieldedFrame >= frame) continue;
            if (s.Owner.GameObject.IsDestroyed)
            {
                Stop(s);
                continue;
            }
            if (onlyWaitingForOthers && s.Wait.Kind != Wait.WaitKind.For) continue;
            if (HasPassed(s)) Step(s);
        }
    }

    private bool HasPassed(SequenceState s) => s.Wait.Kind switch
    {
        Wait.WaitKind.Seconds => _engine.Time.Time + TimeSlack >= s.Due,
        Wait.WaitKind.Until => s.Wait.Condition!(),
        Wait.WaitKind.For => !s.Wait.Other.IsRunning,
        _ => true,
    };

    private void Step(SequenceState s)
    {
        bool more;
        s.Executing = true;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch
        {
            s.Running = false;
            _endedDuringUpdate = true;
            throw;
        }
        finally
        {
            s.Executing = false;
        }
        if (!s.Running)
        {
            s.Routine.Dispose();
            return;
        }
        if (!more)
        {
            s.Running = false;
            _endedDuringUpdate = true;
            return;
        }
        s.Wait = s.Routine.Current;
        s.YieldedFrame = _engine.Time.FrameCount;
        if (s.Wait.Kind == Wait.WaitKind.Seconds) s.Due = _engine.Time.Time + s.Wait.Duration;
    }

    private void RecycleEnded()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            // One still inside its step (a scene load from its own code) is recycled once it has returned.
            if (s.Running || s.Executing) _running[kept++] = s;
            else
            {
                s.Release();
                _free.Push(s);
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }
}

/// <summary>One sequence's routine and what it waits for. Pooled; <see cref="Version"/> changes on each reuse.</summary>
internal sealed class SequenceState
{
    public SequenceState(SequenceRunner runner) => Runner = runner;

    public SequenceRunner Runner { get; }
    public int Version;
    public bool Running;
    public bool Executing;
    public Behaviour Owner = null!;
    public IEnumerator<Wait> Routine = null!;
    public Wait Wait;
    public double Due;
    public long YieldedFrame;

    public void Release()
    {
        Version++;
        Owner = null!;
        Routine = null!;
        Wait = default;
    }
}
