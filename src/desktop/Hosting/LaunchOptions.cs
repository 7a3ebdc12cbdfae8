using System.Globalization;

namespace LittleBaker.Desktop;

/// <summary>
/// How this run of the game was asked to start. Every option can come from the command line or from an
/// environment variable (the tests and the startup benchmark use the variables); the command line wins.
/// </summary>
public sealed record LaunchOptions
{
    public const int DefaultScreenshotFrame = 30;
    public const float MaxDemoPace = 16f;
    public const int MaxFastForward = 16;

    /// <summary>Save a PNG of the <see cref="ScreenshotFrame"/>th frame that shows the scene (not counting the first frames that wait for its pictures) here.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = DefaultScreenshotFrame;
    public bool ExitAfterScreenshot { get; init; }
    /// <summary>Client size of the window at start, instead of the remembered or fitted size.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>The scene to start with (after the launch scene's managers) instead of the game's first scene.</summary>
    public string? Scene { get; init; }
    /// <summary>Open <see cref="Scene"/> by itself, without the launch scene's managers and music (for the test pictures).</summary>
    public bool SceneOnly { get; init; }
    /// <summary>The cake chosen for this run (1, 2 or 3), as if picked in the cake selection: a step opened by itself shows that cake.</summary>
    public int? Cake { get; init; }
    /// <summary>"none" or "demo", in place of the ad mode of settings.json.</summary>
    public string? Ads { get; init; }
    /// <summary>Append every touch the engine receives, as a world point, to this file.</summary>
    public string? InputLogPath { get; init; }
    /// <summary>Folder for the settings files instead of the user's data folder.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>The content folder (scene files, art, audio, fonts) instead of the one beside the game.</summary>
    public string? ContentDirectory { get; init; }
    /// <summary>Quit by itself once this many frames have been drawn.</summary>
    public int? ExitAfterFrames { get; init; }
    /// <summary>Print when the first frame was presented, each scene as it opens and, at exit, the peak memory (for the startup benchmark and the window tests).</summary>
    public bool ReportStartup { get; init; }
    /// <summary>Report bad content on the console only, without a message window (for tests).</summary>
    public bool NoDialogs { get; init; }
    /// <summary>Go back through the loading screen to the first scene a second after each time it shows, and quit after this many scene changes (for the benchmark).</summary>
    public int? ChangeScenes { get; init; }
    /// <summary>Seeds the game's one source of randomness, so a run can be played again the same way (the window tests).</summary>
    public ulong? Seed { get; init; }
    /// <summary>Print, each time the menu opens after a playthrough of the demo, what is kept in memory after a full collection (for the soak benchmark).</summary>
    public bool ReportSoak { get; init; }
    /// <summary>The game plays itself, again and again, until a real touch, click or key takes over.</summary>
    public bool Demo { get; init; }
    /// <summary>How quickly the demo plays: 1 is a child's pace, 4 four times as quick (the window test).</summary>
    public float DemoPace { get; init; } = 1f;
    /// <summary>Game frames (of 1/60 s each) run for every frame drawn, so a test can watch a whole playthrough in less time.</summary>
    public int FastForward { get; init; } = 1;
    /// <summary>Run even on a video driver that shows no window (SDL's offscreen or dummy), for tests; otherwise such a start ends with exit code 3.</summary>
    public bool UnseenWindow { get; init; }
    /// <summary>A script of finger events that the game pushes into its own window, as a touch screen would send them (for the window tests).</summary>
    public string? TestFingersPath { get; init; }

    private sealed record Option(string Flag, string Variable, bool TakesValue, Func<LaunchOptions, string, LaunchOptions?> Apply);

    private static readonly Option[] Options =
    {
        new("--screenshot", "LITTLEBAKER_SCREENSHOT", true, (o, v) => o with { ScreenshotPath = v }),
        new("--screenshot-frame", "LITTLEBAKER_SCREENSHOT_FRAME", true, (o, v) => PositiveInt(v) is int n ? o with { ScreenshotFrame = n } : null),
        new("--exit-after-screenshot", "LITTLEBAKER_EXIT_AFTER_SCREENSHOT", false, (o, v) => Flag(v) is bool b ? o with { ExitAfterScreenshot = b } : null),
        new("--window", "LITTLEBAKER_WINDOW", true, (o, v) => Size(v) is { } s ? o with { WindowSize = s } : null),
        new("--scene", "LITTLEBAKER_SCENE", true, (o, v) => v.Length > 0 ? o with { Scene = v } : null),
        new("--scene-only", "LITTLEBAKER_SCENE_ONLY", false, (o, v) => Flag(v) is bool b ? o with { SceneOnly = b } : null),
        new("--cake", "LITTLEBAKER_CAKE", true, (o, v) => v is "1" or "2" or "3" ? o with { Cake = v[0] - '0' } : null),
        new("--ads", "LITTLEBAKER_ADS", true, (o, v) => v is "none" or "demo" ? o with { Ads = v } : null),
        new("--input-log", "LITTLEBAKER_INPUT_LOG", true, (o, v) => o with { InputLogPath = v }),
        new("--data-dir", "LITTLEBAKER_DATA_DIR", true, (o, v) => o with { DataDirectory = v }),
        new("--content", "LITTLEBAKER_CONTENT", true, (o, v) => o with { ContentDirectory = v }),
        new("--exit-after-frames", "LITTLEBAKER_EXIT_AFTER_FRAMES", true, (o, v) => PositiveInt(v) is int n ? o with { ExitAfterFrames = n } : null),
        new("--report-startup", "LITTLEBAKER_REPORT_STARTUP", false, (o, v) => Flag(v) is bool b ? o with { ReportStartup = b } : null),
        new("--no-dialogs", "LITTLEBAKER_NO_DIALOGS", false, (o, v) => Flag(v) is bool b ? o with { NoDialogs = b } : null),
        new("--change-scenes", "LITTLEBAKER_CHANGE_SCENES", true, (o, v) => PositiveInt(v) is int n ? o with { ChangeScenes = n } : null),
        new("--seed", "LITTLEBAKER_SEED", true, (o, v) => ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong n) ? o with { Seed = n } : null),
        new("--report-soak", "LITTLEBAKER_REPORT_SOAK", false, (o, v) => Flag(v) is bool b ? o with { ReportSoak = b } : null),
        new("--demo", "LITTLEBAKER_DEMO", false, (o, v) => Flag(v) is bool b ? o with { Demo = b } : null),
        new("--demo-pace", "LITTLEBAKER_DEMO_PACE", true, (o, v) => Pace(v) is float p ? o with { DemoPace = p } : null),
        new("--fast-forward", "LITTLEBAKER_FAST_FORWARD", true, (o, v) => PositiveInt(v) is int n && n <= MaxFastForward ? o with { FastForward = n } : null),
        new("--unseen-window", "LITTLEBAKER_UNSEEN_WINDOW", false, (o, v) => Flag(v) is bool b ? o with { UnseenWindow = b } : null),
        new("--test-fingers", "LITTLEBAKER_TEST_FINGERS", true, (o, v) => v.Length > 0 ? o with { TestFingersPath = v } : null),
    };

    public static string Usage =>
        "Options (each also as an environment variable):\n" +
        string.Join("\n", Options.Select(o => $"  {o.Flag}{(o.TakesValue ? " VALUE" : "")}  ({o.Variable})"));

    /// <summary>Reads the environment first, then the command line over it. Errors name the option and the value.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment, out IReadOnlyList<string> errors)
    {
        var problems = new List<string>();
        var options = new LaunchOptions();
        foreach (var option in Options)
        {
            string? value = environment(option.Variable);
            if (string.IsNullOrEmpty(value)) continue;
            options = option.Apply(options, value) ?? Reject(options, problems, option.Variable, value);
        }
        for (int i = 0; i < args.Count; i++)
        {
            var option = Array.Find(Options, o => o.Flag == args[i]);
            if (option is null)
            {
                problems.Add($"unknown option {args[i]}");
                continue;
            }
            string value = "1";
            if (option.TakesValue)
            {
                if (i + 1 >= args.Count)
                {
                    problems.Add($"{option.Flag} needs a value");
                    continue;
                }
                value = args[++i];
            }
            options = option.Apply(options, value) ?? Reject(options, problems, option.Flag, value);
        }
        errors = problems;
        return options;
    }

    private static LaunchOptions Reject(LaunchOptions unchanged, List<string> problems, string name, string value)
    {
        problems.Add($"{name}: \"{value}\" is not a valid value");
        return unchanged;
    }

    private static int? PositiveInt(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;

    /// <summary>A number above 0 and at most <see cref="MaxDemoPace"/>, with a point for decimals ("2.5").</summary>
    private static float? Pace(string text) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float p) && p > 0f && p <= MaxDemoPace ? p : null;

    private static bool? Flag(string text) => text.Trim().ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => null,
    };

    /// <summary>"1200x1000" (an x or X between two positive integers).</summary>
    private static (int, int)? Size(string text)
    {
        int x = text.IndexOfAny(['x', 'X']);
        if (x < 0) return null;
        return PositiveInt(text[..x]) is int w && PositiveInt(text[(x + 1)..]) is int h ? (w, h) : null;
    }
}
