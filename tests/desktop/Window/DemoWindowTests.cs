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
    /// Every effect the playthrough plays, and a scene where it plays: there it must be heard over the music.
    /// An effect that comes to be played in the playthrough is one more line here.
    /// </summary>
    private static readonly (string Clip, string Scene)[] Effects =
    [
        ("BtnClick", "Main_Menue"),
        ("Swish", "SelectionScene"),
        ("SaltDroping", "Scene3"),
        ("MilkPoring", "Scene3"),
        ("StarParticle", "Scene3"),
        ("BearCheer", "Scene3"),
        ("EggCrack", "Scene4"),
        ("Blender", "Scene4"),
        ("OvenOpen", "Scene6"),
        ("OvenClose", "Scene6"),
        ("OvenTimer", "Scene6"),
        ("Ready", "Scene6"),
        ("OvenClose", "Scene7"),
        ("Eating", "Scene9"),
    ];

    /// <summary>How far every effect must stand over the music in the 400 ms after it starts.</summary>
    private const double OverTheMusicDb = 6.0;

    /// <summary>
    /// The demo in the real window for one whole playthrough, heard through OpenAL Soft's wave writer. The
    /// loading screens and the ovens are fixed waits of the game (some three minutes of play), so the demo
    /// plays at eight times a child's pace and the window runs three game frames of 1/60 s for each frame it
    /// draws: every game frame still goes through the window's input path, and every third is drawn.
    ///
    /// What it hears: the output in two channels at the clips' own rate, taken apart into the music and the
    /// effects (see <see cref="Unmixed"/>). Each effect of <see cref="Effects"/> is found in its scene. Where it
    /// is heard most clearly it has its own level; where it stands highest, its level (its RMS over the 400 ms
    /// after it starts, or over all of it when it is shorter, at the scale it has in the output) must stand at
    /// least 6 dB over the music's RMS, both channels, over the same span of the output; and under every place
    /// it plays the music is ducked. A click, over in less than a loaded machine's frame, is held only to its
    /// level and the duck's first step. At
    /// three game frames a drawn frame the game's glides run three times quicker than in play; the headless
    /// tests hold their times.
    /// </summary>
    [Fact]
    public void TheDemoPlaysAWholePlaythroughInTheWindowAndEveryEffectIsHeardOverTheMusic()
    {
        string folder = Directory.CreateTempSubdirectory("lb-demo-").FullName;
        // Two channels at the clips' own rate: each clip reaches the file sample for sample, mixed with the rest.
        using var sound = new SoundCapture("stereo");
        try
        {
            // Sound and music on as the parents' corner keeps them: the demo leaves them as they were.
            Directory.CreateDirectory(Path.Combine(folder, "data"));
            var settings = new JsonFileSettingsStore(Path.Combine(folder, "data", "settings.json"), new RecordingLog());
            settings.SetInt("KEEP_SOUND", 1);
            settings.SetInt("SOUND_ON", 1);
            settings.SetInt("MUSIC_ON", 1);
            using var run = GameProcess.Start(new Dictionary<string, string>(sound.Environment)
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
                // Up to the menu the playthrough comes back to: on a loaded machine the lines of the next
                // playthrough's first scenes may already be there, read in the same go.
                for (; read < lines.Count && opened.Count(o => o.Scene == "Main_Menue") < 2; read++)
                {
                    var p = lines[read].Split(' ');
                    if (p[0] == "scene-opened") opened.Add((p[1], int.Parse(p[3], CultureInfo.InvariantCulture), sound.Written));
                }
                Thread.Sleep(20);
            }
            // What the menu played as it came back has been written, and half a second beyond.
            sound.WaitForMore(0.5, run);
            Assert.Equal(0, run.Terminate());

            Assert.Equal(Playthrough, opened.Select(o => o.Scene));
            Assert.All(opened.SkipWhile(o => o.Scene != "Scene3").Take(12), o => Assert.Equal(1, o.Cake));
            string stored = File.ReadAllText(Path.Combine(run.DataDirectory, "settings.json"));
            Assert.Contains("\"IS_PRIVACY_SHOW\": 1", stored);
            Assert.Contains("\"showTessloAds\": \"true\"", stored);
            Assert.Contains("\"MUSIC_ON\": 1", stored);

            var (output, rate, dataAt, frameBytes) = Heard.ReadChannels(sound.Read());
            var (loop, loopRate, _, _) = Heard.ReadChannels(File.ReadAllBytes(AudioFile("Music")));
            Assert.Equal((2, 2, rate), (output.Length, loop.Length, loopRate));
            var heard = new Unmixed(output[0], output[1], loop[0], loop[1]);
            // A loaded machine may keep the game from feeding the music's stream for a moment, and the duck's
            // glides change the music's level within a block; the rest of the output is the music and the effects.
            Assert.True(heard.MisfitBlocks < heard.MusicGain.Length * 3 / 100,
                $"the music is not found in the output: {heard.MisfitBlocks} of {heard.MusicGain.Length} blocks do not fit it");

            (int From, int To) Segment(int i)
            {
                // A little either side: the scene's line and the sound written by then arrive a few hundredths of a second apart.
                int margin = rate / 10, length = heard.Effects.Length;
                int from = (int)Math.Clamp((opened[i].WaveBytes - dataAt) / frameBytes - margin, 0, length);
                int to = i + 1 < opened.Count ? (int)Math.Clamp((opened[i + 1].WaveBytes - dataAt) / frameBytes + margin, from, length) : length;
                return (from, to);
            }
            // Each effect apart from the others, all at once: the output is only read.
            var heardEach = Effects.AsParallel().AsOrdered().Select(effect =>
            {
                var (clip, scene) = effect;
                var failed = new List<string>();
                var (sound, clipRate, _, _) = Heard.Read(File.ReadAllBytes(AudioFile(clip)));
                if (clipRate != rate) return (Failures: new List<string> { $"{clip} is at {clipRate} Hz" }, First: int.MaxValue);
                var (from, to) = Segment(opened.FindIndex(o => o.Scene == scene));
                var found = heard.Occurrences(sound, from, to, leastCorrelation: 0.2, leastScale: 0.4);
                if (found.Count == 0) return (Failures: new List<string> { $"{clip} is not heard in {scene}" }, First: int.MaxValue);

                // Where it is heard most clearly, it sounds at the level it was made at (within 2.5 dB).
                // The bear's hum is played at half its level, under the step's own sounds.
                double played = clip == "BearCheer" ? 0.5 : 1.0;
                var clearest = found.MaxBy(f => f.Correlation);
                if (clearest.Scale / played is < 0.75 or > 1.33)
                    failed.Add($"{clip} in {scene} sounds at {clearest.Scale:0.00} of its level (at {(double)clearest.Start / rate:0.00} s)");
                int span = Math.Min(sound.Length, (int)(0.4 * rate));
                double own = 0;
                for (int i = 0; i < span; i++) own += (double)sound[i] * sound[i];
                // The game moves the music's level with its frames, three steps of 1/60 s a drawn frame here, the
                // first in the frame the effect starts in. A click (under 0.3 s) can be over before a loaded
                // machine draws the next frame (a scene loading after a press), so under it the music has only
                // begun to step aside, by at least the first step's 4 dB; under a longer effect it is all the way down.
                bool click = sound.Length < (int)(0.3 * rate);
                // Where it stands highest, a longer effect stands 6 dB over the music.
                double OverTheMusic((int Start, double Scale, double Correlation) f) =>
                    10 * Math.Log10(f.Scale * f.Scale * own / span) - 10 * Math.Log10(heard.MusicPower(f.Start, f.Start + span));
                var best = found.MaxBy(OverTheMusic);
                if (!click && OverTheMusic(best) < OverTheMusicDb)
                    failed.Add($"{clip} in {scene} stands at most {OverTheMusic(best):0.0} dB over the music (at {(double)best.Start / rate:0.00} s)");

                // Under every place it plays the music goes down, to a quarter of its volume (12 dB) under a longer
                // effect, within 0.6 s (the music is held down half a second after even the shortest effect).
                double deepest = click ? 0.7 : 0.3;
                int within = (int)(0.6 * rate);
                foreach (var (at, _, _) in found)
                {
                    double lowest = double.MaxValue;
                    for (int b = at / Unmixed.BlockFrames; b < Math.Min(heard.MusicGain.Length, (at + within) / Unmixed.BlockFrames); b++) lowest = Math.Min(lowest, heard.MusicGain[b]);
                    if (lowest > deepest)
                        failed.Add($"{clip} in {scene} at {(double)at / rate:0.00} s plays over the music, which goes no lower than {lowest:0.00} of its volume");
                }
                return (Failures: failed, First: found.Min(f => f.Start));
            }).ToList();
            var failures = heardEach.SelectMany(h => h.Failures).ToList();
            int firstEffect = heardEach.Min(h => h.First);
            Assert.True(failures.Count == 0, string.Join("\n", failures));

            // Between the effects the music comes back to its own volume (for a fifth of a second at least), and never
            // goes above it where it is found.
            Assert.InRange(heard.MusicGain.Where((_, b) => heard.Fits[b]).Max(), 0.97, 1.03);
            int after = firstEffect / Unmixed.BlockFrames, fifth = rate / 5 / Unmixed.BlockFrames;
            Assert.Contains(Enumerable.Range(after, heard.MusicGain.Length - after - fifth),
                b => Array.TrueForAll(heard.MusicGain[b..(b + fifth)], g => g is > 0.97 and < 1.03));
        }
        finally
        {
            GameProcess.DeleteFolder(folder);
        }
    }

    private static string AudioFile(string clip) => Path.Combine(GameProcess.RepositoryRoot, "scenes", "audio", clip + ".wav");
}
