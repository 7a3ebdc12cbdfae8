using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>Every tween the game starts, in the order they first run, for checking what an object was asked to do.</summary>
public sealed class TweenLog : ITweenObserver
{
    private readonly List<TweenRecord> _all = new();

    public IReadOnlyList<TweenRecord> All => _all;

    public void TweenStarted(in TweenRecord tween) => _all.Add(tween);

    /// <summary>The tweens of <paramref name="target"/> started at or after <paramref name="since"/> (scaled time), in order.</summary>
    public List<TweenRecord> Of(GameObject target, double since = double.NegativeInfinity) =>
        _all.Where(t => t.Target == target && t.StartedAt >= since - 1e-6).ToList();

    public void Clear() => _all.Clear();
}
