/*
 * Helpers shared by the engine tests: they run frames with or without a touch, build a render list
 * and make simple sprites. Frames and Touch advance the engine, while Render only reads its
 * present state. RecordingLog is a log that keeps warnings for a test to look at and drops the
 * rest.
 */
using System.Numerics;

namespace LittleBaker.Platform.Tests.Rendering;

/// <summary>Runs an engine at a fixed 1/60 s step in a 1500 x 1000 window, where one world unit is 100 pixels.</summary>
internal static class FrameDriver
{
    public const int ScreenWidth = 1500;
    public const int ScreenHeight = 1000;
    public const double Step = 1.0 / 60.0;

    /// <summary>
    /// Pixel y grows downward, so y is flipped: world (-7.5, 5) is pixel (0, 0) and world (0, 0) is
    /// (750, 500).
    /// </summary>
    public static Vector2 ScreenOf(float worldX, float worldY) => new((worldX + 7.5f) * 100f, (5f - worldY) * 100f);

    public static void Frames(this Engine engine, int count = 1)
    {
        for (int i = 0; i < count; i++) engine.Tick(FrameInput.NoTouch(ScreenWidth, ScreenHeight), Step);
    }

    /// <summary>
    /// Runs one whole frame, so a tap takes two calls, Began and then Ended.
    /// </summary>
    public static void Touch(this Engine engine, TouchPhase phase, float worldX, float worldY) =>
        engine.Tick(FrameInput.OneTouch(ScreenWidth, ScreenHeight, new Touch(0, phase, ScreenOf(worldX, worldY))), Step);

    public static RenderList Render(this Engine engine)
    {
        var list = new RenderList();
        RenderListBuilder.Build(engine, list);
        return list;
    }

    public static Sprite Picture(string name, float width = 1f, float height = 1f, Vector2? pivot = null) =>
        new(name, "", width, height, pivot);

    public static SpriteRenderer AddSprite(this Engine engine, string name, GameObject? parent = null, string layer = "Default", int order = 0)
    {
        var go = engine.CreateObject(name, parent);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = Picture(name);
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }
}

internal sealed class RecordingLog : ILog
{
    public List<string> Warnings { get; } = new();
    public void Info(string message) { }
    public void Warning(string message) => Warnings.Add(message);
    public void Error(string message) { }
}
