using System.Globalization;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>Writes each touch the engine receives as "Phase x y" in world units, one line a touch, for the window tests.</summary>
public sealed class InputLog : IDisposable

{
    private readonly StreamWriter _writer;

    public InputLog(string path)
    {
        _writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Write(in FrameInput input, Engine engine)
    {
        if (input.TouchCount == 0 || input.First.Phase == TouchPhase.Stationary) return;
        var world = engine.Camera.ScreenToWorld(input.First.Position, input.ScreenWidth, input.ScreenHeight);
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{input.First.Phase} {world.X:0.0000} {world.Y:0.0000}"));
    }

    public void Dispose() => _writer.Dispose();
}
