namespace LittleBaker.Desktop.Tests;

/// <summary>The host's part of kiosk mode and of F12: which window repairs are asked for, and when a picture is taken.</summary>
public class KioskHostTests
{
    // SDL's own numbers for its window flags: full screen 0x1, shown 0x4, hidden 0x8, minimized 0x40, desktop full screen 0x1001.
    [Theory]
    [InlineData(0x1005u, true, true, true, KioskRepair.None)]              // shown, full screen, covering its display
    [InlineData(0x1045u, true, false, true, KioskRepair.BringBack)]        // minimized (SDL keeps full screen set meanwhile)
    [InlineData(0x0044u, true, false, true, KioskRepair.BringBack)]        // minimized and out of full screen: back first, full screen after
    [InlineData(0x1009u, true, true, true, KioskRepair.BringBack)]         // hidden (unmapped)
    [InlineData(0x0004u, true, false, true, KioskRepair.FullScreenAgain)]  // shown, and SDL knows it is out of full screen
    [InlineData(0x1005u, true, false, true, KioskRepair.FullScreenAgain)]  // taken out by the desktop: SDL still says full screen
    [InlineData(0x1005u, true, false, false, KioskRepair.None)]            // never given the whole display (no window manager): not asked again
    [InlineData(0x0004u, false, false, false, KioskRepair.None)]           // not full screen yet: the first frame's business
    [InlineData(0x0048u, false, false, false, KioskRepair.BringBack)]      // hidden before its first full screen
    [InlineData(0x0000u, true, false, true, KioskRepair.None)]             // no SDL to ask
    public void AKioskWindowIsBroughtBackWhenMinimizedOrHiddenAndPutBackInFullScreenWhenTheDesktopTookItOut(
        uint flags, bool meantFullScreen, bool coversDisplay, bool hasCovered, KioskRepair expected) =>
        Assert.Equal(expected, KioskWindow.Needed((SdlWindowFlags)flags, meantFullScreen, coversDisplay, hasCovered));

    /// <summary>
    /// Frames at 60 a second for <paramref name="seconds"/>; F12 pressed at the given times, kiosk mode on from
    /// <paramref name="kioskFrom"/>. The times of the frames whose picture was taken.
    /// </summary>
    private static List<double> Taken(double[] presses, double seconds, double kioskFrom = double.PositiveInfinity)
    {
        var pictures = new PlayerPictures();
        var taken = new List<double>();
        int next = 0;
        for (int frame = 0; frame <= seconds * 60; frame++)
        {
            double now = 100.0 + frame / 60.0;   // the steady clock does not start at 0
            bool kiosk = now - 100.0 >= kioskFrom;
            for (; next < presses.Length && 100.0 + presses[next] <= now; next++) pictures.Pressed(kiosk);
            if (pictures.Due(now, kiosk)) taken.Add(Math.Round(now - 100.0, 3));
        }
        return taken;
    }

    [Fact]
    public void OutsideKioskTheFirstPressIsTakenAtOnceAndPressesWithinASecondMakeOnePictureOnceTheSecondIsUp()
    {
        var taken = Taken([0.5, 0.8, 1.0, 1.3, 1.45], 4);
        Assert.Equal([0.5, 1.5], taken);
    }

    [Fact]
    public void TwentyPressesInTwoSecondsMakeAPictureASecondAndPressesFarApartEachTheirOwnAtOnce()
    {
        var quick = Taken(Enumerable.Range(0, 20).Select(i => 0.1 * i).ToArray(), 4);
        Assert.Equal([0.0, 1.0, 2.0], quick);
        var apart = Taken([0.25, 1.5, 3.0], 4);
        Assert.Equal([0.25, 1.5, 3.0], apart);
    }

    [Fact]
    public void InKioskModeNoPressIsEverTakenAndOneStillWaitingWhenKioskModeComesOnIsDropped()
    {
        Assert.Empty(Taken(Enumerable.Range(0, 20).Select(i => 0.1 * i).ToArray(), 4, kioskFrom: 0));
        // The second press waits for 1.0; kiosk mode comes on at 0.9.
        Assert.Equal([0.0], Taken([0.0, 0.5], 3, kioskFrom: 0.9));
    }
}
