using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>The hub through which the main menu switches sound and music; the sound manager listens.</summary>
[RequiredInScene(SceneNames.Launch)]
public sealed class EventManager : Behaviour
{
    /// <summary>The run's event hub (see <see cref="RunState"/>); none until the first one is created.</summary>
    public static EventManager? instance { get => RunState.Current.Events; set => RunState.Current.Events = value; }

    public readonly GameEvent OnSoundOff = new();
    public readonly GameEvent OnSoundOn = new();
    public readonly GameEvent OnMusicOn = new();
    public readonly GameEvent OnMusicOff = new();

    protected override void Awake() => Singleton.Claim(ref RunState.Of(Engine).Events, this);
}
