using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>
/// Every scene of the content folder as the storm takes it: opened as the game opens it (after the launch
/// scene, with a cake chosen), opened again whenever the storm leaves it, and afterwards played to its end
/// by the self-playing demo, which must bring it to one of the scenes that may follow it.
/// </summary>
public static class StormScenes
{
    /// <summary>The name of every scene file, in name order.</summary>
    public static IReadOnlyList<string> All { get; } = Directory.GetFiles(ContentRoot.Find(), "*.scene.json")
        .Select(path => Path.GetFileName(path)[..^".scene.json".Length]).Order(StringComparer.Ordinal).ToArray();

    /// <summary>Where the loading screen goes when it is stormed by itself.</summary>
    public const string AfterLoading = SceneNames.Scene4;

    /// <summary>How each scene may end: the scene that opens next, with what the loading screen is then to open.</summary>
    private static readonly Dictionary<string, (string Scene, string? Next)[]> Ends = new()
    {
        [SceneNames.Launch] = [(SceneNames.MainMenu, null)],
        [SceneNames.MainMenu] = [(SceneNames.Loading, SceneNames.Selection)],
        [SceneNames.Selection] = [(SceneNames.Loading, SceneNames.Scene3), (SceneNames.Loading, SceneNames.MainMenu)],
        [SceneNames.Loading] = [(AfterLoading, AfterLoading)],
        [SceneNames.Scene3] = [(SceneNames.Loading, SceneNames.Scene4)],
        [SceneNames.Scene4] = [(SceneNames.Loading, SceneNames.Scene5)],
        [SceneNames.Scene5] = [(SceneNames.Loading, SceneNames.Scene6)],
        [SceneNames.Scene6] = [(SceneNames.Scene7, null)],
        [SceneNames.Scene7] = [(SceneNames.Scene8, null)],
        [SceneNames.Scene8] = [(SceneNames.Loading, SceneNames.Scene9)],
        [SceneNames.Scene9] = [(SceneNames.Loading, SceneNames.MainMenu), (SceneNames.Loading, SceneNames.Selection)],
    };

    /// <summary>Whether the scene is one of the game's own, which a player can finish (the others are test pictures).</summary>
    public static bool IsPlayable(string scene) => Ends.ContainsKey(scene);

    /// <summary>A fresh run with <paramref name="scene"/> open and started; the cake follows from the seed.</summary>
    public static GamePlay Open(string scene, ulong seed)
    {
        int cake = (int)(seed % 3) + 1;
        var play = GamePlay.Start(scene == SceneNames.Launch ? SceneNames.MainMenu : scene, p =>
        {
            SelectionScene.selectedCake = cake;
            Loading.SceneName = AfterLoading;
        });
        // The storm opens the scene again and again: its reading is kept, as the game keeps the loading screen's.
        foreach (var kept in new[] { scene, AfterLoading })
        {
            play.Game.Scenes.KeepPrepared(kept);
            play.Game.Scenes.TryBuildPreview(kept, new Engine());
        }
        if (scene == SceneNames.Launch) Reopen(play, scene);
        return play;
    }

    /// <summary>Opens the scene again once the storm has left it, keeping the run (the managers, the cake).</summary>
    public static void Reopen(GamePlay play, string scene)
    {
        Loading.SceneName = AfterLoading;
        // The launch scene opens itself again rather than the menu, so the storm stays on it.
        Launcher.StartSceneOverride = scene == SceneNames.Launch ? SceneNames.Launch : null;
        play.Game.Load(scene);
        play.Game.Step();
    }

    /// <summary>The gate's close button, and the parents' corner's Done, as the scenes place them.</summary>
    private const string GateClose = "ParentalGate/Window/Panel/BtnClose", CornerDone = "Canvas/ParentsCorner/Window/Panel/BtnDone";

    /// <summary>
    /// The gate, and the parents' corner behind it, closed with their own buttons as a grown-up closes
    /// them: the storm may leave them up, and the demo plays as a child, who never touches them.
    /// </summary>
    private static void CloseWhatIsForGrownUps(GamePlay play)
    {
        if (ParentalGate.instance is { IsUp: true } gate)
        {
            play.Click(GateClose);
            play.Game.RunFor(0.5f);
            if (gate.IsUp) throw new InvalidOperationException("the storm left the gate up, and its close button did not close it");
        }
        if (SceneReading.Component<ParentsCorner>(play.Engine) is { IsOpen: true } corner)
        {
            play.Click(CornerDone);
            play.Game.RunFor(0.5f);
            if (corner.IsOpen) throw new InvalidOperationException("the storm left the parents' corner open, and its Done button did not close it");
        }
    }

    /// <summary>
    /// The demo plays the scene from wherever the storm left it until it hands over to a scene that may
    /// follow it; throws if it does not within <paramref name="timeoutSeconds"/> of game time.
    /// </summary>
    public static void PlayToTheEnd(GamePlay play, string scene, float timeoutSeconds = 300f)
    {
        var ends = Ends[scene];
        Launcher.StartSceneOverride = null;
        if (scene == SceneNames.Launch)
        {
            // The launch scene's end is its own: the first scene opens once its managers have started.
            play.Game.Load(SceneNames.Launch);
        }
        CloseWhatIsForGrownUps(play);
        var catalog = play.Game.Scenes.Catalog;
        var demo = new DemoPlayer(play.Engine, catalog.GetSprite(DemoPlayer.FingerPicture), catalog.GetSprite(DemoPlayer.TouchPicture));
        (string, string?)? ended = null;
        void Opened(string name) => ended ??= (name, Loading.SceneName);
        play.Engine.SceneLoaded += Opened;
        play.Game.InputPath = input => demo.Drive(input);
        try
        {
            play.Game.RunUntil(() => ended is not null, timeoutSeconds);
        }
        finally
        {
            play.Game.InputPath = null;
            play.Engine.SceneLoaded -= Opened;
        }
        var (opened, next) = ended!.Value;
        bool expected = ends.Any(e => e.Scene == opened && (e.Next is null || e.Next == next));
        if (!expected)
            throw new InvalidOperationException($"{scene} played to its end opened \"{opened}\" (next \"{next}\"), not one of {string.Join(", ", ends)}");
    }
}
