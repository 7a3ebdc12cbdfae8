using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Sits in the launch scene beside the run-long managers and opens the first real scene (the main menu)
/// once they have all started, through the loading screen when <see cref="ThroughLoading"/> is set. A host
/// may ask for another first scene, which then opens at once.
/// </summary>
[RequiredInScene(SceneNames.Launch)]
public sealed class Launcher : Behaviour
{
    public string FirstScene = SceneNames.MainMenu;
    public bool ThroughLoading;

    /// <summary>A first scene asked for by the host for this run (tests, screenshots), in place of the authored one.</summary>
    public static string? StartSceneOverride;

    protected override void Start()
    {
        if (StartSceneOverride is { } asked) Engine.LoadScene(asked);
        else if (ThroughLoading) SceneFlow.GoThroughLoading(Engine, FirstScene);
        else Engine.LoadScene(FirstScene);
    }
}
