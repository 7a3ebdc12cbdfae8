using System.Runtime.InteropServices;
using LittleBaker.Desktop;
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
    Path.GetFullPath(options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "scenes")),
    DataFolders.DataDirectory(DataFolders.Current, Environment.GetEnvironmentVariable, home, options.DataDirectory),
    DataFolders.PicturesDirectory(DataFolders.Current, Environment.GetEnvironmentVariable, home));

// The pictures' code readies itself on a worker thread while the rest starts up.
using var rasterizer = new SvgRasterizer();
rasterizer.WarmUp();

using var audio = new OpeningAudioBackend(log);
var keepAwake = new SdlKeepAwake();

// The game is put together (all content read and checked, the launch scene built) while the window opens.
var starting = GameStart.Begin(options, paths, log, audio, keepAwake, rasterizer);
using var text = new TextDrawer(paths.FontPath);

using var game = new BakerGame(starting, options, paths, keepAwake, rasterizer, text, log);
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
return game.ExitCode;
