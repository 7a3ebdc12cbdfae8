using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.Desktop;

/// <summary>When frames repaint only what changed (see <see cref="KeptBackBuffer"/>).</summary>
public enum PartialRedraw
{
    /// <summary>On a software renderer, while the back buffer is seen to be kept.</summary>
    Auto,
    Off,
    /// <summary>On whatever the renderer, still only while the back buffer is seen to be kept.</summary>
    On,
    /// <summary>On, and each frame drawn in part is drawn whole again and the two compared (the window tests).</summary>
    Check,
}

/// <summary>
/// Whether the back buffer still holds the frame drawn before, so a frame may repaint only what changed.
/// Software renderers keep it (each present copies it to the window); a driver may as well hand back any
/// other buffer. So it is only trusted where the renderer names itself a software one, and only while a mark
/// left in the alpha of the window's top left pixel (which the window never shows) is read back at the next
/// frame's start: a different mark, or none, means a whole frame, and a few such turn it off for the run.
/// </summary>
public sealed class KeptBackBuffer
{
    public const string Variable = "LITTLEBAKER_PARTIAL_REDRAW";

    /// <summary>After this many frames that did not find their mark, frames are drawn whole for the rest of the run.</summary>
    public const int MissesAllowed = 3;

    /// <summary>Renderers that draw on the processor, as their GL_RENDERER string names them.</summary>
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "GDI Generic", "Microsoft Basic Render Driver", "SwiftShader"];

    // Three marks in turn, so neither a buffer swapped with one other nor one of three comes back with the mark looked for.
    private static readonly byte[] Marks = [252, 253, 254];

    private readonly Color[] _corner = new Color[1];
    private int _mark = -1, _misses;
    private bool _decided, _allowed;

    public KeptBackBuffer(PartialRedraw mode) => Mode = mode;

    public PartialRedraw Mode { get; }

    /// <summary>Frames that did not find their mark so far.</summary>
    public int Misses => _misses;

    /// <summary>The setting as <see cref="Variable"/> gives it: off, on, check, or anything else (unset too) for auto.</summary>
    public static PartialRedraw FromEnvironment() => Parse(Environment.GetEnvironmentVariable(Variable));

    public static PartialRedraw Parse(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "off" or "0" => PartialRedraw.Off,
        "on" or "1" => PartialRedraw.On,
        "check" => PartialRedraw.Check,
        _ => PartialRedraw.Auto,
    };

    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>True while frames may be drawn in part at all (the mark aside).</summary>
    public bool Allowed
    {
        get
        {
            if (!_decided)
            {
                _decided = true;
                _allowed = Mode switch
                {
                    PartialRedraw.Off => false,
                    PartialRedraw.Auto => RendererName() is { } name && IsSoftware(name),
                    _ => true,
                };
            }
            return _allowed && (Mode != PartialRedraw.Auto || _misses < MissesAllowed);
        }
    }

    /// <summary>Forgets the mark: the next frame is drawn whole, and that is no miss (the back buffer was drawn over on purpose).</summary>
    public void Forget() => _mark = -1;

    /// <summary>
    /// At a frame's start, with the back buffer bound: true when it holds the mark the last frame left. A
    /// frame that finds another counts as a miss.
    /// </summary>
    public bool StillHolds(GraphicsDevice device)
    {
        if (_mark < 0) return false;
        byte expected = Marks[_mark];
        byte found;
        try
        {
            // Straight from GL, which counts rows from the bottom: the window's top row is the last.
            if (!TryRead(0, device.PresentationParameters.BackBufferHeight - 1, 1, 1, _corner))
            {
                _allowed = false;
                return false;
            }
            found = _corner[0].A;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            _allowed = false;
            return false;
        }
        if (found == expected) return true;
        _misses++;
        _mark = -1;
        return false;
    }

    /// <summary>The mark to leave in the frame just drawn (it changes every frame).</summary>
    public byte NextMark()
    {
        _mark = (_mark + 1) % Marks.Length;
        return Marks[_mark];
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetString(int name);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void ReadPixels(int x, int y, int width, int height, int format, int type, IntPtr data);

    private static ReadPixels? _readPixels;

    /// <summary>
    /// Reads the whole back buffer straight from GL, rows from the bottom up (to compare two frames; a test's
    /// check, not for play). False when GL cannot be reached.
    /// </summary>
    public static bool TryReadWhole(int width, int height, Color[] into) => TryRead(0, 0, width, height, into);

    private static bool _readLooked;

    private static bool TryRead(int x, int y, int width, int height, Color[] into)
    {
        const int GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401;
        if (!_readLooked)
        {
            _readLooked = true;
            _readPixels = GlFunction<ReadPixels>("glReadPixels");
        }
        if (_readPixels is null || into.Length < width * height) return false;
        var pinned = GCHandle.Alloc(into, GCHandleType.Pinned);
        try
        {
            _readPixels(x, y, width, height, GL_RGBA, GL_UNSIGNED_BYTE, pinned.AddrOfPinnedObject());
        }
        finally
        {
            pinned.Free();
        }
        return true;
    }

    private static T? GlFunction<T>(string name) where T : Delegate
    {
        try
        {
            foreach (var library in (string[])["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so"])
            {
                if (!NativeLibrary.TryLoad(library, out var sdl)) continue;
                if (!NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out var export)) continue;
                var function = Marshal.GetDelegateForFunctionPointer<GetProcAddress>(export)(name);
                return function == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<T>(function);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
        }
        return null;
    }

    // What the GL driver calls itself, reached through SDL, which made the context; null when it cannot be asked.
    private static string? RendererName()
    {
        const int GL_RENDERER = 0x1F01;
        try
        {
            foreach (var library in (string[])["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so"])
            {
                if (!NativeLibrary.TryLoad(library, out var sdl)) continue;
                if (!NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out var export)) continue;
                var getProc = Marshal.GetDelegateForFunctionPointer<GetProcAddress>(export);
                var getString = getProc("glGetString");
                if (getString == IntPtr.Zero) return null;
                var text = Marshal.GetDelegateForFunctionPointer<GetString>(getString)(GL_RENDERER);
                return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
        }
        return null;
    }
}
