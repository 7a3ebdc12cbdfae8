using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>Keeps the names of the scenes the game asked to have ready before their load, in order.</summary>
public sealed class RecordingWarmup : ISceneWarmup
{
    private readonly List<string> _asked = new();

    public IReadOnlyList<string> Asked => _asked;

    public void Prepare(string sceneName) => _asked.Add(sceneName);
}
