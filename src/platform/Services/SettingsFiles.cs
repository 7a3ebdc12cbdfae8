namespace LittleBaker.Platform;

/// <summary>
/// The few file operations the settings store needs, so tests can fail a single step of a save
/// (a full disk, a read-only folder, a crash between writing and renaming) without a real fault.
/// </summary>
internal interface ISettingsFiles
{
    bool Exists(string path);
    byte[] ReadAll(string path);
    void CreateFolder(string path);
    /// <summary>Writes the file and returns only once its bytes have reached the disk.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> bytes);
    void Move(string from, string to, bool overwrite);
    void Delete(string path);
}

internal sealed class DiskSettingsFiles : ISettingsFiles
{
    public static readonly DiskSettingsFiles Instance = new();

    public bool Exists(string path) => File.Exists(path);
    public byte[] ReadAll(string path) => File.ReadAllBytes(path);
    public void CreateFolder(string path) => Directory.CreateDirectory(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);
    public void Delete(string path) => File.Delete(path);
}
