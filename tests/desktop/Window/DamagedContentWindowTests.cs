/*
 * Runs the game as its own process on a copy of its content in which one file has been replaced,
 * then judges it by its exit code and the lines it prints. Each test builds the content folder
 * first, starts the game on it and waits for its end. Two outcomes are held apart: content refused
 * at the start ends with code 2 and no scene, while a picture that is only too slow to draw costs
 * that picture and the game still ends with 0.
 */
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// Damaged content in the real game, in a real window: what the window draws (pictures, the font's
/// glyphs) is refused before any scene shows, and a picture that passes every check and still draws for
/// ever is left out while the game goes on, and does not keep the game from ending when it is asked to.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DamagedContentWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder or the
    /// content linked into it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-damaged-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using has already disposed the run that
    /// worked in this folder.
    /// </summary>
    public void Dispose() => GameRun.DeleteFolder(_folder);

    /// <summary>The shipped content, linked file by file, with one file written afresh.</summary>
    private string ContentWith(string file, byte[] bytes) =>
        ContentFuzzRun.LinkContent(Path.Combine(Path.GetDirectoryName(GameRun.GameAssembly)!, "scenes"), Path.Combine(_folder, "scenes"), file, bytes);

    /// <summary>
    /// The pairs in more are written last, so one with the same key replaces a default set here.
    /// </summary>
    private GameRun Start(string content, params (string Key, string Value)[] more)
    {
        var environment = new Dictionary<string, string>
        {
            ["LITTLEBAKER_CONTENT"] = content,
            ["LITTLEBAKER_REPORT_STARTUP"] = "1",
            ["LITTLEBAKER_NO_DIALOGS"] = "1",
            ["LITTLEBAKER_WINDOW"] = "900x600",
        };
        foreach (var (key, value) in more) environment[key] = value;
        return GameRun.Start(environment, _folder);
    }

    private static byte[] Text(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The bytes come from a function, so a row's damage is built only when its case runs. The
    /// random sources have fixed seeds (3 and 4), which gives the same damaged font on each run.
    /// </summary>
    public static TheoryData<string, string, Func<byte[]>, string> RefusedBeforeAnySceneShows => new()
    {
        { "a font whose outlines are random", DamagedFonts.File, () => DamagedFonts.WithJunk(DamagedFonts.GameFont(), "glyf", new XorShiftRandom(3)), "The font fonts/Quicksand-Bold.ttf has a glyph" },
        { "a font whose glyph index is shuffled", DamagedFonts.File, () => DamagedFonts.WithShuffledIndex(DamagedFonts.GameFont(), new XorShiftRandom(4)), "The font fonts/Quicksand-Bold.ttf" },
        { "a title whose uses double 24 deep", "art/menu_title.svg", () => Text(DamagedPictures.Doubling(24)), "art/menu_title.svg expands to" },
        { "a background with a 25000 x 25000 PNG inside", "art/menu_bg.svg", () => Text(DamagedPictures.Embedding(DamagedPictures.PngHeader(25000, 25000, padding: 600_000))),
            "art/menu_bg.svg has an <image> with an embedded image of 25000 x 25000 pixels" },
        { "a Play button that imports a stylesheet behind an escape", "art/btn_play.svg", () => Text(DamagedPictures.EscapedImport()), "art/btn_play.svg has a style that imports an external stylesheet" },
    };

    [Theory]
    [MemberData(nameof(RefusedBeforeAnySceneShows))]
    public void Content_the_window_would_draw_is_refused_with_exit_code_2_and_the_file_named(string what, string file, Func<byte[]> bytes, string expected)
    {
        using var run = Start(ContentWith(file, bytes()));

        Assert.Equal(2, run.WaitForExit());
        string said = string.Join("\n", run.Output);
        Assert.Contains("Little Baker cannot start", said);
        Assert.True(said.Contains(expected, StringComparison.Ordinal), $"{what}: {said}");
        // A frame line would mean that a scene had been drawn before the refusal.
        Assert.DoesNotContain(run.Output, l => l.StartsWith("scene-frame", StringComparison.Ordinal));
        // .NET starts the lines of a stack trace this way: the player must get a message, not an
        // exception's dump.
        Assert.DoesNotContain("   at ", said);
    }

    [Fact]
    public void A_picture_that_draws_past_the_deadline_is_left_out_and_the_game_goes_on()
    {
        // With the frame limit the game ends by itself, so exit code 0 shows it went on drawing
        // frames without the picture.
        using var run = Start(ContentWith("art/menu_title.svg", Text(DamagedPictures.SlowToDraw())), ("LITTLEBAKER_EXIT_AFTER_FRAMES", "600"));

        Assert.Equal(0, run.WaitForExit());
        var told = Assert.Single(run.Output, l => l.Contains("menu_title.svg cannot be drawn", StringComparison.Ordinal));
        Assert.Contains("it took longer than 5 s to draw, and is left out", told);
        Assert.Contains(run.Output, l => l.StartsWith("scene-frame", StringComparison.Ordinal));
        Assert.Contains(run.Output, l => l.StartsWith("scene-frames Main_Menue", StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_asked_to_end_while_a_picture_still_draws_ends()
    {
        using var run = Start(ContentWith("art/menu_title.svg", Text(DamagedPictures.SlowToDraw())));
        // Asking earlier could end the game before the menu, whose title is the slow picture, had
        // opened.
        run.WaitForLine(l => l.StartsWith("scene-opened Main_Menue", StringComparison.Ordinal));

        Assert.Equal(0, run.Terminate());
    }
}
