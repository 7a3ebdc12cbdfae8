using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace LittleBaker.Platform;

/// <summary>Why a file was not read.</summary>
public enum FileRefusalKind
{
    Missing,
    /// <summary>Something that is there but is not a regular file: a folder, a named pipe, a device, a socket.</summary>
    NotAFile,
    TooLarge,
    /// <summary>The system would not let it be read (permissions, an I/O error).</summary>
    Unreadable,
}

/// <summary>Why a file was not read, in words that follow the file's name ("settings.json is a named pipe, not a file").</summary>
public sealed record FileRefusal(FileRefusalKind Kind, string Detail, long Size = 0, long MaxBytes = 0)
{
    /// <param name="noun">What the file should have been, for the size limit: "a picture may be at most 1024 KB".</param>
    public string Describe(string noun = "such a file") => Kind switch
    {
        FileRefusalKind.Missing => "is missing",
        FileRefusalKind.NotAFile => $"is {Detail}, not a file",
        FileRefusalKind.TooLarge => $"is {RegularFile.Bytes(Size, roundUp: true)}; {noun} may be at most {RegularFile.Bytes(MaxBytes, roundUp: false)}",
        _ => $"cannot be read: {Detail}",
    };
}

/// <summary>A file that the game refused to read; the message names the file.</summary>
public sealed class FileRefusedException(string path, FileRefusal refusal)
    : IOException($"{Path.GetFileName(path)} {refusal.Describe()}")
{
    public FileRefusal Refusal { get; } = refusal;
}

/// <summary>
/// The one way the game reads a file it did not write itself this run: content, and the player's files.
/// Only a regular file is read (a named pipe would block the game for ever, a device such as /dev/zero never
/// ends), and only up to a size that the largest real file of its kind stays far inside. The file's kind is
/// asked of the handle once it is open, so a file swapped for a pipe between a look and the open still
/// cannot get past; a pipe is opened without waiting for a writer, so asking never blocks.
/// </summary>
public static class RegularFile
{
    /// <summary>Reads the whole file, or says why not.</summary>
    public static bool TryReadAll(string path, long maxBytes, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out FileRefusal? refusal)
    {
        bytes = null;
        if (!TryOpen(path, maxBytes, out var handle, out long size, out refusal)) return false;
        using (handle)
        {
            try
            {
                bytes = ReadBounded(handle, size, maxBytes, out refusal);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                refusal = new FileRefusal(FileRefusalKind.Unreadable, e.Message);
            }
        }
        return bytes is not null;
    }

    /// <summary>Opens the file for reading from its start (the music streams from it), or says why not.</summary>
    public static bool TryOpenRead(string path, long maxBytes, [NotNullWhen(true)] out FileStream? stream, [NotNullWhen(false)] out FileRefusal? refusal)
    {
        stream = null;
        if (!TryOpen(path, maxBytes, out var handle, out _, out refusal)) return false;
        try
        {
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 4096);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            handle.Dispose();
            refusal = new FileRefusal(FileRefusalKind.Unreadable, e.Message);
            return false;
        }
    }

    /// <summary>The whole file; a missing one is a <see cref="FileNotFoundException"/>, any other refusal a <see cref="FileRefusedException"/>.</summary>
    public static byte[] ReadAll(string path, long maxBytes) =>
        TryReadAll(path, maxBytes, out var bytes, out var refusal) ? bytes : throw Refused(path, refusal);

    /// <summary>The whole file as text, read as <see cref="File.ReadAllText(string)"/> reads it (UTF-8 unless a byte order mark says otherwise).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        byte[] bytes = ReadAll(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Whether anything stands at the path: a file, a folder, a pipe, a device, a link (even one to nothing).</summary>
    public static bool AnythingAt(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>
    /// Moves whatever stands at <paramref name="from"/> (a damaged file, a folder, a pipe, a link) to the free
    /// name <paramref name="to"/> beside it, by renaming it: never by copying, as a pipe or a device would
    /// never end being copied.
    /// </summary>
    public static void MoveAside(string from, string to)
    {
        if (AnythingAt(to)) throw new IOException($"{Path.GetFileName(to)} is already there");
        if (Directory.Exists(from) && new FileInfo(from).LinkTarget is null) Directory.Move(from, to);
        // In one folder, File.Move with overwrite is one rename(2).
        else File.Move(from, to, overwrite: true);
    }

    public static Exception Refused(string path, FileRefusal refusal) => refusal.Kind == FileRefusalKind.Missing
        ? new FileNotFoundException($"{Path.GetFileName(path)} is missing", path)
        : new FileRefusedException(path, refusal);

    /// <summary>"12 KB", "100 MB": kilobytes below 10 MB, where the limits of the small files are written.</summary>
    internal static string Bytes(long bytes, bool roundUp)
    {
        const long Kb = 1024, Mb = 1024 * 1024;
        if (bytes < 10 * Mb)
            return string.Create(CultureInfo.InvariantCulture, $"{(roundUp ? (bytes + Kb - 1) / Kb : bytes / Kb)} KB");
        return string.Create(CultureInfo.InvariantCulture, $"{(roundUp ? (bytes + Mb - 1) / Mb : bytes / Mb)} MB");
    }

    private static byte[]? ReadBounded(SafeFileHandle handle, long size, long maxBytes, out FileRefusal? refusal)
    {
        refusal = null;
        // One byte more than the file claims, to see a file that grows while it is read (or a /proc-like one
        // that claims nothing), up to one byte past the limit.
        var buffer = new byte[(int)Math.Min(Math.Min(size, maxBytes) + 1, int.MaxValue)];
        long total = 0;
        while (true)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
            if (n == 0) break;
            total += n;
            if (total > maxBytes)
            {
                refusal = new FileRefusal(FileRefusalKind.TooLarge, "", total, maxBytes);
                return null;
            }
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, 4096), maxBytes + 1));
        }
        return total == buffer.Length ? buffer : buffer[..(int)total];
    }

    private static bool TryOpen(string path, long maxBytes, [NotNullWhen(true)] out SafeFileHandle? handle, out long size, [NotNullWhen(false)] out FileRefusal? refusal)
    {
        var opened = NativeOpen.Unavailable;
        handle = null;
        var kind = FileKind.Other;
        size = 0;
        refusal = null;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) opened = TryOpenNative(path, out handle, out kind, out size, out refusal);
        if (opened == NativeOpen.Unavailable) opened = TryOpenManaged(path, out handle, out kind, out size, out refusal);
        if (opened == NativeOpen.Refused || handle is null)
        {
            refusal ??= new FileRefusal(FileRefusalKind.Unreadable, "it cannot be opened");
            return false;
        }
        refusal = kind != FileKind.Regular ? new FileRefusal(FileRefusalKind.NotAFile, Describe(kind))
            : size > maxBytes ? new FileRefusal(FileRefusalKind.TooLarge, "", size, maxBytes)
            : null;
        if (refusal is null) return true;
        handle.Dispose();
        handle = null;
        return false;
    }

    private enum FileKind { Regular, Folder, Pipe, Device, Socket, Other }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "something other than a file",
    };

    private static FileKind KindOfMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0x1000 => FileKind.Pipe,
        0x2000 or 0x6000 => FileKind.Device,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    // ---- Linux and macOS: open without blocking, then ask the open handle what it is ----

    private const int ENOENT = 2, ENOTDIR = 20;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int FStatMac(int fd, byte[] buffer);

    [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static extern int FStatMacIntel(int fd, byte[] buffer);

    [DllImport("libc", EntryPoint = "strerror")]
    private static extern IntPtr StrError(int errno);

    private enum NativeOpen { Opened, Refused, Unavailable }

    /// <summary>Unavailable where the native calls are not there: the managed way serves then.</summary>
    private static NativeOpen TryOpenNative(string path, out SafeFileHandle? handle, out FileKind kind, out long size, out FileRefusal? refusal)
    {
        handle = null;
        kind = FileKind.Other;
        size = 0;
        refusal = null;
        bool linux = OperatingSystem.IsLinux();
        // O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY: a pipe opens at once instead of waiting for a writer,
        // a terminal never becomes the game's, and no program the game starts inherits the file.
        int flags = linux ? 0x800 | 0x80000 | 0x100 : 0x4 | 0x1000000 | 0x20000;
        int fd;
        try
        {
            fd = OpenFile(path, flags);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return NativeOpen.Unavailable;
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            refusal = errno is ENOENT or ENOTDIR
                ? new FileRefusal(FileRefusalKind.Missing, "")
                : new FileRefusal(FileRefusalKind.Unreadable, ErrorText(errno));
            return NativeOpen.Refused;
        }
        var opened = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var status = new byte[256];
            int mode;
            if (linux)
            {
                // statx's record is laid out the same on every architecture: the mode at 28, the size at 40.
                const int AtEmptyPath = 0x1000;
                const uint TypeAndSize = 0x1 | 0x200;
                if (StatX(fd, "", AtEmptyPath, TypeAndSize, status) != 0) throw new IOException(ErrorText(Marshal.GetLastPInvokeError()));
                mode = BitConverter.ToUInt16(status, 28);
                size = BitConverter.ToInt64(status, 40);
            }
            else
            {
                // Darwin's 64-bit-inode stat: the mode at 4, the size at 96.
                int result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? FStatMacIntel(fd, status) : FStatMac(fd, status);
                if (result != 0) throw new IOException(ErrorText(Marshal.GetLastPInvokeError()));
                mode = BitConverter.ToUInt16(status, 4);
                size = BitConverter.ToInt64(status, 96);
            }
            kind = KindOfMode(mode);
            handle = opened;
            return NativeOpen.Opened;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            opened.Dispose();
            return NativeOpen.Unavailable;
        }
        catch (IOException e)
        {
            opened.Dispose();
            refusal = new FileRefusal(FileRefusalKind.Unreadable, e.Message);
            return NativeOpen.Refused;
        }
    }

    private static string ErrorText(int errno)
    {
        try
        {
            return Marshal.PtrToStringUTF8(StrError(errno)) ?? $"error {errno}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"error {errno}";
        }
    }

    // ---- elsewhere (Windows), or where the native calls are missing ----

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern int GetFileType(SafeFileHandle handle);

    private static NativeOpen TryOpenManaged(string path, out SafeFileHandle? handle, out FileKind kind, out long size, out FileRefusal? refusal)
    {
        handle = null;
        kind = FileKind.Other;
        size = 0;
        if (Directory.Exists(path))
        {
            refusal = new FileRefusal(FileRefusalKind.NotAFile, Describe(FileKind.Folder));
            return NativeOpen.Refused;
        }
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            refusal = new FileRefusal(FileRefusalKind.Missing, "");
            return NativeOpen.Refused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = new FileRefusal(FileRefusalKind.Unreadable, e.Message);
            return NativeOpen.Refused;
        }
        kind = FileKind.Regular;
        if (OperatingSystem.IsWindows())
        {
            // FILE_TYPE_DISK; a pipe is 3 and a console or printer port 2.
            int type = GetFileType(handle);
            kind = type switch { 1 => FileKind.Regular, 2 => FileKind.Device, 3 => FileKind.Pipe, _ => FileKind.Other };
        }
        size = RandomAccess.GetLength(handle);
        refusal = null;
        return NativeOpen.Opened;
    }
}
