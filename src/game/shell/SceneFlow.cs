using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>How one scene hands over to the next.</summary>
public static class SceneFlow
{
    /// <summary>Goes to <paramref name="sceneName"/> through the loading screen: the name first, then the load.</summary>
    public static void GoThroughLoading(Engine engine, string sceneName)
    {
        RunState.Of(engine).SceneName = sceneName;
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
