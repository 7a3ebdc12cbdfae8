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

    /// <summary>
    /// A start whose content is known by its digest never reads the scene schema: the warm-up leaves the shape
    /// check out, so the schema library is not loaded for it. The platform's code is loaded anew, on its own,
    /// to see which libraries its warm-up brings in.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LeavingTheShapeCheckOutLoadsNoSchemaLibrary(bool leaveOut, bool schemaLibraryLoaded)
    {
        var context = new OnItsOwn();
        try
        {
            var platform = context.LoadFromAssemblyPath(typeof(Engine).Assembly.Location);
            var shapeCheck = (Type)platform.GetType(typeof(SceneFileSource).FullName!)!
                .GetProperty(nameof(SceneFileSource.ShapeCheckCode))!.GetValue(null)!;

            int compiled = CodeWarmup.Compile([platform], leaveOut ? [shapeCheck] : null);

            Assert.True(compiled > 500, $"{compiled} methods compiled");
            Assert.Equal(schemaLibraryLoaded, context.Assemblies.Any(a => a.GetName().Name == "JsonSchema.Net"));
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>The platform and the schema libraries loaded apart from the test's own; everything else shared.</summary>
    private sealed class OnItsOwn() : System.Runtime.Loader.AssemblyLoadContext("warm-up on its own", isCollectible: true)
    {
        private static readonly string Folder = Path.GetDirectoryName(typeof(Engine).Assembly.Location)!;

        protected override System.Reflection.Assembly? Load(System.Reflection.AssemblyName name)
        {
            string path = Path.Combine(Folder, name.Name + ".dll");
            return name.Name is "LittleBaker.Platform" or "JsonSchema.Net" or "Json.More" or "JsonPointer.Net" && File.Exists(path)
                ? LoadFromAssemblyPath(path)
                : null;
        }
    }
}
