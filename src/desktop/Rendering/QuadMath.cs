using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>Four corners in world units. A sheared or mirrored transform keeps the corner names of the picture.</summary>
public readonly record struct Quad(Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopLeft, Vector2 TopRight);

/// <summary>A region of a texture in texture coordinates (v grows downwards, as the picture's rows).</summary>
public readonly record struct UvRect(float Left, float Top, float Right, float Bottom)
{
    public static readonly UvRect Full = new(0f, 0f, 1f, 1f);

    /// <summary>The left <paramref name="fraction"/> of the region, for an image filled from the left.</summary>
    public UvRect LeftPart(float fraction) => this with { Right = Left + (Right - Left) * fraction };
}

/// <summary>Premultiplied colour bytes, as the blend state and the textures expect them.</summary>
public readonly record struct PremultipliedColor(byte R, byte G, byte B, byte A);

/// <summary>The maths of turning render-list entries into quads, kept pure so each rule has its own test.</summary>
public static class QuadMath
{
    /// <summary>How much smaller and darker a held button is drawn.</summary>
    public const float PressedScale = 0.95f;
    public const float PressedShade = 0.85f;

    public static Quad Transform(Vector2 min, Vector2 max, in Matrix3x2 m) => new(
        Vector2.Transform(min, m),
        Vector2.Transform(new Vector2(max.X, min.Y), m),
        Vector2.Transform(new Vector2(min.X, max.Y), m),
        Vector2.Transform(max, m));

    public static Quad SpriteQuad(Sprite sprite, in Matrix3x2 transform) => Transform(sprite.Min, sprite.Max, transform);

    /// <summary>The element's rectangle in its local units: its size placed by its pivot.</summary>
    public static (Vector2 Min, Vector2 Max) UiRect(Vector2 size, Vector2 pivot)
    {
        var min = -pivot * size;
        return (min, min + size);
    }

    /// <summary>
    /// An image's quad and the fraction of its picture to show: filled from the left by
    /// <see cref="UiDraw.FillAmount"/>, and a held button shrunk about its centre.
    /// </summary>
    public static (Quad Quad, float Fill) UiImage(in UiDraw draw)
    {
        var (min, max) = UiRect(draw.Size, draw.Pivot);
        if (draw.Pressed)
        {
            var centre = (min + max) * 0.5f;
            min = centre + (min - centre) * PressedScale;
            max = centre + (max - centre) * PressedScale;
        }
        float fill = Math.Clamp(draw.FillAmount, 0f, 1f);
        max.X = min.X + (max.X - min.X) * fill;
        return (Transform(min, max, draw.Transform), fill);
    }

    /// <summary>Top-left corner of a text block inside the element's rectangle: aligned across, centred up and down (y up).</summary>
    /// <summary>How much a text <paramref name="width"/> wide must shrink to fit a box <paramref name="boxWidth"/> wide: 1 when it fits.</summary>
    public static float FitScale(float width, float boxWidth) => width > boxWidth && boxWidth > 0f ? boxWidth / width : 1f;

    public static Vector2 TextOrigin(Vector2 min, Vector2 max, float textWidth, float textHeight, TextAlign align)
    {
        float x = align switch
        {
            TextAlign.Left => min.X,
            TextAlign.Right => max.X - textWidth,
            _ => (min.X + max.X - textWidth) * 0.5f,
        };
        return new Vector2(x, (min.Y + max.Y + textHeight) * 0.5f);
    }

    public static PremultipliedColor Premultiply(Rgba c, float shade = 1f)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new PremultipliedColor(
            ToByte(c.R * shade * a), ToByte(c.G * shade * a), ToByte(c.B * shade * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>An opaque colour with <paramref name="veil"/> blended over it, as the quad batch blends a rectangle.</summary>
    public static Rgba Over(Rgba below, Rgba veil)
    {
        float a = Math.Clamp(veil.A, 0f, 1f);
        return new Rgba(veil.R * a + below.R * (1f - a), veil.G * a + below.G * (1f - a), veil.B * a + below.B * (1f - a), 1f);
    }

    /// <summary>How many times its natural size a picture is drawn, along its more stretched side.</summary>
    public static float Stretch(Vector2 drawnSize, Vector2 naturalSize, in Matrix3x2 m)
    {
        float x = drawnSize.X * new Vector2(m.M11, m.M12).Length() / MathF.Max(naturalSize.X, 1e-6f);
        float y = drawnSize.Y * new Vector2(m.M21, m.M22).Length() / MathF.Max(naturalSize.Y, 1e-6f);
        return MathF.Max(x, y);
    }

    /// <summary>
    /// Where a world point falls in a view drawn through an orthographic projection with scale
    /// (<paramref name="scaleX"/>, <paramref name="scaleY"/>) and offset (<paramref name="offsetX"/>, <paramref name="offsetY"/>):
    /// 0 to 1 from the view's left edge and from its top edge, the texture coordinates of a picture drawn over the view.
    /// </summary>
    public static Vector2 ViewCoordinate(Vector2 world, float scaleX, float scaleY, float offsetX, float offsetY) =>
        new((world.X * scaleX + offsetX + 1f) * 0.5f, (1f - (world.Y * scaleY + offsetY)) * 0.5f);

    /// <summary>How many window pixels one local unit of <paramref name="m"/> covers (the mean of its two axes' stretch).</summary>
    public static float PixelsPerLocalUnit(in Matrix3x2 m, float pixelsPerWorldUnit) =>
        MathF.Sqrt(MathF.Abs(m.GetDeterminant())) * pixelsPerWorldUnit;
}
