using System.Text.Json;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>A rectangle in desktop pixels (a display, or a window's client area).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>The window's place, size and full-screen state, remembered across runs in the host's own file.</summary>
public sealed record WindowState(int X, int Y, int Width, int Height, bool FullScreen);

public static class WindowPlacement
{
    public const int PreferredWidth = 1500;
    public const int PreferredHeight = 1000;
    public const float ScreenShare = 0.85f;
    public const float Aspect = 1.5f;
    /// <summary>So much of a remembered window's top must still lie on one display for it to be used again.</summary>
    private const int MinVisibleWidth = 120, MinVisibleHeight = 80;

    /// <summary>1500 x 1000 if that fits within 85% of the display, otherwise the largest 3:2 size that does.</summary>
    public static (int Width, int Height) InitialSize(PixelRect display)
    {
        float maxW = display.Width * ScreenShare, maxH = display.Height * ScreenShare;
        if (PreferredWidth <= maxW && PreferredHeight <= maxH) return (PreferredWidth, PreferredHeight);
        int h = (int)MathF.Floor(MathF.Min(maxH, maxW / Aspect));
        return ((int)MathF.Floor(h * Aspect), h);
    }

    /// <summary>The smallest window that still shows the game: anything smaller is not a place a child can play in.</summary>
    public const int MinWidth = 300, MinHeight = 200;

    /// <summary>
    /// A size that fits the display: within it (the title bar and borders need a little room, so at most
    /// the whole display), and not below the smallest playable window. Its shape is kept where it must shrink.
    /// </summary>
    public static (int Width, int Height) FitSize(PixelRect display, (int Width, int Height) size)
    {
        long w = Math.Max(size.Width, MinWidth), h = Math.Max(size.Height, MinHeight);
        if (w <= display.Width && h <= display.Height) return ((int)w, (int)h);
        double shrink = Math.Min((double)display.Width / w, (double)display.Height / h);
        return ((int)Math.Max(MinWidth, Math.Floor(w * shrink)), (int)Math.Max(MinHeight, Math.Floor(h * shrink)));
    }

    /// <summary>A fresh window of <paramref name="size"/> centred on <paramref name="display"/>.</summary>
    public static WindowState Centred(PixelRect display, (int Width, int Height) size) =>
        new(display.X + (display.Width - size.Width) / 2, display.Y + (display.Height - size.Height) / 2, size.Width, size.Height, false);

    /// <summary>The display holding the point (the mouse), else the first one.</summary>
    public static PixelRect DisplayAt(IReadOnlyList<PixelRect> displays, int x, int y)
    {
        foreach (var d in displays)
            if (d.Contains(x, y)) return d;
        return displays[0];
    }

    /// <summary>
    /// Where the window opens: the remembered place while its top, where the title bar can be grabbed, is
    /// still on a display (a display may have been unplugged since), otherwise centred on the display under
    /// the mouse.
    /// </summary>
    public static WindowState Choose(WindowState? remembered, IReadOnlyList<PixelRect> displays, int mouseX, int mouseY)
    {
        if (remembered is { Width: >= MinWidth, Height: >= MinHeight })
        {
            // In long arithmetic: a damaged or hand-edited file may hold numbers near the ends of int.
            long top = Math.Min(remembered.Height, MinVisibleHeight);
            foreach (var d in displays)
            {
                bool fits = remembered.Width <= d.Width && remembered.Height <= d.Height;
                long across = Math.Min((long)remembered.X + remembered.Width, (long)d.X + d.Width) - Math.Max(remembered.X, d.X);
                bool topOnDisplay = remembered.Y >= d.Y && remembered.Y + top <= (long)d.Y + d.Height;
                if (fits && across >= MinVisibleWidth && topOnDisplay) return remembered;
            }
        }
        var display = DisplayAt(displays, mouseX, mouseY);
        return Centred(display, InitialSize(display)) with { FullScreen = remembered?.FullScreen ?? false };
    }
}

/// <summary>
/// window.json in the data folder: separate from the game's settings, written whole through a temporary
/// file. A damaged one is set aside (as the settings file is) with one log line, and the window is placed afresh.
/// </summary>
public sealed class WindowStateFile
{
    public const string FileName = "window.json";
    /// <summary>The file holds five small values; anything much larger is not one of ours.</summary>
    private const int MaxBytes = 4096;
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly ILog _log;

    public WindowStateFile(string directory, ILog log)
    {
        Path = System.IO.Path.Combine(directory, FileName);
        _log = log;
    }

    public string Path { get; }

    /// <summary>The remembered state, or null when there is none or the file is damaged (then the window is placed afresh).</summary>
    public WindowState? Load()
    {
        string? problem;
        if (!RegularFile.AnythingAt(Path)) return null;
        if (!RegularFile.TryReadAll(Path, MaxBytes, out var bytes, out var refusal))
        {
            switch (refusal.Kind)
            {
                case FileRefusalKind.Missing:
                    return null;
                case FileRefusalKind.Unreadable:
                    _log.Warning($"{Path} cannot be read ({refusal.Detail}); the window is placed afresh.");
                    return null;
                case FileRefusalKind.TooLarge:
                    problem = $"is {refusal.Size} bytes or more, not a window place";
                    break;
                default:
                    problem = refusal.Describe();
                    break;
            }
        }
        else
        {
            try
            {
                if (JsonSerializer.Deserialize<WindowState>(bytes, Json) is { } state) return state;
                problem = "holds no window place";
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
            {
                problem = "is damaged (" + e.Message + ")";
            }
        }
        SetAside(problem);
        return null;
    }

    private void SetAside(string problem)
    {
        string stem = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!, "window.damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));
        string target = stem + ".json";
        for (int n = 2; RegularFile.AnythingAt(target); n++) target = $"{stem}-{n}.json";
        try
        {
            RegularFile.MoveAside(Path, target);
            _log.Warning($"{Path} {problem}; kept as {target}, the window is placed afresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{Path} {problem} and could not be set aside ({e.Message}); the window is placed afresh.");
        }
    }

    public void Save(WindowState state)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        string temp = Path + ".tmp";
        // A folder or a pipe where the file goes (one not read this run, with a size asked for) is set aside
        // first, as a damaged file is, so that the place can still be remembered.
        if (!RegularFile.TryReadAll(Path, MaxBytes, out _, out var refusal) && refusal.Kind == FileRefusalKind.NotAFile) SetAside(refusal.Describe());
        try
        {
            // Whatever stands under the temporary name goes first: a pipe there would block the save, a link be written through.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, state, Json);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A place that cannot be remembered is no reason to leave a stray file behind.
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // It is never read, and the next save replaces it.
            }
            throw;
        }
    }
}
