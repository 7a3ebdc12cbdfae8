namespace LittleBaker.Platform;

/// <summary>
/// The few file operations the settings store needs, so tests can fail a single step of a save
/// (a full disk, a read-only folder, a crash between writing and renaming) without a real fault.
/// </summary>
internal interface ISettingsFiles
{
    /// <summary>Whether anything is there: a file, or what a file should not be (a folder, a pipe, a device).</summary>
    bool Exists(string path);
    /// <summary>The whole file, if it is a regular file of at most <paramref name="maxBytes"/>; otherwise a <see cref="FileRefusedException"/>.</summary>
    byte[] ReadAll(string path, int maxBytes);
    void CreateFolder(string path);
    /// <summary>Writes the file and returns only once its bytes have reached the disk.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> bytes);
    void Move(string from, string to, bool overwrite);
    void Delete(string path);
}

internal sealed class DiskSettingsFiles : ISettingsFiles
{
    public static readonly DiskSettingsFiles Instance = new();

    public bool Exists(string path) => RegularFile.AnythingAt(path);
    public byte[] ReadAll(string path, int maxBytes) => RegularFile.ReadAll(path, maxBytes);
    public void CreateFolder(string path) => Directory.CreateDirectory(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // Whatever a crash (or a curious hand) left under the temporary name goes first: opened as it stands, a
        // named pipe there would block the save for ever and a link would be written through.
        File.Delete(path);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Move(string from, string to, bool overwrite)
    {
        if (overwrite) File.Move(from, to, overwrite: true);
        else RegularFile.MoveAside(from, to);
    }
    public void Delete(string path) => File.Delete(path);
}
