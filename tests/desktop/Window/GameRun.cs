using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Tests.Window;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>Window tests share one X display and its mouse, so they run one after another.</summary>
    public const string Name = "Real window";
}

/// <summary>
/// The built game started as a child process in a real window, with a fresh data folder of its own. Every
/// wait has a time limit; a game still running when the run is disposed is killed.
/// </summary>
public sealed class GameRun : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly SemaphoreSlim _lineArrived = new(0);

    private readonly bool _ownsFolder;

    private GameRun(Process process, string folder, bool ownsFolder)
    {
        _process = process;
        Folder = folder;
        _ownsFolder = ownsFolder;
    }

    /// <summary>A temporary folder of this run: data/ is its data folder, pictures/ its pictures folder.</summary>
    public string Folder { get; }
    public string DataDirectory => Path.Combine(Folder, "data");
    public string PicturesDirectory => Path.Combine(Folder, "pictures");
    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public IReadOnlyList<string> Output => _lines.ToArray();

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

    /// <summary>Starts the game even where there is no display (to see what it says then).</summary>
    public static GameRun Start(IReadOnlyDictionary<string, string>? environment, bool allowNoDisplay) => StartProcess(environment, null, allowNoDisplay, []);

    private static GameRun StartProcess(IReadOnlyDictionary<string, string>? environment, string? folder, bool allowNoDisplay, string[] args)
    {
        if (!allowNoDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The window tests need an X display: run ./test.sh, which runs them under Xvfb.");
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
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;

        var process = new Process { StartInfo = start };
        var run = new GameRun(process, folder, ownsFolder);
        process.OutputDataReceived += (_, e) => run.Received(e.Data);
        process.ErrorDataReceived += (_, e) => run.Received(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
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
        string window = XDo.WindowOf(run);
        XDo.Run("windowfocus", "--sync", window);
        return (run, window);
    }

    /// <summary>Waits until the scene is on screen and running (the game must run with LITTLEBAKER_REPORT_STARTUP).</summary>
    public void WaitForScene() => WaitForLine(l => l.StartsWith("scene-frame", StringComparison.Ordinal));

    /// <summary>Presses F12 and reads the picture the game saved for it.</summary>
    public Png ShotNow()
    {
        int before = Directory.Exists(PicturesDirectory) ? Directory.GetFiles(PicturesDirectory, "LittleBaker-*.png").Length : 0;
        XDo.Press("F12");
        var deadline = DateTime.UtcNow + Patience;
        while (!Directory.Exists(PicturesDirectory) || Directory.GetFiles(PicturesDirectory, "LittleBaker-*.png").Length <= before)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no screenshot was saved");
            Thread.Sleep(100);
        }
        Thread.Sleep(200);   // the file is complete once the game has written it through
        var newest = new DirectoryInfo(PicturesDirectory).GetFiles("LittleBaker-*.png").OrderBy(f => f.LastWriteTimeUtc).Last();
        return Png.Load(newest.FullName);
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
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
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

    /// <summary>A click with the mouse at a pixel of the window, as a hand makes it.</summary>
    public static void Click(string window, int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        Run("mousedown", "1");
        Thread.Sleep(100);
        Run("mouseup", "1");
    }

    /// <summary>A key held for a moment, as a person presses it.</summary>
    public static void Press(string key)
    {
        Run("keydown", key);
        Thread.Sleep(100);
        Run("keyup", key);
    }
}
