namespace LittleBaker.Platform.Tests.Core;

/// <summary>The engine tells the window's report each scene change it made, in its parts.</summary>
public class SceneLoadTimesTests
{
    private static readonly FrameInput NoTouch = FrameInput.NoTouch(1500, 1000);

    /// <summary>Every scene but "Missing" is one object.</summary>
    private sealed class OneObjectScenes : ISceneSource
    {
        public bool TryBuild(string sceneName, Engine engine, out string? error)
        {
            error = sceneName == "Missing" ? "no such scene file" : null;
            if (error is null) engine.CreateObject(sceneName);
            return error is null;
        }
    }

    [Fact]
    public void Each_scene_change_is_counted_once_and_a_load_that_fails_is_not_one()
    {
        var engine = new Engine { SceneSource = new OneObjectScenes() };
        Assert.Equal(0, engine.LastSceneLoad.Count);
        Assert.True(engine.LoadSceneNow("Kitchen"));
        Assert.Equal(1, engine.LastSceneLoad.Count);
        // Asked in a frame: made at its end, woken and started there too.
        engine.LoadScene("Oven");
        engine.Tick(NoTouch, 1 / 60.0);
        var oven = engine.LastSceneLoad;
        Assert.Equal(2, oven.Count);
        Assert.True(oven.EndMs >= 0 && oven.BuildMs >= 0 && oven.StartMs >= 0);
        // A frame without a change leaves the last one as it was.
        engine.Tick(NoTouch, 1 / 60.0);
        Assert.Equal(oven, engine.LastSceneLoad);
        Assert.False(engine.LoadSceneNow("Missing"));
        Assert.Equal(2, engine.LastSceneLoad.Count);
    }
}
