using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The built game started as a child process in a real window, on the test's own display (<see cref="XDisplay"/>),
/// with a fresh data folder of its own. Every wait has a time limit; a game still running when the run is
/// disposed is killed.
/// </summary>
public sealed class GameRun : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly SemaphoreSlim _lineArrived = new(0);

    private readonly bool _ownsFolder;
    private readonly IDisposable? _displayHeld;
    private string? _window;
    private FrameWatch? _frames;

    private GameRun(Process process, string folder, bool ownsFolder, XDisplay? display, int fastForward)
    {
        _process = process;
        Folder = folder;
        _ownsFolder = ownsFolder;
        Display = display;
        FastForward = fastForward;
        _displayHeld = display?.Hold();
    }

    /// <summary>The display the game's window opens on: the test's own, or none for a run started without one.</summary>
    public XDisplay? Display { get; }

    /// <summary>A temporary folder of this run: data/ is its data folder, pictures/ its pictures folder.</summary>
    public string Folder { get; }
    public string DataDirectory => Path.Combine(Folder, "data");
    public string PicturesDirectory => Path.Combine(Folder, "pictures");
    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public IReadOnlyList<string> Output => _lines.ToArray();

    /// <summary>The game frames of 1/60 s the run steps for each frame it shows (--fast-forward, 1 unless asked).</summary>
    public int FastForward { get; }

    /// <summary>The game's window on its display (found once, when first asked for).</summary>
    public string Window => _window ??= XDo.WindowOf(this);

    public static string RepositoryRoot { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LittleBaker.sln"))) return dir.FullName;
        throw new InvalidOperationException("LittleBaker.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The game as built alongside these tests (the same configuration: bin/Debug or bin/Release).</summary>
    public static string GameAssembly
    {
        get
        {
            string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
            return Path.Combine(RepositoryRoot, "src", "desktop", "bin", configuration, "net10.0", "LittleBaker.dll");
        }
    }

    /// <summary>Starts the game; a <paramref name="folder"/> given by the caller is the caller's to clean up (it can serve several runs).</summary>
    public static GameRun Start(IReadOnlyDictionary<string, string>? environment = null, string? folder = null, params string[] args) =>
        StartProcess(environment, folder, false, args);

    /// <summary>
    /// Starts the game without a display of the test's (to see what it says then): DISPLAY and WAYLAND_DISPLAY
    /// are only what <paramref name="environment"/> gives.
    /// </summary>
    public static GameRun Start(IReadOnlyDictionary<string, string>? environment, bool allowNoDisplay) => StartProcess(environment, null, allowNoDisplay, []);

    private static GameRun StartProcess(IReadOnlyDictionary<string, string>? environment, string? folder, bool withoutDisplay, string[] args)
    {
        bool ownsFolder = folder is null;
        folder ??= Directory.CreateTempSubdirectory("lb-window-").FullName;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(GameAssembly);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var name in start.Environment.Keys.ToList())
            if (name.StartsWith("LITTLEBAKER_", StringComparison.Ordinal) || name.StartsWith("ALSOFT_", StringComparison.Ordinal))
                start.Environment.Remove(name);
        start.Environment["LITTLEBAKER_DATA_DIR"] = Path.Combine(folder, "data");
        start.Environment["XDG_PICTURES_DIR"] = Path.Combine(folder, "pictures");
        start.Environment["LITTLEBAKER_NO_DIALOGS"] = "1";
        // A machine without a sound card would try every OpenAL backend (and print ALSA's complaints);
        // the null backend is a working device that plays into nothing.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        var display = withoutDisplay ? null : XDisplay.Current;
        if (display is null)
            foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "XAUTHORITY" }) start.Environment.Remove(name);
        else display.Serve(start);
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;

        var process = new Process { StartInfo = start };
        var run = new GameRun(process, folder, ownsFolder, display, FastForwardOf(start, args));
        process.OutputDataReceived += (_, e) => run.Received(e.Data);
        process.ErrorDataReceived += (_, e) => run.Received(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    private static int FastForwardOf(ProcessStartInfo start, string[] args)
    {
        int option = Array.IndexOf(args, "--fast-forward");
        string? given = option >= 0 && option + 1 < args.Length ? args[option + 1]
            : start.Environment.TryGetValue("LITTLEBAKER_FAST_FORWARD", out var variable) ? variable : null;
        return given is null ? 1 : int.Parse(given, System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Received(string? line)
    {
        if (line is null) return;
        _lines.Enqueue(line);
        _lineArrived.Release();
    }

    /// <summary>Waits until the game prints a line that matches.</summary>
    public string WaitForLine(Func<string, bool> match)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            foreach (var line in _lines)
                if (match(line)) return line;
            if (_process.HasExited && !_lineArrived.Wait(200))
                throw new InvalidOperationException("The game ended without printing the line. It printed:\n" + string.Join("\n", _lines));
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The game did not print the line in time. It printed:\n" + string.Join("\n", _lines));
            _lineArrived.Wait(100);
        }
    }

    /// <summary>
    /// Starts the game, waits until its scene is on screen and running, and gives its window the focus, so
    /// that xdotool's input reaches it. Returns the run and the window's id.
    /// </summary>
    public static (GameRun Run, string Window) StartFocused(Dictionary<string, string> environment, params string[] args)
    {
        environment["LITTLEBAKER_REPORT_STARTUP"] = "1";
        var run = Start(environment, null, args);
        run.WaitForScene();
        XDo.Run("windowfocus", "--sync", run.Window);
        return (run, run.Window);
    }

    /// <summary>Waits until the scene is on screen and running (the game must run with LITTLEBAKER_REPORT_STARTUP).</summary>
    public void WaitForScene() => WaitForLine(l => l.StartsWith("scene-frame", StringComparison.Ordinal));

    /// <summary>
    /// Presses F12 and reads the picture the game saved for it. A press the game lets pass (one too soon after
    /// the last) is made again, after long enough that a picture merely slow to come is never asked for twice.
    /// </summary>
    public Png ShotNow()
    {
        const string Saved = "screenshot saved: ";
        int before = Output.Count(l => l.StartsWith(Saved, StringComparison.Ordinal));
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            XDo.Press("F12");
            var pressed = DateTime.UtcNow;
            while (DateTime.UtcNow - pressed < TimeSpan.FromSeconds(3))
            {
                var saved = Output.Where(l => l.StartsWith(Saved, StringComparison.Ordinal)).Skip(before).FirstOrDefault();
                // "screenshot saved: PATH (N draw calls, M textures)", printed once the file is written through.
                if (saved is not null) return Png.Load(saved[Saved.Length..saved.LastIndexOf(" (", StringComparison.Ordinal)]);
                if (HasExited) throw new InvalidOperationException("The game ended before saving a screenshot. It printed:\n" + string.Join("\n", _lines));
                _lineArrived.Wait(50);
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no screenshot was saved. The game printed:\n" + string.Join("\n", _lines));
        }
    }

    /// <summary>
    /// Waits until <paramref name="seconds"/> of the game's time have passed, as the frames its window shows
    /// tell it (each steps the game's clock <see cref="FastForward"/> times by 1/60 s, more after a stall;
    /// see <see cref="FrameWatch"/>). However loaded the machine, the game has then done what it does in
    /// that time, and not much more. The game's clock runs once its scene shows (<see cref="WaitForScene"/>;
    /// <see cref="StartFocused"/> waits for it).
    /// </summary>
    public void WaitGameSeconds(double seconds)
    {
        var frames = Frames;
        // One step more: the frame that was being drawn when the count was read.
        long until = frames.Steps + (long)Math.Ceiling(seconds * 60 / FastForward) + 1;
        WaitUntil(() => frames.Steps >= until, TimeSpan.FromSeconds(seconds));
    }

    /// <summary>
    /// Waits until the game has shown a frame that it began after this call, so that what the test did just
    /// before (a press, a move of the pointer) has reached the game as it was, not merged with what follows.
    /// </summary>
    public void WaitForNextFrame()
    {
        var frames = Frames;
        // The frame being drawn may have sampled the input before it came.
        long until = frames.Frames + 2;
        WaitUntil(() => frames.Frames >= until, TimeSpan.Zero);
    }

    private FrameWatch Frames => _frames ??= new FrameWatch(Display?.Name ?? throw new InvalidOperationException("this run has no display"), Window);

    private void WaitUntil(Func<bool> shown, TimeSpan longest)
    {
        var deadline = DateTime.UtcNow + Patience + longest;
        while (!shown())
        {
            if (HasExited) throw new InvalidOperationException("The game ended while the test waited. It printed:\n" + string.Join("\n", _lines));
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"The window showed too few frames in time ({Frames.Frames} since the watch began). The game printed:\n" + string.Join("\n", _lines));
            Thread.Sleep(2);
        }
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not end in time. It printed:\n" + string.Join("\n", _lines));
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Asks the game to close, as logging out does (SIGTERM), and waits for it.</summary>
    public int Terminate()
    {
        if (!_process.HasExited) Kill(_process.Id, 15);
        return WaitForExit();
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        _frames?.Dispose();
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        _displayHeld?.Dispose();
        if (_ownsFolder) DeleteFolder(Folder);
    }

    public static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
            // A file still held by a killed game; the temporary folder goes with the machine.
        }
    }

    /// <summary>
    /// The variables that send the game's sound to <paramref name="wave"/> through OpenAL Soft's wave writer, in
    /// place of a sound card (its settings are written into <paramref name="folder"/>). <paramref name="likeTheClips"/>:
    /// one channel at the clips' own rate, so that each clip reaches the file sample for sample, mixed with the rest.
    /// </summary>
    public static Dictionary<string, string> CaptureSound(string folder, string wave, bool likeTheClips = false)
    {
        string config = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(config, (likeTheClips ? "[general]\ndrivers=wave\nfrequency=44100\nchannels=mono\n" : "[general]\ndrivers=wave\n") + $"[wave]\nfile={wave}\n");
        return new Dictionary<string, string> { ["ALSOFT_CONF"] = config, ["ALSOFT_DRIVERS"] = "wave" };
    }

    /// <summary>Writes a settings file into <paramref name="dataDirectory"/> that holds <paramref name="ints"/>, as the game keeps them.</summary>
    public static void WriteSettings(string dataDirectory, params (string Key, int Value)[] ints)
    {
        Directory.CreateDirectory(dataDirectory);
        var settings = new LittleBaker.Platform.JsonFileSettingsStore(Path.Combine(dataDirectory, "settings.json"), new LittleBaker.Testing.RecordingLog());
        foreach (var (key, value) in ints) settings.SetInt(key, value);
    }

    /// <summary>Runs a scene at a window size, saves the frame drawn at <paramref name="frame"/> and waits for the game to end.</summary>
    public static Png Screenshot(string scene, int width, int height, int frame = 20, IReadOnlyDictionary<string, string>? environment = null)
    {
        string folder = Directory.CreateTempSubdirectory("lb-window-").FullName;
        try
        {
            var more = new Dictionary<string, string>
            {
                ["LITTLEBAKER_WINDOW"] = $"{width}x{height}",
                ["LITTLEBAKER_SCREENSHOT_FRAME"] = frame.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            if (environment is not null)
                foreach (var (k, v) in environment) more[k] = v;
            using var run = Start(ScreenshotSettings(folder, scene, more), folder);
            return run.ExpectScreenshot();
        }
        finally
        {
            DeleteFolder(folder);
        }
    }

    /// <summary>
    /// The variables that make a run open <paramref name="scene"/> by itself (no launch scene, no music), save its
    /// frame as shot.png in <paramref name="folder"/> and end.
    /// </summary>
    public static Dictionary<string, string> ScreenshotSettings(string folder, string scene, IReadOnlyDictionary<string, string>? more = null)
    {
        var env = new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = scene,
            ["LITTLEBAKER_SCENE_ONLY"] = "1",
            ["LITTLEBAKER_SCREENSHOT"] = Path.Combine(folder, "shot.png"),
            ["LITTLEBAKER_EXIT_AFTER_SCREENSHOT"] = "1",
        };
        if (more is not null)
            foreach (var (k, v) in more) env[k] = v;
        return env;
    }

    /// <summary>Waits for a screenshot run to end well and reads its shot.png.</summary>
    public Png ExpectScreenshot()
    {
        int code = WaitForExit();
        Assert.True(code == 0, $"the game ended with {code}:\n{string.Join("\n", Output)}");
        return Png.Load(Path.Combine(Folder, "shot.png"));
    }
}

/// <summary>xdotool, for sending the window real X input.</summary>
public static class XDo
{
    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        XDisplay.Current.Serve(start);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(GameRun.Patience)) process.Kill();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors}");
        return output.Trim();
    }

    /// <summary>The game's window, found by its process id.</summary>
    public static string WindowOf(GameRun run) => Run("search", "--sync", "--onlyvisible", "--pid", run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];

    /// <summary>
    /// A click with the mouse at a pixel of the window, as a hand makes it. <paramref name="settle"/>, if given,
    /// runs after the pointer has come and after the press, before what follows (see <see cref="GameRun.WaitForNextFrame"/>).
    /// </summary>
    public static void Click(string window, int x, int y, Action? settle = null)
    {
        Run("mousemove", "--window", window, Text(x), Text(y));
        Thread.Sleep(150);
        settle?.Invoke();
        Run("mousedown", "1");
        Thread.Sleep(100);
        settle?.Invoke();
        Run("mouseup", "1");
    }

    /// <summary>
    /// A press at one pixel of the window, twelve relative moves of the pointer to another (a warp of the held
    /// pointer is not a drag, a hand's moves are) and a release there, <paramref name="restBeforeRelease"/> ms
    /// after the last move. <paramref name="settle"/>, if given, runs after the pointer has come, after the
    /// press and before the release.
    /// </summary>
    public static void Drag(string window, (int X, int Y) from, (int X, int Y) to, int holdBeforeMoving = 150, int restBeforeRelease = 0, Action? settle = null)
    {
        const int Steps = 12;
        Run("mousemove", "--window", window, Text(from.X), Text(from.Y));
        Thread.Sleep(150);
        settle?.Invoke();
        Run("mousedown", "1");
        Thread.Sleep(holdBeforeMoving);
        settle?.Invoke();
        for (int i = 1; i <= Steps; i++)
        {
            int dx = (to.X - from.X) * i / Steps - (to.X - from.X) * (i - 1) / Steps, dy = (to.Y - from.Y) * i / Steps - (to.Y - from.Y) * (i - 1) / Steps;
            Run("mousemove_relative", "--", Text(dx), Text(dy));
            Thread.Sleep(40);
        }
        if (restBeforeRelease > 0) Thread.Sleep(restBeforeRelease);
        settle?.Invoke();
        Run("mouseup", "1");
    }

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A key held for a moment, as a person presses it.</summary>
    public static void Press(string key)
    {
        Run("keydown", key);
        Thread.Sleep(100);
        Run("keyup", key);
    }
}
