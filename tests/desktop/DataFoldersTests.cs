/*
 * Checks where the game keeps its settings, screenshots and content on each system, and how
 * settings move out of an older data folder. The choice of folder is tested without the real
 * machine: Env stands in for the environment variables, and small functions stand in for reading
 * the user-dirs file and for asking whether a folder exists. Only the test of the move touches the
 * disk, in a temporary folder it deletes itself.
 */
namespace LittleBaker.Desktop.Tests;

public class DataFoldersTests
{
    /// <summary>
    /// Find returns a default tuple, with a null Name, when nothing matches; the pattern tells that
    /// from a hit, so an unset variable reads as null. If a name were listed twice, the first would
    /// win.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => Array.Find(vars, v => v.Name == name) is { Name: not null } hit ? hit.Value : null;

    /// <summary>
    /// A relative XDG_DATA_HOME is passed over in favour of the default under the home folder.
    /// LITTLEBAKER_DATA_DIR comes before the system's own variable and is used as it stands, with
    /// no game folder added.
    /// </summary>
    public static TheoryData<HostOs, (string, string)[], string> DataCases => new()
    {
        { HostOs.Linux, [], "/home/kid/.local/share/little-baker" },
        { HostOs.Linux, [("XDG_DATA_HOME", "/data/xdg")], "/data/xdg/little-baker" },
        { HostOs.Linux, [("XDG_DATA_HOME", "relative/xdg")], "/home/kid/.local/share/little-baker" },
        { HostOs.Windows, [("APPDATA", "/win/Roaming")], "/win/Roaming/LittleBaker" },
        { HostOs.MacOS, [], "/home/kid/Library/Application Support/LittleBaker" },
        { HostOs.MacOS, [("LITTLEBAKER_DATA_DIR", "/tmp/test-data")], "/tmp/test-data" },
        { HostOs.Linux, [("LITTLEBAKER_DATA_DIR", "/tmp/test-data"), ("XDG_DATA_HOME", "/data/xdg")], "/tmp/test-data" },
    };

    [Theory]
    [MemberData(nameof(DataCases))]
    public void DataFolderFollowsEachSystemsConvention(HostOs os, (string, string)[] vars, string expected) =>
        Assert.Equal(expected, DataFolders.DataDirectory(os, Env(vars), "/home/kid"));

    [Fact]
    public void TheDataDirOptionWinsOverTheVariable() =>
        Assert.Equal("/opt/option", DataFolders.DataDirectory(HostOs.Linux, Env(("LITTLEBAKER_DATA_DIR", "/tmp/env")), "/home/kid", "/opt/option"));

    /// <summary>
    /// A null result means there is no old folder to move from. On Linux the old path follows
    /// XDG_DATA_HOME just as the new one does and differs only in its last part.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, null, "/home/kid/.local/share/LittleBaker")]
    [InlineData(HostOs.Linux, "/data/xdg", "/data/xdg/LittleBaker")]
    [InlineData(HostOs.Windows, null, null)]
    [InlineData(HostOs.MacOS, null, null)]
    public void OnlyLinuxHadItsDataFolderUnderAnotherName(HostOs os, string? xdg, string? old)
    {
        var env = xdg is null ? Env() : Env(("XDG_DATA_HOME", xdg));
        Assert.Equal(old, DataFolders.OldDataDirectory(os, env, "/home/kid"));
    }

    [Fact]
    public void AnEarlierVersionsSettingsMoveToTheNewFolderAndNothingTheNewFolderHoldsIsOverwritten()
    {
        string root = Directory.CreateTempSubdirectory("lb-move-").FullName;
        try
        {
            string old = Path.Combine(root, "LittleBaker"), now = Path.Combine(root, "little-baker");
            Directory.CreateDirectory(old);
            File.WriteAllText(Path.Combine(old, "settings.json"), "old settings");
            File.WriteAllText(Path.Combine(old, "window.json"), "old window");
            var log = new LittleBaker.Testing.RecordingLog();

            // The new folder does not exist yet, so the move has to bring it about, and it must
            // leave no old folder behind.
            DataFolders.MoveFromOldFolder(old, now, log);

            Assert.Equal("old settings", File.ReadAllText(Path.Combine(now, "settings.json")));
            Assert.Equal("old window", File.ReadAllText(Path.Combine(now, "window.json")));
            Assert.False(Directory.Exists(old));

            // A later start finds an old folder again (a copy put back by hand): the new settings stay, and so does the old copy.
            Directory.CreateDirectory(old);
            File.WriteAllText(Path.Combine(old, "settings.json"), "older still");
            // Now both folders hold a settings.json. The call must neither overwrite the newer
            // file nor delete the older one, so no settings are lost either way.
            DataFolders.MoveFromOldFolder(old, now, log);
            Assert.Equal("old settings", File.ReadAllText(Path.Combine(now, "settings.json")));
            Assert.Equal("older still", File.ReadAllText(Path.Combine(old, "settings.json")));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// A trailing slash is dropped, and "$HOME/" alone counts as no pictures folder. An unquoted
    /// value, a relative path or a missing entry also leads to the default, Pictures under the home
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/kid/Bilder")]
    [InlineData("# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/srv/photos/\"\n", "/srv/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", "/home/kid/Pictures")]
    [InlineData("XDG_PICTURES_DIR=$HOME/Unquoted\n", "/home/kid/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"relative/pics\"\n", "/home/kid/Pictures")]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Musik\"\n", "/home/kid/Pictures")]
    public void OnLinuxThePicturesFolderIsTheOneTheUsersDirsFileNames(string dirs, string expected)
    {
        // Answers for one path only, so an expected folder such as Bilder also proves that the
        // file was looked for in the right place.
        string? read(string path) => path == "/home/kid/.config/user-dirs.dirs" ? dirs : null;
        Assert.Equal(expected, DataFolders.PicturesDirectory(HostOs.Linux, Env(), "/home/kid", read));
    }

    [Fact]
    public void ThePicturesVariableWinsAndTheUsersDirsFileFollowsXdgConfigHome()
    {
        string? read(string path) => path == "/cfg/user-dirs.dirs" ? "XDG_PICTURES_DIR=\"$HOME/Fotos\"" : null;
        Assert.Equal("/home/kid/Fotos", DataFolders.PicturesDirectory(HostOs.Linux, Env(("XDG_CONFIG_HOME", "/cfg")), "/home/kid", read));
        // The file would still give Fotos here; the variable has to win over it.
        Assert.Equal("/shots", DataFolders.PicturesDirectory(HostOs.Linux, Env(("XDG_PICTURES_DIR", "/shots"), ("XDG_CONFIG_HOME", "/cfg")), "/home/kid", read));
    }

    /// <summary>
    /// The last argument is the known folder. It lies on another drive than USERPROFILE, so a path
    /// built from the profile could not pass.
    /// </summary>
    [Fact]
    public void OnWindowsThePicturesKnownFolderWinsWhereverTheUserMovedIt() =>
        Assert.Equal(@"D:\Photos", DataFolders.PicturesDirectory(HostOs.Windows, Env(("USERPROFILE", @"C:\Users\kid")), "/home/kid", null, @"D:\Photos"));

    /// <summary>
    /// Only the folder in the second column exists. From MacOS or a folder below it, the search
    /// must reach Contents/Resources; in the last row nothing is found, and the answer is still the
    /// folder beside the program.
    /// </summary>
    [Theory]
    [InlineData("/opt/game", "/opt/game/scenes", "/opt/game/scenes")]
    [InlineData("/Applications/Little Baker.app/Contents/MacOS/arm64", "/Applications/Little Baker.app/Contents/Resources/scenes", "/Applications/Little Baker.app/Contents/Resources/scenes")]
    [InlineData("/Applications/Little Baker.app/Contents/MacOS", "/Applications/Little Baker.app/Contents/Resources/scenes", "/Applications/Little Baker.app/Contents/Resources/scenes")]
    [InlineData("/Applications/Little Baker.app/Contents/MacOS/x64", "/nowhere", "/Applications/Little Baker.app/Contents/MacOS/x64/scenes")]
    public void TheContentLiesBesideTheProgramOrInTheMacAppsResources(string program, string existing, string expected) =>
        Assert.Equal(expected, ContentFolders.Beside(program, folder => folder == existing));

    [Theory]
    [InlineData(HostOs.Linux, "/shots", "/shots")]
    [InlineData(HostOs.Linux, null, "/home/kid/Pictures")]
    [InlineData(HostOs.MacOS, "/shots", "/home/kid/Pictures")]
    public void ScreenshotsGoToThePicturesFolder(HostOs os, string? xdgPictures, string expected)
    {
        // No reader for the user-dirs file is passed in these cases, so the Linux result rests on
        // the variable or the default. On macOS the XDG variable must have no effect.
        var env = xdgPictures is null ? Env() : Env(("XDG_PICTURES_DIR", xdgPictures));
        Assert.Equal(expected, DataFolders.PicturesDirectory(os, env, "/home/kid"));
    }
}
