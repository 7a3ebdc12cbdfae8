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

    /// <summary>The quad of the part <paramref name="crop"/> of a sprite's picture (fractions across and down), where that part stands in the whole.</summary>
    public static Quad SpriteQuad(Sprite sprite, in Matrix3x2 transform, UvRect crop)
    {
        var (min, max) = CropRect(sprite.Min, sprite.Max, crop);
        return Transform(min, max, transform);
    }

    /// <summary>The local rectangle (y up) of the part <paramref name="crop"/> (fractions across and down, from the top left) of the picture over min..max.</summary>
    public static (Vector2 Min, Vector2 Max) CropRect(Vector2 min, Vector2 max, UvRect crop)
    {
        var size = max - min;
        return (new Vector2(min.X + crop.Left * size.X, max.Y - crop.Bottom * size.Y),
                new Vector2(min.X + crop.Right * size.X, max.Y - crop.Top * size.Y));
    }

    /// <summary>
    /// An image's quad and texture coordinates for a picture cut to <paramref name="crop"/> and held at
    /// <paramref name="uv"/>: the image's rectangle (a held button shrunk about its centre), filled from the
    /// left by <see cref="UiDraw.FillAmount"/>, of which only the cut part is drawn; null when none of it shows.
    /// </summary>
    public static (Quad Quad, UvRect Uv)? UiImage(in UiDraw draw, UvRect crop, UvRect uv)
    {
        var (min, max) = UiRect(draw.Size, draw.Pivot);
        if (draw.Pressed)
        {
            var centre = (min + max) * 0.5f;
            min = centre + (min - centre) * PressedScale;
            max = centre + (max - centre) * PressedScale;
        }
        float fill = Math.Clamp(draw.FillAmount, 0f, 1f);
        float right = MathF.Min(crop.Right, fill);
        if (right <= crop.Left) return null;
        var (cutMin, cutMax) = CropRect(min, max, crop with { Right = right });
        float shown = (right - crop.Left) / (crop.Right - crop.Left);
        return (Transform(cutMin, cutMax, draw.Transform), uv.LeftPart(shown));
    }

    /// <summary>
    /// Whether a quad lies in the view so that each of its <paramref name="texelsWide"/> x <paramref name="texelsHigh"/>
    /// texels covers exactly one pixel: upright, unscaled, its corners on pixel corners. Such a quad reads each texel
    /// at its centre, so it looks the same sampled nearest as filtered.
    /// </summary>
    public static bool IsPixelExact(in Quad quad, float scaleX, float scaleY, float offsetX, float offsetY, int viewWidth, int viewHeight,
        int texelsWide, int texelsHigh)
    {
        const float Slack = 1e-3f;
        Vector2 Pixel(Vector2 p) => new((p.X * scaleX + offsetX + 1f) * 0.5f * viewWidth, (1f - (p.Y * scaleY + offsetY)) * 0.5f * viewHeight);
        var tl = Pixel(quad.TopLeft);
        var tr = Pixel(quad.TopRight);
        var bl = Pixel(quad.BottomLeft);
        static bool Near(float a, float b) => MathF.Abs(a - b) < Slack;
        static bool Whole(float a) => Near(a, MathF.Round(a));
        return Near(tl.Y, tr.Y) && Near(tl.X, bl.X) && Near(tr.X - tl.X, texelsWide) && Near(bl.Y - tl.Y, texelsHigh) && Whole(tl.X) && Whole(tl.Y);
    }

    /// <summary>Whether the quad covers the whole view (clip space from -1 to 1 both ways).</summary>
    public static bool CoversView(in Quad quad, float scaleX, float scaleY, float offsetX, float offsetY)
    {
        const float Slack = 1e-4f;
        Vector2 Clip(Vector2 p) => new(p.X * scaleX + offsetX, p.Y * scaleY + offsetY);
        var tl = Clip(quad.TopLeft);
        var br = Clip(quad.BottomRight);
        var tr = Clip(quad.TopRight);
        var bl = Clip(quad.BottomLeft);
        bool upright = MathF.Abs(tl.Y - tr.Y) < Slack && MathF.Abs(tl.X - bl.X) < Slack;
        return upright && MathF.Min(tl.X, br.X) <= -1f + Slack && MathF.Max(tl.X, br.X) >= 1f - Slack
            && MathF.Min(tl.Y, br.Y) <= -1f + Slack && MathF.Max(tl.Y, br.Y) >= 1f - Slack;
    }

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

    /// <summary>
    /// The point of a parallelogram at shares <paramref name="across"/> (0 at its left side, 1 at its right)
    /// and <paramref name="down"/> (0 at its top, 1 at its bottom); its corners and sides come out exactly.
    /// </summary>
    public static Vector2 Within(in Quad quad, float across, float down)
    {
        var top = across == 0f ? quad.TopLeft : across == 1f ? quad.TopRight : quad.TopLeft + (quad.TopRight - quad.TopLeft) * across;
        var bottom = across == 0f ? quad.BottomLeft : across == 1f ? quad.BottomRight : quad.BottomLeft + (quad.BottomRight - quad.BottomLeft) * across;
        return down == 0f ? top : down == 1f ? bottom : top + (bottom - top) * down;
    }

    /// <summary>
    /// Where texels <paramref name="from"/> to <paramref name="to"/> of a picture <paramref name="texels"/> wide,
    /// lying at texture coordinates <paramref name="pictureFrom"/> to <paramref name="pictureTo"/>, fall across a
    /// quad that draws <paramref name="drawnFrom"/> to <paramref name="drawnTo"/> of it: shares 0 to 1, cut to
    /// the quad (a bar filled part way draws only part of its picture).
    /// </summary>
    public static (float From, float To) TexelShares(int from, int to, int texels, float pictureFrom, float pictureTo, float drawnFrom, float drawnTo)
    {
        float Share(int t)
        {
            float u = t == 0 ? pictureFrom : t == texels ? pictureTo : pictureFrom + (pictureTo - pictureFrom) * t / texels;
            float s = u == drawnFrom ? 0f : u == drawnTo ? 1f : (u - drawnFrom) / (drawnTo - drawnFrom);
            return Math.Clamp(s, 0f, 1f);
        }
        float a = Share(from), b = Share(to);
        return a <= b ? (a, b) : (b, a);
    }
}
