namespace LittleBaker.Desktop.Tests;

public class DataFoldersTests
{
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => Array.Find(vars, v => v.Name == name) is { Name: not null } hit ? hit.Value : null;

    public static TheoryData<HostOs, (string, string)[], string> DataCases => new()
    {
        { HostOs.Linux, [], "/home/kid/.local/share/LittleBaker" },
        { HostOs.Linux, [("XDG_DATA_HOME", "/data/xdg")], "/data/xdg/LittleBaker" },
        { HostOs.Linux, [("XDG_DATA_HOME", "relative/xdg")], "/home/kid/.local/share/LittleBaker" },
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

    [Theory]
    [InlineData(HostOs.Linux, "/shots", "/shots")]
    [InlineData(HostOs.Linux, null, "/home/kid/Pictures")]
    [InlineData(HostOs.MacOS, "/shots", "/home/kid/Pictures")]
    public void ScreenshotsGoToThePicturesFolder(HostOs os, string? xdgPictures, string expected)
    {
        var env = xdgPictures is null ? Env() : Env(("XDG_PICTURES_DIR", xdgPictures));
        Assert.Equal(expected, DataFolders.PicturesDirectory(os, env, "/home/kid"));
    }
}
