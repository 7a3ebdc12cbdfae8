using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Keeps the game going when a scene cannot be opened (missing or damaged content): the problem goes to
/// the log and the game starts over from the launch scene instead of stopping on an empty screen.
/// </summary>
[RequiredInScene(SceneNames.Launch)]
public sealed class SceneGuard : Behaviour
{
    public static SceneGuard? instance;

    protected override void Awake()
    {
        if (Singleton.Claim(ref instance, this)) Engine.SceneLoadFailed += OnSceneLoadFailed;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) Engine.SceneLoadFailed -= OnSceneLoadFailed;
    }

    private void OnSceneLoadFailed(string sceneName, string problem)
    {
        if (sceneName == SceneNames.Launch) return;   // nothing left to fall back to
        Engine.Services.Log.Warning($"Scene \"{sceneName}\" is not available; going back to the start.");
        Engine.LoadScene(SceneNames.Launch);
    }
}
