using System.Globalization;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// A run of the game in a focused window of a size it was given, played the way a person plays it: the
/// mouse pressed, dragged and let go at points of the game's world, keys, and F12 pictures. The view is
/// 15 x 10 world units, as large as the window holds and in its middle, so in a 1500 x 1000 window a world
/// point (x, y) is the pixel (750 + 100x, 500 - 100y).
/// </summary>
public sealed class GameWindow : IDisposable
{
    private GameWindow(GameRun run, int width, int height)
    {
        Run = run;
        Width = width;
        Height = height;
    }

    public GameRun Run { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The window's X id, as xdotool takes it.</summary>
    public string Id => Run.Window;

    /// <summary>Starts the game in a <paramref name="width"/> x <paramref name="height"/> window and waits until its scene shows.</summary>
    public static GameWindow Open(int width, int height, IReadOnlyDictionary<string, string>? environment = null, params string[] args)
    {
        var settings = environment is null ? new Dictionary<string, string>() : new Dictionary<string, string>(environment);
        settings["LITTLEBAKER_WINDOW"] = Text(width) + "x" + Text(height);
        var (run, _) = GameRun.StartFocused(settings, args);
        return new GameWindow(run, width, height);
    }

    /// <summary>Starts the game with <paramref name="scene"/> by itself (no launch scene, no music), as the test scenes are shown.</summary>
    public static GameWindow OpenScene(string scene, int width, int height, params string[] args) =>
        Open(width, height, new Dictionary<string, string> { ["LITTLEBAKER_SCENE"] = scene, ["LITTLEBAKER_SCENE_ONLY"] = "1" }, args);

    /// <summary>The window pixel that shows world point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public (int X, int Y) Pixel(float x, float y) => PixelOf(Width, Height, x, y);

    /// <summary>The pixel of a <paramref name="width"/> x <paramref name="height"/> window that shows world point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static (int X, int Y) PixelOf(int width, int height, float x, float y)
    {
        float unit = MathF.Min(width / 15f, height / 10f);
        return ((int)MathF.Round(width / 2f + unit * x), (int)MathF.Round(height / 2f - unit * y));
    }

    /// <summary>The pointer to a world point, a press held for a moment and a release, as a finger taps.</summary>
    public void Tap(float x, float y) => Click(Pixel(x, y));

    /// <summary>A tap at a pixel of the window; the pointer's coming and the press each reach the game before the next, however slowly it draws.</summary>
    public void Click((int X, int Y) pixel) => XDo.Click(Id, pixel.X, pixel.Y, Run.WaitForNextFrame);

    /// <summary>A drag from one world point to another (see <see cref="XDo.Drag"/>); the press reaches the game before the pointer moves on.</summary>
    public void Drag((float X, float Y) from, (float X, float Y) to, int holdBeforeMoving = 150, int restBeforeRelease = 0) =>
        XDo.Drag(Id, Pixel(from.X, from.Y), Pixel(to.X, to.Y), holdBeforeMoving, restBeforeRelease, Run.WaitForNextFrame);

    /// <summary>F12, and the picture the game saved for it.</summary>
    public Png Shot() => Run.ShotNow();

    /// <summary>Waits for at least this much of the game's time (see <see cref="GameRun.WaitGameSeconds"/>).</summary>
    public void Wait(double gameSeconds) => Run.WaitGameSeconds(gameSeconds);

    /// <summary>Each touch the game received, as its input log wrote it (the run must be started with --input-log input.log).</summary>
    public string[] Touches() => File.ReadAllLines(Path.Combine(Run.Folder, "input.log"));

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Run.Dispose();
}
