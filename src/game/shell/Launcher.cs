using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Sits in the launch scene beside the run-long managers and opens the first real scene once they have
/// all started. A host may ask for another first scene (for tests and screenshots).
/// </summary>
public sealed class Launcher : Behaviour
{
    public string FirstScene = SceneNames.Scene3;

    /// <summary>A first scene asked for by the host for this run, in place of the authored one.</summary>
    public static string? StartSceneOverride;

    protected override void Start() => Engine.LoadScene(StartSceneOverride ?? FirstScene);
}
