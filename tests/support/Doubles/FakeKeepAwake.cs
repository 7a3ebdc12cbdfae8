using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>Remembers every value the game set, not only the last, so "asked to keep the screen on" shows even if it already was.</summary>
public sealed class FakeKeepAwake : IKeepAwake
{
    private readonly List<bool> _requests = new();
    private bool _on;

    public IReadOnlyList<bool> Requests => _requests;

    public bool KeepScreenOn
    {
        get => _on;
        set
        {
            _on = value;
            _requests.Add(value);
        }
    }
}
