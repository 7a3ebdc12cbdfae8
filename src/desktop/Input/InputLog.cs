using System.Globalization;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>
/// Writes the touches the engine receives, for the window tests: one line a frame in which a touch begins,
/// moves or ends, each touch as "Phase x y" in world units, a finger's followed by "finger N" (the mouse's
/// by nothing), the second after the first and a "; ".
/// </summary>
public sealed class InputLog : IDisposable
{
    private readonly StreamWriter _writer;

    public InputLog(string path)
    {
        _writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Write(in FrameInput input, Engine engine)
    {
        if (input.TouchCount == 0) return;
        if (input.First.Phase == TouchPhase.Stationary && (input.TouchCount == 1 || input.Second.Phase == TouchPhase.Stationary)) return;
        string line = Entry(input.First, input, engine);
        if (input.TouchCount > 1) line += "; " + Entry(input.Second, input, engine);
        _writer.WriteLine(line);
    }

    private static string Entry(in Touch touch, in FrameInput input, Engine engine)
    {
        var world = engine.Camera.ScreenToWorld(touch.Position, input.ScreenWidth, input.ScreenHeight);
        return touch.FingerId == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{touch.Phase} {world.X:0.0000} {world.Y:0.0000}")
            : string.Create(CultureInfo.InvariantCulture, $"{touch.Phase} {world.X:0.0000} {world.Y:0.0000} finger {touch.FingerId}");
    }

    public void Dispose() => _writer.Dispose();
}
