using System.Runtime.InteropServices;
using LittleBaker.Desktop;
using LittleBaker.Platform;

var options = LaunchOptions.Parse(args, Environment.GetEnvironmentVariable, out var errors);
var problems = errors.ToList();
if (options.ScreenshotPath is { } shot && OutputPaths.Problem(shot) is { } shotProblem) problems.Add("--screenshot: " + shotProblem);
if (options.InputLogPath is { } inputPath && OutputPaths.Problem(inputPath) is { } inputProblem) problems.Add("--input-log: " + inputProblem);
if (problems.Count > 0)
{
    foreach (var problem in problems) Console.Error.WriteLine(LogText.Escape(problem));
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 1;
}

var log = new ConsoleLog();
if (Displays.Missing() is { } noDisplay)
{
    Console.Error.WriteLine($"Little Baker cannot open its window: {noDisplay}");
    return 3;
}
Displays.HoldToX11();
Displays.NameTheWindowClass();
if (Sdl.VideoProblem() is { } video)
{
    Console.Error.WriteLine($"Little Baker cannot open its window: no display answers ({LogText.Escape(Displays.Describe())}: {LogText.Escape(video)}).");
    return 3;
}

string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
var paths = new HostPaths(
    Path.GetFullPath(options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "scenes")),
    DataFolders.DataDirectory(DataFolders.Current, Environment.GetEnvironmentVariable, home, options.DataDirectory),
    DataFolders.PicturesDirectory(DataFolders.Current, Environment.GetEnvironmentVariable, home));

// The pictures' code readies itself on a worker thread while the rest starts up.
using var rasterizer = new SvgRasterizer(log);
rasterizer.WarmUp();

using var audio = new OpeningAudioBackend(log);
var keepAwake = new SdlKeepAwake();

// The game is put together (all content read and checked, the launch scene built) while the window opens.
var starting = GameStart.Begin(options, paths, log, audio, keepAwake, rasterizer);
using var text = new TextDrawer();
using var inputLog = options.InputLogPath is { } inputLogPath ? new InputLog(inputLogPath) : null;

var game = new BakerGame(starting, options, paths, keepAwake, rasterizer, text, inputLog, log);
using (game)
{
    // Logging out or Ctrl+C close the game as its window's close button does, so it still remembers its place.
    void Close(PosixSignalContext context)
    {
        context.Cancel = true;
        game.RequestQuit();
    }
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
    try
    {
        game.Run();
    }
    catch (Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException e)
    {
        Console.Error.WriteLine($"Little Baker cannot open its window: no OpenGL 3 graphics ({LogText.Escape(e.Message)}).");
        return 3;
    }
}
return game.ExitCode;
