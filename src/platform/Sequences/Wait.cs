namespace LittleBaker.Platform;

/// <summary>
/// What a timed sequence yields to pause. A struct, so a waiting sequence allocates nothing per frame;
/// <c>default</c> is <see cref="NextFrame"/>.
/// </summary>
public readonly struct Wait
{
    internal enum WaitKind { NextFrame, Seconds, Until, For }

    private Wait(WaitKind kind, float seconds = 0f, Func<bool>? condition = null, SequenceHandle other = default)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Other = other;
    }

    internal WaitKind Kind { get; }
    internal float Duration { get; }
    internal Func<bool>? Condition { get; }
    internal SequenceHandle Other { get; }

    /// <summary>Resumes at the next frame's sequence step.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resumes once <paramref name="seconds"/> of game time (the scaled clock) have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resumes at the first sequence step, from the next frame on, in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(WaitKind.Until, condition: condition);
    }

    /// <summary>Resumes once <paramref name="sequence"/> has ended or been stopped; if it ends in a sequence step, in that same step.</summary>
    public static Wait For(SequenceHandle sequence) => new(WaitKind.For, other: sequence);
}

/// <summary>A handle to a running timed sequence. Sequence objects are recycled; a stale handle reports not running and stops nothing.</summary>
public readonly struct SequenceHandle
{
    private readonly SequenceState? _state;
    private readonly int _version;

    internal SequenceHandle(SequenceState state)
    {
        _state = state;
        _version = state.Version;
    }

    /// <summary>True until the sequence ends or is stopped.</summary>
    public bool IsRunning => _state is { } s && s.Version == _version && s.Running;

    /// <summary>Ends the sequence where it waits; it does not run again.</summary>
    public void Stop()
    {
        if (IsRunning) _state!.Runner.Stop(_state);
    }
}
