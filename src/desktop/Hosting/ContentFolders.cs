namespace LittleBaker.Desktop;

/// <summary>Where the game's content (scene files, art, audio, fonts) lies beside the program.</summary>
public static class ContentFolders
{
    public const string FolderName = "scenes";

    /// <summary>
    /// scenes/ beside the program; in a macOS app, the bundle's Contents/Resources/scenes, where a Mac keeps
    /// what is not code (the program itself is in Contents/MacOS, in a folder of its processor's).
    /// </summary>
    public static string Beside(string programFolder) => Beside(programFolder, Directory.Exists);

    public static string Beside(string programFolder, Func<string, bool> folderExists)
    {
        string beside = Path.Combine(programFolder, FolderName);
        if (folderExists(beside)) return beside;
        for (var dir = new DirectoryInfo(programFolder); dir?.Parent is { } parent; dir = parent)
        {
            if (dir.Name != "MacOS" || parent.Name != "Contents") continue;
            string resources = Path.Combine(parent.FullName, "Resources", FolderName);
            if (folderExists(resources)) return resources;
            break;
        }
        return beside;
    }
}
