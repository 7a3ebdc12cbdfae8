using System.Diagnostics;
using System.Globalization;

// Launch to first presented frame, to the menu drawn whole, and peak memory of the game against an empty
// MonoGame window, in alternating runs so that a busy moment of the machine falls on both alike; then the
// game's peak memory in a 3840x2160 window. The game is measured as it ships: published ReadyToRun, started
// with a data folder of its own that one start before the runs has set up (as every start but a new
// install's: the content was checked whole once and is known by its digest). Needs an X display as large
// as the 4K window:
//   xvfb-run -a -s "-screen 0 3840x2160x24" dotnet run --project bench/startup -c Release [-- runs]
// Goals: the menu drawn within 1.5 times the empty window's first frame; peak memory within 1.6 times the
// empty window's at 1200x800, and within 1.3 times the game's own 1200x800 figure at 3840x2160. Last it
// lists the steps of the start the game tells (when each was reached), to show where its time goes.

//
// With "scenes [N]" it instead plays one run through N scene changes (the loading screen and the first
// step, again and again, as the game goes from step to step) and reports each change's longest frame, the
// host's own work in that frame, and the resident memory after 1, 10 and 100 changes:
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project bench/startup -c Release -- scenes 100
// Goals: no frame of a change longer than 1.5 frame times (25 ms), the memory after 100 changes within 1.25
// times that after the first.
//
// With "failing [N]" it starts N games (2000 unless told) whose start fails at once (a font that is not one,
// a missing scene.schema.json), 40 at a time so that the machine is loaded, and reports how long each took to
// end and with which code:
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project bench/startup -c Release -- failing 2000
// Goal: every one ends with exit code 2, none later than 10 s after it started.

const int Frames = 120;
const string Window = "1200x800";

string root = FindRoot();
string game = Publish(Path.Combine(root, "src", "desktop", "LittleBaker.Desktop.csproj"), Path.Combine(root, "bench", "startup", "bin", "game"), "LittleBaker.dll");
if (args.Length > 0 && args[0] == "scenes")
    return SceneChanges(game, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100);
if (args.Length > 0 && args[0] == "failing")
    return FailingStarts(game, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000);

int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
string empty = Build(Path.Combine(root, "bench", "startup", "EmptyWindow", "EmptyWindow.csproj"), Path.Combine(root, "bench", "startup", "EmptyWindow", "bin", "Release", "net10.0", "EmptyWindow.dll"));

var gameRuns = new List<Sample>();
var emptyRuns = new List<Sample>();
var bigRuns = new List<Sample>();
// LITTLEBAKER_SCENE=Scene3 measures the start straight into the first cooking step (the game itself
// opens on its main menu).
string? scene = Environment.GetEnvironmentVariable("LITTLEBAKER_SCENE");
string data = Directory.CreateTempSubdirectory("lb-bench-").FullName;
Dictionary<string, string> GameSettings(string window)
{
    var settings = new Dictionary<string, string>
    {
        ["LITTLEBAKER_WINDOW"] = window,
        ["LITTLEBAKER_EXIT_AFTER_FRAMES"] = Frames.ToString(CultureInfo.InvariantCulture),
        ["LITTLEBAKER_REPORT_STARTUP"] = "1",
        ["LITTLEBAKER_DATA_DIR"] = data,
    };
    if (!string.IsNullOrEmpty(scene)) settings["LITTLEBAKER_SCENE"] = scene;
    return settings;
}
var install = Measure(game, [], GameSettings(Window));
Console.WriteLine($"a new install's first start (the content checked whole): first frame {install.FirstFrameMs:0} ms, menu drawn {install.SceneFrameMs:0} ms");
Console.WriteLine($"{"run",4} {"game ms",9} {"scene ms",9} {"game MiB",9} {"empty ms",9} {"empty MiB",9} {"4K MiB",9}");
for (int i = 0; i < runs; i++)
{
    var g = Measure(game, [], GameSettings(Window));
    var e = Measure(empty, ["1200", "800", Frames.ToString(CultureInfo.InvariantCulture)], new Dictionary<string, string>());
    var big = Measure(game, [], GameSettings("3840x2160"));
    gameRuns.Add(g);
    emptyRuns.Add(e);
    bigRuns.Add(big);
    Console.WriteLine($"{i + 1,4} {g.FirstFrameMs,9:0} {g.SceneFrameMs,9:0} {g.PeakKb / 1024.0,9:0.0} {e.FirstFrameMs,9:0} {e.PeakKb / 1024.0,9:0.0} {big.PeakKb / 1024.0,9:0.0}");
}

double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

double gameFirst = Median(gameRuns.Select(r => r.FirstFrameMs)), gameScene = Median(gameRuns.Select(r => r.SceneFrameMs));
double emptyFirst = Median(emptyRuns.Select(r => r.FirstFrameMs));
double gameKb = Median(gameRuns.Select(r => (double)r.PeakKb)), emptyKb = Median(emptyRuns.Select(r => (double)r.PeakKb));
double bigKb = Median(bigRuns.Select(r => (double)r.PeakKb));
double timeRatio = gameFirst / emptyFirst, sceneRatio = gameScene / emptyFirst, memoryRatio = gameKb / emptyKb, bigRatio = bigKb / gameKb;
string Spread(IEnumerable<double> values) => $"{values.Min():0} to {values.Max():0}";
Console.WriteLine($"median  game: first frame {gameFirst:0} ms ({Spread(gameRuns.Select(r => r.FirstFrameMs))}), menu drawn {gameScene:0} ms" +
                  $" ({Spread(gameRuns.Select(r => r.SceneFrameMs))}), {gameKb / 1024:0.0} MiB, at 3840x2160 {bigKb / 1024:0.0} MiB;" +
                  $" empty window: first frame {emptyFirst:0} ms ({Spread(emptyRuns.Select(r => r.FirstFrameMs))}), {emptyKb / 1024:0.0} MiB");
Console.WriteLine($"time to first frame:   {timeRatio:0.00}x the empty window's first frame");
Console.WriteLine($"time to the menu drawn: {sceneRatio:0.00}x the empty window's first frame (goal at most 1.5x){(sceneRatio <= 1.5 ? "" : "  OVER")}");
Console.WriteLine($"peak memory:           {memoryRatio:0.00}x the empty window (goal at most 1.6x){(memoryRatio <= 1.6 ? "" : "  OVER")}");
Console.WriteLine($"peak memory at 4K:     {bigRatio:0.00}x the game's own at 1200x800 (goal at most 1.3x){(bigRatio <= 1.3 ? "" : "  OVER")}");
// Where the game's memory went as its last runs ended: what the collector holds committed and live, the atlas's textures, the threads.
Console.WriteLine($"the game's memory at 1200x800 as it ended: {gameRuns[^1].Memory}");
Console.WriteLine($"the game's memory at 3840x2160 as it ended: {bigRuns[^1].Memory}");
// Where the start's time goes: each step the game tells (--report-startup), the median of the 1200x800 runs, in the order reached.
Console.WriteLine("the start's steps at 1200x800 (median ms after launch; the new install's first start beside):");
foreach (var step in gameRuns.SelectMany(r => r.Steps.Keys).Distinct().OrderBy(k => Median(gameRuns.Where(r => r.Steps.ContainsKey(k)).Select(r => r.Steps[k]))))
{
    var at = gameRuns.Where(r => r.Steps.ContainsKey(step)).Select(r => r.Steps[step]).ToList();
    string first = install.Steps.TryGetValue(step, out double ms) ? $"{ms,6:0}" : "     -";
    Console.WriteLine($"  {step,-28} {Median(at),6:0} {first}{(at.Count < gameRuns.Count ? $"  (in {at.Count} of {gameRuns.Count} runs)" : "")}");
}
return 0;

static int SceneChanges(string game, int changes)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    start.ArgumentList.Add(game);
    start.Environment["LITTLEBAKER_WINDOW"] = Window;
    start.Environment["LITTLEBAKER_REPORT_STARTUP"] = "1";
    start.Environment["LITTLEBAKER_CHANGE_SCENES"] = changes.ToString(CultureInfo.InvariantCulture);
    start.Environment["LITTLEBAKER_DATA_DIR"] = Directory.CreateTempSubdirectory("lb-bench-").FullName;
    start.Environment["LITTLEBAKER_NO_DIALOGS"] = "1";
    start.Environment["ALSOFT_DRIVERS"] = "null";
    var lines = new List<string>();
    using var process = new Process { StartInfo = start };
    process.OutputDataReceived += (_, e) =>
    {
        if (e.Data is null) return;
        lock (lines) lines.Add(e.Data);
        if (e.Data.StartsWith("scene-change", StringComparison.Ordinal) || e.Data.StartsWith("content-check", StringComparison.Ordinal)
            || e.Data.StartsWith("font-check", StringComparison.Ordinal)) Console.WriteLine(e.Data);
    };
    process.ErrorDataReceived += (_, _) => { };
    process.Start();
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    if (!process.WaitForExit(TimeSpan.FromSeconds(30 + changes * 6)))
    {
        process.Kill(entireProcessTree: true);
        throw new TimeoutException("the game did not make its scene changes in time");
    }
    process.WaitForExit();

    // "scene-change N NAME longest-frame F ms longest-work W ms rss-kb K steady-frame S ms"
    var rows = lines.Where(l => l.StartsWith("scene-change ", StringComparison.Ordinal)).Select(l => l.Split(' '))
        .Select(p => (N: int.Parse(p[1], CultureInfo.InvariantCulture), Scene: p[2], Frame: double.Parse(p[4], CultureInfo.InvariantCulture),
                      Work: double.Parse(p[7], CultureInfo.InvariantCulture), Kb: long.Parse(p[10], CultureInfo.InvariantCulture),
                      Steady: double.Parse(p[12], CultureInfo.InvariantCulture))).ToList();
    if (rows.Count == 0) throw new InvalidOperationException("the game reported no scene changes");
    string check = lines.FirstOrDefault(l => l.StartsWith("content-check", StringComparison.Ordinal)) ?? "content-check ? ms";
    string fontCheck = lines.FirstOrDefault(l => l.StartsWith("font-check", StringComparison.Ordinal)) ?? "font-check ? ms";
    Console.WriteLine();
    foreach (var scene in rows.Select(r => r.Scene).Distinct())
    {
        var of = rows.Where(r => r.Scene == scene).ToList();
        Console.WriteLine($"{scene,-14} longest frame of a change: median {MedianOf(of.Select(r => r.Frame)):0.0} ms, worst {of.Max(r => r.Frame):0.0} ms;" +
                          $" host's work in it: median {MedianOf(of.Select(r => r.Work)):0.0} ms, worst {of.Max(r => r.Work):0.0} ms;" +
                          $" longest of as many ordinary frames after it: median {MedianOf(of.Select(r => r.Steady)):0.0} ms");
    }
    long KbAfter(int n) => rows.LastOrDefault(r => r.N <= n).Kb;
    long first = KbAfter(1), tenth = KbAfter(10), last = KbAfter(changes);
    Console.WriteLine($"resident memory after 1, 10 and {changes} changes: {first / 1024.0:0.0}, {tenth / 1024.0:0.0}, {last / 1024.0:0.0} MiB" +
                      $" ({(double)last / first:0.00}x the first; goal at most 1.25x){((double)last / first <= 1.25 ? "" : "  OVER")}");
    Console.WriteLine($"the content check at start: {check["content-check ".Length..]}, and every glyph of the texts drawn: {fontCheck["font-check ".Length..]}");
    return 0;
}

static int FailingStarts(string game, int starts)
{
    const int AtOnce = 40;
    var limit = TimeSpan.FromSeconds(10);
    string folder = Directory.CreateTempSubdirectory("lb-bench-failing-").FullName;
    string shipped = Path.Combine(Path.GetDirectoryName(game)!, "scenes");
    string Content(string name)
    {
        string root = Path.Combine(folder, name);
        foreach (var source in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, Path.GetRelativePath(shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.CreateSymbolicLink(target, source);
        }
        return root;
    }
    string badFont = Content("bad-font"), noSchema = Content("no-schema");
    File.Delete(Path.Combine(badFont, "fonts", "Quicksand-Bold.ttf"));
    File.WriteAllBytes(Path.Combine(badFont, "fonts", "Quicksand-Bold.ttf"), new byte[4096]);
    File.Delete(Path.Combine(noSchema, "scene.schema.json"));

    var seconds = new List<double>();
    var codes = new Dictionary<string, int>();
    int late = 0;
    for (int done = 0; done < starts; done += AtOnce)
    {
        var batch = Enumerable.Range(done, Math.Min(AtOnce, starts - done)).Select(i =>
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(game);
            start.Environment["LITTLEBAKER_CONTENT"] = i % 2 == 0 ? badFont : noSchema;
            start.Environment["LITTLEBAKER_DATA_DIR"] = Path.Combine(folder, "data", i.ToString(CultureInfo.InvariantCulture));
            start.Environment["LITTLEBAKER_NO_DIALOGS"] = "1";
            start.Environment["ALSOFT_DRIVERS"] = "null";
            var clock = Stopwatch.StartNew();
            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return (Process: process, Clock: clock);
        }).ToList();
        foreach (var (process, clock) in batch)
        {
            using var _ = process;
            var left = limit - clock.Elapsed;
            if (left < TimeSpan.Zero || !process.WaitForExit(left))
            {
                late++;
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                codes["killed: still running after 10 s"] = codes.GetValueOrDefault("killed: still running after 10 s") + 1;
                continue;
            }
            process.WaitForExit();
            seconds.Add(clock.Elapsed.TotalSeconds);
            string code = "exit " + process.ExitCode.ToString(CultureInfo.InvariantCulture);
            codes[code] = codes.GetValueOrDefault(code) + 1;
        }
        Console.Write($"\r{Math.Min(done + AtOnce, starts)} of {starts} started and ended");
    }
    Console.WriteLine();
    foreach (var (code, count) in codes.OrderBy(c => c.Key, StringComparer.Ordinal)) Console.WriteLine($"{count,6}  {code}");
    if (seconds.Count > 0)
        Console.WriteLine($"time to end: median {MedianOf(seconds):0.00} s, worst {seconds.Max():0.00} s");
    bool met = late == 0 && codes.Keys.All(c => c == "exit 2");
    Console.WriteLine(met ? "goal met: every start ended with exit code 2 within 10 s" : "goal NOT met");
    try
    {
        Directory.Delete(folder, true);
    }
    catch (IOException)
    {
        // A file still held: the temporary folder goes with the machine.
    }
    return met ? 0 : 1;
}

static double MedianOf(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

static string FindRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "LittleBaker.sln"))) return dir.FullName;
    throw new InvalidOperationException("run from inside the repository");
}

// The game as it ships: published for this machine, compiled ahead (ReadyToRun).
static string Publish(string project, string folder, string assembly)
{
    using var publish = Process.Start(new ProcessStartInfo("dotnet", ["publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "false",
        "-p:PublishReadyToRun=true", "-o", folder, "-v", "quiet", "-nologo"]) { RedirectStandardOutput = true })!;
    string log = publish.StandardOutput.ReadToEnd();
    publish.WaitForExit();
    if (publish.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed:\n{log}");
    return Path.Combine(folder, assembly);
}

static string Build(string project, string output)
{
    using var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "-v", "quiet", "-nologo"]) { RedirectStandardOutput = true })!;
    string log = build.StandardOutput.ReadToEnd();
    build.WaitForExit();
    if (build.ExitCode != 0) throw new InvalidOperationException($"building {project} failed:\n{log}");
    return output;
}

// Wall time from starting the process to the program's reports of its first presented frame (and, for the
// game, of its first frame with the whole scene drawn), and the peak resident memory it reports as it exits.
static Sample Measure(string assembly, string[] args, Dictionary<string, string> environment)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    start.ArgumentList.Add(assembly);
    foreach (var a in args) start.ArgumentList.Add(a);
    foreach (var (k, v) in environment) start.Environment[k] = v;
    // A working audio device that plays into nothing, the same on every machine.
    start.Environment["ALSOFT_DRIVERS"] = "null";
    double firstFrame = double.NaN, sceneFrame = double.NaN;
    long peak = 0;
    string memory = "";
    var steps = new Dictionary<string, double>(StringComparer.Ordinal);
    var said = new Queue<string>();
    var clock = Stopwatch.StartNew();
    using var process = new Process { StartInfo = start };
    process.OutputDataReceived += (_, e) =>
    {
        if (e.Data is null) return;
        lock (said)
        {
            said.Enqueue(e.Data);
            if (said.Count > 20) said.Dequeue();
        }
        if (e.Data.StartsWith("first-frame", StringComparison.Ordinal) && double.IsNaN(firstFrame)) firstFrame = clock.Elapsed.TotalMilliseconds;
        if (e.Data.StartsWith("scene-frame", StringComparison.Ordinal) && double.IsNaN(sceneFrame)) sceneFrame = clock.Elapsed.TotalMilliseconds;
        if (e.Data.StartsWith("peak-rss-kb ", StringComparison.Ordinal)) peak = long.Parse(e.Data[12..], CultureInfo.InvariantCulture);
        if (e.Data.StartsWith("memory ", StringComparison.Ordinal)) memory = e.Data[7..];
        // "start-step NAME MS": the first time each step is reached.
        if (e.Data.StartsWith("start-step ", StringComparison.Ordinal) && e.Data.Split(' ') is [_, var name, var ms]
            && double.TryParse(ms, NumberStyles.Float, CultureInfo.InvariantCulture, out double at))
            lock (steps) steps.TryAdd(name, at);
    };
    process.ErrorDataReceived += (_, e) =>
    {
        if (e.Data is null) return;
        lock (said)
        {
            said.Enqueue(e.Data);
            if (said.Count > 20) said.Dequeue();
        }
    };
    process.Start();
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
    {
        process.Kill(entireProcessTree: true);
        throw new TimeoutException(assembly + " did not finish");
    }
    process.WaitForExit();
    if (double.IsNaN(firstFrame) || peak == 0)
        lock (said)
            throw new InvalidOperationException($"{assembly} did not report its first frame and peak memory (exit code {process.ExitCode}); its last lines:\n{string.Join("\n", said)}");
    lock (steps) return new Sample(firstFrame, double.IsNaN(sceneFrame) ? firstFrame : sceneFrame, peak, memory, new Dictionary<string, double>(steps));
}

/// <summary>One start: its times, its peak resident memory, the game's own account of its memory as it ended, and when it reached each step of its start.</summary>
internal readonly record struct Sample(double FirstFrameMs, double SceneFrameMs, long PeakKb, string Memory, IReadOnlyDictionary<string, double> Steps);
