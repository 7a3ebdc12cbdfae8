namespace LittleBaker.Desktop;

public enum HostOs { Linux, Windows, MacOS }

/// <summary>Where the game keeps its files on each system. Pure: the caller passes the environment and home folder.</summary>
public static class DataFolders
{
    public const string AppFolder = "LittleBaker";
    public const string DataDirectoryVariable = "LITTLEBAKER_DATA_DIR";

    public static HostOs Current =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    /// <summary>The user's data folder for the game; <paramref name="overrideDirectory"/> (from the options) wins.</summary>
    public static string DataDirectory(HostOs os, Func<string, string?> environment, string home, string? overrideDirectory = null)
    {
        if (!string.IsNullOrEmpty(overrideDirectory)) return overrideDirectory;
        if (environment(DataDirectoryVariable) is { Length: > 0 } forced) return forced;
        return os switch
        {
            HostOs.Windows => Path.Combine(environment("APPDATA") is { Length: > 0 } appData ? appData : Path.Combine(home, "AppData", "Roaming"), AppFolder),
            HostOs.MacOS => Path.Combine(home, "Library", "Application Support", AppFolder),
            // The XDG rules ignore a relative XDG_DATA_HOME.
            _ => Path.Combine(environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share"), AppFolder),
        };
    }

    /// <summary>Where F12 puts its screenshots.</summary>
    public static string PicturesDirectory(HostOs os, Func<string, string?> environment, string home)
    {
        if (os == HostOs.Linux && environment("XDG_PICTURES_DIR") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return xdg;
        if (os == HostOs.Windows && environment("USERPROFILE") is { Length: > 0 } profile) return Path.Combine(profile, "Pictures");
        return Path.Combine(home, "Pictures");
    }
}
