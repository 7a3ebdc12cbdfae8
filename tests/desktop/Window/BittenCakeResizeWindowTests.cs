using System.Diagnostics;
using System.Globalization;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// A cake with ten thousand bites out of it, drawn by the game's renderer in a real window of this test's own
/// display (by the bites benchmark, bench/bites, in its own process): first in a 600 x 400 view, then in a 720 x 480 one (the window resized), then one more bite,
/// then the same frame drawn with every bite afresh at 720 x 480 to compare with.
/// </summary>
public sealed class BittenCakeResizeWindowTests(BittenCakeResizeWindowTests.EatenAndResized run) : IClassFixture<BittenCakeResizeWindowTests.EatenAndResized>
{
    [Fact]
    public void A_resized_view_carries_the_bites_over_in_a_few_quads_and_the_next_bite_is_drawn_alone()
    {
        Assert.True(run.Problem is null, run.Problem);
        Assert.True(run.Masks >= 10_000, $"{run.Masks} masks");
        // Drawn afresh, each bite is a quad of its own, and its crumbly edge another.
        Assert.True(run.QuadsAfresh >= 20_000, $"drawn afresh in {run.QuadsAfresh} quads");
        // Carried over: the two kept pictures, and what is made from them again (where edges show, the inside).
        Assert.True(run.QuadsAfterResize <= 5, $"the frame after the resize drew {run.QuadsAfterResize} quads");
        Assert.Equal(0, run.MasksAddedAfterResize);
        Assert.Equal(0, run.QuadsOfLaterFrames);
        Assert.Equal(1, run.MasksAddedByTheNextBite);
        Assert.True(run.QuadsOfTheNextBite <= 5, $"the next bite drew {run.QuadsOfTheNextBite} quads");
    }

    [Fact]
    public void A_view_going_back_to_the_size_before_and_on_again_makes_no_new_pictures()
    {
        Assert.True(run.Problem is null, run.Problem);
        // The first resize to a size never seen makes the two pictures the frame draws through (what the bites
        // leave, where their edges show; all the edges together follow with the next bite); going back and on
        // again draws into the ones already there.
        Assert.Equal(2, run.TargetsMadeByTheResize);
        Assert.Equal(0, run.TargetsMadeGoingBack);
        Assert.Equal(0, run.TargetsMadeComingAgain);
        // And still carries the bites over, not drawing them again.
        Assert.InRange(run.QuadsGoingBack, 1, 5);
        Assert.InRange(run.QuadsComingAgain, 1, 5);
    }

    [Fact]
    public void The_carried_over_cake_looks_like_one_drawn_afresh_at_its_new_size()
    {
        Assert.True(run.Problem is null, run.Problem);
        var carried = run.Carried!;
        var fresh = run.Fresh!;
        Assert.Equal(fresh.Length, carried.Length);
        Assert.Equal(720 * 480 * 4, fresh.Length);
        int apart = 0, worst = 0;
        for (int i = 0; i < fresh.Length; i += 4)
        {
            int d = Math.Max(Math.Max(Math.Abs(carried[i] - fresh[i]), Math.Abs(carried[i + 1] - fresh[i + 1])), Math.Abs(carried[i + 2] - fresh[i + 2]));
            worst = Math.Max(worst, d);
            if (d > 24) apart++;
        }
        // A scaled picture is a little softer along the bites' edges, nowhere else: there a few hundred pixels
        // of the 345,600 are somewhat apart, none by much more than a third of the range.
        Assert.True(worst <= 100, $"a pixel {worst} apart");
        Assert.True(apart <= 400, $"{apart} pixels of 345,600 more than 24 apart");
    }

    /// <summary>The bites benchmark's resize frames in a window of this test's own display, once for the class.</summary>
    public sealed class EatenAndResized
    {
        public const int Width = 720, Height = 480;

        public readonly string? Problem;
        public readonly int Masks, QuadsAfresh, QuadsAfterResize, MasksAddedAfterResize, QuadsOfLaterFrames, MasksAddedByTheNextBite, QuadsOfTheNextBite;
        public readonly int TargetsMadeByTheResize, TargetsMadeGoingBack, TargetsMadeComingAgain, QuadsGoingBack, QuadsComingAgain;
        public readonly byte[]? Carried, Fresh;

        public EatenAndResized()
        {
            string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
            string bench = Path.Combine(GameProcess.RepositoryRoot, "bench", "bites", "bin", configuration, "net10.0", "LittleBaker.BiteBench.dll");
            string folder = Directory.CreateTempSubdirectory("bites-resized-").FullName;
            try
            {
                var display = XDisplay.Current;
                using var hold = display.Hold();
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                start.ArgumentList.Add(bench);
                start.ArgumentList.Add("resized");
                start.ArgumentList.Add(folder);
                display.Serve(start);
                // The software renderer on one thread: the run shares the machine with the other window tests.
                start.Environment["LP_NUM_THREADS"] = "1";
                using var run = Process.Start(start)!;
                var output = run.StandardOutput.ReadToEndAsync();
                var errors = run.StandardError.ReadToEndAsync();
                if (!run.WaitForExit(TimeSpan.FromMinutes(3)))
                {
                    run.Kill(entireProcessTree: true);
                    Problem = "the resize run did not end within three minutes";
                    return;
                }
                if (run.ExitCode != 0)
                {
                    Problem = $"the resize run ended with {run.ExitCode}: {output.Result} {errors.Result}";
                    return;
                }
                var counts = File.ReadAllLines(Path.Combine(folder, "counts.txt"))
                    .Select(line => line.Split(' ')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
                Masks = counts["masks"];
                QuadsAfresh = counts["quads-afresh"];
                QuadsAfterResize = counts["quads-after-resize"];
                MasksAddedAfterResize = counts["masks-added-after-resize"];
                QuadsOfLaterFrames = counts["quads-of-later-frames"];
                MasksAddedByTheNextBite = counts["masks-added-by-the-next-bite"];
                QuadsOfTheNextBite = counts["quads-of-the-next-bite"];
                TargetsMadeByTheResize = counts["targets-made-by-the-resize"];
                TargetsMadeGoingBack = counts["targets-made-going-back"];
                TargetsMadeComingAgain = counts["targets-made-coming-again"];
                QuadsGoingBack = counts["quads-going-back"];
                QuadsComingAgain = counts["quads-coming-again"];
                Carried = File.ReadAllBytes(Path.Combine(folder, "carried.rgba"));
                Fresh = File.ReadAllBytes(Path.Combine(folder, "fresh.rgba"));
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
