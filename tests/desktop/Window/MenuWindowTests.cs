namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The menus played with the mouse in a 1500 x 1000 window on a fresh data folder: 100 pixels a world unit,
/// the origin at (750, 500), so a canvas place (x, y) is the pixel (750 + x, 500 - y).
/// </summary>
internal static class Menus
{
    public static readonly (int X, int Y) Ok = (1000, 725), Play = (750, 522), Setting = (105, 800), Sound = (105, 637), Music = (105, 485);
    public static readonly (int X, int Y) Next = (1395, 95), Home = (105, 95);
    public static readonly Rgb Mint = new(120, 214, 178);

    public static (int X, int Y) CakeButton(int cake) => (750 + (cake - 2) * 350, 580);

    /// <summary>A click, then <paramref name="thenSeconds"/> of the game's time for what it sets going.</summary>
    public static void Click(GameWindow game, (int X, int Y) at, double thenSeconds = 0.3)
    {
        game.Click(at);
        game.Wait(thenSeconds);
    }

    public static string Opened(string scene, int cake) => $"scene-opened {scene} cake {cake}";

    public static void WaitForOpenings(GameRun run, string scene, int times)
    {
        var deadline = DateTime.UtcNow + GameRun.Patience;
        while (run.Output.Count(l => l.StartsWith($"scene-opened {scene} ", StringComparison.Ordinal)) < times)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{scene} did not open {times} times:\n" + string.Join("\n", run.Output));
            Thread.Sleep(100);
        }
    }
}

public class MenuWindowTests
{
    /// <summary>Four frames of the game's time for each frame shown: the way through the menus is tested, not its pace.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheFirstRunShowsTheNoticeAndOkPlayAndTheCakesLeadToTheFirstStepWithTheCakeChosenLast(int cake)
    {
        using var game = GameWindow.Open(1500, 1000, new Dictionary<string, string> { ["LITTLEBAKER_FAST_FORWARD"] = "4" });
        game.Wait(0.5);
        game.Shot().AssertAtWorld(2.5f, -2.25f, Menus.Mint, "the notice's OK button", tolerance: 40);

        Menus.Click(game, Menus.Ok, 0.7);
        Menus.Click(game, Menus.Play);
        game.Run.WaitForLine(l => l == Menus.Opened("SelectionScene", 0));
        game.Wait(2);   // the window and the cakes pop in
        foreach (int other in new[] { 1, 2, 3 }.Where(c => c != cake)) Menus.Click(game, Menus.CakeButton(other));
        Menus.Click(game, Menus.CakeButton(cake));
        Menus.Click(game, Menus.Next);
        game.Run.WaitForLine(l => l == Menus.Opened("Scene3", cake));
        Assert.Equal(0, game.Run.Terminate());
        Assert.Contains("\"IS_PRIVACY_SHOW\": 1", File.ReadAllText(Path.Combine(game.Run.DataDirectory, "settings.json")));
    }
}

public class MenuSoundWindowTests
{
    [Fact]
    public void TheSwitchesSilenceTheGameAndHomeFromTheCakeChoiceReturnsToTheMenuWithoutTheNotice()
    {
        string folder = Directory.CreateTempSubdirectory("lb-menu-sound-").FullName;
        try
        {
            string wave = Path.Combine(folder, "out.wav");
            using var game = GameWindow.Open(1500, 1000, GameRun.CaptureSound(folder, wave));
            long Written() => new FileInfo(wave).Length;

            // The sound device plays in real time, whatever the game's clock.
            Thread.Sleep(500);
            long musicFrom = Written();
            Thread.Sleep(1500);
            Assert.InRange(Wave.Peak(File.ReadAllBytes(wave), musicFrom), 0.01f, 1f);   // the music plays

            Menus.Click(game, Menus.Ok, 0.7);
            Menus.Click(game, Menus.Setting, 0.7);
            Menus.Click(game, Menus.Sound);
            Menus.Click(game, Menus.Music, 0.5);
            long silentFrom = Written();
            Menus.Click(game, Menus.Play);
            game.Run.WaitForLine(l => l == Menus.Opened("SelectionScene", 0));
            game.Wait(1.5);
            Menus.Click(game, Menus.Home);
            Menus.WaitForOpenings(game.Run, "Main_Menue", 2);
            game.Wait(1);
            Assert.InRange(Wave.Peak(File.ReadAllBytes(wave), silentFrom), 0f, 0.001f);   // neither music, nor swish, nor stars, nor clicks

            var menu = game.Shot();
            var okPlace = menu.AtWorld(2.5f, -2.25f);
            Assert.False(okPlace.Near(Menus.Mint, 40), $"the notice stays away on the way back, found {okPlace}");
            Assert.Equal(0, game.Run.Terminate());
        }
        finally
        {
            GameRun.DeleteFolder(folder);
        }
    }
}
