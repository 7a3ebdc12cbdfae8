using LittleBaker.Desktop;
using LittleBaker.Desktop.Demo;
using System.Runtime.InteropServices;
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

var audio = DesktopAudio.Create(log, out var audioDevice);
var keepAwake = new SdlKeepAwake();
var engine = new Engine(DesktopServices.Create(paths.DataDirectory, log, audio, keepAwake))
{
    SceneSource = new DemoSceneSource(paths.ContentRoot),
};

// Bad content stops the game here, with the whole report, before any scene has started.
string firstScene = options.Scene ?? DemoSceneSource.FirstScene;
if (FirstSceneProblem(engine, firstScene) is { } problem)
{
    string report = $"Little Baker cannot start: the scene \"{firstScene}\" has problems.\n{problem}";
    Console.Error.WriteLine(report);
    if (!options.NoDialogs) Sdl.ShowErrorBox(BakerGame.Title, report);
    return 2;
}

var frames = new DemoRenderListBuilder();
using (var game = new BakerGame(engine, options, paths, keepAwake, frames.Build, log))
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
audioDevice?.Dispose();
return 0;

static string? FirstSceneProblem(Engine engine, string scene)
{
    string? failure = null;
    engine.SceneLoadFailed += (_, error) => failure = error;
    try
    {
        return engine.LoadSceneNow(scene) ? null : failure ?? "the scene could not be built";
    }
    catch (Exception e)
    {
        return e.ToString();
    }
}
