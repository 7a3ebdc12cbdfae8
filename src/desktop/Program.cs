using System.Runtime.InteropServices;
using LittleBaker.Desktop;
using LittleBaker.Platform;

var options = LaunchOptions.Parse(args, Environment.GetEnvironmentVariable, out var errors);
if (errors.Count == 0 && (options.ShowHelp || options.ShowVersion))
{
    Console.Write(options.ShowHelp ? LaunchOptions.Help : $"Little Baker {LaunchOptions.Version}\n");
    return 0;
}
// Every start that fails is told on the console and, where the desktop can show one, in a message box: a
// parent who started the game from the menu sees no console.
bool boxes = !options.NoDialogs;
var problems = errors.ToList();
if (options.ScreenshotPath is { } shot && OutputPaths.Problem(shot) is { } shotProblem) problems.Add("--screenshot: " + shotProblem);
if (options.InputLogPath is { } inputPath && OutputPaths.Problem(inputPath) is { } inputProblem) problems.Add("--input-log: " + inputProblem);
FingerScript? fingerScript = null;
if (options.TestFingersPath is { } fingersPath && (fingerScript = FingerScript.Load(fingersPath, out var fingersProblem)) is null)
    problems.Add($"--test-fingers: {fingersPath}: {fingersProblem}");
if (problems.Count > 0)
    FailedStart.End(1, string.Join("\n", problems.Select(LogText.Escape)), boxes, consoleOnly: LaunchOptions.Usage);

const string NoWindow = "Little Baker cannot open its window: ";
var log = new ConsoleLog();
if (options.ReportStartup) StartTimeline.TellTo(log);
StartTimeline.Mark("main");
// The computer's settings for every user (a classroom's), under the player's own unless they lock a value.
options = SystemDefaults.Read(options.SystemSettingsPath ?? SystemDefaults.PathFor(DataFolders.Current, Environment.GetEnvironmentVariable), log)
    .Apply(options, log);
// The content's digest is the longest step before a later start can go on: it is taken from now on.
string contentRoot = Path.GetFullPath(options.ContentDirectory ?? ContentFolders.Beside(AppContext.BaseDirectory));
var digest = GameStart.TakeDigest(contentRoot);
if (Displays.Missing() is { } noDisplay) FailedStart.End(3, NoWindow + noDisplay, box: false);
if (DesktopLibraries.Problem() is { } missingLibraries) FailedStart.End(3, NoWindow + missingLibraries + ".", boxes);
Displays.HoldToX11();
Displays.NameTheWindowClass();
// On Windows the window is drawn at the display's own pixels on each monitor, not blown up by the system.
if (OperatingSystem.IsWindows()) Sdl.SetHint("SDL_WINDOWS_DPI_AWARENESS", "permonitorv2");
if (Sdl.VideoProblem() is { } video)
    FailedStart.End(3, $"{NoWindow}no display answers ({LogText.Escape(Displays.Describe())}: {LogText.Escape(video)}).", box: false);
if (Displays.UnseenDriver(Sdl.CurrentVideoDriver(), options.UnseenWindow) is { } unseen)
    FailedStart.End(3, $"{NoWindow}{unseen} ({LogText.Escape(Displays.Describe())}).", box: false);

string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
string dataDirectory = DataFolders.DataDirectory(DataFolders.Current, Environment.GetEnvironmentVariable, home, options.DataDirectory);
// The data folder took the program's name; a player's settings under the old name come along.
if (options.DataDirectory is null && Environment.GetEnvironmentVariable(DataFolders.DataDirectoryVariable) is null or ""
    && DataFolders.OldDataDirectory(DataFolders.Current, Environment.GetEnvironmentVariable, home) is { } oldData)
    DataFolders.MoveFromOldFolder(oldData, dataDirectory, log);
var paths = new HostPaths(
    contentRoot,
    dataDirectory,
    DataFolders.PicturesDirectory(DataFolders.Current, Environment.GetEnvironmentVariable, home, SmallText,
        OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) : null));

// user-dirs.dirs is a few lines; anything else at its place is not read.
static string? SmallText(string path)
{
    try
    {
        return RegularFile.ReadAllText(path, 16 << 10);
    }
    catch (IOException)
    {
        return null;
    }
}

// The pictures' code readies itself on a worker thread while the rest starts up.
using var rasterizer = new SvgRasterizer(log);
rasterizer.WarmUp();

using var audio = new OpeningAudioBackend(log);
var keepAwake = new SdlKeepAwake();

// The game is put together (all content read and checked, the launch scene built) while the window opens.
var windowSize = new TaskCompletionSource<(int Width, int Height)?>(TaskCreationOptions.RunContinuationsAsynchronously);
var starting = GameStart.Begin(options, paths, log, audio, keepAwake, rasterizer, windowSize.Task, digest);
using var text = new TextDrawer();
using var inputLog = options.InputLogPath is { } inputLogPath ? new InputLog(inputLogPath) : null;

StartTimeline.Mark("window-asked");
var game = new BakerGame(starting, options, paths, keepAwake, rasterizer, text, log, IRunObserver.For(options, log, inputLog), windowSize, fingerScript);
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
    StartTimeline.Mark("window-made");
    try
    {
        game.Run();
    }
    catch (Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException e)
    {
        FailedStart.End(3, $"{NoWindow}no OpenGL 3 graphics ({LogText.Escape(e.Message)}). " +
            "Install the computer's graphics driver; on Debian or Ubuntu, Mesa's serves: sudo apt install libgl1-mesa-dri libglx-mesa0", boxes);
    }
}
return 0;
