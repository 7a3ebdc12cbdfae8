namespace LittleBaker.Platform;

// Placeholder so the engine compiles while the tween library is written.
public sealed class TweenRunner
{
    private readonly Engine _engine;
    internal TweenRunner(Engine engine) => _engine = engine;
    internal void Update(float scaledDelta, float unscaledDelta) { _ = _engine; }
    internal void RemoveDestroyedTargets() { }
}
