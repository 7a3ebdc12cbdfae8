namespace LittleBaker.Platform;

// Placeholder so the engine compiles while the UI model is written.
public sealed class UiEventSystem
{
    private readonly Engine _engine;
    internal UiEventSystem(Engine engine) => _engine = engine;
    internal void ProcessInput() { _ = _engine; }
}
