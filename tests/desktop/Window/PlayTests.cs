using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace LittleBaker.Desktop.Tests.Window;

public class MouseTests
{
    [Fact]
    public void APressDragAndReleaseReachTheEngineAsTouchesAtTheRightWorldPoints()
    {
        using var game = GameWindow.OpenScene("TestPattern", 1200, 800, "--input-log", "input.log");
        string window = game.Id;

        // 1200 x 800 is all view: a pixel is 1/80 of a world unit, the centre (600, 400) is the origin.
        // Each step stays long enough for the game to see it as it is, however slowly it draws.
        void Then(params string[] xdotool)
        {
            XDo.Run(xdotool);
            Thread.Sleep(150);
            game.Run.WaitForNextFrame();
        }
        Then("mousemove", "--window", window, "300", "200");
        Then("mousedown", "1");
        // Relative moves arrive as a hand on the mouse makes them (a warp of the held pointer is not a drag).
        Then("mousemove_relative", "--", "300", "200");
        Then("mousemove_relative", "--", "300", "200");
        Then("mouseup", "1");
        Assert.Equal(0, game.Run.Terminate());

        var touches = game.Touches().Select(Parse).ToList();
        var expected = new[] { ("Began", -3.75f, 2.5f), ("Moved", 0f, 0f), ("Moved", 3.75f, -2.5f), ("Ended", 3.75f, -2.5f) };
        Assert.True(touches.Count == expected.Length, "touches: " + string.Join(", ", touches));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, touches[i].Phase);
            Assert.Equal(expected[i].Item2, touches[i].X, 2);
            Assert.Equal(expected[i].Item3, touches[i].Y, 2);
        }
    }

    private static (string Phase, float X, float Y) Parse(string line)
    {
        var parts = line.Split(' ');
        return (parts[0], float.Parse(parts[1], CultureInfo.InvariantCulture), float.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void AButtonHeldDownWithTheMouseLooksDarkerAndSmaller()
    {
        using var game = GameWindow.OpenScene("TestPattern", 1500, 1000);
        // The button stands at world (-5.5, -2.5): 100 pixels a unit, the origin at (750, 500).
        XDo.Run("mousemove", "--window", game.Id, "200", "750");
        Thread.Sleep(150);
        XDo.Run("mousedown", "1");
        game.Wait(0.3);
        var shot = game.Shot();
        XDo.Run("mouseup", "1");

        shot.AssertAtWorld(-5f, -3f, new Rgb(217, 217, 217), "held button, darker");
        shot.AssertAtWorld(-6f, -2f, new Rgb(217, 0, 0), "held button, darker");
        shot.AssertAtWorld(-4.525f, -2f, Rgb.Blue, "held button is smaller: its old edge shows the backdrop");
    }
}

public class SoundTests
{
    /// <summary>
    /// The loudest sound the device put out (<see cref="SoundCapture"/>) from the start until a second after
    /// <paramref name="scene"/> showed: a clip it plays from its start has been heard by then, however loaded
    /// the machine.
    /// </summary>
    private static float PeakOfCapturedOutput(string scene)
    {
        using var sound = new SoundCapture();
        using var run = GameProcess.Start(new Dictionary<string, string>(sound.Environment)
        {
            ["LITTLEBAKER_SCENE"] = scene,
            ["LITTLEBAKER_SCENE_ONLY"] = "1",
            ["LITTLEBAKER_WINDOW"] = "600x400",
            ["LITTLEBAKER_REPORT_STARTUP"] = "1",
        });
        run.WaitForScene();
        sound.WaitForMore(1.0, run);
        Assert.Equal(0, run.Terminate());
        return sound.Peak();
    }

    [Fact]
    public void APlayedClipReachesTheAudioOutput() => Assert.InRange(PeakOfCapturedOutput("SoundTest"), 0.05f, 1f);

    [Fact]
    public void ASceneWithoutSoundIsSilentOnTheSameOutput() => Assert.InRange(PeakOfCapturedOutput("TestPattern"), 0f, 0.001f);

    [Fact]
    public void LookingForASoundCardPrintsNothingOfTheSoundLibrariesOwn()
    {
        // The sound library's own choice of drivers, as a player's machine has it: with or without a card,
        // nothing of ALSA's or OpenAL's own printing reaches the console. The scene plays its clip as it
        // shows, so by then the device has been looked for.
        using var run = GameProcess.Start(new Dictionary<string, string>
        {
            ["LITTLEBAKER_SCENE"] = "SoundTest",
            ["LITTLEBAKER_SCENE_ONLY"] = "1",
            ["LITTLEBAKER_WINDOW"] = "600x400",
            ["LITTLEBAKER_REPORT_STARTUP"] = "1",
            ["ALSOFT_DRIVERS"] = "",
        });
        run.WaitForScene();
        run.WaitGameSeconds(0.5);

        Assert.Equal(0, run.Terminate());
        Assert.True(run.Output.Count(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, string.Join("\n", run.Output));
        Assert.DoesNotContain(run.Output, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.StartsWith("[ALSOFT]", StringComparison.Ordinal));
    }

    [Fact]
    public void WithNoAudioDeviceTheGameRunsSilentAndSaysSoOnce()
    {
        string folder = Directory.CreateTempSubdirectory("lb-silent-").FullName;
        try
        {
            using var run = GameProcess.Start(GameProcess.ScreenshotSettings(folder, "SoundTest", new Dictionary<string, string>
            {
                ["LITTLEBAKER_WINDOW"] = "600x400",
                ["ALSOFT_DRIVERS"] = "no-such-driver",
            }), folder);
            var shot = run.ExpectScreenshot();

            Assert.Equal((600, 400), (shot.Width, shot.Height));
            var said = run.Output.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToList();
            Assert.True(said.Count == 1, "lines about audio:\n" + string.Join("\n", run.Output));
        }
        finally
        {
            GameProcess.DeleteFolder(folder);
        }
    }
}

public class StartAndStopTests
{
    [Fact]
    public void BadContentStopsTheGameWithTheReportBeforeAnySceneStarts()
    {
        string folder = Directory.CreateTempSubdirectory("lb-bad-").FullName;
        try
        {
            using var run = GameProcess.Start(GameProcess.ScreenshotSettings(folder, "NoSuchScene", new Dictionary<string, string> { ["LITTLEBAKER_SCREENSHOT_FRAME"] = "1" }), folder);

            Assert.Equal(2, run.WaitForExit());
            string said = string.Join("\n", run.Output);
            Assert.Contains("Little Baker cannot start", said);
            Assert.Contains("NoSuchScene.scene.json: no such scene file", said);
            Assert.False(File.Exists(Path.Combine(folder, "shot.png")));
        }
        finally
        {
            GameProcess.DeleteFolder(folder);
        }
    }

    [Fact]
    public void ABrokenStepStopsTheGameAtStartWithExitCode2AndTheMessageBeforeAnySceneShows()
    {
        string folder = Directory.CreateTempSubdirectory("lb-broken-").FullName;
        try
        {
            // The game's own content, with Scene3 (not the launch or loading scene) broken.
            string content = Path.Combine(folder, "scenes"), shipped = Path.Combine(Path.GetDirectoryName(GameProcess.GameAssembly)!, "scenes");
            foreach (var source in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(content, Path.GetRelativePath(shipped, source));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(source, target);
            }
            string scene3 = Path.Combine(content, "Scene3.scene.json");
            File.WriteAllText(scene3, File.ReadAllText(scene3).Replace("\"SortingOrder\": 0", "\"SortingOrder\": 0, \"sortingorder\": 2"));

            using var run = GameProcess.Start(new Dictionary<string, string>
            {
                ["LITTLEBAKER_CONTENT"] = content,
                ["LITTLEBAKER_REPORT_STARTUP"] = "1",
                ["LITTLEBAKER_SCREENSHOT"] = Path.Combine(folder, "shot.png"),
                ["LITTLEBAKER_SCREENSHOT_FRAME"] = "1",
            }, folder);

            Assert.Equal(2, run.WaitForExit());
            string said = string.Join("\n", run.Output);
            Assert.Contains("Little Baker cannot start", said);
            Assert.Contains("Scene3.scene.json: Background [SpriteRenderer.SortingOrder]: \"SortingOrder\" is given twice", said);
            Assert.DoesNotContain(run.Output, l => l.StartsWith("scene-frame", StringComparison.Ordinal));
            Assert.False(File.Exists(Path.Combine(folder, "shot.png")));
        }
        finally
        {
            GameProcess.DeleteFolder(folder);
        }
    }

    [Theory]
    [InlineData("--input-log")]
    [InlineData("--screenshot")]
    public void AnOutputPathThatIsAFolderIsToldClearlyBeforeTheWindowOpens(string option)
    {
        string folder = Directory.CreateTempSubdirectory("lb-output-").FullName;
        try
        {
            using var run = GameProcess.Start(null, folder, option, folder);

            Assert.Equal(1, run.WaitForExit());
            Assert.Contains($"{option}: {folder} is a folder, not a file", run.Output);
        }
        finally
        {
            GameProcess.DeleteFolder(folder);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutADisplayTheGameSaysSoInOneLineAndEnds(bool displayNamed)
    {
        // A display named but served by nobody: a port of the X display range that this test holds without
        // listening, so no server can be there and every connection is refused.
        using var held = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        held.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)held.LocalEndPoint!).Port;
        string display = displayNamed ? $"127.0.0.1:{port - 6000}" : "";
        using var run = GameProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" }, allowNoDisplay: true);

        Assert.Equal(3, run.WaitForExit());
        Assert.Contains(run.Output, l => l.StartsWith("Little Baker cannot open its window", StringComparison.Ordinal));
        Assert.True(run.Output.Count == 1, string.Join("\n", run.Output));
    }
}

/// <summary>The window's size: the first, the one remembered, full screen, and pictures drawn again for it.</summary>
public class WindowSizeTests
{
    [Fact]
    public void AFreshWindowOpensAtTheLargest3By2SizeWithin85PercentOfTheScreen()
    {
        var screen = XDo.Run("getdisplaygeometry").Split(' ').Select(int.Parse).ToArray();
        var expected = WindowPlacement.InitialSize(new PixelRect(0, 0, screen[0], screen[1]));
        string folder = Directory.CreateTempSubdirectory("lb-fresh-").FullName;
        try
        {
            using var run = GameProcess.Start(GameProcess.ScreenshotSettings(folder, "TestPattern"), folder);
            var shot = run.ExpectScreenshot();

            Assert.Equal(expected, (shot.Width, shot.Height));
        }
        finally
        {
            GameProcess.DeleteFolder(folder);
        }
    }

    [Fact]
    public void TheWindowSizeIsRememberedInTheHostsOwnFile()
    {
        string folder = Directory.CreateTempSubdirectory("lb-remember-").FullName;
        try
        {
            using (var first = GameProcess.Start(new Dictionary<string, string> { ["LITTLEBAKER_WINDOW"] = "1000x700", ["LITTLEBAKER_EXIT_AFTER_FRAMES"] = "10" }, folder))
                Assert.Equal(0, first.WaitForExit());
            string data = Path.Combine(folder, "data");
            // Beside the record of the content's check and the menu's pictures kept for the next start.
            Assert.Equal(["content-checked.json", "first-pictures-1000x700.cache", "window.json"], Directory.GetFiles(data).Select(Path.GetFileName).Order());

            using var second = GameProcess.Start(GameProcess.ScreenshotSettings(folder, "TestPattern"), folder);
            var shot = second.ExpectScreenshot();

            Assert.Equal((1000, 700), (shot.Width, shot.Height));
        }
        finally
        {
            GameProcess.DeleteFolder(folder);
        }
    }

    [Fact]
    public void F11GoesFullScreenAndTheNextRunStartsThere()
    {
        var screen = XDo.Run("getdisplaygeometry").Split(' ').Select(int.Parse).ToArray();
        string folder = Directory.CreateTempSubdirectory("lb-full-").FullName;
        try
        {
            using (var first = GameProcess.Start(new Dictionary<string, string> { ["LITTLEBAKER_WINDOW"] = "900x600", ["LITTLEBAKER_REPORT_STARTUP"] = "1" }, folder))
            {
                first.WaitForScene();
                XDo.Run("windowfocus", "--sync", XDo.WindowOf(first));
                XDo.Press("F11");
                Thread.Sleep(500);
                var picture = first.ShotNow();
                Assert.Equal(0, first.Terminate());
                Assert.Equal((screen[0], screen[1]), (picture.Width, picture.Height));
            }

            using var second = GameProcess.Start(GameProcess.ScreenshotSettings(folder, "TestPattern"), folder);
            var shot = second.ExpectScreenshot();

            Assert.Equal((screen[0], screen[1]), (shot.Width, shot.Height));
        }
        finally
        {
            GameProcess.DeleteFolder(folder);
        }
    }

    [Fact]
    public void PicturesAreRasterisedAgainWhenTheWindowGrows()
    {
        using var game = GameWindow.OpenScene("TestPattern", 300, 200);
        XDo.Run("windowsize", "--sync", game.Id, "1500", "1000");
        game.Wait(0.5);
        XDo.Run("windowfocus", "--sync", game.Id);
        // The game's own picture (F12): the grown window reaches past the screen's edge, where the display holds nothing.
        var shot = game.Run.ShotNow();
        Assert.Equal((1500, 1000), (shot.Width, shot.Height));

        // Across the red | green edge of the backdrop, five times larger than it was first rasterised: a
        // stretched old raster blurs it over several pixels, a fresh one keeps it within two.
        int y = 250, soft = 0;
        for (int x = 740; x < 760; x++)
        {
            var c = shot.Pixel(x, y);
            if (!c.Near(Rgb.Red, 20) && !c.Near(Rgb.Green, 20)) soft++;
        }
        Assert.InRange(soft, 0, 2);
    }
}
