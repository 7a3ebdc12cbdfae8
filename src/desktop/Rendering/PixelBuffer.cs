using System.Runtime.InteropServices;

namespace LittleBaker.Desktop;

/// <summary>
/// A painted picture's pixels outside the collected heap, given back to the system the moment they are
/// uploaded (<see cref="Dispose"/>). A scene's pictures are painted ahead all together, some of them tens of
/// megabytes at a large window; held in managed arrays they stayed in the collector's keeping long after
/// their upload, beside the textures they went into. On Linux each buffer is a mapping of its own, so its
/// pages go back whole when it is freed, whatever the C library's allocator would keep.
/// </summary>
public sealed unsafe class PixelBuffer : IDisposable
{
    private IntPtr _address;
    private readonly nuint _capacity;
    private readonly bool _mapped;

    /// <summary>A buffer of <paramref name="length"/> bytes, all zero.</summary>
    public PixelBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _capacity = (nuint)Math.Max(1, length);
        Length = length;
        if (OperatingSystem.IsLinux())
        {
            IntPtr mapped = Mmap(IntPtr.Zero, _capacity, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
            if (mapped == new IntPtr(-1)) throw new OutOfMemoryException($"no memory for a picture of {length} bytes");
            _address = mapped;
            _mapped = true;
        }
        else _address = (IntPtr)NativeMemory.AllocZeroed(_capacity);
    }

    /// <summary>A buffer holding a copy of <paramref name="bytes"/>.</summary>
    public static PixelBuffer CopyOf(ReadOnlySpan<byte> bytes)
    {
        var buffer = new PixelBuffer(bytes.Length);
        bytes.CopyTo(buffer.Span);
        return buffer;
    }

    /// <summary>The bytes in use: at most the buffer's size, less once a picture is cut down inside it.</summary>
    public int Length { get; private set; }

    /// <summary>True once given back: its pixels may no longer be read.</summary>
    public bool IsFreed => _address == IntPtr.Zero;

    /// <summary>The bytes in use.</summary>
    public Span<byte> Span => new((void*)Address, Length);

    /// <summary>Where the bytes start, for a painter that writes straight into them.</summary>
    public IntPtr Address => _address != IntPtr.Zero ? _address : throw new ObjectDisposedException(nameof(PixelBuffer), "the picture's pixels were already given back");

    public byte this[int index] => (uint)index < (uint)Length ? ((byte*)Address)[index] : throw new IndexOutOfRangeException();

    /// <summary>Uses only the first <paramref name="length"/> bytes from now on (the buffer keeps its size until freed).</summary>
    public void Shorten(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, Length);
        Length = length;
    }

    public byte[] ToArray() => Span.ToArray();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    /// <summary>A buffer nobody freed (a picture dropped with its batch) still goes back to the system.</summary>
    ~PixelBuffer() => Free();

    private void Free()
    {
        IntPtr address = Interlocked.Exchange(ref _address, IntPtr.Zero);
        if (address == IntPtr.Zero) return;
        if (_mapped) _ = Munmap(address, _capacity);
        else NativeMemory.Free((void*)address);
    }

    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapAnonymous = 0x20;

    [DllImport("libc", EntryPoint = "mmap")]
    private static extern IntPtr Mmap(IntPtr address, nuint length, int protection, int flags, int fd, nint offset);

    [DllImport("libc", EntryPoint = "munmap")]
    private static extern int Munmap(IntPtr address, nuint length);
}
