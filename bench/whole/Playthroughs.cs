using System.Diagnostics;
using LittleBaker.Game;
using LittleBaker.Testing;

namespace LittleBaker.WholeBench;

/// <summary>
/// Whole playthroughs headless, one per cake, played by the demo at a child's pace and stepped at exactly
/// 1/60 s with the render list built every frame: how many times faster than real time the whole game
/// runs, and for every scene its steady frame, its busiest second and what a frame allocates.
/// </summary>
public static class Playthroughs
{
    public const double RealTimeGoal = 1000;
    private const int Second = 60;

    private sealed class SceneFrames
    {
        public readonly List<double> Micros = new();
        public readonly List<long> Bytes = new();
        /// <summary>Frames that opened the next scene: a scene's building allocates, once.</summary>
        public int Openings;
    }

    public static int Run()
    {
        Console.WriteLine("Warming up with three playthroughs...");
        for (int cake = 1; cake <= 3; cake++) PlayOne(cake, null);
        var scenes = new Dictionary<string, SceneFrames>();
        double game = 0, wall = 0;
        for (int cake = 1; cake <= 3; cake++)
        {
            var (g, w) = PlayOne(cake, scenes);
            game += g;
            wall += w;
            Console.WriteLine($"cake {cake}: {g:0.0} s of play in {w * 1000:0} ms: {g / w:0}x real time");
        }
        Console.WriteLine();
        Console.WriteLine($"{"scene",-15}{"frames",8}{"steady µs",11}{"busiest s µs",14}{"worst µs",10}{"B/frame",9}{"busiest B/f",13}{"frames that allocate",22}");
        foreach (var (name, s) in scenes)
        {
            if (s.Micros.Count == 0) continue;   // the launch scene lasts the one frame that opens the menu
            var sorted = s.Micros.Order().ToArray();
            var (busiestMicros, busiestBytes) = Busiest(s);
            var bytes = s.Bytes.Order().ToArray();
            int allocating = s.Bytes.Count(b => b > 0);
            Console.WriteLine($"{name,-15}{s.Micros.Count,8}{sorted[sorted.Length / 2],11:0.0}{busiestMicros,14:0.0}{sorted[^1],10:0}" +
                              $"{bytes[bytes.Length / 2],9}{busiestBytes,13:0}{allocating,12} ({s.Openings} open the next)");
        }
        double ratio = game / wall;
        Console.WriteLine();
        Console.WriteLine($"whole playthrough: {ratio:0}x real time (goal at least {RealTimeGoal:0}x){(ratio >= RealTimeGoal ? "" : "  UNDER")}");
        return 0;
    }

    /// <summary>The second of frames with the highest mean cost, and its mean bytes per frame.</summary>
    private static (double Micros, double Bytes) Busiest(SceneFrames s)
    {
        if (s.Micros.Count <= Second) return (s.Micros.Average(), s.Bytes.Average());
        double sum = s.Micros.Take(Second).Sum(), best = sum;
        long bytes = s.Bytes.Take(Second).Sum(), bestBytes = bytes;
        for (int i = Second; i < s.Micros.Count; i++)
        {
            sum += s.Micros[i] - s.Micros[i - Second];
            bytes += s.Bytes[i] - s.Bytes[i - Second];
            if (sum > best) (best, bestBytes) = (sum, bytes);
        }
        return (best / Second, bestBytes / (double)Second);
    }

    /// <summary>One playthrough from the launch scene to Home; returns the seconds of play and of the wall clock.</summary>
    private static (double Game, double Wall) PlayOne(int cake, Dictionary<string, SceneFrames>? scenes)
    {
        var run = HeadlessRun.Launch(firstCake: cake);
        bool opened = false;
        run.Engine.SceneLoaded += _ => opened = true;
        double startGame = run.Engine.Time.UnscaledTime;
        long start = Stopwatch.GetTimestamp();
        while (run.Demo.Playthroughs < 1 || run.Engine.ActiveScene != SceneNames.MainMenu)
        {
            string scene = run.Engine.ActiveScene!;
            opened = false;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            run.Step();
            double micros = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (scenes is null) continue;
            if (!scenes.TryGetValue(scene, out var frames)) scenes[scene] = frames = new SceneFrames();
            if (opened)
            {
                frames.Openings++;
                continue;
            }
            frames.Micros.Add(micros);
            frames.Bytes.Add(bytes);
        }
        return (run.Engine.Time.UnscaledTime - startGame, Stopwatch.GetElapsedTime(start).TotalSeconds);
    }
}
