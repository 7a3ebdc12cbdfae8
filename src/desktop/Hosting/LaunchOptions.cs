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

    /// <summary>
    /// Save a PNG of the <see cref="ScreenshotFrame"/>th frame that shows the scene whole (not counting the
    /// first frames that wait for its pictures) here; with 0, of the very first frame the window shows.
    /// </summary>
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
    /// <summary>The settings for every user of the computer, from this file instead of the system's own place (for tests).</summary>
    public string? SystemSettingsPath { get; init; }

    // ---- what a parent or teacher asks for, for this run only ----

    /// <summary>--help: the options are printed and the game does not start.</summary>
    public bool ShowHelp { get; init; }
    /// <summary>--version: the version is printed and the game does not start.</summary>
    public bool ShowVersion { get; init; }
    /// <summary>--kiosk: kiosk mode for this run.</summary>
    public bool? Kiosk { get; init; }
    /// <summary>--tap-to-place: a tap lifts the item and a second tap carries it, for this run.</summary>
    public bool? TapToPlace { get; init; }
    /// <summary>--mute: sound (and music) off for this run.</summary>
    public bool? Sound { get; init; }
    /// <summary>--mute and --no-music: music off for this run.</summary>
    public bool? Music { get; init; }
    /// <summary>--fullscreen or --windowed: how the window opens, over what it remembers.</summary>
    public bool? FullScreen { get; init; }

    // ---- worked out at start from the computer's settings for every user (see SystemDefaults) ----

    /// <summary>Full screen or not where the window remembers nothing.</summary>
    public bool? FullScreenByDefault { get; init; }
    /// <summary>The computer's settings fix full screen (<see cref="FullScreen"/> then holds their value): F11 does nothing.</summary>
    public bool FullScreenLocked { get; init; }
    /// <summary>The settings given before the player's own: the computer's and this run's switches.</summary>
    public LittleBaker.Platform.SettingsPresets Presets { get; init; } = LittleBaker.Platform.SettingsPresets.None;

    /// <summary>The game's one version, the desktop project's &lt;Version&gt;, as the program carries it.</summary>
    public static string Version =>
        typeof(LaunchOptions).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute info, ..]
            ? info.InformationalVersion
            : typeof(LaunchOptions).Assembly.GetName().Version?.ToString(3) ?? "";

    /// <param name="Variable">The environment variable that sets it too; the switches a parent reaches for have none.</param>
    /// <param name="Value">What the value is, in --help ("PATH"); null for a switch that takes none.</param>
    private sealed record Option(string Flag, string? Variable, string? Value, string Help, Func<LaunchOptions, string, LaunchOptions?> Apply);

    /// <summary>The switches a parent or teacher reaches for, each for this run only.</summary>
    private static readonly Option[] PlayerOptions =
    {
        new("--kiosk", null, null, "kiosk mode: full screen, and closing it asks a grown-up's sum first", (o, _) => o with { Kiosk = true }),
        new("--tap-to-place", null, null, "a tap lifts an item and a second tap carries it, for children who cannot drag", (o, _) => o with { TapToPlace = true }),
        new("--mute", null, null, "sound and music off", (o, _) => o with { Sound = false, Music = false }),
        new("--no-music", null, null, "music off, the game's sounds on", (o, _) => o with { Music = false }),
        new("--fullscreen", null, null, "start full screen", (o, _) => o with { FullScreen = true }),
        new("--windowed", null, null, "start in a window", (o, _) => o with { FullScreen = false }),
        new("--help", null, null, "print these options and end", (o, _) => o with { ShowHelp = true }),
        new("--version", null, null, "print the version and end", (o, _) => o with { ShowVersion = true }),
    };

    /// <summary>The options of the tests and the benchmarks.</summary>
    private static readonly Option[] TestOptions =
    {
        new("--screenshot", "LITTLEBAKER_SCREENSHOT", "PATH", "save a PNG of a frame", (o, v) => o with { ScreenshotPath = v }),
        new("--screenshot-frame", "LITTLEBAKER_SCREENSHOT_FRAME", "N", "which frame: the Nth that shows the scene (default 30); 0 for the first the window shows", (o, v) => WholeNumber(v) is int n ? o with { ScreenshotFrame = n } : null),
        new("--exit-after-screenshot", "LITTLEBAKER_EXIT_AFTER_SCREENSHOT", null, "quit once it is saved", (o, v) => Flag(v) is bool b ? o with { ExitAfterScreenshot = b } : null),
        new("--window", "LITTLEBAKER_WINDOW", "WxH", "the window's size at start", (o, v) => Size(v) is { } s ? o with { WindowSize = s } : null),
        new("--scene", "LITTLEBAKER_SCENE", "NAME", "the scene to start with", (o, v) => v.Length > 0 ? o with { Scene = v } : null),
        new("--scene-only", "LITTLEBAKER_SCENE_ONLY", null, "open that scene by itself", (o, v) => Flag(v) is bool b ? o with { SceneOnly = b } : null),
        new("--cake", "LITTLEBAKER_CAKE", "1|2|3", "the cake of this run: chocolate, strawberry or blueberry", (o, v) => v is "1" or "2" or "3" ? o with { Cake = v[0] - '0' } : null),
        new("--ads", "LITTLEBAKER_ADS", "none|demo", "the ad mode, in place of settings.json's", (o, v) => v is "none" or "demo" ? o with { Ads = v } : null),
        new("--input-log", "LITTLEBAKER_INPUT_LOG", "PATH", "write each touch the game receives", (o, v) => o with { InputLogPath = v }),
        new("--data-dir", "LITTLEBAKER_DATA_DIR", "PATH", "keep the player's settings files here", (o, v) => o with { DataDirectory = v }),
        new("--system-settings", "LITTLEBAKER_SYSTEM_SETTINGS", "PATH", "read the settings for every user from this file", (o, v) => v.Length > 0 ? o with { SystemSettingsPath = v } : null),
        new("--content", "LITTLEBAKER_CONTENT", "PATH", "read the content from this folder", (o, v) => o with { ContentDirectory = v }),
        new("--exit-after-frames", "LITTLEBAKER_EXIT_AFTER_FRAMES", "N", "quit after N frames", (o, v) => PositiveInt(v) is int n ? o with { ExitAfterFrames = n } : null),
        new("--report-startup", "LITTLEBAKER_REPORT_STARTUP", null, "print the start's times, each scene as it opens and the peak memory", (o, v) => Flag(v) is bool b ? o with { ReportStartup = b } : null),
        new("--no-dialogs", "LITTLEBAKER_NO_DIALOGS", null, "say why a start fails on the console only", (o, v) => Flag(v) is bool b ? o with { NoDialogs = b } : null),
        new("--change-scenes", "LITTLEBAKER_CHANGE_SCENES", "N", "go through the loading screen again and again, and quit after N changes", (o, v) => PositiveInt(v) is int n ? o with { ChangeScenes = n } : null),
        new("--seed", "LITTLEBAKER_SEED", "N", "seed the game's randomness, so a run plays again the same way", (o, v) => ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong n) ? o with { Seed = n } : null),
        new("--report-soak", "LITTLEBAKER_REPORT_SOAK", null, "print what memory holds each time the demo is back on the menu", (o, v) => Flag(v) is bool b ? o with { ReportSoak = b } : null),
        new("--demo", "LITTLEBAKER_DEMO", null, "the game plays itself until a real touch takes over", (o, v) => Flag(v) is bool b ? o with { Demo = b } : null),
        new("--demo-pace", "LITTLEBAKER_DEMO_PACE", "N", "how quickly the demo plays: 1 is a child's pace, up to 16", (o, v) => Pace(v) is float p ? o with { DemoPace = p } : null),
        new("--fast-forward", "LITTLEBAKER_FAST_FORWARD", "N", "run N game frames for each frame drawn, up to 16", (o, v) => PositiveInt(v) is int n && n <= MaxFastForward ? o with { FastForward = n } : null),
        new("--test-fingers", "LITTLEBAKER_TEST_FINGERS", "PATH", "push a script of finger events into the window, as a touch screen sends them", (o, v) => v.Length > 0 ? o with { TestFingersPath = v } : null),
        new("--unseen-window", "LITTLEBAKER_UNSEEN_WINDOW", null, "run even on a video driver that shows no window", (o, v) => Flag(v) is bool b ? o with { UnseenWindow = b } : null),
    };

    private static readonly Option[] Options = [.. PlayerOptions, .. TestOptions];

    /// <summary>What --help prints: the parents' switches first, the tests' options under a heading of their own.</summary>
    public static string Help
    {
        get
        {
            var text = new System.Text.StringBuilder();
            text.Append("Little Baker ").Append(Version).Append(": a cake-baking game for children of two to six.\n\n");
            text.Append("Usage: little-baker [OPTION]...\n\n");
            Lines(text, PlayerOptions, withVariables: false);
            text.Append("\nThese hold for this run only. Settings for every user of the computer, such as a classroom's, are\n")
                .Append("read from ").Append(SystemDefaults.PathFor(DataFolders.Current, Environment.GetEnvironmentVariable))
                .Append(" (see the manual page, little-baker(6)).\n\n");
            text.Append("For tests and measurements (each also as an environment variable):\n");
            Lines(text, TestOptions, withVariables: true);
            return text.ToString();
        }
    }

    private static void Lines(System.Text.StringBuilder text, Option[] options, bool withVariables)
    {
        static string Name(Option o) => o.Value is null ? o.Flag : $"{o.Flag} {o.Value}";
        int width = options.Max(o => Name(o).Length) + 2;
        foreach (var o in options)
        {
            text.Append("  ").Append(Name(o).PadRight(width)).Append(o.Help);
            if (withVariables && o.Variable is { } variable) text.Append(" (").Append(variable).Append(')');
            text.Append('\n');
        }
    }

    /// <summary>Printed after the problems of a bad command line.</summary>
    public static string Usage => "Try little-baker --help for the options.";

    /// <summary>Reads the environment first, then the command line over it. Errors name the option and the value.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment, out IReadOnlyList<string> errors)
    {
        var problems = new List<string>();
        var options = new LaunchOptions();
        foreach (var option in Options)
        {
            if (option.Variable is null) continue;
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
            if (option.Value is not null)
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

    private static int? WholeNumber(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;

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
