/*
 * Checks how a setting's value is settled when the computer's JSON file, the player's stored
 * values and the switches of one run disagree. Most tests go through Store, which parses the JSON,
 * applies the switches to it and lays the resulting presets over an in-memory store; a test then
 * reads through the outer store and looks into the inner one to see what was really written. Other
 * tests call Apply directly for full screen and for warnings, or Read and PathFor for damaged,
 * missing and misplaced files and for the file's place on each system.
 */
using System.Text;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

/// <summary>The settings a computer gives every user (a classroom's), the player's own, and this run's switches.</summary>
public class SystemDefaultsTests
{
    /// <summary>
    /// The parser's own problem text is the assertion's message, so a test that fails here says
    /// what was wrong with its JSON.
    /// </summary>
    private static SystemDefaults Parse(string json)
    {
        Assert.True(SystemDefaults.TryParse(Encoding.UTF8.GetBytes(json), out var defaults, out var problem), problem);
        return defaults;
    }

    /// <summary>
    /// The lookup answers null to whatever it is asked, so the outcome rests on the switches given.
    /// A switch that the parser rejects fails the test at once instead of leaving it to check
    /// nothing.
    /// </summary>
    private static LaunchOptions Options(params string[] args)
    {
        var options = LaunchOptions.Parse(args, _ => null, out var errors);
        Assert.Empty(errors);
        return options;
    }

    /// <summary>The game's view of the settings: the computer's file, the player's stored values, this run's switches.</summary>
    private static (ISettingsStore Seen, MemorySettingsStore Player) Store(string json, (string Key, int Value)[] player, params string[] args)
    {
        // The player's values go straight into the inner store before it is wrapped, so no preset
        // or lock can stand in their way. The same inner store is returned, to tell what was
        // stored from what is merely seen.
        var stored = new MemorySettingsStore();
        foreach (var (key, value) in player) stored.SetInt(key, value);
        var options = Parse(json).Apply(Options(args), new RecordingLog());
        return (new PresetSettingsStore(stored, options.Presets), stored);
    }

    /// <summary>
    /// Each row holds the file's JSON, the player's stored values, the switches and the expected
    /// KIOSK_MODE. On is 1, off is 0, and -1 is the fallback handed to GetInt, so it means that no
    /// source gave a value. In the row with a locked false, the player's 1 and --kiosk both ask for
    /// on, yet 0 comes out.
    /// </summary>
    public static TheoryData<string, (string, int)[], string[], int> Precedence => new()
    {
        // the computer's default, under the player's own
        { """{"kiosk": true}""", [], [], 1 },
        { """{"kiosk": true}""", [("KIOSK_MODE", 0)], [], 0 },
        { """{"kiosk": {"value": true}}""", [("KIOSK_MODE", 0)], [], 0 },
        // this run's switch, over the player's own
        { """{}""", [("KIOSK_MODE", 0)], ["--kiosk"], 1 },
        // a locked value over both
        { """{"kiosk": {"value": true, "locked": true}}""", [("KIOSK_MODE", 0)], [], 1 },
        { """{"kiosk": {"value": false, "locked": true}}""", [("KIOSK_MODE", 1)], ["--kiosk"], 0 },
        { """{"kiosk": {"value": true, "locked": false}}""", [("KIOSK_MODE", 0)], [], 0 },
        // another setting's value is not this one's
        { """{"tap-to-place": true}""", [], [], -1 },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void TheComputersDefaultGivesWayToThePlayerWhoGivesWayToThisRunAndALockBeatsThemAll(string json, (string, int)[] player, string[] args, int kiosk)
    {
        var (seen, _) = Store(json, player, args);
        Assert.Equal(kiosk, seen.GetInt("KIOSK_MODE", -1));
    }

    [Fact]
    public void EachSwitchAndEachNameOfTheFileReachesItsOwnSetting()
    {
        // The two zeros for sound and music come from different sources: --mute turns SOUND_ON off
        // and the file turns MUSIC_ON off. The fallback of -1 keeps a real 0 apart from a setting
        // that nothing reached.
        var (seen, _) = Store("""{"tap-to-place": true, "kiosk": false, "music": false}""", [], "--mute");
        Assert.Equal((1, 0, 0, 0), (seen.GetInt("TAP_TO_PLACE", -1), seen.GetInt("KIOSK_MODE", -1), seen.GetInt("SOUND_ON", -1), seen.GetInt("MUSIC_ON", -1)));

        var (music, _) = Store("{}", [], "--no-music");
        Assert.Equal((-1, 0), (music.GetInt("SOUND_ON", -1), music.GetInt("MUSIC_ON", -1)));

        var (tap, _) = Store("{}", [], "--tap-to-place");
        Assert.Equal(1, tap.GetInt("TAP_TO_PLACE", -1));
    }

    [Fact]
    public void ThisRunsSwitchIsNeverStoredButAPressInTheGameIsAndFromThenOnWins()
    {
        var (seen, player) = Store("{}", [("KIOSK_MODE", 0)], "--kiosk");
        Assert.Equal(1, seen.GetInt("KIOSK_MODE"));
        Assert.Equal(0, player.GetInt("KIOSK_MODE"));

        seen.SetInt("KIOSK_MODE", 0);   // a parent switches it off in the corner
        Assert.Equal(0, seen.GetInt("KIOSK_MODE"));
        // The press before this one wrote 0 over a stored 0, which proves nothing about storing.
        // Only this change to 1 shows in the player's store that a press is kept.
        seen.SetInt("KIOSK_MODE", 1);
        Assert.Equal(1, player.GetInt("KIOSK_MODE"));
    }

    [Fact]
    public void ALockedValueTakesNoChangeAndNothingIsStoredForIt()
    {
        // The player starts with nothing stored, so a key found there at the end could only have
        // come from the refused change.
        var (seen, player) = Store("""{"kiosk": {"value": true, "locked": true}}""", []);
        Assert.True(seen.IsLocked("KIOSK_MODE"));
        Assert.False(seen.IsLocked("TAP_TO_PLACE"));

        seen.SetInt("KIOSK_MODE", 0);
        seen.DeleteKey("KIOSK_MODE");
        Assert.Equal(1, seen.GetInt("KIOSK_MODE"));
        Assert.False(player.HasKey("KIOSK_MODE"));
    }

    [Fact]
    public void WhatARunStartsFromLeavesThePlayersOwnValueOut()
    {
        // The stored values are the opposite of what GetPresetInt should give: 1 against the
        // file's false for sound, and 0 against the fallback of 1 for music. A stored value
        // leaking in would change either result.
        var (seen, _) = Store("""{"sound": false}""", [("SOUND_ON", 1), ("MUSIC_ON", 0)]);
        Assert.Equal(0, seen.GetPresetInt("SOUND_ON", 1));   // the computer's
        Assert.Equal(1, seen.GetPresetInt("MUSIC_ON", 1));   // nothing asks: on
        Assert.Equal(1, seen.GetInt("SOUND_ON", 1));         // the player's kept value
    }

    [Fact]
    public void ASwitchAgainstALockIsSaidAndTheLockHolds()
    {
        var log = new RecordingLog();
        // Both switches contradict a locked value. Full screen comes out on the options
        // themselves, while kiosk goes through the presets, so its refused switch must be missing
        // from Presets.Run. Each warning has to name the switch and the locked value that beat it.
        var options = Parse("""{"kiosk": {"value": false, "locked": true}, "fullscreen": {"value": true, "locked": true}}""").Apply(Options("--windowed", "--kiosk"), log);
        Assert.Equal((true, true), (options.FullScreen, options.FullScreenLocked));
        Assert.False(options.Presets.Run.ContainsKey("KIOSK_MODE"));
        var warnings = log.Messages(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("--windowed", StringComparison.Ordinal) && w.Contains("\"fullscreen\" on", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("--kiosk", StringComparison.Ordinal) && w.Contains("\"kiosk\" off", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last three columns are FullScreen, FullScreenByDefault and FullScreenLocked. An unlocked
    /// file value sets only the default and leaves FullScreen null; a switch sets FullScreen and
    /// leaves the default as it was; a locked value sets both.
    /// </summary>
    [Theory]
    [InlineData("""{"fullscreen": true}""", new string[0], null, true, false)]
    [InlineData("""{"fullscreen": true}""", new[] { "--windowed" }, false, true, false)]
    [InlineData("""{"fullscreen": {"value": false, "locked": true}}""", new string[0], false, false, true)]
    [InlineData("""{}""", new[] { "--fullscreen" }, true, null, false)]
    public void FullScreenFromTheFileAndTheSwitches(string json, string[] args, bool? forRun, bool? byDefault, bool locked)
    {
        var options = Parse(json).Apply(Options(args), new RecordingLog());
        Assert.Equal((forRun, byDefault, locked), (options.FullScreen, options.FullScreenByDefault, options.FullScreenLocked));
    }

    /// <summary>
    /// One bad entry costs the whole file: with "kiosk" given twice, neither value is kept. The
    /// expected text is only a part of the warning, which must also begin with the file's path.
    /// </summary>
    [Theory]
    [InlineData("not json", "is not valid JSON")]
    [InlineData("[true]", "is not a JSON object")]
    [InlineData("""{"kisok": true}""", "names \"kisok\", which is not one of its settings")]
    [InlineData("""{"kiosk": 1}""", "gives \"kiosk\" a value that is neither true nor false")]
    [InlineData("""{"kiosk": {"locked": true}}""", "gives \"kiosk\" a value")]
    [InlineData("""{"kiosk": {"value": true, "lock": true}}""", "gives \"kiosk\" a value")]
    [InlineData("""{"kiosk": true, "kiosk": false}""", "names \"kiosk\" twice")]
    public void ADamagedFileIsSaidInOneLineAndLeftOutWhole(string json, string expected)
    {
        string folder = Directory.CreateTempSubdirectory("lb-system-").FullName;
        try
        {
            string path = Path.Combine(folder, "settings.json");
            File.WriteAllText(path, json);
            var log = new RecordingLog();

            var defaults = SystemDefaults.Read(path, log);

            Assert.Empty(defaults.Values);
            var warning = Assert.Single(log.Messages(LogLevel.Warning));
            Assert.Contains(expected, warning);
            Assert.StartsWith(path, warning);
            Assert.DoesNotContain('\n', warning);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void NoFileIsNoSettingsAndNothingSaidAndAFolderInItsPlaceIsSaid()
    {
        string folder = Directory.CreateTempSubdirectory("lb-system-").FullName;
        try
        {
            // One log serves both halves, so the missing file must be read and found silent before
            // the folder is made; the single warning at the end then belongs to the folder.
            var log = new RecordingLog();
            Assert.Empty(SystemDefaults.Read(Path.Combine(folder, "settings.json"), log).Values);
            Assert.Empty(log.Messages(LogLevel.Warning));

            Directory.CreateDirectory(Path.Combine(folder, "settings.json"));
            Assert.Empty(SystemDefaults.Read(Path.Combine(folder, "settings.json"), log).Values);
            Assert.Contains("is a folder, not a file", Assert.Single(log.Messages(LogLevel.Warning)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void TheExampleShippedForTeachersIsAGoodFile()
    {
        // Reads the example from the repository itself, so an edit that breaks it, or that no
        // longer has kiosk on and locked, fails here.
        var defaults = Parse(File.ReadAllText(Path.Combine(Window.GameProcess.RepositoryRoot, "packaging", "linux", "settings.example.json")));
        Assert.Equal(new SystemDefault(true, true), defaults.Values["kiosk"]);
    }

    [Theory]
    [InlineData(HostOs.Linux, "/etc/little-baker/settings.json")]
    [InlineData(HostOs.MacOS, "/Library/Application Support/LittleBaker/settings.json")]
    public void EachSystemKeepsTheFileInItsOwnPlace(HostOs os, string expected) =>
        Assert.Equal(expected, SystemDefaults.PathFor(os, _ => null));

    /// <summary>
    /// Only ProgramData gets an answer from the lookup, so the path must be built from that
    /// variable. Path.Combine builds the expected path too, which lets the test hold whatever
    /// separator the machine running it uses.
    /// </summary>
    [Fact]
    public void OnWindowsTheFileIsInProgramData() =>
        Assert.Equal(Path.Combine("D:/Data", "LittleBaker", "settings.json"), SystemDefaults.PathFor(HostOs.Windows, name => name == "ProgramData" ? "D:/Data" : null));
}
