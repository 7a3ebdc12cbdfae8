using System.Globalization;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests.Window;

[LongRunning]
public class DemoWindowTests
{
    /// <summary>Every scene the demo opens in one playthrough, in order, from the menu back to the menu.</summary>
    private static readonly string[] Playthrough =
    [
        "Main_Menue", "LoadingScene", "SelectionScene", "LoadingScene", "Scene3", "LoadingScene", "Scene4", "LoadingScene", "Scene5",
        "LoadingScene", "Scene6", "Scene7", "Scene8", "LoadingScene", "Scene9", "LoadingScene", "Main_Menue",
    ];

    /// <summary>
    /// A sound of each part of the game, and the scene it must be heard in. (Not the egg's crack: at the test's
    /// pace it plays under the milk still pouring from the first step, where no search can tell it from chance.)
    /// </summary>
    private static readonly (string Clip, string Scene)[] Expected =
    [
        ("SaltDroping", "Scene3"), ("Blender", "Scene4"), ("OvenClose", "Scene6"), ("OvenClose", "Scene7"), ("Eating", "Scene9"),
    ];

    /// <summary>
    /// The demo in the real window for one whole playthrough, heard through OpenAL Soft's wave writer. The
    /// loading screens and the ovens are fixed waits of the game (some three minutes of play), so the demo
    /// plays at eight times a child's pace and the window runs three game frames of 1/60 s for each frame it
    /// draws: every game frame still goes through the window's input path, and every third is drawn.
    /// </summary>
    [Fact]
    public void TheDemoPlaysAWholePlaythroughInTheWindowWithItsSoundsFromTheMenuThroughTheBitesBackToTheMenu()
    {
        string folder = Directory.CreateTempSubdirectory("lb-demo-").FullName;
        try
        {
            string wave = Path.Combine(folder, "out.wav");
            // The music switched off as the parents' corner keeps it, so that the effects are heard on their own
            // (under the music a short clip such as the oven door's stands only twice as high as chance).
            GameRun.WriteSettings(Path.Combine(folder, "data"), ("KEEP_SOUND", 1), ("SOUND_ON", 1), ("MUSIC_ON", 0));
            using var run = GameRun.Start(new Dictionary<string, string>(GameRun.CaptureSound(folder, wave, likeTheClips: true))
            {
                ["LITTLEBAKER_WINDOW"] = "1200x800",
                ["LITTLEBAKER_DEMO"] = "1",
                ["LITTLEBAKER_DEMO_PACE"] = "8",
                ["LITTLEBAKER_FAST_FORWARD"] = "3",
                ["LITTLEBAKER_REPORT_STARTUP"] = "1",
            }, folder);

            // Each scene as it opens, with how much sound had been written by then.
            var opened = new List<(string Scene, int Cake, long WaveBytes)>();
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(3);
            int read = 0;
            while (opened.Count(o => o.Scene == "Main_Menue") < 2)
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("the demo did not come back to the menu. It printed:\n" + string.Join("\n", run.Output));
                var lines = run.Output;
                for (; read < lines.Count; read++)
                {
                    var p = lines[read].Split(' ');
                    if (p[0] == "scene-opened") opened.Add((p[1], int.Parse(p[3], CultureInfo.InvariantCulture), File.Exists(wave) ? new FileInfo(wave).Length : 0));
                }
                Thread.Sleep(20);
            }
            Thread.Sleep(500);
            Assert.Equal(0, run.Terminate());

            Assert.Equal(Playthrough, opened.Select(o => o.Scene));
            Assert.All(opened.SkipWhile(o => o.Scene != "Scene3").Take(12), o => Assert.Equal(1, o.Cake));
            string stored = File.ReadAllText(Path.Combine(run.DataDirectory, "settings.json"));
            Assert.Contains("\"IS_PRIVACY_SHOW\": 1", stored);
            Assert.Contains("\"showTessloAds\": \"true\"", stored);
            Assert.Contains("\"MUSIC_ON\": 0", stored);

            var (samples, rate, dataAt, frameBytes) = Heard.Read(File.ReadAllBytes(wave));
            float[] Segment(int i)
            {
                // A little either side: the scene's line and the sound written by then arrive a few hundredths of a second apart.
                long margin = rate / 10;
                long from = Math.Clamp((opened[i].WaveBytes - dataAt) / frameBytes - margin, 0, samples.Length);
                long to = i + 1 < opened.Count ? Math.Clamp((opened[i + 1].WaveBytes - dataAt) / frameBytes + margin, from, samples.Length) : samples.Length;
                return samples.AsSpan((int)from, (int)(to - from)).ToArray();
            }
            int longest = (int)(Heard.TemplateSeconds * rate);
            var loadings = Enumerable.Range(0, opened.Count).Where(i => opened[i].Scene == "LoadingScene").Select(i => new Heard.Stretch(Segment(i), longest)).ToList();
            foreach (var (clip, scene) in Expected)
            {
                var (sound, clipRate, _, _) = Heard.Read(File.ReadAllBytes(Path.Combine(GameRun.RepositoryRoot, "scenes", "audio", clip + ".wav")));
                Assert.Equal(rate, clipRate);
                var start = Heard.Start(sound, clipRate);
                var backwards = start.Reverse().ToArray();
                var where = new Heard.Stretch(Segment(opened.FindIndex(o => o.Scene == scene)), longest);
                double found = where.Find(start).Correlation;
                // What the same search finds where the clip is not: the clip played backwards there, and the clip in the loading screens.
                double chance = Math.Max(where.Find(backwards).Correlation, loadings.Max(l => l.Find(start).Correlation));
                Assert.True(found >= 1.8 * chance, $"{clip} is not heard in {scene}: it matches {found:0.00}, where it does not play {chance:0.00}");
            }
        }
        finally
        {
            GameRun.DeleteFolder(folder);
        }
    }
}
