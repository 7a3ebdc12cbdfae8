using System.Diagnostics;
using System.Globalization;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The real game where a start meets what a parent's computer may hold: things that are not files, hostile
/// names, content found bad at once (and a start that must end every time), no desktop, missing libraries.
/// Each ends as the README says, in seconds.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartFailureTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-start-").FullName;

    public void Dispose() => GameRun.DeleteFolder(_folder);

    private static string GameContent => Path.Combine(Path.GetDirectoryName(GameRun.GameAssembly)!, "scenes");

    /// <summary>A copy of the game's content (linked file by file) in a folder of its own, for a test to change.</summary>
    private string Content(string name = "scenes") => SpecialFiles.LinkedCopy(GameContent, Path.Combine(_folder, name));

    /// <summary>Waits for the run to end within <paramref name="seconds"/>; a run still going then is the fault.</summary>
    private static int EndsWithin(GameRun run, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!run.HasExited)
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"the game was still running after {seconds} s. It printed:\n{string.Join("\n", run.Output)}");
            Thread.Sleep(50);
        }
        return run.WaitForExit();
    }

    private static Dictionary<string, string> Scene(string? content = null)
    {
        var environment = new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "TestPattern",
            ["LITTLEBAKER_SCENE_ONLY"] = "1",
            ["LITTLEBAKER_WINDOW"] = "600x400",
            // Twenty frames of the scene itself (in the run's folder), so the run ends only once the game has started.
            ["LITTLEBAKER_SCREENSHOT"] = "shot.png",
            ["LITTLEBAKER_SCREENSHOT_FRAME"] = "20",
            ["LITTLEBAKER_EXIT_AFTER_SCREENSHOT"] = "1",
        };
        if (content is not null) environment["LITTLEBAKER_CONTENT"] = content;
        return environment;
    }

    // ---- things that are not files ----

    [Theory]
    [InlineData("art/btn_play.svg", SpecialFiles.Kind.NamedPipe, "art/btn_play.svg is a named pipe, not a file")]
    [InlineData("art/hand.svg", SpecialFiles.Kind.LinkToZero, "art/hand.svg is a device, not a file")]
    public void APictureThatIsNotAFileStopsTheStartWithExitCode2AndTheFileNamed(string file, SpecialFiles.Kind kind, string told)
    {
        string content = Content();
        SpecialFiles.Make(kind, Path.Combine(content, file));

        using var run = GameRun.Start(new Dictionary<string, string> { ["LITTLEBAKER_CONTENT"] = content }, _folder);

        Assert.Equal(2, EndsWithin(run, 30));
        Assert.Contains(run.Output, l => l.Contains(told, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("settings.json", SpecialFiles.Kind.NamedPipe, "settings.json is a named pipe, not a file")]
    [InlineData("settings.json", SpecialFiles.Kind.LinkToZero, "settings.json is a device, not a file")]
    [InlineData("window.json", SpecialFiles.Kind.NamedPipe, "window.json is a named pipe, not a file")]
    [InlineData("window.json", SpecialFiles.Kind.LinkToZero, "window.json is a device, not a file")]
    [InlineData("window.json", SpecialFiles.Kind.Folder, "window.json is a folder, not a file")]
    public void APlayersFileThatIsNotAFileIsToldAndSetAsideAndTheGameOpensItsWindow(string file, SpecialFiles.Kind kind, string told)
    {
        string data = Path.Combine(_folder, "data");
        SpecialFiles.Make(kind, Path.Combine(data, file));

        // No window size asked for: the remembered place is read.
        var environment = Scene();
        environment.Remove("LITTLEBAKER_WINDOW");
        using var run = GameRun.Start(environment, _folder);

        Assert.Equal(0, EndsWithin(run, 30));
        Assert.Single(run.Output, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains(told, StringComparison.Ordinal));
        string stem = Path.GetFileNameWithoutExtension(file);
        Assert.Single(Directory.GetFileSystemEntries(data, stem + ".damaged-*.json"));
        // The window's place is remembered in a real file, and nothing is left under a temporary name.
        Assert.True(File.Exists(Path.Combine(data, "window.json")) && new FileInfo(Path.Combine(data, "window.json")).LinkTarget is null);
        Assert.Empty(Directory.GetFileSystemEntries(data, "*.tmp"));
    }

    [Fact]
    public void AValidSettingsFileOf100MBIsSetAsideAndTheGameStarts()
    {
        string data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        SpecialFiles.WriteValidSettings(Path.Combine(data, "settings.json"), 100L << 20);

        using var run = GameRun.Start(Scene(), _folder);

        Assert.Equal(0, EndsWithin(run, 30));
        Assert.Single(run.Output, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("a settings file may be at most 256 KB", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(data, "settings.damaged-*.json"));
    }

    // ---- one problem, one line ----

    [Fact]
    public void APictureNamedToForgeALineForgesNoneOnTheConsole()
    {
        string content = Content();
        File.WriteAllText(Path.Combine(content, "art", "crumb\nerror: the content is fine.svg"), "not a picture");
        File.WriteAllText(Path.Combine(content, "art", "clear\u001b[2J.svg"), "not a picture");

        using var run = GameRun.Start(new Dictionary<string, string> { ["LITTLEBAKER_CONTENT"] = content }, _folder);

        Assert.Equal(2, EndsWithin(run, 30));
        Assert.Contains(run.Output, l => l.StartsWith("art/crumb\\nerror: the content is fine.svg is not well-formed XML", StringComparison.Ordinal));
        Assert.Contains(run.Output, l => l.StartsWith("art/clear\\u001B[2J.svg is not well-formed XML", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Output, l => l.StartsWith("error: the content is fine", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Output, l => l.Contains('\u001b'));
    }

    // ---- every failed start ends ----

    /// <summary>
    /// Starts found bad at once (the font, and a missing scene.schema.json), many at a time so that the
    /// machine is loaded: every one must end with exit code 2 within seconds, whatever the window system
    /// does as its window goes. The benchmark runs far more of them.
    /// </summary>
    [Fact]
    public void EveryStartThatFailsEarlyEndsWithExitCode2WithinSeconds()
    {
        string badFont = Content("bad-font"), noSchema = Content("no-schema");
        string font = Path.Combine(badFont, "fonts", "Quicksand-Bold.ttf");
        File.Delete(font);
        File.WriteAllBytes(font, new byte[4096]);
        File.Delete(Path.Combine(noSchema, "scene.schema.json"));

        const int Starts = 200, AtOnce = 25;
        var failures = new List<string>();
        for (int batch = 0; batch < Starts / AtOnce; batch++)
        {
            var runs = Enumerable.Range(0, AtOnce)
                .Select(i => GameRun.Start(new Dictionary<string, string> { ["LITTLEBAKER_CONTENT"] = i % 2 == 0 ? badFont : noSchema }))
                .ToList();
            var clock = Stopwatch.StartNew();
            foreach (var run in runs)
            {
                using var _ = run;
                while (!run.HasExited && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
                if (!run.HasExited) failures.Add($"batch {batch}: still running after 20 s; it printed: {string.Join(" / ", run.Output)}");
                else if (run.WaitForExit() is var code && code != 2) failures.Add($"batch {batch}: exit {code}; it printed: {string.Join(" / ", run.Output)}");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The error box a failed start shows (here, as a parent sees it) ends on SIGTERM, and takes no box and no process with it.</summary>
    [Fact]
    public void TheErrorBoxOfAFailedStartEndsOnSigterm()
    {
        string content = Content();
        File.Delete(Path.Combine(content, "scene.schema.json"));

        using var run = GameRun.Start(new Dictionary<string, string> { ["LITTLEBAKER_CONTENT"] = content, ["LITTLEBAKER_NO_DIALOGS"] = "0" }, _folder);
        run.WaitForLine(l => l.Contains("scene.schema.json is missing", StringComparison.Ordinal));
        // On X11, SDL shows the box from a child process of the game's.
        int box = WaitForChild(run.Id);
        WaitForBox(up: true);

        Signal(run.Id, 15);

        var clock = Stopwatch.StartNew();
        while (!run.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
        bool boxLeft = IsRunning(box);
        // A box left behind holds the game's output open and its window up: the test ends it, then fails.
        if (boxLeft) Signal(box, 9);
        Assert.True(run.HasExited, "the game did not end on SIGTERM while its box was up");
        Assert.False(boxLeft, "the box's process was still there after the game ended");
        Assert.Equal(2, run.WaitForExit());
        WaitForBox(up: false);
    }

    private static int WaitForChild(int pid)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < GameRun.Patience)
        {
            foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                string children = File.ReadAllText(Path.Combine(task, "children")).Trim();
                if (children.Length > 0) return int.Parse(children.Split(' ')[0], CultureInfo.InvariantCulture);
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game showed no box");
    }

    /// <summary>
    /// Waits until the box is up (or, asked for none, gone): a window called Little Baker that, unlike the
    /// game's own, has no window class. The X server ends a window with the process that made it.
    /// </summary>
    private static void WaitForBox(bool up)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            int boxes = Boxes();
            if (up ? boxes > 0 : boxes == 0) return;
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException(up ? "no box came up" : "the box is still up");
            Thread.Sleep(200);
        }
    }

    private static int Boxes()
    {
        var start = new ProcessStartInfo("xwininfo") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-root", "-tree" }) start.ArgumentList.Add(a);
        XDisplay.Current.Serve(start);
        using var process = Process.Start(start)!;
        string tree = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return tree.Split('\n').Count(l => l.Contains("\"Little Baker\": ()", StringComparison.Ordinal));
    }

    private static bool IsRunning(int pid)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            // Gone, or a zombie waiting for its new parent to collect it.
            string stat = $"/proc/{pid}/stat";
            if (!File.Exists(stat)) return false;
            string text = File.ReadAllText(stat);
            if (text[(text.LastIndexOf(')') + 2)..].StartsWith('Z')) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Signal(int pid, int signal);

    // ---- desktops that are not there ----

    [Fact]
    public void ADeadWaylandDisplayAndNoXDisplayEndTheStartWithExitCode3InOneLine()
    {
        string runtime = Path.Combine(_folder, "runtime");
        Directory.CreateDirectory(runtime);

        using var run = GameRun.Start(new Dictionary<string, string>
        {
            ["DISPLAY"] = "",
            ["WAYLAND_DISPLAY"] = "wayland-lb-gone",
            ["XDG_RUNTIME_DIR"] = runtime,
            ["LITTLEBAKER_DATA_DIR"] = Path.Combine(_folder, "data"),
        }, allowNoDisplay: true);

        Assert.Equal(3, EndsWithin(run, 30));
        var line = Assert.Single(run.Output);
        Assert.StartsWith("Little Baker cannot open its window: ", line);
        // It ran nowhere: it never opened a window whose place it would remember.
        Assert.False(File.Exists(Path.Combine(_folder, "data", "window.json")));
    }

    [Theory]
    [InlineData("offscreen")]
    [InlineData("dummy")]
    public void AVideoDriverThatShowsNoWindowEndsTheStartWithExitCode3InOneLine(string driver)
    {
        var environment = Scene();
        environment["SDL_VIDEODRIVER"] = driver;

        using var run = GameRun.Start(environment, _folder);

        Assert.Equal(3, EndsWithin(run, 30));
        Assert.Equal($"Little Baker cannot open its window: SDL chose its \"{driver}\" video driver, which shows no window a person can see (DISPLAY={XDisplay.Current.Name}).", Assert.Single(run.Output));
        Assert.False(File.Exists(Path.Combine(_folder, "data", "window.json")));
    }

    [Fact]
    public void ATestMayAskToRunWhereNoOneSeesIt()
    {
        var environment = Scene();
        environment["SDL_VIDEODRIVER"] = "offscreen";
        environment["LITTLEBAKER_UNSEEN_WINDOW"] = "1";

        using var run = GameRun.Start(environment, _folder);

        Assert.Equal(0, EndsWithin(run, 60));
    }

    // ---- libraries that are not there ----

    /// <summary>
    /// Runs the game with one of the system's libraries hidden (a mount of nothing over it, seen by the game's
    /// process alone), as on a computer that lacks its package.
    /// </summary>
    private (int Code, List<string> Output) RunWithout(string library, Dictionary<string, string> environment)
    {
        string path = LibraryPath(library);
        var start = new ProcessStartInfo("unshare") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _folder };
        foreach (var a in new[] { "--mount", "--", "sh", "-c", "mount --bind /dev/null \"$1\" && shift && exec \"$@\"", "sh", path,
                     Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", GameRun.GameAssembly })
            start.ArgumentList.Add(a);
        foreach (var name in start.Environment.Keys.Where(n => n.StartsWith("LITTLEBAKER_", StringComparison.Ordinal)).ToList()) start.Environment.Remove(name);
        start.Environment["LITTLEBAKER_DATA_DIR"] = Path.Combine(_folder, "data");
        start.Environment["LITTLEBAKER_NO_DIALOGS"] = "1";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // The test's own display, held while the game runs, as a game run holds it.
        using var display = XDisplay.Current.Hold();
        XDisplay.Current.Serve(start);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(GameRun.Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game without {library} did not end");
        }
        var lines = (output.Result + errors.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        return (process.ExitCode, lines);
    }

    private static string LibraryPath(string library)
    {
        var start = new ProcessStartInfo("ldconfig", "-p") { UseShellExecute = false, RedirectStandardOutput = true };
        using var process = Process.Start(start)!;
        string listing = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = listing.Split('\n').First(l => l.TrimStart().StartsWith(library + " ", StringComparison.Ordinal) && l.Contains("x86-64", StringComparison.Ordinal));
        return line[(line.IndexOf("=> ", StringComparison.Ordinal) + 3)..].Trim();
    }

    [Theory]
    [InlineData("libGL.so.1", "the OpenGL library libGL.so.1 is missing (on Debian or Ubuntu: sudo apt install libgl1).")]
    [InlineData("libX11.so.6", "the X11 library libX11.so.6 is missing (on Debian or Ubuntu: sudo apt install libx11-6).")]
    public void AMissingLibraryOfTheDesktopIsNamedWithItsPackage(string library, string told)
    {
        var (code, output) = RunWithout(library, Scene());

        Assert.Equal(3, code);
        Assert.Equal("Little Baker cannot open its window: " + told, Assert.Single(output));
    }

    [Fact]
    public void TheGameNeedsNoFontconfig()
    {
        string shot = Path.Combine(_folder, "shot.png");
        var environment = Scene();
        environment["LITTLEBAKER_SCENE"] = "Main_Menue";
        environment["LITTLEBAKER_SCREENSHOT"] = shot;
        environment["LITTLEBAKER_EXIT_AFTER_SCREENSHOT"] = "1";
        environment["LITTLEBAKER_SCREENSHOT_FRAME"] = "10";

        var (code, output) = RunWithout("libfontconfig.so.1", environment);

        Assert.True(code == 0, string.Join("\n", output));
        var png = Png.Load(shot);
        Assert.Equal((600, 400), (png.Width, png.Height));
    }
}
