namespace LittleBaker.Desktop;

/// <summary>Files this run was asked to write (the input log, a screenshot), checked before the window opens.</summary>
public static class OutputPaths
{
    /// <summary>Why the game cannot write a file at <paramref name="path"/>, or null when it can.</summary>
    public static string? Problem(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{path} is a folder, not a file";
            string? folder = Path.GetDirectoryName(full);
            if (folder is null || !Directory.Exists(folder)) return $"the folder of {path} does not exist";
            bool existed = File.Exists(full);
            // Opening it for writing is the only sure test of permissions; a file made only for the test goes again.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{path} cannot be written ({e.Message})";
        }
    }
}
