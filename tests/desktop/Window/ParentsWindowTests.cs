using System.Globalization;
using System.Numerics;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The parents' switches in the real window: tap to place played with clicks alone, and kiosk mode, where
/// neither Alt+F4 nor the window's close button ends the game until a grown-up has passed the gate.
/// </summary>
public class ParentsWindowTests
{
    /// <summary>A data folder whose settings file already holds <paramref name="ints"/>, as the parents' corner leaves it.</summary>
    internal static string DataFolder(params (string Key, int Value)[] ints)
    {
        string folder = Directory.CreateTempSubdirectory("lb-parents-").FullName;
        GameRun.WriteSettings(folder, ints);
        return folder;
    }

    [Fact]
    public void WithTapToPlaceOnTheDryIngredientsArePouredWithClicksAloneAndNextOpensTheLoadingScreen()
    {
        string data = DataFolder(("TAP_TO_PLACE", 1));
        try
        {
            // Four frames of game time for each frame shown: the clicks are what is tested, not the pace.
            using var game = GameWindow.Open(1500, 1000, new Dictionary<string, string>
            {
                ["LITTLEBAKER_SCENE"] = "Scene3",
                ["LITTLEBAKER_DATA_DIR"] = data,
                ["LITTLEBAKER_FAST_FORWARD"] = "4",
            }, "--input-log", "input.log");

            // A click on the pack lifts it; a click on the bowl (world (0, -1.75)) sends it there; then it pours.
            foreach (var pack in new[] { (3.562f, -0.362f), (-3.35f, -2.462f), (4.15f, -1.863f), (-3.938f, -0.3f) })
            {
                game.Tap(pack.Item1, pack.Item2);
                game.Wait(1.2);
                game.Tap(0f, -1.75f);
                game.Wait(10.5);   // carried to the bowl, into it, tilted, six seconds of pouring and upright
            }
            game.Tap(6.15f, 0f);   // Next
            game.Run.WaitForLine(l => l.StartsWith("scene-opened LoadingScene ", StringComparison.Ordinal));
            game.Wait(0.25);   // the log is written once the frame that opened it is done, the release a frame later

            var touches = game.Touches();
            Assert.Equal(18, touches.Length);   // a press and a release for each click: four packs, two clicks each, and Next
            Assert.All(touches, t => Assert.True(t.StartsWith("Began", StringComparison.Ordinal) || t.StartsWith("Ended", StringComparison.Ordinal), t));
        }
        finally
        {
            GameRun.DeleteFolder(data);
        }
    }

    /// <summary>The keys of the gate's sum for a run seeded with <paramref name="seed"/>, as world points: the first gate's.</summary>
    internal static IEnumerable<(float X, float Y)> FirstAnswer(ulong seed)
    {
        var (a, b) = LittleBaker.Game.ParentalGate.NewSum(new XorShiftRandom(seed));
        foreach (int digit in new[] { (a + b) / 10, (a + b) % 10 })
        {
            int index = (digit + 9) % 10;   // keys 1 to 5, then 6 to 9 and 0
            yield return (-3f + 1.5f * (index % 5), index < 5 ? -1.15f : -2.55f);
        }
    }

    private static readonly Rgb SwitchOnMint = new(127, 215, 183), KnobWhite = new(255, 253, 248);

    [Fact]
    public void TheCornerOpensThroughTheGateAndAClickOnARowTurnsItsSwitchAtOnceWhereItStands()
    {
        string data = DataFolder(("IS_PRIVACY_SHOW", 1), ("KEEP_SOUND", 1));
        try
        {
            using var game = GameWindow.Open(1500, 1000, new Dictionary<string, string>
            {
                ["LITTLEBAKER_DATA_DIR"] = data,
                ["LITTLEBAKER_SEED"] = "7",
            });
            Menus.Click(game, Menus.Setting, 0.7);
            Menus.Click(game, (105, 331), 1.0);   // the lock, folded out
            foreach (var key in FirstAnswer(7)) game.Tap(key.X, key.Y);
            game.Wait(0.6);

            // The rows stand 1.32 apart from (0, 1.7): a switch's left end is its knob when off, mint when on.
            var shot = game.Shot();
            shot.AssertAtWorld(2.85f, 1.7f, KnobWhite, "tap to place, off: its knob", tolerance: 30);
            shot.AssertAtWorld(2.85f, -0.94f, SwitchOnMint, "keep sound, on as stored", tolerance: 30);

            game.Tap(-1f, 1.7f);   // the words of the first row
            game.Wait(0.3);
            game.Shot().AssertAtWorld(2.85f, 1.7f, SwitchOnMint, "tap to place, turned on", tolerance: 30);
            var stored = new JsonFileSettingsStore(Path.Combine(data, "settings.json"), new RecordingLog());
            Assert.Equal(1, stored.GetInt("TAP_TO_PLACE"));
        }
        finally
        {
            GameRun.DeleteFolder(data);
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The window pixel of a world point when the game fills a screen of <paramref name="screen"/> pixels.</summary>
    private static (int X, int Y) Pixel((int Width, int Height) screen, float x, float y)
    {
        var p = Letterbox.WorldToScreen(new Vector2(x, y), Letterbox.Fit(screen.Width, screen.Height, 1.5f), Vector2.Zero, 5f, 1.5f);
        return ((int)p.X, (int)p.Y);
    }

    private static readonly Rgb Key = new(250, 206, 105);

    [Fact]
    public void InKioskModeTheWindowStaysFullScreenAndAltF4OrTheCloseButtonBringUpTheGateAndOnlyItsAnswerQuits()
    {
        var size = XDo.Run("getdisplaygeometry").Split(' ').Select(int.Parse).ToArray();
        var screen = (size[0], size[1]);
        string data = DataFolder(("KIOSK_MODE", 1), ("IS_PRIVACY_SHOW", 1));
        try
        {
            var (run, window) = GameRun.StartFocused(new Dictionary<string, string>
            {
                ["LITTLEBAKER_WINDOW"] = "900x600",
                ["LITTLEBAKER_DATA_DIR"] = data,
                ["LITTLEBAKER_SEED"] = "42",
            });
            using var _ = run;
            Thread.Sleep(800);
            // Xvfb runs no window manager to carry out the game's full-screen request; do what one would.
            XDo.Run("windowmove", "--sync", window, "0", "0");
            XDo.Run("windowsize", "--sync", window, Text(screen.Item1), Text(screen.Item2));
            Thread.Sleep(500);
            XDo.Press("F11");
            Thread.Sleep(500);
            // F12 saves nothing in kiosk mode: the pictures are the screen's own.
            string shot = Path.Combine(run.Folder, "screen.png");
            var menu = XDesktop.Shot(shot);
            Assert.Equal(screen, XDesktop.Size(window));   // full screen, and F11 kept it there
            Assert.False(menu.AtWorld(-3.35f, -1.3f).Near(Key, 30), "no gate yet");

            XDo.Run("key", "alt+F4");
            run.WaitGameSeconds(1.5);
            var gate = XDesktop.Shot(shot);
            gate.AssertAtWorld(-3.35f, -1.3f, Key, "the gate's key 1", tolerance: 30);
            Assert.False(run.HasExited, "Alt+F4 ended the game in kiosk mode");

            var close = Pixel(screen, 3.85f, 2.15f);
            XDo.Click(window, close.X, close.Y, run.WaitForNextFrame);
            run.WaitGameSeconds(0.6);
            Assert.False(XDesktop.Shot(shot).AtWorld(-3.35f, -1.3f).Near(Key, 30), "the gate's close button closed it");

            XDisplay.Current.AskToClose(window);   // as the window's close button does
            run.WaitGameSeconds(1.5);
            XDesktop.Shot(shot).AssertAtWorld(-3.35f, -1.3f, Key, "the gate, again", tolerance: 30);
            Assert.False(run.HasExited, "the close button ended the game in kiosk mode");

            // The run is seeded and nothing on the menu draws from the random source: the gates show the
            // first sum and the second sum of the seed.
            var rng = new XorShiftRandom(42);
            LittleBaker.Game.ParentalGate.NewSum(rng);   // the first gate's, closed
            var (a, b) = LittleBaker.Game.ParentalGate.NewSum(rng);
            foreach (int digit in new[] { (a + b) / 10, (a + b) % 10 })
            {
                int index = (digit + 9) % 10;   // keys 1 to 5, then 6 to 9 and 0
                var key = Pixel(screen, -3f + 1.5f * (index % 5), index < 5 ? -1.15f : -2.55f);
                XDo.Click(window, key.X, key.Y, run.WaitForNextFrame);
            }
            Assert.Equal(0, run.WaitForExit());
        }
        finally
        {
            GameRun.DeleteFolder(data);
        }
    }
}
