/*
 * Checks how LaunchOptions.Parse turns command line words and environment variables into one set
 * of options and a list of errors. The environment is handed in as a lookup function, so the tests
 * use a dictionary and leave the process's real variables alone. Bad input does not throw: it adds
 * a message, and options still come back. Many tests compare whole LaunchOptions values, so an
 * option set by mistake fails them as surely as one left out. The last two tests hold the help
 * text and the version to the list of options and to the project file.
 */
namespace LittleBaker.Desktop.Tests;

public class LaunchOptionsTests
{
    /// <summary>
    /// A name missing from the dictionary, or no dictionary at all, gives null, which is how an
    /// unset variable looks to the parser.
    /// </summary>
    private static LaunchOptions Parse(string[] args, Dictionary<string, string>? env, out IReadOnlyList<string> errors) =>
        LaunchOptions.Parse(args, name => env is not null && env.TryGetValue(name, out var v) ? v : null, out errors);

    [Fact]
    public void EnvironmentVariablesSetEveryOption()
    {
        // The switches are turned on by "1", "true" and "yes" alike. The seed is 2^64 - 1, the
        // largest ulong, so it would fail if it were read through a signed type.
        var options = Parse([], new()
        {
            ["LITTLEBAKER_SCREENSHOT"] = "/tmp/a.png",
            ["LITTLEBAKER_SCREENSHOT_FRAME"] = "12",
            ["LITTLEBAKER_EXIT_AFTER_SCREENSHOT"] = "1",
            ["LITTLEBAKER_WINDOW"] = "1200x1000",
            ["LITTLEBAKER_SCENE"] = "MaskTest",
            ["LITTLEBAKER_INPUT_LOG"] = "/tmp/in.log",
            ["LITTLEBAKER_DATA_DIR"] = "/tmp/data",
            ["LITTLEBAKER_EXIT_AFTER_FRAMES"] = "90",
            ["LITTLEBAKER_REPORT_STARTUP"] = "true",
            ["LITTLEBAKER_NO_DIALOGS"] = "yes",
            ["LITTLEBAKER_CAKE"] = "2",
            ["LITTLEBAKER_CONTENT"] = "/tmp/scenes",
            ["LITTLEBAKER_CHANGE_SCENES"] = "100",
            ["LITTLEBAKER_SEED"] = "18446744073709551615",
            ["LITTLEBAKER_UNSEEN_WINDOW"] = "1",
        }, out var errors);

        Assert.Empty(errors);
        Assert.Equal(new LaunchOptions
        {
            ScreenshotPath = "/tmp/a.png", ScreenshotFrame = 12, ExitAfterScreenshot = true, WindowSize = (1200, 1000), Scene = "MaskTest",
            InputLogPath = "/tmp/in.log", DataDirectory = "/tmp/data", ExitAfterFrames = 90, ReportStartup = true, NoDialogs = true, Cake = 2,
            ContentDirectory = "/tmp/scenes", ChangeScenes = 100, Seed = ulong.MaxValue, UnseenWindow = true,
        }, options);
    }

    [Fact]
    public void CommandLineWinsOverTheEnvironment()
    {
        // The capital X in 800X600 is accepted as well. The bare switch has to win over a variable
        // that explicitly says 0.
        var options = Parse(["--window", "800X600", "--scene", "Demo", "--exit-after-screenshot"],
            new() { ["LITTLEBAKER_WINDOW"] = "1200x1000", ["LITTLEBAKER_SCENE"] = "MaskTest", ["LITTLEBAKER_EXIT_AFTER_SCREENSHOT"] = "0" }, out var errors);

        Assert.Empty(errors);
        Assert.Equal((800, 600), options.WindowSize);
        Assert.Equal("Demo", options.Scene);
        Assert.True(options.ExitAfterScreenshot);
    }

    [Fact]
    public void NothingGivenMeansAnOrdinaryRun()
    {
        var options = Parse([], null, out var errors);

        Assert.Empty(errors);
        // Parsing nothing equals a plain new LaunchOptions, so the defaults belong to the type and
        // the parser adds none of its own.
        Assert.Equal(new LaunchOptions(), options);
        Assert.Null(options.ScreenshotPath);
        Assert.Equal(LaunchOptions.DefaultScreenshotFrame, options.ScreenshotFrame);
    }

    /// <summary>
    /// A null value puts the flag last on the command line with nothing after it. The numeric rows
    /// go just past what is accepted: a window width of 0 or one too large for an int, cakes 0 and
    /// 4, and a seed that is negative or hexadecimal.
    /// </summary>
    [Theory]
    [InlineData("--window", "1200", "--window")]
    [InlineData("--window", "0x600", "--window")]
    [InlineData("--window", "axb", "--window")]
    [InlineData("--screenshot-frame", "-3", "--screenshot-frame")]
    [InlineData("--exit-after-frames", "soon", "--exit-after-frames")]
    [InlineData("--change-scenes", "0", "--change-scenes")]
    [InlineData("--window", "99999999999x600", "--window")]
    [InlineData("--full-screen", null, "unknown option --full-screen")]
    [InlineData("-h", null, "unknown option -h")]
    [InlineData("--scene", null, "--scene needs a value")]
    [InlineData("--cake", "0", "--cake")]
    [InlineData("--cake", "4", "--cake")]
    [InlineData("--cake", "chocolate", "--cake")]
    [InlineData("--seed", "-1", "--seed")]
    [InlineData("--seed", "0x2A", "--seed")]
    public void BadOptionsAreReportedByName(string flag, string? value, string expected)
    {
        string[] args = value is null ? [flag] : [flag, value];

        var options = Parse(args, null, out var errors);

        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
        // A bad size leaves the option unset, so neither a half-read pair such as 1200 without a
        // height nor a zero width gets through.
        Assert.Null(options.WindowSize);
    }

    [Fact]
    public void BadEnvironmentValueNamesTheVariable()
    {
        Parse([], new() { ["LITTLEBAKER_EXIT_AFTER_SCREENSHOT"] = "maybe" }, out var errors);

        // The message starts with the variable's name, not the matching flag's, so the reader
        // knows where the bad value was set.
        Assert.Contains(errors, e => e.StartsWith("LITTLEBAKER_EXIT_AFTER_SCREENSHOT", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--kiosk")]
    [InlineData("--tap-to-place")]
    [InlineData("--mute")]
    [InlineData("--no-music")]
    [InlineData("--fullscreen")]
    [InlineData("--windowed")]
    public void TheParentsSwitchesTakeNoValueAndNoEnvironmentVariableSetsThem(string flag)
    {
        // These names follow the pattern of the variables that do work, yet they are ignored
        // without an error.
        var fromVariables = Parse([], new() { ["LITTLEBAKER_KIOSK"] = "1", ["LITTLEBAKER_MUTE"] = "1", ["LITTLEBAKER_FULLSCREEN"] = "1" }, out var none);
        Assert.Empty(none);
        Assert.Equal(new LaunchOptions(), fromVariables);

        var options = Parse([flag, "--demo"], null, out var errors);
        Assert.Empty(errors);
        Assert.True(options.Demo);   // the next word is an option of its own, not the switch's value
    }

    [Fact]
    public void EachSwitchAsksForItsOwnThing()
    {
        // Errors are discarded here because each result is compared as a whole: a flag that failed
        // to parse would leave its option at the default. The comparison also shows side effects,
        // such as --mute turning off the music along with the sound.
        static LaunchOptions Only(string flag) => LaunchOptions.Parse([flag], _ => null, out _);
        Assert.Equal(new LaunchOptions { Kiosk = true }, Only("--kiosk"));
        Assert.Equal(new LaunchOptions { TapToPlace = true }, Only("--tap-to-place"));
        Assert.Equal(new LaunchOptions { Sound = false, Music = false }, Only("--mute"));
        Assert.Equal(new LaunchOptions { Music = false }, Only("--no-music"));
        Assert.Equal(new LaunchOptions { FullScreen = true }, Only("--fullscreen"));
        Assert.Equal(new LaunchOptions { FullScreen = false }, Only("--windowed"));
        Assert.Equal(new LaunchOptions { ShowHelp = true }, Only("--help"));
        Assert.Equal(new LaunchOptions { ShowVersion = true }, Only("--version"));
    }

    [Fact]
    public void HelpListsEveryOptionOnALineOfItsOwnWithTheTestOptionsUnderAHeadingAfterTheParents()
    {
        var lines = LaunchOptions.Help.Split('\n');
        int tests = Array.FindIndex(lines, l => l.StartsWith("For tests and measurements", StringComparison.Ordinal));
        // FindIndex gives -1 when the heading is missing, so this also guards the comparisons
        // below, which use its position as the border between the two lists.
        Assert.True(tests > 0);
        string[] parents = ["--kiosk", "--tap-to-place", "--mute", "--no-music", "--fullscreen", "--windowed", "--help", "--version"];
        string[] testing = ["--screenshot", "--window", "--scene", "--cake", "--data-dir", "--system-settings", "--demo", "--seed", "--unseen-window"];
        foreach (var flag in parents)
        {
            // The space after the flag keeps a longer name from matching: "--screenshot " does not
            // find the line of --screenshot-frame.
            int at = Array.FindIndex(lines, l => l.StartsWith("  " + flag + " ", StringComparison.Ordinal));
            Assert.InRange(at, 1, tests - 1);
            // For --kiosk, 7 characters long, the trimmed line must be longer than 15, so the flag
            // with only a few characters after it is not enough.
            Assert.True(lines[at].Trim().Length > flag.Length + 8, flag + " has no description");
        }
        foreach (var flag in testing)
        {
            int at = Array.FindIndex(lines, l => l.StartsWith("  " + flag + " ", StringComparison.Ordinal));
            Assert.True(at > tests, flag + " is not under the tests' heading");
        }
        Assert.Contains(lines, l => l.StartsWith("  --screenshot PATH ", StringComparison.Ordinal) && l.EndsWith("(LITTLEBAKER_SCREENSHOT)", StringComparison.Ordinal));
    }

    [Fact]
    public void TheVersionIsTheDesktopProjectsOne()
    {
        string project = File.ReadAllText(Path.Combine(Window.GameProcess.RepositoryRoot, "src", "desktop", "LittleBaker.Desktop.csproj"));
        // The version is read from the project file in the source tree, not from the built
        // program, so a stale or separately typed number shows up. If the element is not found,
        // the pattern check below fails before anything is compared.
        string version = System.Text.RegularExpressions.Regex.Match(project, "<Version>(.*)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal(version, LaunchOptions.Version);
        Assert.StartsWith($"Little Baker {version}:", LaunchOptions.Help);
    }
}
