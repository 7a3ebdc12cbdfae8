using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// In the real window: the settings a classroom's computer gives every user (a locked value wins over the
/// player's own, an unlocked one does not, a damaged file is told in one line and left out), and the privacy
/// policy, a page of the game that the menu's shield opens behind the gate.
/// </summary>
public class ClassroomWindowTests
{
    /// <summary>The gate's number keys, the page's mint Close button and its cream panel.</summary>
    private static readonly Rgb Key = new(250, 206, 105);
    private static readonly Rgb CloseGreen = Menus.Mint;
    private static readonly Rgb Cream = new(255, 249, 238);

    private static string SystemFile(string folder, string json)
    {
        string file = Path.Combine(folder, "classroom.json");
        File.WriteAllText(file, json);
        return file;
    }

    [Theory]
    [InlineData("""{ "kiosk": { "value": true, "locked": true } }""", true)]
    [InlineData("""{ "kiosk": true }""", false)]
    public void KioskLockedForEveryUserWinsOverThePlayersOwnChoiceAndUnlockedItDoesNot(string classroom, bool kiosk)
    {
        // The player has switched kiosk mode off in the parents' corner.
        string data = ParentsWindowTests.DataFolder(("KIOSK_MODE", 0), ("IS_PRIVACY_SHOW", 1));
        try
        {
            var (run, window) = GameProcess.StartFocused(new Dictionary<string, string>
            {
                ["LITTLEBAKER_WINDOW"] = "900x600",
                ["LITTLEBAKER_DATA_DIR"] = data,
                ["LITTLEBAKER_SYSTEM_SETTINGS"] = SystemFile(data, classroom),
            });
            using var _ = run;
            if (kiosk)
            {
                // Xvfb runs no window manager to carry out the game's full-screen request; do what one would.
                var (screenWidth, screenHeight) = XDesktop.ScreenSize();
                XDo.Run("windowmove", "--sync", window, "0", "0");
                XDo.Run("windowsize", "--sync", window, screenWidth.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    screenHeight.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            run.WaitGameSeconds(0.5);

            XDisplay.Current.AskToClose(window);   // as the window's close button does
            if (!kiosk)
            {
                Assert.Equal(0, run.WaitForExit());
                return;
            }
            run.WaitGameSeconds(1.5);
            Assert.False(run.HasExited, "the close button ended the game that the computer keeps in kiosk mode");
            // F12 saves nothing in kiosk mode; the screen's own picture, which the window fills.
            XDesktop.Screen().AssertAtWorld(-3.35f, -1.3f, Key, "the gate's key 1", tolerance: 30);
        }
        finally
        {
            GameProcess.DeleteFolder(data);
        }
    }

    [Theory]
    [InlineData("""{ "kiosk": tru""", "is not valid JSON")]
    [InlineData("""{ "kiosk": "yes" }""", "\"kiosk\"")]
    [InlineData("""[true]""", "")]
    public void ADamagedClassroomFileIsToldInOneLineAndLeftOutAndTheGameStartsAsThePlayerLeftIt(string classroom, string told)
    {
        string data = ParentsWindowTests.DataFolder(("IS_PRIVACY_SHOW", 1));
        try
        {
            string file = SystemFile(data, classroom);
            var (run, window) = GameProcess.StartFocused(new Dictionary<string, string>
            {
                ["LITTLEBAKER_WINDOW"] = "900x600",
                ["LITTLEBAKER_DATA_DIR"] = data,
                ["LITTLEBAKER_SYSTEM_SETTINGS"] = file,
            });
            using var _ = run;
            var lines = run.Output.Where(l => l.Contains(file, StringComparison.Ordinal)).ToArray();
            var line = Assert.Single(lines);
            Assert.StartsWith("warning: " + file + " ", line);
            Assert.Contains(told, line);
            Assert.EndsWith("; it is left out.", line);
            // Not in kiosk mode: the window keeps its size and the close button ends the game.
            Assert.Equal((900, 600), XDesktop.Size(window));
            XDisplay.Current.AskToClose(window);
            Assert.Equal(0, run.WaitForExit());
        }
        finally
        {
            GameProcess.DeleteFolder(data);
        }
    }

    [Fact]
    public void TheShieldOpensThePrivacyPolicyAsAPageOfTheGameOnceTheGateIsAnsweredAndCloseShutsIt()
    {
        string data = ParentsWindowTests.DataFolder(("IS_PRIVACY_SHOW", 1));
        try
        {
            using var game = GameWindow.Open(900, 600, new Dictionary<string, string>
            {
                ["LITTLEBAKER_DATA_DIR"] = data,
                ["LITTLEBAKER_SEED"] = "42",
            });
            game.Tap(-6.45f, 4.05f);   // the shield, top left
            game.Wait(1);
            var gate = game.Shot();
            gate.AssertAtWorld(-3.35f, -1.3f, Key, "the gate's key 1", tolerance: 30);
            Assert.False(gate.AtWorld(-1f, -3.1f).Near(CloseGreen, 30), "the page showed before the gate was answered");

            // The run is seeded and nothing on the menu draws from the random source: the gate asks the seed's first sum.
            var (a, b) = LittleBaker.Game.ParentalGate.NewSum(new XorShiftRandom(42));
            foreach (int digit in new[] { (a + b) / 10, (a + b) % 10 })
            {
                int index = (digit + 9) % 10;   // keys 1 to 5, then 6 to 9 and 0
                game.Tap(-3f + 1.5f * (index % 5), index < 5 ? -1.15f : -2.55f);
            }
            game.Wait(1);
            var page = game.Shot();
            page.AssertAtWorld(-1f, -3.1f, CloseGreen, "the page's Close button, in the middle", tolerance: 30);
            // The settings' policy address is an example one, so no button offers the web.
            page.AssertAtWorld(-2.5f, -3f, Cream, "the panel where the web button would stand", tolerance: 20);
            page.AssertAtWorld(-3.35f, -1.3f, Cream, "the gate has gone", tolerance: 20);

            game.Tap(-1f, -3.1f);
            game.Wait(1);
            Assert.False(game.Shot().AtWorld(-1f, -3.1f).Near(CloseGreen, 30), "Close left the page up");
        }
        finally
        {
            GameProcess.DeleteFolder(data);
        }
    }
}
