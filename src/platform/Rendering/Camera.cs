using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>A rectangle in window pixels (origin top-left, y down).</summary>
public readonly record struct Viewport(float X, float Y, float Width, float Height);

/// <summary>The pure maths of fitting the game's fixed-aspect view into any window.</summary>
public static class Letterbox
{
    /// <summary>The largest rectangle of <paramref name="aspect"/> centred in a window; bars fill the rest.</summary>
    public static Viewport Fit(float windowWidth, float windowHeight, float aspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || aspect <= 0) return new Viewport(0, 0, 0, 0);
        float w = windowWidth, h = windowWidth / aspect;
        if (h > windowHeight)
        {
            h = windowHeight;
            w = windowHeight * aspect;
        }
        return new Viewport((windowWidth - w) / 2f, (windowHeight - h) / 2f, w, h);
    }

    /// <summary>Screen pixel to world, for a camera centred at <paramref name="cameraPos"/> with half-height <paramref name="halfHeight"/>.</summary>
    public static Vector2 ScreenToWorld(Vector2 screen, Viewport vp, Vector2 cameraPos, float halfHeight, float aspect)
    {
        if (vp.Width <= 0 || vp.Height <= 0) return cameraPos;
        float u = (screen.X - vp.X) / vp.Width;
        float v = (screen.Y - vp.Y) / vp.Height;
        return new Vector2(cameraPos.X + (u - 0.5f) * 2f * halfHeight * aspect, cameraPos.Y + (0.5f - v) * 2f * halfHeight);
    }

    public static Vector2 WorldToScreen(Vector2 world, Viewport vp, Vector2 cameraPos, float halfHeight, float aspect)
    {
        float u = (world.X - cameraPos.X) / (2f * halfHeight * aspect) + 0.5f;
        float v = 0.5f - (world.Y - cameraPos.Y) / (2f * halfHeight);
        return new Vector2(vp.X + u * vp.Width, vp.Y + v * vp.Height);
    }
}

/// <summary>The main camera: orthographic, half-height 5 world units; every scene sets the aspect to 1.5.</summary>
public sealed class Camera
{
    public Vector2 Position { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float Aspect { get; set; } = 1.5f;

    public Viewport ViewportFor(float windowWidth, float windowHeight) => Letterbox.Fit(windowWidth, windowHeight, Aspect);

    /// <summary>Window pixels per world unit inside the letterboxed view.</summary>
    public float PixelsPerUnit(float windowWidth, float windowHeight) => ViewportFor(windowWidth, windowHeight).Height / (2f * OrthographicSize);

    public Vector3 ScreenToWorld(Vector2 screen, float windowWidth, float windowHeight)
    {
        var w = Letterbox.ScreenToWorld(screen, ViewportFor(windowWidth, windowHeight), Position, OrthographicSize, Aspect);
        return new Vector3(w, 0f);
    }

    public Vector2 WorldToScreen(Vector3 world, float windowWidth, float windowHeight) =>
        Letterbox.WorldToScreen(new Vector2(world.X, world.Y), ViewportFor(windowWidth, windowHeight), Position, OrthographicSize, Aspect);
}
