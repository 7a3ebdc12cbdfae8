namespace LittleBaker.Platform;

// Placeholder so the engine compiles while timed sequences are written.
public readonly struct Wait { }
public readonly struct SequenceHandle { }
public sealed class SequenceRunner
{
    private readonly Engine _engine;
    internal SequenceRunner(Engine engine) => _engine = engine;
    public SequenceHandle Start(Behaviour owner, IEnumerator<Wait> routine) { _ = _engine; return default; }
    public void StopAll(Behaviour owner) { }
    internal void Update() { }
    internal void RemoveDestroyedOwners() { }
}
