using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// A sequence of tweens written top to bottom: each link starts when the tween of the link before completes.
/// A link whose tween is killed never completes, so the rest of the chain never runs, just as a killed tween
/// never calls its completion. Links that are plain actions run and hand on at once.
/// </summary>
public sealed class TweenChain
{
    private readonly List<Action<Action>> _links = new();
    private readonly Action _advance;
    private int _next;
    private Action? _ended;

    public TweenChain() => _advance = Advance;

    /// <summary>Starts the link's tween (and anything beside it); the chain goes on when that tween completes.</summary>
    public TweenChain Then(Func<Tween> link)
    {
        _links.Add(next => link().OnComplete(next));
        return this;
    }

    /// <summary>Does <paramref name="step"/> and goes on at once.</summary>
    public TweenChain Then(Action step)
    {
        _links.Add(next =>
        {
            step();
            next();
        });
        return this;
    }

    /// <summary>Starts another chain; this one goes on when that one has run to its end.</summary>
    public TweenChain Then(Func<TweenChain> link)
    {
        _links.Add(next => link().WhenDone(next).Start());
        return this;
    }

    /// <summary>Called after the last link has completed.</summary>
    public TweenChain WhenDone(Action ended)
    {
        _ended = ended;
        return this;
    }

    public TweenChain Start()
    {
        _next = 0;
        Advance();
        return this;
    }

    private void Advance()
    {
        if (_next < _links.Count) _links[_next++](_advance);
        else _ended?.Invoke();
    }
}
