using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>The names under which the scenes are loaded.</summary>
public static class SceneNames
{
    public const string Launch = "Launch";
    public const string MainMenu = "Main_Menue";
    public const string Selection = "SelectionScene";
    public const string Loading = "LoadingScene";
    public const string Scene3 = "Scene3";
    public const string Scene4 = "Scene4";
    public const string Scene5 = "Scene5";
    public const string Scene6 = "Scene6";
    public const string Scene7 = "Scene7";
    public const string Scene8 = "Scene8";
    public const string Scene9 = "Scene9";
    public const string Album = "Album";
}

/// <summary>How one scene hands over to the next.</summary>
public static class SceneFlow
{
    /// <summary>Goes to <paramref name="sceneName"/> through the loading screen: the name first, then the load.</summary>
    public static void GoThroughLoading(Engine engine, string sceneName)
    {
        global::LittleBaker.Game.Loading.SceneName = sceneName;
        engine.LoadScene(SceneNames.Loading);
    }

    /// <summary>The Next button of a cooking step: a click, then on through the loading screen.</summary>
    public static void Next(Engine engine, string nextScene)
    {
        SoundManager.instance?.Play_BtnClick();
        GoThroughLoading(engine, nextScene);
    }

    /// <summary>The cake chosen in this run, or 0 when a step was opened without the cake selection.</summary>
    public static int ChosenCake => SelectionScene.selectedCake is >= 1 and <= 3 ? SelectionScene.selectedCake : 0;

    /// <summary>Picks the chosen cake's value of three, or keeps <paramref name="authored"/> when no cake was chosen.</summary>
    public static T PerCake<T>(T authored, T cake1, T cake2, T cake3) => ChosenCake switch
    {
        1 => cake1,
        2 => cake2,
        3 => cake3,
        _ => authored,
    };
}

/// <summary>
/// The values that carry over from scene to scene for one run of the program. Tests (and a host that
/// restarts the game in-process) call <see cref="StartFresh"/> to begin a new run.
/// </summary>
public static class GameRun
{
    public static void StartFresh()
    {
        Loading.SceneName = null;
        SelectionScene.selectedCake = 0;
        PrivacyPolicy.isPrivacyPolicyShowed = false;
        Launcher.StartSceneOverride = null;
        SoundManager.instance = null;
        EventManager.instance = null;
        PlumbixAds.instance = null;
        SceneGuard.instance = null;
        ParentalGate.instance = null;
        KioskMode.instance = null;
    }
}
