using System.Runtime.InteropServices;
using LittleBaker.Desktop;
using LittleBaker.Desktop.Demo;
using LittleBaker.Platform;

var options = LaunchOptions.Parse(args, Environment.GetEnvironmentVariable, out var errors);
if (errors.Count > 0)
{
    foreach (var error in errors) Console.Error.WriteLine(error);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 1;
}

var log = new ConsoleLog();
string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
var paths = new HostPaths(
    Path.Combine(AppContext.BaseDirectory, "scenes"),
    DataFolders.DataDirectory(DataFolders.Current, Environment.GetEnvironmentVariable, home, options.DataDirectory),
    DataFolders.PicturesDirectory(DataFolders.Current, Environment.GetEnvironmentVariable, home));

// The pictures' code readies itself on a worker thread while the rest starts up.
using var rasterizer = new SvgRasterizer();
rasterizer.WarmUp();

using var audio = new OpeningAudioBackend(log);
var keepAwake = new SdlKeepAwake();
// The demo scenes and their render-list builder stand in for the scene files and the engine's builder.
var engine = new Engine(DesktopServices.Create(paths.DataDirectory, log, audio, keepAwake))
{
    SceneSource = new DemoSceneSource(paths.ContentRoot),
};

// Bad content stops the game here, with the whole report, before any scene has started.
string firstScene = options.Scene ?? DemoSceneSource.FirstScene;
string? problem = File.Exists(paths.FontPath) ? FirstSceneProblem(engine, firstScene) : $"The font {paths.FontPath} is missing.";
if (problem is not null)
{
    string report = $"Little Baker cannot start.\n{problem}";
    Console.Error.WriteLine(report);
    if (!options.NoDialogs) Sdl.ShowErrorBox(BakerGame.Title, report);
    return 2;
}

var frames = new DemoRenderListBuilder();
// The first scene's pictures are read on a worker thread while the window opens.
var firstFrame = new RenderList();
frames.Build(engine, firstFrame);
rasterizer.Preload(SpriteAtlas.RequestsFor(firstFrame, Sprite.PixelsPerUnit).Select(r => r.Path));
using var text = new TextDrawer(paths.FontPath);

using (var game = new BakerGame(engine, options, paths, keepAwake, frames.Build, rasterizer, text, log))
{
    // Logging out or Ctrl+C close the game as its window's close button does, so it still remembers its place.
    void Close(PosixSignalContext context)
    {
        context.Cancel = true;
        game.RequestQuit();
    }
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
    game.Run();
}
return 0;

static string? FirstSceneProblem(Engine engine, string scene)
{
    string? failure = null;
    engine.SceneLoadFailed += (_, error) => failure = error;
    try
    {
        return engine.LoadSceneNow(scene) ? null : $"The scene \"{scene}\" has problems:\n{failure}";
    }
    catch (Exception e)
    {
        return $"The scene \"{scene}\" could not be built:\n{e}";
    }
}
