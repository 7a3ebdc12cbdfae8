using LittleBaker.Game;

namespace LittleBaker.Game.Tests;

/// <summary>Playthrough after playthrough in one run (a hundred in bench/whole): nothing may pile up.</summary>
[Collection(WeighedAlone.Name)]
public class SoakTests
{
    private readonly record struct Sample(long ManagedBytes, int Objects, int Tweens, int Sequences);

    private static Sample Take(HeadlessRun run)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return new Sample(GC.GetTotalMemory(forceFullCollection: true), run.Engine.ObjectCount(), run.Engine.Tweens.RunningCount, run.Engine.Sequences.RunningCount);
    }

    [Fact]
    public void Each_playthrough_comes_back_to_the_menu_with_the_same_objects_tweens_and_sequences_and_no_more_memory()
    {
        var run = HeadlessRun.Launch();
        var samples = new List<Sample>();
        for (int n = 1; n <= 4; n++)
        {
            run.PlayUntilPlaythroughs(n);
            samples.Add(Take(run));
        }

        // The first playthrough reads and keeps what the game keeps (the loading screen, the pictures' sizes); after it, nothing grows.
        Assert.All(samples.Skip(1), s => Assert.Equal((samples[0].Objects, samples[0].Tweens, samples[0].Sequences), (s.Objects, s.Tweens, s.Sequences)));
        Assert.InRange(samples[3].ManagedBytes - samples[1].ManagedBytes, long.MinValue, 64 * 1024);
    }
}
