namespace LittleBaker.Platform;

/// <summary>Finds the game's content folder (the repository's scenes/) for hosts and tests.</summary>
public static class ContentRoot
{
    public const string EnvironmentVariable = "LITTLEBAKER_CONTENT";
    public const string FolderName = "scenes";

    /// <summary>
    /// The folder named by LITTLEBAKER_CONTENT if set, else the first scenes/ folder holding layers.json
    /// found from the program's folder upwards.
    /// </summary>
    public static string Find()
    {
        if (TryFind(AppContext.BaseDirectory, out var root)) return root;
        var named = Environment.GetEnvironmentVariable(EnvironmentVariable);
        throw new DirectoryNotFoundException(string.IsNullOrEmpty(named)
            ? $"No content folder: set {EnvironmentVariable} or run from inside the repository (no {FolderName}/layers.json above {LogText.Escape(AppContext.BaseDirectory)})."
            : $"{EnvironmentVariable} is \"{LogText.Escape(named)}\", which is not a folder.");
    }

    public static bool TryFind(string startDirectory, out string root)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            root = Path.GetFullPath(fromEnvironment);
            return Directory.Exists(root);
        }
        for (var dir = new DirectoryInfo(startDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(candidate, "layers.json")))
            {
                root = candidate;
                return true;
            }
        }
        root = "";
        return false;
    }
}
