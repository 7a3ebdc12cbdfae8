using LittleBaker.Platform;

namespace LittleBaker.Desktop;

public enum HostOs { Linux, Windows, MacOS }

/// <summary>Where the game keeps its files on each system. Pure: the caller passes the environment and home folder.</summary>
public static class DataFolders
{
    /// <summary>The game's folder on Windows and macOS: the program's folder and the player's data folder share the name.</summary>
    public const string AppFolder = "LittleBaker";
    /// <summary>On Linux, the name the package and the command go by: /usr/lib/little-baker, ~/.local/share/little-baker.</summary>
    public const string LinuxFolder = "little-baker";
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
            _ => Path.Combine(LinuxDataHome(environment, home), LinuxFolder),
        };
    }

    /// <summary>Where earlier versions kept the player's data, under a name of their own; null where it has not changed.</summary>
    public static string? OldDataDirectory(HostOs os, Func<string, string?> environment, string home) =>
        os == HostOs.Linux ? Path.Combine(LinuxDataHome(environment, home), AppFolder) : null;

    // The XDG rules ignore a relative XDG_DATA_HOME.
    private static string LinuxDataHome(Func<string, string?> environment, string home) =>
        environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");

    /// <summary>
    /// Moves what an earlier version kept in <paramref name="oldFolder"/> into <paramref name="newFolder"/>, by
    /// renaming each file: never a player's settings lost. What the new folder already holds stays, and the old
    /// copy of it stays where it was; the old folder goes once it is empty.
    /// </summary>
    public static void MoveFromOldFolder(string oldFolder, string newFolder, ILog log)
    {
        try
        {
            if (!Directory.Exists(oldFolder) || new DirectoryInfo(oldFolder).LinkTarget is not null) return;
            Directory.CreateDirectory(newFolder);
            int moved = 0;
            foreach (var entry in Directory.EnumerateFileSystemEntries(oldFolder))
            {
                string target = Path.Combine(newFolder, Path.GetFileName(entry));
                if (RegularFile.AnythingAt(target)) continue;
                if (Directory.Exists(entry) && new DirectoryInfo(entry).LinkTarget is null) Directory.Move(entry, target);
                else File.Move(entry, target);
                moved++;
            }
            if (!Directory.EnumerateFileSystemEntries(oldFolder).Any()) Directory.Delete(oldFolder);
            if (moved > 0) log.Info($"the player's settings moved from {oldFolder} to {newFolder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What could not be moved is still there, and is moved at a later start.
            log.Warning($"the player's settings could not all be moved from {oldFolder} to {newFolder}: {e.Message}");
        }
    }

    /// <summary>
    /// Where F12 puts its screenshots: the pictures folder as the desktop names it. On Linux that is
    /// XDG_PICTURES_DIR, else the user's user-dirs.dirs (what xdg-user-dir reads), else ~/Pictures; on Windows
    /// the Pictures known folder (<paramref name="knownPictures"/>, which the system may have moved).
    /// </summary>
    /// <param name="readText">The text of a small file, or null where there is none.</param>
    public static string PicturesDirectory(HostOs os, Func<string, string?> environment, string home,
        Func<string, string?>? readText = null, string? knownPictures = null)
    {
        if (os == HostOs.Linux)
        {
            if (environment("XDG_PICTURES_DIR") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return xdg;
            string config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
            if (readText?.Invoke(Path.Combine(config, "user-dirs.dirs")) is { } dirs && UserDir(dirs, "XDG_PICTURES_DIR", home) is { } named) return named;
        }
        if (os == HostOs.Windows)
        {
            if (knownPictures is { Length: > 0 }) return knownPictures;
            if (environment("USERPROFILE") is { Length: > 0 } profile) return Path.Combine(profile, "Pictures");
        }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>
    /// One folder of a user-dirs.dirs file, as xdg-user-dir reads it: NAME="$HOME/path" or NAME="/path", a
    /// line each, # for comments. A folder set to $HOME itself means the user has none of that kind.
    /// </summary>
    public static string? UserDir(string dirs, string name, string home)
    {
        string? found = null;
        foreach (var raw in dirs.Split('\n'))
        {
            string line = raw.Trim();
            if (!line.StartsWith(name + "=", StringComparison.Ordinal)) continue;
            string value = line[(name.Length + 1)..];
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            value = value[1..^1].Replace("\\\"", "\"", StringComparison.Ordinal);
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
            else if (!value.StartsWith('/')) continue;
            found = value.TrimEnd('/');
        }
        return found is null || found == home.TrimEnd('/') || found.Length == 0 ? null : found;
    }
}
