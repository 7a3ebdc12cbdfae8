using System.Globalization;
using System.Text;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The first step played with fingers on a touch screen in the real window: the game pushes the finger
/// events of a script (--test-fingers) into its own window's event queue, each with the mouse event the
/// system makes of a finger, so they take the whole road a touch screen's fingers take. The window is
/// 1500 x 1000, all view, so world point (x, y) is the window's (0.5 + x / 15, 0.5 - y / 10).
/// The game runs four frames of its time for each frame it shows; the script counts the game's frames.
/// </summary>
public class FingerWindowTests
{
    /// <summary>Into the bowl, tilt, six seconds of pouring and upright, and a second more: 8.5 s.</summary>
    private const int PourFrames = 510;

    /// <summary>Where each pack stands, in its order, and where the finger takes it over the bowl.</summary>
    private static readonly ((float X, float Y) From, (float X, float Y) To)[] Packs =
    [
        ((4.05f, 0.52f), (-0.03f, -2.36f)),     // flour
        ((-3.35f, -2.462f), (0f, -2.3f)),       // sugar
        ((4.15f, -1.863f), (0f, -2.3f)),        // baking powder
        ((-3.938f, -0.3f), (0f, -2.3f)),        // milk
    ];

    private static readonly (float X, float Y) Next = (6.15f, 0f);

    /// <summary>A script of finger events, written as the game reads it.</summary>
    private sealed class Script
    {
        private readonly StringBuilder _text = new();

        private static string N(float world, bool across) =>
            (across ? 0.5f + world / 15f : 0.5f - world / 10f).ToString("0.######", CultureInfo.InvariantCulture);

        public Script Finger(string action, int finger, (float X, float Y) at)
        {
            _text.Append(CultureInfo.InvariantCulture, $"{action} {finger} {N(at.X, true)} {N(at.Y, false)}\n");
            return this;
        }

        public Script Wait(int frames)
        {
            _text.Append(CultureInfo.InvariantCulture, $"wait {frames}\n");
            return this;
        }

        public string Save(string folder)
        {
            string path = Path.Combine(folder, "fingers.txt");
            File.WriteAllText(path, _text.ToString());
            return path;
        }
    }

    private static (float X, float Y) Between((float X, float Y) a, (float X, float Y) b, float t) => (a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>Plays the script in Scene3 until the loading screen opens, and gives back the game's input log.</summary>
    private static string[] Play(Script script)
    {
        string folder = Directory.CreateTempSubdirectory("lb-fingers-").FullName;
        try
        {
            using var game = GameWindow.Open(1500, 1000, new Dictionary<string, string>
            {
                ["LITTLEBAKER_SCENE"] = "Scene3",
                ["LITTLEBAKER_FAST_FORWARD"] = "4",
            }, "--input-log", "input.log", "--test-fingers", script.Save(folder));
            game.Run.WaitForLine(l => l == "test-fingers done");
            game.Run.WaitForLine(l => l.StartsWith("scene-opened LoadingScene ", StringComparison.Ordinal));
            game.Wait(0.25);   // the log is written once the frame is done, the release a frame later
            return game.Touches();
        }
        finally
        {
            GameRun.DeleteFolder(folder);
        }
    }

    /// <summary>Every touch of the log, by its number: its phases in order.</summary>
    private static Dictionary<string, List<string>> ByTouch(string[] log)
    {
        var touches = new Dictionary<string, List<string>>();
        foreach (var line in log)
            foreach (var entry in line.Split("; "))
            {
                // "Phase x y finger N": a touch without a finger is the mouse's.
                var words = entry.Split(' ');
                Assert.True(words.Length == 5 && words[3] == "finger", $"a touch that is not a finger's: \"{entry}\" in \"{line}\"");
                if (!touches.TryGetValue(words[4], out var phases)) touches[words[4]] = phases = [];
                phases.Add(words[0]);
            }
        return touches;
    }

    /// <summary>Each touch begins once, ends once (or is cancelled) and nothing of it comes after its end.</summary>
    private static void AssertEachTouchOnce(Dictionary<string, List<string>> touches)
    {
        foreach (var (finger, phases) in touches)
        {
            Assert.Equal("Began", phases[0]);
            Assert.Single(phases, p => p == "Began");
            Assert.Contains(phases[^1], new[] { "Ended", "Cancelled" });
            Assert.Single(phases, p => p is "Ended" or "Cancelled");
            Assert.True(phases.All(p => p is "Began" or "Moved" or "Stationary" or "Ended" or "Cancelled"), $"touch {finger}: {string.Join(" ", phases)}");
        }
    }

    [Fact]
    public void The_first_step_is_played_with_one_finger_at_a_time_and_the_mouse_the_system_makes_of_it_is_never_seen()
    {
        var script = new Script();
        foreach (var (from, to) in Packs)
        {
            script.Finger("down", 1, from).Wait(10);
            for (int i = 1; i <= 12; i++) script.Finger("move", 1, Between(from, to, i / 12f)).Wait(2);
            script.Wait(10).Finger("up", 1, to).Wait(PourFrames);
        }
        // A tap quicker than a frame: down and up come between the same two frames.
        script.Finger("down", 1, Next).Finger("up", 1, Next);

        var log = Play(script);

        Assert.Equal("Began 4.0500 0.5200 finger 1", log[0]);
        Assert.Equal("Began 6.1500 0.0000 finger 5", log[^2]);
        Assert.Equal("Ended 6.1500 0.0000 finger 5", log[^1]);
        var touches = ByTouch(log);
        Assert.Equal([1, 2, 3, 4, 5], touches.Keys.Select(k => int.Parse(k, CultureInfo.InvariantCulture)).Order().ToArray());
        AssertEachTouchOnce(touches);
        // Never two at once: one finger was down at a time.
        Assert.DoesNotContain(log, l => l.Contains("; ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two children at the table: for each pack one finger goes down on it and drags it to the bowl while a
    /// second finger, down a moment later, wanders over the wall; both send several moves between two frames;
    /// a third finger that goes down while the two are held is not seen at all. The fingers take turns:
    /// the one that wandered drags the next pack. The first finger down is the one the step follows, so
    /// every pack reaches the bowl and the step ends with Next.
    /// </summary>
    [Fact]
    public void Two_fingers_drag_the_packs_in_a_storm_of_moves_and_no_touch_is_seen_twice()
    {
        var random = new Random(23);
        (float X, float Y) Wall() => (-7f + 14f * random.NextSingle(), 2.5f + 2f * random.NextSingle());
        var script = new Script();
        for (int p = 0; p < Packs.Length; p++)
        {
            var (from, to) = Packs[p];
            int dragger = p % 2 == 0 ? 1 : 2, wanderer = 3 - dragger;
            var wandering = Wall();
            script.Finger("down", dragger, from).Wait(4).Finger("down", wanderer, wandering).Wait(6);
            // The third finger comes down on the next pack (or Next) and goes again while the two are held.
            var third = p + 1 < Packs.Length ? Packs[p + 1].From : Next;
            for (int i = 1; i <= 12; i++)
            {
                var along = Between(from, to, i / 12f);
                // Several moves of each finger between two frames, as a quick hand makes them.
                script.Finger("move", dragger, (along.X + 0.05f, along.Y - 0.05f)).Finger("move", wanderer, wandering = Wall())
                    .Finger("move", dragger, along).Finger("move", wanderer, wandering = Wall());
                if (i == 4) script.Finger("down", 9, third);
                if (i == 5) script.Finger("move", 9, (third.X, third.Y + 1f));
                if (i == 7) script.Finger("up", 9, (third.X, third.Y + 1f));
                script.Wait(2);
            }
            script.Wait(6).Finger("up", dragger, to).Wait(3);
            script.Finger("move", wanderer, Wall()).Wait(3).Finger("up", wanderer, Wall()).Wait(PourFrames);
        }
        // A quick tap on the wall and one on Next, each down and up between the same two frames.
        script.Finger("down", 2, (-6f, 4f)).Finger("up", 2, (-6f, 4f)).Wait(30);
        script.Finger("down", 1, Next).Finger("up", 1, Next);

        var log = Play(script);

        Assert.Equal("Began 4.0500 0.5200 finger 1", log[0]);
        Assert.Equal("Began -6.0000 4.0000 finger 13", log[^4]);
        Assert.Equal("Ended 6.1500 0.0000 finger 14", log[^1]);
        var touches = ByTouch(log);
        // Four packs, four wandering fingers and the two taps; the third fingers (each press numbered all the same) are none of them.
        Assert.Equal([1, 2, 4, 5, 7, 8, 10, 11, 13, 14], touches.Keys.Select(k => int.Parse(k, CultureInfo.InvariantCulture)).Order().ToArray());
        AssertEachTouchOnce(touches);
        // Both fingers reached the game in the same frames: the wanderer second, after the dragger.
        Assert.Contains(log, l => l.StartsWith("Moved", StringComparison.Ordinal) && l.Contains("finger 1; Moved", StringComparison.Ordinal) && l.EndsWith("finger 2", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("finger 4; Moved", StringComparison.Ordinal) && l.EndsWith("finger 5", StringComparison.Ordinal));
    }
}
