using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// What the game keeps from scene to scene for one run of the program, in one place: the scene the loading
/// screen opens, the cake chosen, whether the note for parents was accepted, the managers that persist
/// across scene loads, and the demo playing the game. The engine's services own it, so a new engine starts a
/// new run and two engines (two tests side by side) never share one; nothing of it is stored.
/// The names the scenes' code reads (<c>SoundManager.instance</c>, <c>Loading.SceneName</c>,
/// <c>SelectionScene.selectedCake</c>, ...) stay, and forward to the run of <see cref="Engine.Current"/>:
/// the engine whose frame is running, or that the thread plays. Code that has its engine at hand (a host,
/// the demo) goes through <see cref="Of"/>.
/// </summary>
public sealed class RunState
{
    /// <summary>The scene the loading screen opens next; none until the first passage through it.</summary>
    public string? SceneName;

    /// <summary>The chosen cake: 1, 2 or 3; 0 until the first choice of the run.</summary>
    public int SelectedCake;

    /// <summary>The note for parents was accepted in this run.</summary>
    public bool PrivacyPolicyShowed;

    /// <summary>A first scene asked for by the host (tests, screenshots), in place of the authored one.</summary>
    public string? StartSceneOverride;

    // The run-long managers: the first of each kind created in the run is the run's, a later one removes itself.
    public SoundManager? Sound;
    public EventManager? Events;
    public PlumbixAds? Ads;
    public SceneGuard? Guard;
    public ParentalGate? Gate;
    public KioskMode? Kiosk;
    public BakerBearKeeper? Bear;

    /// <summary>The demo that drives this run's game, if any: the game tells its own play from a child's by it.</summary>
    public DemoPlayer? Demo;

    public static RunState Of(Engine engine) => engine.Services.Run<RunState>();

    /// <summary>The run of the engine the calling thread plays now.</summary>
    public static RunState Current => Engine.Current is { } engine
        ? Of(engine)
        : throw new InvalidOperationException("The game's run-wide values were reached from a thread that plays no engine: outside a frame, use RunState.Of(engine) or make the engine current.");
}
