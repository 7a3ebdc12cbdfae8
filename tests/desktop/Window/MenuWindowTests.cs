namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The menus played with the mouse in a 1500 x 1000 window on a fresh data folder: 100 pixels a world unit,
/// the origin at (750, 500), so a canvas place (x, y) is the pixel (750 + x, 500 - y).
/// </summary>
[Collection(WindowCollection.Name)]
public class MenuWindowTests
{
    private static readonly (int X, int Y) Ok = (1000, 725), Play = (750, 522), Setting = (105, 800), Sound = (105, 637), Music = (105, 485);
    private static readonly (int X, int Y) Next = (1395, 95), Home = (105, 95);
    private static readonly Rgb Mint = new(120, 214, 178);

    private static (int X, int Y) CakeButton(int cake) => (750 + (cake - 2) * 350, 580);

    private static void Click(string window, (int X, int Y) at, int thenWait = 300)
    {
        XDo.Click(window, at.X, at.Y);
        Thread.Sleep(thenWait);
    }

    private static string Opened(string scene, int cake) => $"scene-opened {scene} cake {cake}";

    private static void WaitForOpenings(GameRun run, string scene, int times)
    {
        var deadline = DateTime.UtcNow + GameRun.Patience;
        while (run.Output.Count(l => l.StartsWith($"scene-opened {scene} ", StringComparison.Ordinal)) < times)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{scene} did not open {times} times:\n" + string.Join("\n", run.Output));
            Thread.Sleep(100);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheFirstRunShowsTheNoticeAndOkPlayAndTheCakesLeadToTheFirstStepWithTheCakeChosenLast(int cake)
    {
        var (run, window) = GameRun.StartFocused(new Dictionary<string, string> { ["LITTLEBAKER_WINDOW"] = "1500x1000" });
        using var _ = run;
        Thread.Sleep(500);
        run.ShotNow().AssertAtWorld(2.5f, -2.25f, Mint, "the notice's OK button", tolerance: 40);

        Click(window, Ok, 700);
        Click(window, Play);
        run.WaitForLine(l => l == Opened("SelectionScene", 0));
        Thread.Sleep(2000);   // the window and the cakes pop in
        foreach (int other in new[] { 1, 2, 3 }.Where(c => c != cake)) Click(window, CakeButton(other));
        Click(window, CakeButton(cake));
        Click(window, Next);
        run.WaitForLine(l => l == Opened("Scene3", cake));
        Assert.Equal(0, run.Terminate());
        Assert.Contains("\"IS_PRIVACY_SHOW\": 1", File.ReadAllText(Path.Combine(run.DataDirectory, "settings.json")));
    }

    [Fact]
    public void TheSwitchesSilenceTheGameAndHomeFromTheCakeChoiceReturnsToTheMenuWithoutTheNotice()
    {
        string folder = Directory.CreateTempSubdirectory("lb-menu-sound-").FullName;
        try
        {
            string wave = Path.Combine(folder, "out.wav"), config = Path.Combine(folder, "alsoft.conf");
            File.WriteAllText(config, $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
            var (run, window) = GameRun.StartFocused(new Dictionary<string, string>
            {
                ["LITTLEBAKER_WINDOW"] = "1500x1000",
                ["ALSOFT_CONF"] = config,
                ["ALSOFT_DRIVERS"] = "wave",
            });
            using var _ = run;
            long Written() => new FileInfo(wave).Length;

            Thread.Sleep(500);
            long musicFrom = Written();
            Thread.Sleep(1500);
            Assert.InRange(Wave.Peak(File.ReadAllBytes(wave), musicFrom), 0.01f, 1f);   // the music plays

            Click(window, Ok, 700);
            Click(window, Setting, 700);
            Click(window, Sound);
            Click(window, Music, 500);
            long silentFrom = Written();
            Click(window, Play);
            run.WaitForLine(l => l == Opened("SelectionScene", 0));
            Thread.Sleep(1500);
            Click(window, Home);
            WaitForOpenings(run, "Main_Menue", 2);
            Thread.Sleep(1000);
            Assert.InRange(Wave.Peak(File.ReadAllBytes(wave), silentFrom), 0f, 0.001f);   // neither music, nor swish, nor stars, nor clicks

            var menu = run.ShotNow();
            var okPlace = menu.AtWorld(2.5f, -2.25f);
            Assert.False(okPlace.Near(Mint, 40), $"the notice stays away on the way back, found {okPlace}");
            Assert.Equal(0, run.Terminate());
        }
        finally
        {
            GameRun.DeleteFolder(folder);
        }
    }
}
