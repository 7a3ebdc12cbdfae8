using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace LittleBaker.WholeBench;

/// <summary>
/// The built game in its real window, played by its own demo: one whole playthrough at a child's pace for
/// the frames (each scene's processor time and allocations a frame on the game's thread, and the longest
/// frame around each scene change), or many playthroughs quickened for the soak.
/// </summary>
public static class WindowRuns
{
    public const double FrameMs = 1000.0 / 60.0;
    public const double CpuGoalMs = 1.0, ChangeGoalMs = 1.5 * FrameMs;
    private const string Window = "1500x1000";

    /// <summary>The game's own work (the thread's time outside the present) in any frame, at most.</summary>
    public const double WorkGoalMs = 4.0;
    /// <summary>A change frame may be this many times the scene's steady frame.</summary>
    public const double ChangeGoalRatio = 1.5;

    /// <summary>The demo's playthroughs of all three cakes, one after another (back to the menu four times).</summary>
    public static int Frames(int pace = 1)
    {
        var environment = new Dictionary<string, string> { ["LITTLEBAKER_REPORT_STARTUP"] = "1" };
        if (pace != 1) environment["LITTLEBAKER_DEMO_PACE"] = pace.ToString(CultureInfo.InvariantCulture);
        var lines = RunGame(environment, menuOpenings: 4, TimeSpan.FromMinutes(30));
        // "scene-frames NAME frames N work-ms MED P99 MAX cpu-ms MED P99 MAX alloc-b MED MAX TOTAL allocating-frames K"
        var scenes = lines.Where(l => l.StartsWith("scene-frames ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToList();
        Console.WriteLine($"{"scene",-15}{"frames",8}{"work ms",9}{"p99",7}{"cpu ms",9}{"p99",7}{"max",7}{"of it work",12}{"present",9}{"B/frame",9}{"B total",10}{"frames that allocate",22}");
        (string Scene, double Cpu) busiest = ("", 0);
        foreach (var p in scenes)
        {
            double cpu = D(p[9]);
            // A scene cut short by the end of the run has too few frames to tell.
            if (int.Parse(p[3], CultureInfo.InvariantCulture) >= 60 && cpu > busiest.Cpu) busiest = (p[1], cpu);
            Console.WriteLine($"{p[1],-15}{p[3],8}{D(p[5]),9:0.00}{D(p[6]),7:0.00}{cpu,9:0.00}{D(p[10]),7:0.00}{D(p[11]),7:0.0}{D(p[19]),12:0.00}{D(p[21]),9:0.00}{p[13],9}{p[15],10}{p[17],22}");
        }
        Console.WriteLine($"the game thread's processor time a frame in the busiest scene ({busiest.Scene}): median {busiest.Cpu:0.00} ms" +
                          $" (goal under {CpuGoalMs:0} ms){(busiest.Cpu < CpuGoalMs ? "" : "  OVER")}");

        // "scene-shown V NAME cake K frames F steady-ms S present-ms P change-frames C longest-change-ms L at I work-ms W steps-ms T
        //  collections G full X pause-ms Q most-work-ms M in-change 0|1"
        var shown = lines.Where(l => l.StartsWith("scene-shown ", StringComparison.Ordinal)).Select(Shown.Parse)
            // The first menu opened before the window could see it, and the last is cut short by the end of the run.
            .Where(v => v.Visit > 1 && v.Frames >= 30).ToList();
        Console.WriteLine();
        Console.WriteLine("Each change, against its scene's steady frame (the frames from the change until its pictures all show):");
        Console.WriteLine($"{"change to",-15}{"cake",5}{"steady ms",11}{"present",9}{"frames",8}{"longest",9}{"at",4}{"x steady",10}{"  its work",11}{"steps",7}{"GCs",5}{"full",5}{"pause",7}{"most work",11}");
        foreach (var v in shown)
            Console.WriteLine($"{v.Scene,-15}{v.Cake,5}{v.SteadyMs,11:0.00}{v.PresentMs,9:0.00}{v.ChangeFrames,8}{v.LongestMs,9:0.0}{v.LongestAt,4}{v.Ratio,9:0.00}x{v.WorkMs,11:0.0}{v.StepsMs,7:0.0}{v.Collections,5}{v.FullCollections,5}{v.PauseMs,7:0.0}{v.MostWorkMs,10:0.0}{(v.MostWorkInChange ? "c" : " ")}" +
                              $"{(v.Ratio <= ChangeGoalRatio ? "" : "  OVER")}");
        Console.WriteLine();
        Console.WriteLine("Where the drawing went, in the longest change frame and in the frame of most work (building the draw list, uploads ahead, texts, masks, pictures painted or uploaded on the spot, the rest of the drawing; of the steps, the scene change: the old scene ended, the new one built, started):");
        Console.WriteLine($"{"change to",-15}{"cake",5}{"longest",9}{"work",7}{"steps",7}{"build",7}{"upload",8}{"texts",7}{"masks",7}{"spot",7}{"rest",7}{"end",6}{"scene",6}{"start",6}{"   most",8}{"steps",7}{"build",7}{"upload",8}{"texts",7}{"masks",7}{"spot",7}{"rest",7}{"end",6}{"scene",6}{"start",6}");
        foreach (var v in shown)
        {
            var l = v.Longest;
            var m = v.Most;
            Console.WriteLine($"{v.Scene,-15}{v.Cake,5}{v.LongestMs,9:0.0}{v.WorkMs,7:0.0}{v.StepsMs,7:0.0}{l[0],7:0.0}{l[1],8:0.0}{l[2],7:0.0}{l[3],7:0.0}{l[4],7:0.0}{v.WorkMs - v.StepsMs - l.Take(5).Sum(),7:0.0}{l[5],6:0.0}{l[6],6:0.0}{l[7],6:0.0}" +
                              $"{v.MostWorkMs,8:0.0}{m[0],7:0.0}{m[1],7:0.0}{m[2],8:0.0}{m[3],7:0.0}{m[4],7:0.0}{m[5],7:0.0}{v.MostWorkMs - m.Take(6).Sum(),7:0.0}{m[6],6:0.0}{m[7],6:0.0}{m[8],6:0.0}");
        }
        Console.WriteLine();
        Console.WriteLine($"Each scene, over all three cakes (goal: no change frame over {ChangeGoalRatio}x the steady frame, the game's work in any frame under {WorkGoalMs:0} ms):");
        Console.WriteLine($"{"scene",-15}{"visits",7}{"steady ms",11}{"present",9}{"worst change",14}{"x steady",10}{"most work ms",14}");
        foreach (var g in shown.GroupBy(v => v.Scene))
        {
            var worst = g.MaxBy(v => v.Ratio)!;
            double steady = Median(g.Select(v => v.SteadyMs)), present = Median(g.Select(v => v.PresentMs)), most = g.Max(v => v.MostWorkMs);
            Console.WriteLine($"{g.Key,-15}{g.Count(),7}{steady,11:0.00}{present,9:0.00}{worst.LongestMs,14:0.0}{worst.Ratio,9:0.00}x{most,14:0.0}" +
                              $"{(worst.Ratio <= ChangeGoalRatio ? "" : "  change OVER")}{(most < WorkGoalMs ? "" : "  work OVER")}");
        }
        var worstChange = shown.Count == 0 ? null : shown.MaxBy(v => v.Ratio);
        var busiestFrame = shown.Count == 0 ? null : shown.MaxBy(v => v.MostWorkMs);
        Console.WriteLine();
        if (worstChange is not null)
            Console.WriteLine($"longest change frame: {worstChange.Ratio:0.00}x the steady frame ({worstChange.LongestMs:0.0} against {worstChange.SteadyMs:0.0} ms, to {worstChange.Scene}, cake {worstChange.Cake})" +
                              $" (goal at most {ChangeGoalRatio}x){(worstChange.Ratio <= ChangeGoalRatio ? "" : "  OVER")}");
        if (busiestFrame is not null)
            Console.WriteLine($"the game's own work in any frame: at most {busiestFrame.MostWorkMs:0.0} ms ({busiestFrame.Scene}, cake {busiestFrame.Cake}{(busiestFrame.MostWorkInChange ? ", in its change" : "")})" +
                              $" (goal under {WorkGoalMs:0} ms){(busiestFrame.MostWorkMs < WorkGoalMs ? "" : "  OVER")}");

        // The old figure, for comparing with earlier runs: the longest of the 30 frames after each change.
        var changes = lines.Where(l => l.StartsWith("scene-change ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToList();
        double longest = changes.Count == 0 ? double.NaN : changes.Max(p => D(p[4]));
        Console.WriteLine($"longest of the 30 frames after a change: {longest:0.0} ms");
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    private sealed record Shown(int Visit, string Scene, int Cake, int Frames, double SteadyMs, double PresentMs, int ChangeFrames, double LongestMs, int LongestAt,
        double WorkMs, double StepsMs, int Collections, int FullCollections, double PauseMs, double MostWorkMs, bool MostWorkInChange,
        double[] Longest, double[] Most)
    {
        public double Ratio => LongestMs / SteadyMs;

        public static Shown Parse(string line)
        {
            var p = line.Split(' ');
            int I(int at) => int.Parse(p[at], CultureInfo.InvariantCulture);
            // Then where the drawing went: in the longest change frame building, uploads, texts, masks; on the spot, the scene ended, built, started; in the busiest frame steps and the same eight.
            double[] Parts(int from, int count) => Enumerable.Range(0, count).Select(i => p.Length > from + 2 * i ? D(p[from + 2 * i]) : 0).ToArray();
            return new Shown(I(1), p[2], I(4), I(6), D(p[8]), D(p[10]), I(12), D(p[14]), I(16), D(p[18]), D(p[20]), I(22), I(24), D(p[26]), D(p[28]), p[30] == "1",
                Parts(32, 8), Parts(48, 9));
        }
    }

    public static int Soak(int playthroughs)
    {
        var lines = RunGame(new Dictionary<string, string>
        {
            ["LITTLEBAKER_REPORT_SOAK"] = "1",
            ["LITTLEBAKER_DEMO_PACE"] = "16",
            ["LITTLEBAKER_FAST_FORWARD"] = "16",
        }, menuOpenings: playthroughs + 1, TimeSpan.FromMinutes(2 + playthroughs), echo: "soak ");
        // "soak N managed-kb M objects O tweens T sequences S painted P parsed Q textures X rss-kb R"
        var rows = lines.Where(l => l.StartsWith("soak ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToList();
        if (rows.Count == 0) throw new InvalidOperationException("the game reported no playthroughs");
        string At(int n) => rows[Math.Min(n, rows.Count) - 1] is var p ? $"{D(p[3]) / 1024:0.0} MiB managed, {p[5]} objects, {p[7]} tweens, {p[11]} painted, {p[15]} textures, {D(p[17]) / 1024:0} MiB resident" : "";
        Console.WriteLine($"after 1:   {At(1)}");
        Console.WriteLine($"after 10:  {At(10)}");
        Console.WriteLine($"after {rows.Count}: {At(rows.Count)}");
        return 0;
    }

    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>Runs the game with --demo until the menu has opened <paramref name="menuOpenings"/> times, then closes it as logging out does.</summary>
    private static List<string> RunGame(Dictionary<string, string> environment, int menuOpenings, TimeSpan patience, string? echo = null)
    {
        string game = Build();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game);
        start.Environment["LITTLEBAKER_WINDOW"] = Window;
        start.Environment["LITTLEBAKER_DEMO"] = "1";
        start.Environment["LITTLEBAKER_REPORT_STARTUP"] = "1";
        start.Environment["LITTLEBAKER_NO_DIALOGS"] = "1";
        start.Environment["LITTLEBAKER_DATA_DIR"] = Directory.CreateTempSubdirectory("lb-bench-").FullName;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (k, v) in environment) start.Environment[k] = v;
        var lines = new List<string>();
        int openings = 0;
        using var process = new Process { StartInfo = start };
        using var done = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (echo is not null && e.Data.StartsWith(echo, StringComparison.Ordinal)) Console.WriteLine(e.Data);
            if (e.Data.StartsWith("scene-opened Main_Menue", StringComparison.Ordinal) && ++openings >= menuOpenings) done.Set();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool finished = done.Wait(patience);
        if (!process.HasExited) Kill(process.Id, 15);
        if (!process.WaitForExit(TimeSpan.FromSeconds(20))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        if (!finished) throw new TimeoutException($"the demo did not come back to the menu {menuOpenings} times in {patience}");
        lock (lines) return lines.ToList();
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    private static string Build()
    {
        string root = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(root); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "LittleBaker.sln"))) continue;
            string project = Path.Combine(dir.FullName, "src", "desktop", "LittleBaker.Desktop.csproj");
            using var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "-v", "quiet", "-nologo"]) { RedirectStandardOutput = true })!;
            string log = build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0) throw new InvalidOperationException("building the game failed:\n" + log);
            return Path.Combine(dir.FullName, "src", "desktop", "bin", "Release", "net10.0", "LittleBaker.dll");
        }
        throw new InvalidOperationException("run from inside the repository");
    }
}
