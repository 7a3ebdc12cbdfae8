using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>The hub through which the main menu switches sound and music; the sound manager listens.</summary>
[RequiredInScene(SceneNames.Launch)]
public sealed class EventManager : Behaviour
{
    public static EventManager? instance;

    public readonly GameEvent OnSoundOff = new();
    public readonly GameEvent OnSoundOn = new();
    public readonly GameEvent OnMusicOn = new();
    public readonly GameEvent OnMusicOff = new();

    protected override void Awake()
    {
        if (!Singleton.Claim(ref instance, this)) return;
    }
}

/// <summary>
/// The rule of the run-long managers: the first one created becomes the instance and survives scene
/// loads; a later one (a reloaded launch scene) removes its own object at once.
/// </summary>
internal static class Singleton
{
    public static bool Claim<T>(ref T? instance, T candidate) where T : Component
    {
        if (instance is null || instance.GameObject.IsDestroyed)
        {
            instance = candidate;
            candidate.GameObject.DontDestroyOnLoad();
            return true;
        }
        if (!ReferenceEquals(instance, candidate)) candidate.GameObject.Destroy();
        return ReferenceEquals(instance, candidate);
    }
}
