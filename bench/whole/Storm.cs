/*
 * Storms each scene in turn, all from the same seed, and prints one line per scene. A failed scene
 * is counted and the next still runs, so the count decides the exit code: 0 for none, otherwise 1.
 */
using LittleBaker.Testing;

namespace LittleBaker.WholeBench;

/// <summary>The storm of random touches at full size on every scene, then each game scene played to its end.</summary>
public static class Storm
{
    public static int Run(long events, ulong seed)
    {
        Console.WriteLine($"{events:N0} random touch events on every scene, seed {seed} (the same seed plays the same storm again)");
        int failed = 0;
        foreach (var scene in StormScenes.All)
        {
            try
            {
                var play = StormScenes.Open(scene, seed);
                var report = new TouchStorm(play, seed, p => StormScenes.Reopen(p, scene)).Run(events);
                string end = "";
                if (StormScenes.IsPlayable(scene))
                {
                    // Plays on in the state the storm left behind; if this throws, the storm's
                    // report is not printed either.
                    StormScenes.PlayToTheEnd(play, scene);
                    end = "; then played to its end";
                }
                Console.WriteLine(report + end);
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException)
            {
                // Only the two filtered exception types are counted here; any other ends the whole
                // run.
                failed++;
                Console.WriteLine($"{scene,-14} FAILED: {e.Message}");
                if (e.InnerException is { } inner) Console.WriteLine(inner);
            }
        }
        Console.WriteLine(failed == 0 ? "every scene held" : $"{failed} scenes failed");
        return failed == 0 ? 0 : 1;
    }
}
