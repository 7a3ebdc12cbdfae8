using System.Runtime.InteropServices;

namespace LittleBaker.Testing;

/// <summary>Things that stand where a file should, as a damaged install or a curious hand leaves them.</summary>
public static class SpecialFiles
{
    public enum Kind { NamedPipe, LinkToZero, Folder }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    private static readonly List<string> s_pipes = new();

    /// <summary>Puts a <paramref name="kind"/> at <paramref name="path"/>, in place of whatever was there.</summary>
    public static void Make(Kind kind, string path)
    {
        if (File.Exists(path) || new FileInfo(path).LinkTarget is not null) File.Delete(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case Kind.NamedPipe:
                if (MakeFifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
                lock (s_pipes) s_pipes.Add(path);
                break;
            case Kind.LinkToZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "a folder is not a file");
                break;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a worker and gives its answer, or throws after ten seconds: code that
    /// blocks on a pipe must fail its test, not hang the run.
    /// </summary>
    public static T Within<T>(Func<T> work, string what)
    {
        var task = Task.Run(work);
        if (task.Wait(TimeSpan.FromSeconds(10))) return task.Result;
        ReleasePipes();
        throw new TimeoutException($"{what} did not come back");
    }

    /// <summary>
    /// Opens and closes the writing end of every pipe made, so that code stuck opening one for reading comes
    /// back (to an empty pipe) and its test can end instead of holding the run.
    /// </summary>
    private static void ReleasePipes()
    {
        string[] pipes;
        lock (s_pipes) pipes = s_pipes.ToArray();
        foreach (var pipe in pipes)
        {
            // O_WRONLY | O_NONBLOCK: opens only while a reader waits, which it then lets go.
            int fd = Open(pipe, 0x1 | 0x800);
            if (fd >= 0) Close(fd);
        }
    }

    public static void Within(Action work, string what) => Within(() => { work(); return 0; }, what);

    /// <summary>
    /// A copy of a folder (the game's content) in <paramref name="target"/>, each file a link to its original,
    /// for a test to replace one thing in.
    /// </summary>
    public static string LinkedCopy(string source, string target)
    {
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string link = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(link)!);
            File.CreateSymbolicLink(link, file);
        }
        return target;
    }

    /// <summary>A settings file of the game's own form, valid JSON throughout, of at least <paramref name="bytes"/> bytes.</summary>
    public static void WriteValidSettings(string path, long bytes)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.Write("{\"version\": 1, \"ints\": {\"IS_PRIVACY_SHOW\": 1}, \"strings\": {\"padding\": \""u8);
        var chunk = new byte[1 << 20];
        Array.Fill(chunk, (byte)'a');
        for (long written = 0; written < bytes; written += chunk.Length) file.Write(chunk);
        file.Write("\"}}"u8);
    }
}
