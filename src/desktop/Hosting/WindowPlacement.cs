using System.Text.Json;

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
        if (remembered is { Width: > 0, Height: > 0 })
        {
            int top = Math.Min(remembered.Height, MinVisibleHeight);
            foreach (var d in displays)
            {
                int across = Math.Min(remembered.X + remembered.Width, d.X + d.Width) - Math.Max(remembered.X, d.X);
                bool topOnDisplay = remembered.Y >= d.Y && remembered.Y + top <= d.Y + d.Height;
                if (across >= MinVisibleWidth && topOnDisplay) return remembered;
            }
        }
        var display = DisplayAt(displays, mouseX, mouseY);
        return Centred(display, InitialSize(display)) with { FullScreen = remembered?.FullScreen ?? false };
    }
}

/// <summary>window.json in the data folder: separate from the game's settings, written whole through a temporary file.</summary>
public sealed class WindowStateFile
{
    public const string FileName = "window.json";
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public WindowStateFile(string directory) => Path = System.IO.Path.Combine(directory, FileName);

    public string Path { get; }

    /// <summary>The remembered state, or null when there is none or the file is damaged (then the window is placed afresh).</summary>
    public WindowState? Load()
    {
        try
        {
            if (!File.Exists(Path)) return null;
            return JsonSerializer.Deserialize<WindowState>(File.ReadAllText(Path), Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    public void Save(WindowState state)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        string temp = Path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, state, Json);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
    }
}
