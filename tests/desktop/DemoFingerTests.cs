using System.Numerics;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

/// <summary>The demo's finger as it is painted: a hand pointing up and to the left, its fingertip where the demo touches.</summary>
public class DemoFingerTests
{
    /// <summary>Where the demo draws the picture's touching point: 9 of its 109 px from the left, 126 of its 133 px from the bottom.</summary>
    private static readonly Vector2 Pivot = new(9f / 109f, 126f / 133f);

    private const int Scale = 4;

    /// <summary>The picture's coverage at four pixels a picture pixel, rows from the top.</summary>
    private static (float[,] Alpha, int Width, int Height) Painted()
    {
        using var rasterizer = new SvgRasterizer(new RecordingLog());
        string path = Path.Combine(Window.GameProcess.RepositoryRoot, "scenes", "art", "demo_finger.svg");
        var pixels = rasterizer.Rasterize(new PaintRequest(path, 109f, 133f, 109 * Scale, 133 * Scale, 0))!;
        int w = 109 * Scale, h = 133 * Scale;
        var alpha = new float[w, h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) alpha[x, y] = pixels[(y * w + x) * 4 + 3] / 255f;
        return (alpha, w, h);
    }

    [Fact]
    public void TheFingertipIsTheFarthestPointTowardsWhereTheHandPointsAndThePointTheDemoTouches()
    {
        var (alpha, w, h) = Painted();
        // The touching point in picture pixels (y down), and the way the finger points: up and to the left at 40 degrees.
        var tip = new Vector2(Pivot.X * w, (1f - Pivot.Y) * h);
        var pointing = new Vector2(-MathF.Cos(40f * MathF.PI / 180f), -MathF.Sin(40f * MathF.PI / 180f));

        Assert.True(alpha[(int)tip.X, (int)tip.Y] > 0.9f, "the touching point is on the finger");
        float farthest = float.MinValue;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (alpha[x, y] > 0.5f) farthest = MathF.Max(farthest, Vector2.Dot(new Vector2(x + 0.5f, y + 0.5f) - tip, pointing));
        // Beyond the touching point lies only the half of the outline outside the finger's end (3 picture px).
        Assert.InRange(farthest / Scale, 2f, 4f);
    }
}
