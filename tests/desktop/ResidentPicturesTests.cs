using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

public class ResidentPicturesTests
{
    /// <summary>
    /// The demo's finger and touch mark are drawn above every scene: they are painted once, with the loading
    /// screen's pictures, as resident ones, so no scene's first frame has to paint them on the game's thread.
    /// </summary>
    [Fact]
    public void PicturesDrawnAboveEveryScenePaintWithTheLoadingScreenAsResident()
    {
        var scenes = new SceneFileSource(Path.Combine(Window.GameProcess.RepositoryRoot, "scenes"), new ComponentRegistry(typeof(Scene3).Assembly));
        using var rasterizer = new SvgRasterizer(new RecordingLog());
        var engine = new Engine();
        var warmup = new DesktopSceneWarmup(scenes, rasterizer)
        {
            MainThread = engine.MainThread,
            ResidentScene = "LoadingScene",
            ResidentPictures = [scenes.Catalog.GetSprite("demo_finger"), scenes.Catalog.GetSprite("demo_touch")],
        };

        warmup.PixelsPerUnit = 100f;

        var resident = new HashSet<string>(StringComparer.Ordinal);
        var ahead = new HashSet<string>(StringComparer.Ordinal);
        bool done = SpinWait.SpinUntil(() =>
        {
            engine.Tick(default, 1.0 / 60.0);   // hands the paint requests to the rasterizer, as the game's thread does
            while (rasterizer.TryTakePainted(out var batch))
                foreach (var picture in batch.Pictures)
                    (batch.Resident ? resident : ahead).Add(Path.GetFileNameWithoutExtension(picture.Request.Path));
            return resident.Contains("demo_finger") && resident.Contains("demo_touch") && !rasterizer.IsPreloading;
        }, TimeSpan.FromSeconds(30));

        Assert.True(done, "resident: " + string.Join(", ", resident));
        Assert.Empty(ahead);
    }
}

public class CodeWarmupTests
{
    /// <summary>The warm-up runs on a thread of its own, where anything thrown would end the game: over the game's real code it throws nothing.</summary>
    [Fact]
    public void CompilingTheGamesCodeAheadThrowsNothingAndCompilesIt()
    {
        int compiled = CodeWarmup.Compile([typeof(Scene3).Assembly, typeof(Engine).Assembly, typeof(CodeWarmup).Assembly]);

        Assert.True(compiled > 500, $"{compiled} methods compiled");
    }
}
