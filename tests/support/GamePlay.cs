using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>
/// One fresh run of the real game, headless: the launch scene with its managers, then the scene under
/// test, loaded from the real scene files, with recording services.
/// </summary>
public sealed class GamePlay
{
    public static readonly ComponentRegistry Registry = new(typeof(Scene3).Assembly);

    public TestGame Game { get; }
    public RecordingAudioBackend Audio { get; }
    public RecordingLog Log { get; }
    public ISettingsStore Settings { get; }
    public RecordingLinkOpener Links { get; }
    public FakeKeepAwake KeepAwake { get; }
    /// <summary>The scenes the game asked to have ready ahead of their load.</summary>
    public RecordingWarmup Warmup { get; } = new();
    public RecordingAlbum Album { get; } = new();
    /// <summary>Every tween started in this run.</summary>
    public TweenLog Tweens { get; } = new();

    private GamePlay(string? firstScene, GameConfig? config, IRandom? random, ISettingsStore? settings, string? systemLanguage = null)
    {
        GameRun.StartFresh();
        Launcher.StartSceneOverride = firstScene;
        Audio = new RecordingAudioBackend();
        Log = new RecordingLog();
        Settings = settings ?? new MemorySettingsStore();
        Links = new RecordingLinkOpener();
        KeepAwake = new FakeKeepAwake();
        var services = new EngineServices
        {
            Audio = Audio, Log = Log, Settings = Settings, Links = Links, KeepAwake = KeepAwake, Random = random ?? new XorShiftRandom(7), Warmup = Warmup, Album = Album,
            Config = config ?? GameConfig.Load(Path.Combine(ContentRoot.Find(), "settings.json")),
            Texts = new GameTexts(TextTables.Load(ContentRoot.Find(), []), systemLanguage),
        };
        Game = TestGame.ForContent(Registry, services);
        Game.Engine.Tweens.Observer = Tweens;
        Audio.Now = () => Game.Engine.Time.UnscaledTime;
    }

    /// <summary>Starts a run as the game starts by itself: the launch scene, which opens the authored first scene.</summary>
    public static GamePlay Launch(Action<GamePlay>? beforeLaunch = null, ISettingsStore? settings = null)
    {
        var play = new GamePlay(null, null, null, settings);
        beforeLaunch?.Invoke(play);
        play.Game.Load(SceneNames.Launch);
        return play;
    }

    /// <summary>Starts a run at the launch scene and plays on until <paramref name="firstScene"/> has started (its first update is the next frame's).</summary>
    public static GamePlay Start(string firstScene, Action<GamePlay>? beforeLaunch = null, GameConfig? config = null, IRandom? random = null,
        ISettingsStore? settings = null, string? systemLanguage = null)
    {
        var play = new GamePlay(firstScene, config, random, settings, systemLanguage);
        beforeLaunch?.Invoke(play);
        play.Game.Load(SceneNames.Launch);
        // The frame that opens the scene ends with its objects awake and started.
        play.Game.RunUntil(() => play.Game.ActiveScene == firstScene, 1f);
        return play;
    }

    public Engine Engine => Game.Engine;

    /// <summary>Loads the launch scene again (as a replay would) and plays on until the first scene has started anew.</summary>
    public void ReloadLaunch(string firstScene = SceneNames.Scene3)
    {
        Launcher.StartSceneOverride = firstScene;
        Engine.LoadScene(SceneNames.Launch);
        Game.Step();
        if (Game.ActiveScene != SceneNames.Launch) throw new InvalidOperationException($"the launch scene did not open (\"{Game.ActiveScene}\" is)");
        Game.RunUntil(() => Game.ActiveScene == firstScene, 1f);
    }

    public GameObject Find(string path) => Game.Find(path);

    public Vector3 LocalPos(string path) => Find(path).Transform.LocalPosition;

    public Vector2 WorldXY(string path)
    {
        var p = Find(path).Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    public string Layer(string path) => Find(path).GetComponent<SpriteRenderer>()!.SortingLayerName;

    /// <summary>Presses and releases a UI button where it stands.</summary>
    public void Click(string buttonPath)
    {
        var at = WorldXY(buttonPath);
        Game.Down(at);
        Game.Up();
    }

    public int Plays(string clip) => Audio.Played(clip).Count;
}
