namespace LittleBaker.Game;

/// <summary>An event without arguments whose listeners run in the order they were added.</summary>
public sealed class GameEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Calls every listener; with none, nothing happens.</summary>
    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}
