using System.Diagnostics;

namespace LittleBaker.Desktop;

/// <summary>
/// Where a frame's drawing goes on the game's thread, for the window's report: building the frame's draw
/// list, uploading pictures, the masks, laying out and drawing the texts (their glyphs made on the spot), and
/// pictures painted or uploaded on the spot as they are drawn; and a scene change in the frame's steps (the
/// old scene ended, the new one built, then woken and started). Summed over
/// the frame under way, on the thread that draws; nothing allocates after its first frame.
/// </summary>
public static class FrameParts
{
    public const int Building = 0, Uploads = 1, Texts = 2, Masks = 3, OnTheSpot = 4, SceneEnd = 5, SceneBuild = 6, SceneStart = 7, Count = 8;

    /// <summary>Each part's name in the report.</summary>
    public static readonly string[] Names = ["building", "uploads", "texts", "masks", "spot", "scene-end", "scene-build", "scene-start"];

    // Each thread's own (the game's thread draws; tests measure on theirs).
    [ThreadStatic] private static double[]? t_ms;
    private static double[] Parts => t_ms ??= new double[Count];
    private static readonly double s_msPerTick = 1000.0 / Stopwatch.Frequency;

    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="start"/> to <paramref name="part"/> of the frame under way (game thread only).</summary>
    public static void Add(int part, long start) => AddMs(part, (Stopwatch.GetTimestamp() - start) * s_msPerTick);

    public static void AddMs(int part, double ms) => Parts[part] += ms;

    public static double Ms(int part) => Parts[part];

    public static void CopyTo(double[] into) => Parts.CopyTo(into, 0);

    /// <summary>A scene change ran in the frame's steps: its parts join the frame's.</summary>
    public static void SceneChanged(in LittleBaker.Platform.SceneLoadTimes load)
    {
        AddMs(SceneEnd, load.EndMs);
        AddMs(SceneBuild, load.BuildMs);
        AddMs(SceneStart, load.StartMs);
    }

    /// <summary>A new frame starts.</summary>
    public static void Clear() => Array.Clear(Parts);
}
