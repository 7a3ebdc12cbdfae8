using LittleBaker.Testing;

namespace LittleBaker.WholeBench;

/// <summary>
/// Playthrough after playthrough in one run, the demo choosing each cake in turn: after each, back on the
/// menu, the managed memory (after a full collection), the live objects, the running tweens and timed
/// sequences. Flat means nothing grows after the first.
/// </summary>
public static class Soak
{
    private readonly record struct Sample(int Playthrough, long ManagedBytes, int Objects, int Tweens, int Sequences);

    public static int Run(int playthroughs)
    {
        var run = HeadlessRun.Launch();
        var samples = new List<Sample>();
        Console.WriteLine($"{"after",6}{"managed KiB",13}{"objects",9}{"tweens",8}{"sequences",11}");
        for (int n = 1; n <= playthroughs; n++)
        {
            run.PlayUntilPlaythroughs(n);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var s = new Sample(n, GC.GetTotalMemory(forceFullCollection: true), run.Engine.ObjectCount(), run.Engine.Tweens.RunningCount, run.Engine.Sequences.RunningCount);
            samples.Add(s);
            if (n <= 3 || n % 10 == 0 || n == playthroughs)
                Console.WriteLine($"{n,6}{s.ManagedBytes / 1024.0,13:0.0}{s.Objects,9}{s.Tweens,8}{s.Sequences,11}");
        }
        var first = samples[0];
        var growth = samples.Max(s => s.ManagedBytes) - first.ManagedBytes;
        bool sameCounts = samples.All(s => (s.Objects, s.Tweens, s.Sequences) == (first.Objects, first.Tweens, first.Sequences));
        Console.WriteLine($"managed memory after 1, 10 and {playthroughs}: {KiB(first)}, {KiB(samples[Math.Min(9, samples.Count - 1)])}, {KiB(samples[^1])} KiB;" +
                          $" most above the first: {growth / 1024.0:0.0} KiB");
        Console.WriteLine($"objects, tweens and sequences on the menu after each: {(sameCounts ? "the same every time" : "NOT the same every time")}");
        return sameCounts ? 0 : 1;
    }

    private static string KiB(Sample s) => (s.ManagedBytes / 1024.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
