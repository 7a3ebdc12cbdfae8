/*
 * Checks where the game window opens and how that place survives between runs. The placement tests
 * pass plain rectangles and mouse coordinates to WindowPlacement, so they need no real screen, and
 * compare exact pixels. The file tests save and load a WindowState through WindowStateFile in a
 * temporary folder, and read the warnings from a recording log. Both halves hold to one rule: a
 * remembered place that can't be used, or a file that can't be read, gives way to a fresh place
 * instead of an error.
 */
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// The height limit is cut to whole pixels before the width follows from it: 85% of 768 is
    /// 652.8, so 652, and 652 * 3 / 2 = 978. Rounding up to 653 would break the 85% bound asserted
    /// below.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 1500, 1000)] // fits: the preferred size
    [InlineData(1920, 1200, 1500, 1000)] // 1000 is just within 85% of 1200
    [InlineData(1920, 1080, 1377, 918)]  // 85% of 1080 = 918 is the limit
    [InlineData(1366, 768, 978, 652)]
    [InlineData(1080, 1920, 918, 612)]   // a portrait screen: the width limits
    public void OpensAtThePreferredSizeOrTheLargest3By2That85PercentHolds(int screenW, int screenH, int w, int h)
    {
        var size = WindowPlacement.InitialSize(new PixelRect(0, 0, screenW, screenH));

        Assert.Equal((w, h), size);
        Assert.True(size.Width <= screenW * 0.85f && size.Height <= screenH * 0.85f);
    }

    /// <summary>
    /// The two displays meet at x = 1920, and the right one reaches 360 pixels lower. Left comes
    /// first in the lists below, which makes it the fallback.
    /// </summary>
    private static readonly PixelRect Left = new(0, 0, 1920, 1080);
    private static readonly PixelRect Right = new(1920, 0, 2560, 1440);

    [Fact]
    public void AFreshWindowIsCentredOnTheDisplayUnderTheMouse()
    {
        // The mouse at x = 2500 is on the right display, so the free space is halved there: (2560
        // - 1500) / 2 = 530 from its left edge and (1440 - 1000) / 2 = 220 from its top.
        var state = WindowPlacement.Choose(null, [Left, Right], 2500, 700);

        Assert.Equal(new WindowState(1920 + 530, 220, 1500, 1000, false), state);
    }

    [Fact]
    public void TheMouseOffEveryDisplayFallsBackToTheFirst() =>
        Assert.Equal(WindowPlacement.Centred(Left, (1377, 918)), WindowPlacement.Choose(null, [Left, Right], -50, -50));

    /// <summary>
    /// The window is 1200 by 800. At x = -1140 its right edge is at 60, too little to keep; at y =
    /// 1400 only 40 rows remain on the right display. At x = 1850 it has 70 columns on the left
    /// display and the other 1130 on the right, which is enough.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]     // well inside the left display
    [InlineData(3000, 300, true)]    // on the right display
    [InlineData(1850, 500, true)]    // straddling both
    [InlineData(5000, 300, false)]   // beyond every display: that display was unplugged
    [InlineData(100, -70, false)]    // its top edge (under the title bar) above every display
    [InlineData(1850, 1400, false)]  // only a sliver left at the bottom
    [InlineData(-1140, 300, false)]  // only 60 px reach onto the left display
    public void ARememberedWindowIsKeptWhileItsTopIsOnADisplay(int x, int y, bool kept)
    {
        var remembered = new WindowState(x, y, 1200, 800, false);

        var state = WindowPlacement.Choose(remembered, [Left, Right], 10, 10);

        Assert.Equal(kept, state == remembered);
        // The mouse at (10, 10) is on the left display, so a dropped place becomes the fresh one
        // there.
        if (!kept) Assert.Equal(WindowPlacement.Centred(Left, (1377, 918)), state);
    }

    /// <summary>
    /// In the second case x + width wraps to -1296 in 32-bit arithmetic. In the third the right
    /// edge comes to exactly 0, so the window covers no column of the left display, while 1920 - x
    /// would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 99999, 99999)]                              // larger than any screen: it could never be shown whole
    [InlineData(2147483000, 2147483000, 2147483000, 2147483000)]  // numbers at the end of int must not overflow into a "fit"
    [InlineData(-2147483000, 10, 2147483000, 800)]
    [InlineData(100, 100, 5, 5)]                                   // too small to play in
    public void ARememberedPlaceThatFitsNoScreenIsDropped(int x, int y, int w, int h)
    {
        var state = WindowPlacement.Choose(new WindowState(x, y, w, h, false), [Left, Right], 10, 10);

        Assert.Equal(WindowPlacement.Centred(Left, (1377, 918)), state);
    }

    /// <summary>
    /// Too large a size shrinks by one factor for both sides: 4000 by 1000 is scaled by 0.48 to
    /// 1920 by 480. The minimum works on each side alone, so 100 by 50 becomes 300 by 200 and loses
    /// its 2:1 shape.
    /// </summary>
    [Theory]
    [InlineData(1200, 800, 1200, 800)]
    [InlineData(99999, 99999, 1080, 1080)]
    [InlineData(4000, 1000, 1920, 480)]
    [InlineData(100, 50, 300, 200)]
    public void AnAskedSizeIsFittedToTheDisplay(int w, int h, int fittedW, int fittedH) =>
        Assert.Equal((fittedW, fittedH), WindowPlacement.FitSize(Left, (w, h)));

    [Fact]
    public void FullScreenIsRememberedEvenWhenThePlaceIsNot()
    {
        var state = WindowPlacement.Choose(new WindowState(9000, 9000, 1200, 800, true), [Left], 10, 10);

        Assert.True(state.FullScreen);
        Assert.Equal((1377, 918), (state.Width, state.Height));
    }
}

public sealed class WindowStateFileTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Tests that save first rely on Save to create the folder, and
    /// Dispose checks for it because a test may never create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lb-window-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLog _log = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void RoundTripsThroughItsOwnFileInTheDataFolder()
    {
        var file = new WindowStateFile(_folder, _log);
        var state = new WindowState(-1200, 40, 1024, 683, true);

        file.Save(state);

        Assert.Equal(Path.Combine(_folder, "window.json"), file.Path);
        // A second instance does the loading, so the state has to come from the disk and not from
        // memory.
        Assert.Equal(state, new WindowStateFile(_folder, _log).Load());
        Assert.Equal(["window.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    /// <summary>The file as a person opening it reads it, and as earlier builds wrote and read it.</summary>
    [Fact]
    public void IsWrittenAsPlainIndentedJsonAndReadBackFromIt()
    {
        var file = new WindowStateFile(_folder, _log);

        file.Save(new WindowState(-1200, 40, 1024, 683, true));

        Assert.Equal("{\n  \"X\": -1200,\n  \"Y\": 40,\n  \"Width\": 1024,\n  \"Height\": 683,\n  \"FullScreen\": true\n}",
            File.ReadAllText(file.Path).ReplaceLineEndings("\n"));
        // The properties stand in reverse order and on one line, so reading must go by name and
        // not by position or layout.
        File.WriteAllText(file.Path, "{\"FullScreen\": false, \"Height\": 600, \"Width\": 800, \"Y\": -5, \"X\": 7}");
        Assert.Equal(new WindowState(7, -5, 800, 600, false), new WindowStateFile(_folder, _log).Load());
    }

    /// <summary>
    /// The cases fail at different stages: some are not valid JSON, while the array and null are
    /// valid but hold no state, and 1e40 is a number no int can hold.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"X\": 10, \"Y\":")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001binary")]
    [InlineData("null")]
    [InlineData("{\"X\": 1e40, \"Y\": 0, \"Width\": 10, \"Height\": 10, \"FullScreen\": false}")]
    public void ADamagedFileIsSetAsideWithOneLineAndMeansAFreshPlace(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "window.json"), content);

        Assert.Null(new WindowStateFile(_folder, _log).Load());

        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("window.json", line.Message);
        Assert.False(File.Exists(Path.Combine(_folder, "window.json")));
        // The damaged file is renamed, not deleted, and its content must stay unchanged.
        var kept = Assert.Single(Directory.GetFiles(_folder));
        Assert.StartsWith("window.damaged-", Path.GetFileName(kept));
        Assert.Equal(content, File.ReadAllText(kept));
    }

    [Fact]
    public void AHugeFileIsNotReadButSetAside()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "window.json"), new string(' ', 100_000));

        Assert.Null(new WindowStateFile(_folder, _log).Load());
        Assert.Contains("not a window place", Assert.Single(_log.Entries).Message);
    }

    [Fact]
    public void NoFileMeansAFreshPlace() => Assert.Null(new WindowStateFile(_folder, _log).Load());

    [Theory]
    [InlineData(SpecialFiles.Kind.NamedPipe, "is a named pipe, not a file")]
    [InlineData(SpecialFiles.Kind.LinkToZero, "is a device, not a file")]
    [InlineData(SpecialFiles.Kind.Folder, "is a folder, not a file")]
    public void WhatIsNotAFileIsToldAndSetAsideAndThePlaceIsRememberedInARealFileWithNothingLeftBehind(SpecialFiles.Kind kind, string told)
    {
        SpecialFiles.Make(kind, Path.Combine(_folder, "window.json"));
        var file = new WindowStateFile(_folder, _log);

        // Opening a pipe that has no writer can block, and a zero device never ends, so both the
        // load and the save go through Within.
        Assert.Null(SpecialFiles.Within(file.Load, "reading window.json"));
        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("window.json " + told, line.Message);

        var state = new WindowState(10, 20, 900, 600, false);
        SpecialFiles.Within(() => file.Save(state), "saving window.json");
        Assert.Equal(state, new WindowStateFile(_folder, _log).Load());
        // Entries are listed rather than files, since what was set aside may be a folder or a
        // pipe. Sorting puts "window.damaged-" before "window.json", and the count of two rules
        // out a leftover temporary file.
        var names = Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(2, names.Count);
        Assert.StartsWith("window.damaged-", names[0]);
        Assert.Equal("window.json", names[1]);
    }

    [Fact]
    public void ASaveOverAFolderNotReadThisRunSetsItAsideAndRemembersThePlace()
    {
        // With a window size asked for, the remembered place is never read: the save meets the folder first.
        Directory.CreateDirectory(Path.Combine(_folder, "window.json"));
        var file = new WindowStateFile(_folder, _log);
        var state = new WindowState(10, 20, 900, 600, false);

        // No Load has cleared the way here, so Save itself must move the folder aside and log it
        // before writing.
        file.Save(state);

        Assert.Contains("window.json is a folder, not a file", Assert.Single(_log.Entries).Message);
        Assert.Equal(state, new WindowStateFile(_folder, _log).Load());
        Assert.False(RegularFile.AnythingAt(Path.Combine(_folder, "window.json.tmp")));
    }
}
