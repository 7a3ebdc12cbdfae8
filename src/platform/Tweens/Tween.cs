namespace LittleBaker.Platform;

/// <summary>How the runs of a looping tween follow each other.</summary>
public enum LoopType
{
    /// <summary>Every second run plays backwards, so the value swings between start and end.</summary>
    Yoyo,
    /// <summary>Each run continues from where the last ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>
/// A handle to a running tween, returned by the tween starters such as <see cref="TweenExtensions.LocalMove"/>.
/// Tween objects are recycled; once its tween has finished or been killed a handle does nothing and reports
/// <see cref="IsActive"/> false, even if the object behind it already runs another tween. The settings are
/// meant to be chained where the tween is started, before its first update.
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    private TweenState? Live => _state is { } s && s.Version == _version && s.Alive ? s : null;

    /// <summary>True until the tween finishes or is killed.</summary>
    public bool IsActive => Live is not null;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>
    /// Plays <paramref name="loops"/> runs (-1: for ever, never completing) joined as <paramref name="type"/> says.
    /// A pulse (a yoyo for ever) started while <see cref="CalmMotion"/> is on swings at half its pace.
    /// </summary>
    public Tween SetLoops(int loops, LoopType type)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "A tween loops -1 (for ever) or at least once.");
        if (Live is { } s)
        {
            if (loops == -1 && type == LoopType.Yoyo && s.Loops != -1 && CalmMotion.IsOn(s.Owner.Engine)) s.Duration *= CalmMotion.PulseSlowdown;
            s.Loops = loops;
            s.LoopType = type;
        }
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> on the tween's own clock before the first run; the start value is read when it ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } s) s.Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs on real time, ignoring the time scale (the delay too).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } s) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>Called in the update in which the tween reaches its end, right after its last value is written. Replaces any earlier callback.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Live is { } s) s.OnComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Kill()
    {
        if (Live is { } s) s.Alive = false;
    }
}
