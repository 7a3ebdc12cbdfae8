using System.Diagnostics;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// Kiosk mode on a desktop with a window manager (openbox): the manager's own shortcuts never reach it, a
/// minimized window or one taken out of full screen comes straight back, and F12 saves nothing. Outside
/// kiosk mode the same desktop does what it always does, and F12 saves at most a picture a second.
/// </summary>
[Collection(WindowCollection.Name)]
public class KioskWindowTests
{
    private static int Pictures(GameProcess run) =>
        Directory.Exists(run.PicturesDirectory) ? Directory.GetFiles(run.PicturesDirectory, "*.png").Length : 0;

    private static void Within(double seconds, Func<bool> condition, string what) =>
        Assert.True(XDesktop.Within(seconds, condition), what);

    [Fact]
    public void InKioskModeAltSpaceNeverReachesTheWindowManagerAMinimizedOrUnFullScreenedWindowComesStraightBackAndF12SavesNothing()
    {
        using var desktop = Openbox.Start();
        string data = ParentsWindowTests.DataFolder(("KIOSK_MODE", 1), ("IS_PRIVACY_SHOW", 1));
        try
        {
            var (run, window) = GameProcess.StartFocused(new Dictionary<string, string>
            {
                ["LITTLEBAKER_WINDOW"] = "900x600",
                ["LITTLEBAKER_DATA_DIR"] = data,
            });
            using var _ = run;
            Within(10, () => XDesktop.IsFullScreen(window), "the kiosk window goes full screen");

            // The game holds the keyboard, so the manager's window menu never opens.
            Within(5, XDesktop.KeyboardHeld, "the kiosk window holds the keyboard");
            XDo.Run("key", "alt+space");
            Thread.Sleep(1000);
            Assert.Equal(0, XDesktop.OthersShown(window));

            for (int i = 0; i < 5; i++)
            {
                XDo.Press("F12");
                Thread.Sleep(300);
            }
            Thread.Sleep(1500);
            Assert.Equal(0, Pictures(run));

            // The game answers in its next frames, which a loaded machine draws late, and the manager then
            // carries the answer out: once the game has said it saw the change, half a second of its time.
            XDo.Run("windowminimize", window);
            Within(5, () => !XDesktop.IsViewable(window) || XDesktop.IsFullScreen(window), "the window manager minimized the window, or it is already back");
            run.WaitForLine(l => l.StartsWith("kiosk: the window was minimized", StringComparison.Ordinal));
            run.WaitGameSeconds(0.5);
            Within(3, () => XDesktop.IsViewable(window) && XDesktop.IsFullScreen(window), "the minimized kiosk window comes back, full screen");
            Within(5, XDesktop.KeyboardHeld, "the kiosk window holds the keyboard again");

            XDesktop.AskToLeaveFullScreen(window);
            run.WaitForLine(l => l.StartsWith("kiosk: the window was taken out of full screen", StringComparison.Ordinal));
            run.WaitGameSeconds(0.5);
            Within(3, () => XDesktop.IsViewable(window) && XDesktop.IsFullScreen(window), "the kiosk window goes back to full screen");

            Assert.False(run.HasExited);
            Assert.Equal(0, run.Terminate());
        }
        finally
        {
            GameProcess.DeleteFolder(data);
        }
    }

    [Fact]
    public void OutsideKioskModeTheDesktopHasItsWayAndTwentyQuickF12PressesSaveAtMostAPictureASecond()
    {
        using var desktop = Openbox.Start();
        string data = ParentsWindowTests.DataFolder(("IS_PRIVACY_SHOW", 1));
        try
        {
            var (run, window) = GameProcess.StartFocused(new Dictionary<string, string>
            {
                ["LITTLEBAKER_WINDOW"] = "900x600",
                ["LITTLEBAKER_DATA_DIR"] = data,
            });
            using var _ = run;
            Thread.Sleep(500);

            // What kiosk mode keeps away: the window menu on Alt+Space (and the keyboard is anyone's).
            Assert.False(XDesktop.KeyboardHeld(), "the window holds the keyboard outside kiosk mode");
            XDo.Run("key", "alt+space");
            Within(3, () => XDesktop.OthersShown(window) == 1, "the window manager's menu opens on Alt+Space");
            XDo.Run("key", "Escape");
            Within(3, () => XDesktop.OthersShown(window) == 0, "the menu closes on Esc");

            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 20; i++) XDo.Press("F12");
            Thread.Sleep(1500);
            double seconds = clock.Elapsed.TotalSeconds;
            int saved = Pictures(run);
            Assert.True(saved >= 2 && saved <= (int)seconds + 1, $"{saved} pictures in {seconds:0.0} s");

            // Full screen left when asked, and minimized when asked: the window stays as the desktop put it.
            XDo.Press("F11");
            Within(5, () => XDesktop.IsFullScreen(window), "F11 takes the window to full screen");
            XDesktop.AskToLeaveFullScreen(window);
            Within(3, () => !XDesktop.IsFullScreen(window), "the window manager takes the window out of full screen");
            XDo.Run("windowminimize", window);
            Within(3, () => !XDesktop.IsViewable(window), "the window manager minimizes the window");
            Thread.Sleep(1500);
            Assert.False(XDesktop.IsViewable(window), "the window came back by itself outside kiosk mode");
            Assert.Equal(0, run.Terminate());
        }
        finally
        {
            GameProcess.DeleteFolder(data);
        }
    }
}
